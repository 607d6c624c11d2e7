/*
 * Replays one scripted pair of throws twice with the same seed and requires identical bullets
 * afterwards. Positions are compared exactly and in list order, so a change in creation order
 * fails as well as a change in movement.
 */
using System.Numerics;
using Quillorb.Engine.Objects;

namespace Quillorb.Game.Tests.Hand;

public sealed class DeterminismTests
{
    // Two throws with the finger moving during the first; what is on the board afterwards, in creation order.
    private static List<(Vector3 Position, bool Marked)> Play(int seed)
    {
        using var scene = new HandScene(seed);
        scene.Raise();
        scene.Host.StepSeconds(0.4f);
        scene.TapWorld(new Vector2(-1.2f, 0f));
        scene.Host.StepSeconds(0.2f);
        // Moves the finger in mid-burst, so the later bullets leave from another place.
        scene.Host.MoveMouse(scene.ScreenOf(new Vector2(2.3f, 0f)));
        scene.Host.StepSeconds(1f);
        scene.Raise();
        scene.Host.StepSeconds(0.4f);
        scene.TapWorld(new Vector2(3.1f, 0f));
        scene.Host.StepSeconds(4f);
        var result = new List<(Vector3, bool)>();
        scene.Host.Run(() =>
        {
            foreach (var b in GameObject.FindObjectsOfType<Quillorb.Gameplay.Pegfall.BulletController>())
                result.Add((b.Transform.Position, b.MultipliedByZone));
        });
        return result;
    }

    [Fact]
    public void The_same_seed_and_the_same_taps_leave_the_same_bullets()
    {
        var first = Play(7);
        var second = Play(7);
        // Two bursts of five give at least 10 bullets; without this check two empty boards would
        // compare equal.
        Assert.True(first.Count >= 10, $"only {first.Count} bullets on the board");
        Assert.Equal(first, second);
    }
}
