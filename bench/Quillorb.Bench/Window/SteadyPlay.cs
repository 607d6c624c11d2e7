using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Bench.Window;

/// <summary>
/// Tells the steady part of play, frame by frame: play frames from one second after the level was last
/// built (its pegs laid out, at a start from the menu or a retry). The build comes a moment after the menu
/// closes, once the hero has walked in, so the time since the menu alone would count it as play.
/// </summary>
internal sealed class SteadyPlay
{
    public const int AfterFrames = 60;

    private object? _controller;
    private int _pegs = -1;
    private int _sinceBuild;

    /// <summary>Call once after each frame with its state; true when that frame was steady play.</summary>
    public bool After(EngineContext engine, string state)
    {
        var controller = GameController.Instance is { } g && EngineObject.Exists(g) ? g : null;
        var pegs = controller?._pegfallBuilder is { } builder && EngineObject.Exists(builder) ? builder.Transform.ChildCount : -1;
        if (!ReferenceEquals(controller, _controller) || pegs != _pegs)
        {
            _controller = controller;
            _pegs = pegs;
            _sinceBuild = 0;
        }
        _sinceBuild = state == "play" ? _sinceBuild + 1 : 0;
        return _sinceBuild > AfterFrames;
    }
}
