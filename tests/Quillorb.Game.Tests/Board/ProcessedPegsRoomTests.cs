using Quillorb.Engine.Objects;
using Quillorb.Game.Tests.Conveyor;
using Quillorb.Gameplay.Pegfall;
using Xunit;

namespace Quillorb.Game.Tests.Board;

[Collection(CountedAloneCollection.Name)]
public sealed class ProcessedPegsRoomTests
{
    // A bullet made ahead, as the level's pools make them, then marked by every upgraded peg a level can hold:
    // the bytes the marking took.
    [Fact]
    public void A_bullet_made_ahead_is_marked_by_every_upgraded_peg_without_growing_its_set()
    {
        using var scene = new ConveyorScene();
        var bullet = scene.MakeBullet();
        long bytes = -1;
        scene.Run(() =>
        {
            bullet.BuildDropAhead();
            var pegs = Enumerable.Range(0, BulletController.UpgradedPegsRoom)
                .Select(i => new GameObject($"Peg {i}").AddComponent<PegController>()).ToArray();
            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var peg in pegs)
                bullet.RegisterProcessedPeg(peg);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.All(pegs, p => Assert.True(bullet.HasProcessedPeg(p)));
        });
        Assert.Equal(0, bytes);
    }
}
