using System.Numerics;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown left to right: the fill
/// rectangle spans from the left of its parent to the value, the handle sits at the value. Pressing or
/// dragging over it sets the value from the pointer while interactable. A value change calls the
/// listeners once.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    [Authored] private float _minValue;
    [Authored] private float _maxValue = 1f;
    [Authored] private float _value;
    [Authored] private bool _wholeNumbers;
    [Authored] private RectTransform? _fillRect;
    [Authored] private RectTransform? _handleRect;

    /// <summary>Listeners told the new value when it changes.</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Lower end (0 by default).</summary>
    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Upper end (1 by default); the value is re-clamped when it changes.</summary>
    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>The value, clamped to [min, max] (rounded with <see cref="WholeNumbers"/>).</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => _maxValue > _minValue ? (_value - _minValue) / (_maxValue - _minValue) : 0f;
        set => Value = _minValue + (_maxValue - _minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The rectangle stretched from the left to the value (its horizontal anchors are driven).</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The rectangle placed at the value (its horizontal anchors are driven).</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Sets the value without calling any listener.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    protected internal override void OnEnabled() => UpdateVisuals();

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsPressed)
            SetFromPointer(eventData);
    }

    /// <summary>Called by the event system while a press that began on this slider moves.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (IsPressed && IsInteractable())
            SetFromPointer(eventData);
    }

    private void SetFromPointer(PointerEventData eventData)
    {
        var area = (_fillRect?.Parent as RectTransform) ?? (_handleRect?.Parent as RectTransform) ?? Transform as RectTransform;
        if (area is null)
            return;
        var local = area.WorldToLocal(eventData.CanvasPosition);
        var r = area.Rect;
        if (r.Width <= 0f)
            return;
        NormalizedValue = (local.X - r.X) / r.Width;
    }

    private void Set(float value, bool notify)
    {
        var lo = Math.Min(_minValue, _maxValue);
        var hi = Math.Max(_minValue, _maxValue);
        var v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (_wholeNumbers)
            v = MathF.Round(v);
        if (v == _value)
        {
            UpdateVisuals();
            return;
        }
        _value = v;
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (_fillRect is not null && EngineObject.Exists(_fillRect))
        {
            _fillRect.AnchorMin = new Vector2(0f, _fillRect.AnchorMin.Y);
            _fillRect.AnchorMax = new Vector2(n, _fillRect.AnchorMax.Y);
        }
        if (_handleRect is not null && EngineObject.Exists(_handleRect))
        {
            _handleRect.AnchorMin = new Vector2(n, _handleRect.AnchorMin.Y);
            _handleRect.AnchorMax = new Vector2(n, _handleRect.AnchorMax.Y);
        }
    }
}
