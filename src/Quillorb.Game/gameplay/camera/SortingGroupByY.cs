using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;

namespace Quillorb.Render;

/// <summary>Orders its object's sorting group by height after every frame update, so lower objects draw in front.</summary>
public sealed class SortingGroupByY : Component
{
    [Authored] private bool _invert = true;
    [Authored] private int _orderPerUnit = 1;

    private SortingGroup? _sg;

    /// <summary>Higher objects get lower orders.</summary>
    public bool Invert
    {
        get => _invert;
        set => _invert = value;
    }

    /// <summary>Order steps per world unit of height.</summary>
    public int OrderPerUnit
    {
        get => _orderPerUnit;
        set => _orderPerUnit = value;
    }

    /// <summary>The order for a world height: ±floor(y × order per unit) + 100.</summary>
    public static int OrderFor(float y, int _orderPerUnit = 1, bool _invert = true)
    {
        var v = (int)MathF.Floor(y * _orderPerUnit);
        return (_invert ? -v : v) + 100;
    }

    protected override void OnCreated() => _sg = GetComponent<SortingGroup>();

    protected override void OnLateUpdate()
    {
        if (_sg)
            _sg!.SortingOrder = OrderFor(Transform.Position.Y, _orderPerUnit, _invert);
    }
}
