using System.Numerics;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Hand;

[Collection(CountedAloneCollection.Name)]
public sealed class TapAllocationTests
{
    private static readonly Vector2 s_boardPoint = new(0.5f, 0f);

    // The level's pools filled as at a level's start; a first throw then makes what a scene makes once.
    private static HandScene ThrownScene()
    {
        var scene = new HandScene();
        scene.Host.Run(() => LevelPools.FillFor(null, null, null));
        scene.Raise();
        scene.Host.StepSeconds(0.4f);
        scene.TapWorld(s_boardPoint);
        scene.Host.StepSeconds(8f);
        return scene;
    }

    [Theory]
    [InlineData(true)] // the tap throws
    [InlineData(false)] // the hand is down: the press only reaches the board
    public void After_a_first_throw_a_tap_on_the_board_allocates_nothing_in_its_press_and_release_frames(bool raised)
    {
        // The process's first throw, on another scene.
        ThrownScene().Dispose();

        using var scene = ThrownScene();
        var throwsBefore = scene.Spawned.Count;
        if (raised)
        {
            scene.Raise();
            scene.Host.StepSeconds(0.4f);
        }
        scene.TapWorld(s_boardPoint);
        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.Step(2);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(raised ? throwsBefore + 1 : throwsBefore, scene.Spawned.Count);
        Assert.Equal(0, bytes);
        Assert.Empty(scene.Host.Exceptions);
    }
}
