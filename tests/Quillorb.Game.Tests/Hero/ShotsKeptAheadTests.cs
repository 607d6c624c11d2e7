using Code.Core.Utilities;
using Quillorb.Engine.Objects;
using Quillorb.Gameplay.Pegfall;
using Quillorb.Gameplay.Shop;

namespace Quillorb.Game.Tests.Hero;

public sealed class ShotsKeptAheadTests
{
    private static int AllShots(HeroScene scene)
    {
        var n = 0;
        scene.Run(() => n = GameObject.FindObjectsOfType<HeroBullet>(includeInactive: true).Count(b => !b.GameObject.IsTemplate));
        return n;
    }

    // Penetrating shots fly on past their zombie to the lane's end: the longest flight a shot of one leg has.
    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void Firing_at_the_fastest_bought_rate_with_the_longest_flight_uses_only_shots_made_ahead(float bought)
    {
        using var scene = new HeroScene();
        scene.Run(() => scene.Hero.KeepShotsAhead(0));
        // Bought after the level's shots were made ahead: the purchase makes the extra ones.
        if (bought > 0f)
            scene.Run(() => scene.Hero.ApplyUpgrade(new AttackSpeedUpgrade { Percent = bought }));
        var madeAhead = AllShots(scene);
        Assert.Equal(scene.Hero.ShotsInFlightAtMost(0), madeAhead);

        scene.AddZombie(scene.FireX + 17f, hp: 1e9f);
        scene.Deliver(pen: true, count: HeroController.AmmoQueueRoom);
        var most = 0;
        scene.StepUntil(() =>
        {
            most = Math.Max(most, scene.Bullets().Count);
            return scene.Hero.IsIdle;
        }, 20000);

        Assert.True(most > 8, $"only {most} shots were in flight at once");
        Assert.Equal(madeAhead, AllShots(scene));
    }
}
