using Quillorb.Engine.Objects;

namespace Quillorb.Engine.UI;

/// <summary>
/// An on/off control: a click flips <see cref="IsOn"/>; the <see cref="Checkmark"/> graphic is shown
/// while on. Setting <see cref="IsOn"/> to a new value calls the value-changed listeners once;
/// <see cref="SetIsOnWithoutNotify"/> calls none.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [Authored] private bool _isOn = true;
    [Authored] private Graphic? _checkmark;

    /// <summary>Listeners told the new state when it changes.</summary>
    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The state; a change calls the listeners.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The graphic enabled while on.</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowCheckmark();
        }
    }

    /// <summary>Sets the state without calling any listener.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>Called by the event system after a press and release over this toggle.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
            IsOn = !_isOn;
    }

    protected internal override void OnEnabled() => ShowCheckmark();

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
            return;
        _isOn = value;
        ShowCheckmark();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    private void ShowCheckmark()
    {
        if (_checkmark is not null && EngineObject.Exists(_checkmark))
            _checkmark.Enabled = _isOn;
    }
}
