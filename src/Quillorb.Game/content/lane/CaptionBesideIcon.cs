using Quillorb.Engine.Objects;

/// <summary>
/// Keeps the banner's caption beside its icon, and in the middle of the banner while the icon is hidden
/// (the tutorial shows the banner without it).
/// </summary>
public sealed class CaptionBesideIcon : Component
{
    [Authored] internal Transform? _icon;
    [Authored] internal float _besideX;
    [Authored] internal float _aloneX;

    protected override void OnLateUpdate()
    {
        if (_icon is null)
            return;
        var x = _icon.GameObject.ActiveSelf ? _besideX : _aloneX;
        var p = Transform.LocalPosition;
        if (p.X != x)
            Transform.LocalPosition = p with { X = x };
    }
}
