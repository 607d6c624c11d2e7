/*
 * Checks which zombie the hero aims at and when he holds his fire. Several tests ask
 * HeroController.FindTarget directly inside scene.Run. The others deliver ammunition and watch the
 * choice through the fired bullets' Target, or through shots that do not come. Distances count
 * from FireX, and the zombie's place, its health and the damage already on its way to it all
 * affect the choice.
 */
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Hero;

public sealed class TargetingTests
{
    /// <summary>
    /// The expected number indexes the arrays of its own row. With zombies at -3 and 5 the one
    /// behind the hero is 3 away, within range, and has the smaller x, so index 0 wins.
    /// </summary>
    public static TheoryData<string, float[], float[], int> Lanes => new()
    {
        // name, distances from the fire point along x, health, expected index (-1: none)
        { "leftmost in range", new[] { 6f, 2f, 9f }, new[] { 5f, 5f, 5f }, 1 },
        { "dead zombie skipped", new[] { 2f, 6f }, new[] { 0f, 5f }, 1 },
        { "equal x: earlier in the list", new[] { 4f, 4f }, new[] { 5f, 5f }, 0 },
        { "found after the range grew to 18", new[] { 17f }, new[] { 5f }, 0 },
        { "18.2 is never reached", new[] { 18.2f }, new[] { 5f }, -1 },
        { "nearer one in the first range wins over none", new[] { 15f, 9.5f }, new[] { 5f, 5f }, 1 },
        { "behind the hero counts by distance", new[] { -3f, 5f }, new[] { 5f, 5f }, 0 },
    };

    [Theory]
    [MemberData(nameof(Lanes))]
    public void The_target_is_the_leftmost_living_zombie_within_the_growing_range(string name, float[] distances, float[] health, int expected)
    {
        // The name just labels the row in the test output; the discard marks it as used.
        _ = name;
        using var scene = new HeroScene();
        var zombies = distances.Select((d, i) => scene.AddZombie(scene.FireX + d, health[i])).ToList();

        object? target = null;
        scene.Run(() => target = scene.Hero.FindTarget());

        Assert.Same(expected < 0 ? null : zombies[expected], target);
    }

    /// <summary>
    /// The right edge of the view is the camera's half height times 9/16. A centre on that edge
    /// leaves half the body outside, which is not enough, and the second zombie is out of view
    /// altogether.
    /// </summary>
    [Fact]
    public void A_zombie_becomes_a_target_only_once_its_body_is_inside_the_view()
    {
        using var scene = new HeroScene();
        scene.Run(() =>
        {
            // The battle view: x from -7.17 to 7.17 on the portrait field.
            var cam = new Quillorb.Engine.Objects.GameObject("Main Camera") { Tag = Quillorb.Engine.Rendering.Camera.MainCameraTag };
            cam.AddComponent<Quillorb.Engine.Rendering.Camera>().OrthographicSize = GameScene.CameraSize;
            cam.Transform.LocalPosition = GameScene.CameraPosition;
        });
        scene.Road.Host.Step();
        var right = GameScene.CameraSize * 9f / 16f;
        var halfOut = scene.AddZombie(right, 5f);
        scene.AddZombie(right + 2f, 5f);
        // Starting from a non-null object means the null check can pass only if FindTarget ran and
        // returned null.
        object? target = new();
        scene.Run(() => target = scene.Hero.FindTarget());
        Assert.Null(target);

        // This puts the body's right side 0.01 inside the edge: centre plus half width equals
        // right - 0.01.
        scene.Run(() => halfOut.Transform.Position = halfOut.Transform.Position with { X = right - HeroController.TargetBodyHalfWidth - 0.01f });
        scene.Run(() => target = scene.Hero.FindTarget());
        Assert.Same(halfOut, target);
    }

    /// <summary>
    /// The zombie is one unit away, so its distance cannot be the cause; the starting range alone
    /// decides that nothing is found.
    /// </summary>
    [Fact]
    public void A_base_range_of_18_5_finds_nothing()
    {
        using var scene = new HeroScene();
        scene.AddZombie(scene.FireX + 1f, 5f);
        scene.Hero._maxShootDistance = 18.5f;
        object? target = new();
        scene.Run(() => target = scene.Hero.FindTarget());
        Assert.Null(target);
    }

    /// <summary>
    /// Each shot books 1 damage when it is fired. After three shots the 3 pending cover the first
    /// zombie's 3 health, so the fourth goes to the second although the first still stands.
    /// </summary>
    [Fact]
    public void Shots_move_on_once_pending_damage_covers_a_zombie_and_come_back_when_it_falls()
    {
        using var scene = new HeroScene();
        // Far enough that no shot lands before the fourth is fired.
        var first = scene.AddZombie(scene.FireX + 13.5f, hp: 3f);
        var second = scene.AddZombie(scene.FireX + 14f, hp: 10f);
        scene.Deliver(count: 4);

        var targets = new List<object?>();
        for (var i = 0; i < 4; i++)
        {
            // Waiting for more than i shots stops right after shot i + 1, while its bullet is
            // still the last in the list.
            scene.StepUntil(() => scene.Shots.Count > i, 200);
            targets.Add(scene.Bullets().Last().Target); // the newest bullet
        }

        Assert.Equal(new object?[] { first, first, first, second }, targets);
        // Still 3, so the fourth shot was booked on the other zombie and no hit has taken anything
        // off yet.
        Assert.Equal(3f, scene.Hero.PendingDamageOf(first));
    }

    [Fact]
    public void With_ammunition_but_no_target_in_reach_the_hero_waits_frame_by_frame()
    {
        using var scene = new HeroScene();
        var zombie = scene.AddZombie(scene.FireX + 18.2f, 5f);
        scene.Deliver(count: 2);
        scene.StepSeconds(1f);
        Assert.Empty(scene.Shots);
        Assert.Equal(2, scene.Hero.CurrentAmmo);

        // At 17 the zombie is within the grown range. The shot must follow within 10 frames, so
        // the search cannot be waiting on a long timer.
        scene.Run(() => zombie.Transform.Position = zombie.Transform.Position with { X = scene.FireX + 17f });
        scene.StepUntil(() => scene.Shots.Count == 1, 10);
    }

    [Fact]
    public void No_shot_is_fired_while_the_lane_is_paused()
    {
        using var scene = new HeroScene();
        TopGameplayController top = null!;
        scene.Run(() => top = new Quillorb.Engine.Objects.GameObject("Top").AddComponent<TopGameplayController>());
        scene.Run(() => top.SetFactor(1f));
        scene.Run(top.SmoothResume);
        scene.Run(top.SmoothPause);
        // The pause comes in gradually. Zombie and ammunition are added only once it is complete,
        // so no shot can slip out beforehand.
        scene.StepUntil(() => TopGameplayController.IsPaused, 400);
        scene.AddZombie(scene.FireX + 3f, 50f);
        scene.Deliver(count: 2);
        scene.StepSeconds(2f);
        Assert.Empty(scene.Shots);

        scene.Run(top.SmoothResume);
        // Both shots still come after the resume: the pause held the ammunition back and did not
        // drop it.
        scene.StepUntil(() => scene.Shots.Count == 2, 200);
    }
}
