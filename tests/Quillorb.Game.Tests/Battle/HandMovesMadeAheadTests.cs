/*
 * Plays one seeded battle twice, once with the moves prepared along with the level and once with
 * those fields cleared, and compares a text trace of every frame. Equal traces show that preparing
 * the moves changes when they are built and not what is seen. Two more tests count bytes allocated
 * by the current thread, so each reading is taken inside battle.Run, directly around the call it
 * measures.
 */
using System.Globalization;
using Quillorb.Engine.Objects;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Battle;

/// <summary>The hand's and the pause banner's moves are made with the level's pools, and the first throws play as with moves made in play.</summary>
[Collection(CountedAloneCollection.Name)]
public sealed class HandMovesMadeAheadTests
{
    /// <summary>
    /// Puts what the moves affect into one line: hand, lid, flags, icon scales, banner and the
    /// active bullets. The invariant culture keeps the numbers' format fixed, and "R" writes an
    /// icon's scale in full so that a tiny difference still shows. An icon shrunk to nothing reads
    /// "i0", which the trace test looks for.
    /// </summary>
    private static string Frame(BattleGame battle, int frame)
    {
        var hand = battle.Hand;
        var inv = CultureInfo.InvariantCulture;
        var parts = new List<string>
        {
            frame.ToString(inv),
            string.Create(inv, $"h{hand.HandRoot!.LocalPosition} l{hand._lid!.LocalPosition} {hand.IsHandActive} {hand.IsInputEnabled} {hand.BulletsLeft}"),
        };
        parts.AddRange(hand.AttemptIcons.Select(i => string.Create(inv, $"i{i.LocalScale.X:R}")));
        var banner = hand._pauseBannerController!;
        parts.Add(string.Create(inv, $"p{banner._background!.LocalPosition} {banner.PauseIcon!.LocalScale} {banner.IsVisible}"));
        parts.AddRange(GameObject.FindObjectsOfType<BulletController>().Select(b => string.Create(inv, $"b{b.Transform.Position}")));
        return string.Join(" ", parts);
    }

    // The first level's first throws by taps, traced every frame; with <paramref name="forgotten"/> the moves
    // made ahead are dropped before play, so the first throws make them as they go.
    private static (List<string> Trace, int Taps) Play(bool forgotten)
    {
        // Both runs use the same seed, which leaves the cleared fields as the only intended
        // difference between them.
        using var battle = BattleGame.Start(seed: 2);
        battle.Run(() =>
        {
            var hand = battle.Hand;
            // If the moves were not there to begin with, clearing them would change nothing and
            // the two traces would agree without proving anything.
            Assert.NotNull(hand._swing);
            Assert.NotNull(hand._close);
            Assert.All(hand._iconShrinks, Assert.NotNull);
            Assert.False(hand._swing!.IsActive);
            var banner = hand._pauseBannerController!;
            Assert.NotNull(banner._iconOut);
            Assert.NotNull(banner._rise);
            if (!forgotten)
                return;
            hand._swing = null;
            hand._lidOpen = null;
            hand._close = null;
            hand._iconShrinks = [];
            banner._iconIn = null;
            banner._iconOut = null;
            banner._rise = null;
        });
        var trace = new List<string>();
        var taps = 0;
        // 720 frames, twelve seconds at 60 a second. The tap count is handed back in on each step
        // and comes out updated.
        for (var i = 0; i < 60 * 12; i++)
        {
            taps = battle.StepTappingWhenReady(i, taps);
            battle.Run(() => trace.Add(Frame(battle, i)));
        }
        Assert.Empty(battle.Game.Host.Exceptions);
        return (trace, taps);
    }

    [Fact]
    public void A_level_with_the_hands_moves_made_ahead_throws_frame_by_frame_as_with_moves_made_in_play()
    {
        var (ahead, taps) = Play(forgotten: false);
        var (inPlay, _) = Play(forgotten: true);

        // Two throws at least, so that a move is played again after its first use; the next check
        // makes sure an attempt icon really shrank to zero.
        Assert.True(taps >= 2, $"only {taps} throws");
        Assert.Contains(ahead, f => f.Contains(" i0 ", StringComparison.Ordinal));
        // Going frame by frame names the first frame that differs; the lengths are compared only
        // afterwards.
        for (var i = 0; i < Math.Min(ahead.Count, inPlay.Count); i++)
            Assert.True(ahead[i] == inPlay[i], $"frame {i}: made ahead\n{ahead[i]}\nmade in play\n{inPlay[i]}");
        Assert.Equal(ahead.Count, inPlay.Count);
    }

    [Fact]
    public void Holding_a_scene_s_first_bullet_at_the_spawn_point_allocates_no_more_than_holding_a_later_one()
    {
        using var battle = BattleGame.Start();
        var bytes = new List<long>();
        battle.Run(() =>
        {
            var spawn = battle.Hand.SpawnPoint!;
            var bullet = GameObject.FindObjectOfType<BulletFactory>()!.SpawnBullet(spawn.Position2D)!;
            // The same bullet is held twice: bytes[0] is the scene's first hold and bytes[1] a
            // later one. Letting go happens after the reading, so its cost is not counted.
            for (var i = 0; i < 2; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                bullet.Transform.SetParent(spawn, worldPositionStays: false);
                bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
                bullet.Transform.SetParent(null, worldPositionStays: true);
            }
        });
        Assert.True(bytes[0] <= bytes[1], $"the first hold allocated {bytes[0]} B, a later one {bytes[1]} B");
    }

    [Fact]
    public void The_token_a_scene_s_first_burst_ends_with_is_made_with_the_level()
    {
        using var battle = BattleGame.Start();
        // Starts at -1 so that zero can only come from a real measurement.
        long bytes = -1;
        battle.Run(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Reading the property is the whole measurement: a token created on first use would
            // show up here as allocated bytes.
            _ = battle.Hand.DestroyCancellationToken;
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        Assert.Equal(0, bytes);
    }
}
