/*
 * Kills a wave of two zombies after switching one of them off, and waits for the shop to open. By
 * then no death visual may be pending, and the hidden zombie must have left the Alive list with
 * its object still inactive.
 */
using Quillorb.Engine.Objects;
using Quillorb.Gameplay;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Battle;

// The shop waits for every death to finish: a death that never finishes holds the level for good.
public sealed class HiddenDeathTests
{
    [Fact]
    public void A_zombie_that_dies_while_inactive_finishes_its_death_and_the_shop_still_opens()
    {
        using var battle = BattleGame.Start();
        // The second wave keeps the first from being the level's last, so clearing it leads to the
        // shop and not to a win.
        battle.Run(() => battle.Waves.Load(new LevelData(new PegfallLayoutData(),
            [new WaveConfig(1f, new EnemySpawnGroup(EnemyKind.Normal, 2)), new WaveConfig(1f, new EnemySpawnGroup(EnemyKind.Normal, 1))])));
        battle.Deliver();
        battle.StepUntil(() => ZombieEnemy.Alive.Count == 2, 200);

        GameObject hidden = null!;
        battle.Run(() =>
        {
            var zombie = ZombieEnemy.Alive[0];
            hidden = zombie.GameObject;
            // Switched off and killed in the same call, so no frame passes between the two and the
            // whole death takes place on an inactive object.
            hidden.SetActive(false);
            BattleZombies.KillAll();
        });

        battle.StepUntil(() => battle.Controller.CurrentPhase == GamePhase.Shop, 600, describe: () => "the shop never opened");
        battle.Run(() =>
        {
            Assert.Equal(0, battle.Controller.PendingDeathVisuals);
            Assert.False(hidden.ActiveSelf);
            Assert.DoesNotContain(hidden.GetComponent<ZombieEnemy>(), ZombieEnemy.Alive);
        });
    }
}
