using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;

namespace Quillorb.Engine.UI;

/// <summary>
/// Base of the controls the pointer works (buttons, toggles, sliders): an interactable flag (also turned
/// off by a canvas group above), a target graphic tinted by state, and the pressed state from pointer
/// down to pointer up. While pressed, the control's subtree is drawn at <see cref="PressedScale"/>.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    [Authored] private bool _interactable = true;
    [Authored] private Graphic? _targetGraphic;
    [Authored] private Color _pressedTint = new(0.82f, 0.82f, 0.82f, 1f);
    [Authored] private Color _disabledTint = new(0.6f, 0.6f, 0.6f, 0.75f);
    [Authored] private float _pressedScale = 0.95f;

    /// <summary>When false the control ignores the pointer and shows its disabled tint.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
                IsPressed = false;
        }
    }

    /// <summary>The graphic tinted by state; defaults to a graphic on the same object when created.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set => _targetGraphic = value;
    }

    public Color PressedTint
    {
        get => _pressedTint;
        set => _pressedTint = value;
    }

    public Color DisabledTint
    {
        get => _disabledTint;
        set => _disabledTint = value;
    }

    /// <summary>Scale of the drawn subtree while pressed (1 for none).</summary>
    public float PressedScale
    {
        get => _pressedScale;
        set => _pressedScale = value;
    }

    /// <summary>True from an accepted pointer down on this control to the pointer up.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>True when the flag is set, the control is active and enabled, and no canvas group above turns interaction off.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.InteractableAt(Transform);

    internal Color CurrentTint => !IsInteractable() ? _disabledTint : IsPressed ? _pressedTint : Color.White;

    protected internal override void OnCreated()
    {
        if (_targetGraphic is null)
            _targetGraphic = GameObject.GetComponent<Graphic>();
    }

    protected internal override void OnDisabled() => IsPressed = false;

    /// <inheritdoc />
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
            IsPressed = true;
    }

    /// <inheritdoc />
    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;
}
