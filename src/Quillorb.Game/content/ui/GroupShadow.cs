using Quillorb.Engine.Objects;
using Quillorb.Engine.UI;

/// <summary>
/// Keeps a label's shadow as faded as the canvas group on the label's own object: the shadow is a sibling,
/// so that group does not reach it.
/// </summary>
public sealed class GroupShadow : Component
{
    [Authored] private CanvasGroup? _source;
    [Authored] private CanvasGroup? _mirror;

    internal void Bind(CanvasGroup source, CanvasGroup mirror)
    {
        _source = source;
        _mirror = mirror;
    }

    protected override void OnLateUpdate()
    {
        if (_source is not null && _mirror is not null)
            _mirror.Alpha = _source.Alpha;
    }
}
