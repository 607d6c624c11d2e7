/*
 * Compares a level whose pools were filled ahead with the same seeded level whose ready copies are
 * destroyed before play, using a text trace of each frame. The other tests start at the menu and
 * follow the fill itself: spread over frames, completed at once when the level starts early, and
 * done afresh after a restart. They all count with MadeAhead, which sees only switched-off roots.
 * That count stands for the prepared copies only until play begins, because a copy in use is
 * switched on and no longer counted.
 */
using System.Globalization;
using Code.Core.Utilities;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Particles;
using Quillorb.Engine.Rendering;
using Quillorb.Gameplay;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Battle;

/// <summary>The level's pools are filled as it is built, and play goes frame by frame as it does with empty pools.</summary>
public sealed class PrefilledPoolsTests
{
    // What play copies: every switched-off root holding one of these at the level's start was made ahead.
    private static bool IsPooledCopy(GameObject go)
        => go.GetComponent<BulletController>() is not null || go.GetComponent<HeroBullet>() is not null
           || go.GetComponent<ZombieEnemy>() is not null || go.GetComponent<ZombieCoinHop>() is not null
           || go.GetComponent<ZombieProjectile>() is not null || go.GetComponent<ParticleEffect>() is not null
           || go.GetComponent<TextRenderer>() is not null;

    /// <summary>
    /// A waiting copy is itself switched off and has no parent. Inactive objects must be asked for
    /// explicitly, and since each object has one Transform, searching by it lists none twice.
    /// </summary>
    private static List<GameObject> MadeAhead() => GameObject.FindObjectsOfType<Transform>(includeInactive: true)
        .Select(t => t.GameObject)
        .Where(go => !go.ActiveSelf && go.Transform.Parent is null && IsPooledCopy(go))
        .ToList();

    /// <summary>
    /// Writes the coins and the active bullets, zombies, shots, effects and texts as one line.
    /// Texts that hang under a parent are left out. The letter before each entry (b, z, h, p, t) is
    /// what the test searches for to learn what play reached.
    /// </summary>
    private static string Frame(int frame)
    {
        var inv = CultureInfo.InvariantCulture;
        var parts = new List<string> { frame.ToString(inv), Services.Wallet.Coins.ToString(inv) };
        parts.AddRange(GameObject.FindObjectsOfType<BulletController>().Select(b => string.Create(inv, $"b{b.Transform.Position}{b._rb2d!.Velocity}")));
        parts.AddRange(GameObject.FindObjectsOfType<ZombieEnemy>().Select(z => string.Create(inv, $"z{z.GameObject.Name}{z.Transform.Position}:{z._hp}")));
        parts.AddRange(GameObject.FindObjectsOfType<HeroBullet>().Select(h => string.Create(inv, $"h{h.Transform.Position}")));
        parts.AddRange(GameObject.FindObjectsOfType<ParticleEffect>().Select(p => string.Create(inv, $"p{p.GameObject.Name}{p.Transform.Position}:{p.ParticleCount}")));
        parts.AddRange(GameObject.FindObjectsOfType<TextRenderer>().Where(t => t.Transform.Parent is null)
            .Select(t => string.Create(inv, $"t{t.Text}{t.Transform.Position}{t.Color}")));
        return string.Join(" ", parts);
    }

    // The first level played by taps, traced every frame; with <paramref name="emptied"/> the copies made
    // ahead are destroyed before play begins, so play makes every copy it needs then.
    private static (List<string> Trace, int MadeAhead, int Bullets) Play(bool emptied)
    {
        using var battle = BattleGame.Start(seed: 3);
        var ahead = 0;
        battle.Run(() =>
        {
            var made = MadeAhead();
            ahead = made.Count;
            if (emptied)
                made.ForEach(GameObject.DestroyImmediate);
        });
        var trace = new List<string>();
        var taps = 0;
        // 1800 frames, thirty seconds at 60 a second, which has to be long enough for zombies,
        // shots, effects and texts to appear.
        for (var i = 0; i < 60 * 30; i++)
        {
            taps = battle.StepTappingWhenReady(i, taps);
            battle.Run(() => trace.Add(Frame(i)));
        }
        var bullets = 0;
        // The pool is looked up by the BulletController on the factory's prefab, so it has to be
        // that very component and not one on a copy.
        battle.Run(() => bullets = TemplatePool<BulletController>.For(
            GameObject.FindObjectOfType<BulletFactory>()!._bulletPrefab!.GetComponent<BulletController>()!).Count);
        Assert.Empty(battle.Game.Host.Exceptions);
        return (trace, ahead, bullets);
    }

    [Fact]
    public void A_level_with_its_pools_filled_ahead_plays_frame_by_frame_as_with_empty_pools()
    {
        var (filled, ahead, fromFilled) = Play(emptied: false);
        var (empty, _, fromEmpty) = Play(emptied: true);

        Assert.True(ahead >= LevelPools.BoardBullets, $"only {ahead} copies made ahead");
        // The filled pool still counts exactly BoardBullets after play, so the throws never made
        // it grow. The emptied run made at least one bullet but stayed below that number, so the
        // prepared amount was more than this play needed.
        Assert.Equal(LevelPools.BoardBullets, fromFilled);
        Assert.InRange(fromEmpty, 1, LevelPools.BoardBullets - 1);
        // Play reached zombies, shots and their effects.
        Assert.Contains(filled, f => f.Contains(" z", StringComparison.Ordinal) && f.Contains(" h", StringComparison.Ordinal));
        // Without texts and effects in the trace, the comparison below would say nothing about
        // their pools.
        Assert.Contains(filled, f => f.Contains(" t", StringComparison.Ordinal) && f.Contains(" p", StringComparison.Ordinal));
        for (var i = 0; i < Math.Min(filled.Count, empty.Count); i++)
            Assert.True(filled[i] == empty[i], $"frame {i}: filled ahead\n{filled[i]}\nmade in play\n{empty[i]}");
    }

    // The game booted on level two: its scene comes up at the menu, and the level starts only from there.
    private static GameTestHost AtTheMenu()
    {
        var game = new GameTestHost();
        // The save must be written before Start so that the game boots from it. The index counts
        // from zero and the number from one: 1 and 2 both mean the second level.
        File.WriteAllText(game.SavePath, "{ \"LevelIndex\": 1, \"LevelNumber\": 2 }");
        return game.Start().StepToGameScene();
    }

    private static int MadeNow(GameTestHost game)
    {
        var n = 0;
        game.Run(() => n = MadeAhead().Count);
        return n;
    }

    // A fill of the running scene's pools in one go, as a level's start makes it; the copies it made.
    private static int FillAtOnce(GameTestHost game)
    {
        // Returns the difference, so zero means that the pools were already full and the fill
        // found nothing to add.
        var before = MadeNow(game);
        game.Run(() =>
        {
            var controller = GameController.Instance!;
            LevelPools.FillFor(Services.Level.CurrentLevel, controller._hero, controller._waveMgr);
        });
        return MadeNow(game) - before;
    }

    // The copies made ahead once a fill at the menu is through.
    private static int WholeFill()
    {
        // This game is disposed on return, so a caller that takes the count first never has two
        // games running at once.
        using var full = AtTheMenu();
        full.Host.Step(60);
        return MadeNow(full);
    }

    [Fact]
    public void At_the_menu_the_pools_fill_a_step_a_frame_and_are_full_before_the_level_starts()
    {
        using var game = AtTheMenu();
        // Counted before any further step, to catch the fill partway; a fill done in one go would
        // give the same number here as a second later.
        var firstFrame = MadeNow(game);
        game.Host.Step(60);
        var later = MadeNow(game);

        Assert.True(firstFrame < later, $"{firstFrame} copies made in the scene's first frame, {later} a second later");
        Assert.True(later >= LevelPools.BoardBullets, $"only {later} copies made ahead after a second at the menu");
        // A count alone cannot show that the pools are complete, but a whole fill that adds
        // nothing does.
        Assert.Equal(0, FillAtOnce(game));
        Assert.Empty(game.Host.Exceptions);
    }

    [Fact]
    public void A_level_started_while_its_pools_are_still_filling_finishes_the_fill_at_its_start()
    {
        var whole = WholeFill();

        using var game = AtTheMenu();
        game.Run(() => GameController.Instance!.StartGame());
        // No frame runs between StartGame and this count, so the rest of the fill must have
        // happened inside StartGame.
        var atStart = MadeNow(game);
        game.Host.Step(60);

        Assert.Equal(whole, atStart);
        // The same count after 60 more frames shows that the stepwise fill does not carry on and
        // add copies on top.
        Assert.Equal(atStart, MadeNow(game));
        Assert.Empty(game.Host.Exceptions);
    }

    [Fact]
    public void A_scene_left_while_its_pools_are_filling_leaves_the_next_scene_to_fill_its_own()
    {
        var whole = WholeFill();

        using var game = AtTheMenu();
        GameController? left = null;
        game.Run(() =>
        {
            left = GameController.Instance;
            // Restarts without stepping first, so the scene is left while its fill is still under
            // way.
            Services.Game.Context.Restart();
        });
        var back = false;
        game.StepUntil(() =>
        {
            // The old controller may still be the Instance for some frames, so the wait asks for a
            // different object, and one that the engine still counts as existing.
            game.Run(() => back = GameController.Instance is { } c && !ReferenceEquals(c, left) && EngineObject.Exists(c));
            return back;
        }, 600, () => "the game scene never came back");
        game.Host.Step(60);

        // Equal to one whole fill: copies left from the old scene would push the count up, and a
        // fill that ended with that scene would leave it short.
        Assert.Equal(whole, MadeNow(game));
        Assert.Equal(0, FillAtOnce(game));
        Assert.Empty(game.Host.Exceptions);
    }
}
