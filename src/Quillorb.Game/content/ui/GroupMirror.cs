using Quillorb.Engine.Objects;
using Quillorb.Engine.UI;

/// <summary>
/// Keeps a canvas group as faded as another one: a label's shadow, or the plate and icon of the label's row,
/// are siblings of the label, so the group on the label's own object does not reach them.
/// </summary>
public sealed class GroupMirror : Component
{
    [Authored] private CanvasGroup? _source;
    [Authored] private CanvasGroup? _mirror;

    internal void Bind(CanvasGroup source, CanvasGroup mirror)
    {
        _source = source;
        _mirror = mirror;
        mirror.Alpha = source.Alpha;
    }

    /// <summary>Gives <paramref name="follower"/> a group that follows <paramref name="source"/>.</summary>
    internal static void Follow(GameObject follower, CanvasGroup source)
    {
        var mirror = follower.GetComponent<CanvasGroup>() ?? follower.AddComponent<CanvasGroup>();
        follower.AddComponent<GroupMirror>().Bind(source, mirror);
    }

    protected override void OnLateUpdate()
    {
        if (_source is not null && _mirror is not null)
            _mirror.Alpha = _source.Alpha;
    }
}
