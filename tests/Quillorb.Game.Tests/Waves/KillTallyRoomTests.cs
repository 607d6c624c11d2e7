/*
 * Checks that, once a level is loaded and KeepRoomForSpawns has run, counting one kill of each
 * enemy kind allocates no managed memory on the counting thread and leaves each kind at 1.
 */
using Quillorb.Game.Tests.Battle;
using Quillorb.Gameplay;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Waves;

[Collection(CountedAloneCollection.Name)]
public sealed class KillTallyRoomTests
{
    [Fact]
    public void With_the_level_made_the_first_kill_of_every_kind_is_tallied_without_growing_the_tally()
    {
        using var battle = BattleGame.Start();
        var kinds = Enum.GetValues<EnemyKind>();
        // Starts at -1 so that the zero check fails if the callback never ran.
        long bytes = -1;
        battle.Run(() =>
        {
            battle.Waves.Load(new LevelData(new PegfallLayoutData(), [new WaveConfig(1f, new EnemySpawnGroup(EnemyKind.Normal, 1))]));
            battle.Waves.KeepRoomForSpawns();
            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var kind in kinds)
                battle.Waves.CountKill(kind);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        battle.Run(() => Assert.All(kinds, k => Assert.Equal(1, battle.Waves.EnemyKinds[k])));
        Assert.Equal(0, bytes);
    }
}
