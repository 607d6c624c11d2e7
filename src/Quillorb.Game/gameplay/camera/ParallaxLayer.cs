using Quillorb.Engine.Objects;

/// <summary>
/// One layer of a scrolling background: its first two children are tiles <c>_width</c> apart that
/// leap-frog leftwards forever.
/// </summary>
public sealed class ParallaxLayer : Component
{
    [Authored] private float _speed;
    [Authored] private float _width;

    private Transform? _left;
    private Transform? _right;

    /// <summary>World units per second at speed scale 1.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>Width of one tile in world units.</summary>
    public float Width
    {
        get => _width;
        set => _width = value;
    }

    /// <summary>The tile now on the left (null before the layer is created).</summary>
    public Transform? Left => _left;

    /// <summary>The tile now on the right.</summary>
    public Transform? Right => _right;

    protected override void OnCreated()
    {
        if (Transform.ChildCount < 2)
            throw new InvalidOperationException($"{nameof(ParallaxLayer)} \"{GameObject.Name}\" needs two tile children, has {Transform.ChildCount}.");
        _left = Transform.GetChild(0);
        _right = Transform.GetChild(1);
    }

    /// <summary>Moves both tiles left by speed × delta; a tile gone a whole width past x 0 jumps behind the other.</summary>
    public void Move(float delta)
    {
        if (_left is null || _right is null)
            return;
        var step = _speed * delta;
        _left.Position = _left.Position with { X = _left.Position.X - step };
        _right.Position = _right.Position with { X = _right.Position.X - step };
        if (_left.Position.X <= -_width)
        {
            _left.Position = _left.Position with { X = _left.Position.X + 2f * _width };
            (_left, _right) = (_right, _left);
        }
    }
}
