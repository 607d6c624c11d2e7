using Code.Core.Utilities;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Tasks;
using Quillorb.Engine.Text;
using Quillorb.Engine.UI;
using Quillorb.Gameplay.Pegfall.Upgrades;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>
/// Fills, while the game scene comes up (and tops up at each level start), the pools of what a level's play
/// copies again and again: board bullets, hero shots, the zombies its waves bring and what they leave (coins,
/// globs, effects, damage texts, upgrade pickups). The copies are made switched off and run nothing until play rents them, so
/// play goes exactly as with empty pools; it only no longer makes them in its first waves.
/// </summary>
internal static class LevelPools
{
    // The most of each seen in use at once in a level over long play (seeds 1 to 4, 20 minutes each), with
    // room to spare; a pool that runs dry still makes copies as before.
    internal const int BoardBullets = 64;
    internal const int HeroHitEffects = 4;
    internal const int HeroDamageTexts = 6;
    internal const int ZombieHitEffects = 16;
    internal const int ZombieDamageTexts = 24;
    internal const int DeathEffects = 4;
    internal const int Globs = 4;
    internal const int ConveyorDeliveries = 8;
    // Waits and forgotten sequences under way at once, and the hero's ammunition checks: each time he runs dry
    // one waits for the ammunition still coming, and they pile up while a throw's bullets trickle in.
    internal const int Waits = 64;
    internal const int ForgottenSequences = 64;
    internal const int AmmoChecks = 48;
    internal const int ZoneClonings = 16;
    internal const int RevivedAtOnce = 16;
    // Hero shots on the lane and multiplier zones on a board at once, for the wave end's clean-up.
    internal const int LaneShots = 16;
    internal const int Zones = 8;
    // The coin counter counts through every balance up to what the level's zombies pay; a revive kills the
    // living ones again after they paid, so twice that, with room.
    internal const int CoinTextsAhead = 2;

    private static readonly Action<ZombieEnemy> s_buildDeathAhead = static z => z.BuildFirstLifeAhead();
    private static readonly Action<ZombieCoinHop> s_buildHopAhead = static c => c.BuildHopAhead();
    private static readonly Action<ZombieProjectile> s_buildFlightAhead = static g => g.BuildFlightAhead();
    private static readonly Action<BulletController> s_buildDropAhead = static b => b.BuildDropAhead();

    /// <summary>Fills the pools for <paramref name="level"/> in the running game scene; tops them up when called again.</summary>
    internal static void FillFor(LevelData? level, HeroController? hero, EnemyWaveManager? waves)
    {
        // A fill still under way finishes first, so the copies are made in the same order as in one go.
        FinishFillingAhead();
        var steps = FillSteps(level, hero, waves);
        while (steps.MoveNext())
        {
        }
        PrepareLooks();
    }

    /// <summary>
    /// As <see cref="FillFor"/>, one pool a frame from this frame on (by a filler on <paramref name="owner"/>), while
    /// the scene waits at the menu: the scene's first frame is not also the one that makes every copy. The level's
    /// start finishes whatever is left.
    /// </summary>
    internal static void FillOverFrames(GameObject owner, LevelData? level, HeroController? hero, EnemyWaveManager? waves)
    {
        FinishFillingAhead();
        var steps = FillSteps(level, hero, waves);
        var filler = owner.GetComponent<PoolsFiller>() ?? owner.AddComponent<PoolsFiller>();
        GameRun.Current.PoolsFilling = (steps, filler);
        filler.Steps = steps;
        filler.Enabled = true;
        FillNextStep(steps);
    }

    /// <summary>Makes the next pool of <paramref name="steps"/>; false once it is done or no longer the fill under way.</summary>
    internal static bool FillNextStep(IEnumerator<bool> steps)
    {
        var run = GameRun.Current;
        if (run.PoolsFilling is not { } pending || !ReferenceEquals(pending.Steps, steps))
            return false;
        if (steps.MoveNext())
            return true;
        run.PoolsFilling = null;
        PrepareLooks();
        return false;
    }

    private static void FinishFillingAhead()
    {
        var run = GameRun.Current;
        if (run.PoolsFilling is not { } pending)
            return;
        run.PoolsFilling = null;
        // The scene it was filling for is gone: nothing of it is left to fill.
        if (!EngineObject.Exists(pending.Filler))
            return;
        while (pending.Steps.MoveNext())
        {
        }
    }

    // What the level shows later (screens, switched-off parts, the copies just made) has its textures put on
    // the device now, behind the level's start, not at its first draw in play.
    private static void PrepareLooks()
    {
        EngineContext.Current.Render.PrepareWorld();
        LevelLooksAhead.Ask();
    }

    // The fill, a pool at a time: each step ends after one pool.
    private static IEnumerator<bool> FillSteps(LevelData? level, HeroController? hero, EnemyWaveManager? waves)
    {
        Wait.MakeAhead(Waits);
        TaskForgetExtensions.MakeWatchersAhead(ForgottenSequences);
        if (GameObject.FindObjectOfType<BulletFactory>()?._bulletPrefab?.GetComponent<BulletController>() is { } bullet)
        {
            yield return true;
            TemplatePool<BulletController>.For(bullet).Prefill(BoardBullets, s_buildDropAhead);
        }
        yield return true;
        if (GameObject.FindObjectOfType<ConveyorController>() is { } conveyor)
            conveyor.PrepareDeliveries(ConveyorDeliveries, BoardBullets);
        GameObject.FindObjectOfType<InputHandler>()?.BuildMovesAhead();
        var pickups = GameObject.FindObjectOfType<PegfallUpgradeManager>();
        if (hero)
        {
            yield return true;
            FillForHero(hero!, MostBounces(pickups));
        }
        if (pickups)
        {
            yield return true;
            pickups!.KeepRoomForPegs();
            pickups.MakePickupsAhead();
        }
        if (level is null || !waves || waves!._factory is not { } factory)
            yield break;
        yield return true;
        waves.KeepRoomForSpawns();
        if (factory.Database is { } kinds)
            Invariant.KeepWholesUpTo((int)Math.Min(CoinTextsAhead * CoinsPaid(level, kinds), int.MaxValue));
        var zombies = 0;
        foreach (var (kind, most) in MostAtOnce(level))
        {
            zombies += most;
            if (factory.TemplateOf(kind) is { } zombie)
            {
                yield return true;
                FillForZombie(zombie, most);
            }
        }
        ZombieEnemy.KeepRoomFor(zombies);
    }

    private static void FillForHero(HeroController hero, int bounces)
    {
        hero.KeepShotsAhead(bounces);
        if (hero._bulletPrefab?.GetComponent<HeroBullet>() is { } shot)
            PooledEffects.Prefill(shot._explosionVFX, HeroHitEffects);
        Texts(hero.damageTextPrefab, HeroDamageTexts, 1f, fadeIn: true, hero.riseYTime, hero.fadeStartDelay, hero.fadeDuration);
        HealthDigits(hero.healthText);
    }

    private static void FillForZombie(ZombieEnemy zombie, int most)
    {
        TemplatePool<ZombieEnemy>.For(zombie).Prefill(most, s_buildDeathAhead);
        PooledEffects.Prefill(zombie.bloodFXPrefab, ZombieHitEffects);
        PooledEffects.Prefill(zombie.goldVFXPrefab, DeathEffects);
        PooledEffects.Prefill(zombie.firstDeathVFXPrefab, DeathEffects);
        if (zombie.secondDeathVFXPrefab?.GetComponent<ZombieCoinHop>() is { } coin && coin.GameObject.IsTemplate)
            TemplatePool<ZombieCoinHop>.For(coin).Prefill(DeathEffects, s_buildHopAhead);
        if (zombie.projectilePrefab?.GetComponent<ZombieProjectile>() is { } glob && glob.GameObject.IsTemplate)
            TemplatePool<ZombieProjectile>.For(glob).Prefill(Globs, s_buildFlightAhead);
        Texts(zombie.damageTextPrefab, ZombieDamageTexts, ZombieEnemy.CritPopupScale, fadeIn: false, zombie.riseYTime, zombie.fadeStartDelay, zombie.fadeDuration);
        HealthDigits(zombie.healthText);
    }

    // Timings as the owner shows its popups, so each copy's first show restarts a sequence built ahead.
    private static void Texts(TextRenderer? template, int count, float largestScale, bool fadeIn, float riseTime, float fadeStart, float fadeDuration)
    {
        if (template is not null && template && template.GameObject.IsTemplate)
            DamagePopup.Prefill(template, count, largestScale, fadeIn, riseTime, fadeStart, fadeDuration);
    }

    // A health number's glyphs at every size its bar's pop-in (an out-back grow) and shrinking to fit pass through.
    private static void HealthDigits(Label? health)
    {
        if (health is not null && health)
            EngineContext.Current.Render.PrepareText(health, "0123456789", 0f, 1.1f);
    }

    // The most jumps an electric shot from the board's pickups makes.
    private static int MostBounces(PegfallUpgradeManager? pickups)
    {
        var most = 0;
        if (pickups)
        {
            foreach (var (prefab, _) in pickups!._availablePrefabs)
            {
                if (prefab is not null && prefab && prefab._data is ElectricBulletUpgradeData electric)
                    most = Math.Max(most, electric.Bounces);
            }
        }
        return most;
    }

    /// <summary>The coins all of the level's zombies pay when each is killed once.</summary>
    internal static long CoinsPaid(LevelData level, EnemyTypeDatabase kinds)
    {
        long coins = 0;
        foreach (var w in level.Waves)
        {
            foreach (var group in w.SpawnSequence)
            {
                if (kinds.TryGet(group.Kind, out var kind))
                    coins += (long)group.Count * Math.Max(0, kind.Income);
            }
        }
        return coins;
    }

    // A wave ends only once its zombies are all dead, so no more of a kind are alive at once than one wave brings.
    private static Dictionary<EnemyKind, int> MostAtOnce(LevelData level)
    {
        var most = new Dictionary<EnemyKind, int>();
        var wave = new Dictionary<EnemyKind, int>();
        foreach (var w in level.Waves)
        {
            wave.Clear();
            foreach (var group in w.SpawnSequence)
                wave[group.Kind] = wave.GetValueOrDefault(group.Kind) + group.Count;
            foreach (var (kind, n) in wave)
                most[kind] = Math.Max(most.GetValueOrDefault(kind), n);
        }
        return most;
    }
}
