using Quillorb.Engine.Hosting;
using Quillorb.Gameplay;

/// <summary>
/// What the first scenes need that no engine has to make, made on the thread pool: at launch, while the
/// window opens, the compiled code of the game and the engine, the synthesized sounds and the screens' art
/// (the assets are checked meanwhile too: <see cref="GameAssets.ValidateAhead"/>); while the splash is up,
/// the game scene's art. The caches it fills are locked or lazy, so a scene that asks first makes (or waits
/// for) that piece itself. The splash waits for what is still running (<see cref="WaitUntilDone"/>) a slice a
/// frame, inside its own time.
/// </summary>
public static class StartupPreparation
{
    /// <summary>
    /// Queues the launch's work, itself from a worker, so the caller goes on to open the window at once. Counted
    /// as work still running from the call on, so the splash cannot find everything done before it is queued.
    /// </summary>
    public static void Start() => Queue(QueueLaunchWork);

    private static void QueueLaunchWork()
    {
        // Full collections run in the background instead of stopping the game's thread for the painters' garbage.
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        // The splash's art first: its first frame shows it.
        Queue(SplashScene.PaintArtAhead);
        // The code the first frames run, compiled ahead on other threads while the main one waits on the window
        // (the physics too: the splash already steps the world).
        Queue(static () => AheadCompiler.Compile(typeof(StartupPreparation).Assembly));
        Queue(static () => AheadCompiler.Compile(typeof(EngineContext).Assembly));
        Queue(static () => AheadCompiler.Compile(typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly));
        SoundLibrary.PrepareAll();
        // The closed generic code they call (lists, dictionaries and sorts over structs, physics trees), which
        // compiling each method alone does not reach.
        foreach (var assembly in new[] { typeof(StartupPreparation).Assembly, typeof(EngineContext).Assembly, typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly })
        {
            for (var part = 0; part < GenericCompileParts; part++)
            {
                var mine = part;
                Queue(() => GenericInstantiationCompiler.Compile(assembly, GenericCompileDepth, mine, GenericCompileParts));
            }
        }
        // One work item per art cache: each cache paints under its own lock.
        Queue(static () =>
        {
            _ = UiArt.Panel; _ = UiArt.PrimaryButton; _ = UiArt.SecondaryButton; _ = UiArt.DangerButton; _ = UiArt.Pill;
            _ = UiArt.Coin; _ = UiArt.Gem; _ = UiArt.Gear; _ = UiArt.Disc;
        });
        Queue(static () =>
        {
            _ = MenuArt.Ribbon; _ = MenuArt.Track; _ = MenuArt.ActNode; _ = MenuArt.Handle; _ = MenuArt.Swords;
            _ = MenuArt.ArrowLeft; _ = MenuArt.ArrowRight; _ = MenuArt.Finger; _ = MenuArt.Shade; _ = MenuArt.Tag;
        });
        Queue(static () =>
        {
            _ = SettingsArt.SwitchOff; _ = SettingsArt.SwitchOn; _ = SettingsArt.Speaker; _ = SettingsArt.Note; _ = SettingsArt.Phone;
        });
        Queue(static () =>
        {
            _ = HudArt.Skull; _ = HudArt.Sword;
            foreach (var kind in Enum.GetValues<EnemyKind>())
                _ = HudArt.Head(kind);
        });
        Queue(static () =>
        {
            _ = SkillCardArt.SweepLight; _ = SkillCardArt.SideLight;
            // The cards' frames and icons too: the shop's template and its first offers would paint them on the game's thread.
            for (var tier = 1; tier <= 3; tier++)
            {
                _ = SkillCardArt.Resolve($"card/bg-tier{tier}");
                _ = SkillCardArt.Resolve($"card/icon-bg-tier{tier}");
            }
            _ = SkillCardArt.Resolve("icon/attack-speed"); _ = SkillCardArt.Resolve("icon/crit");
            _ = SkillCardArt.Resolve("icon/damage"); _ = SkillCardArt.Resolve("icon/health");
        });
    }

    /// <summary>
    /// Starts painting the game scene's art (and compiling the reactive values) on the thread pool, once per run; the
    /// splash calls it as it comes up, so the game scene's build after it finds its pieces ready.
    /// </summary>
    public static void PrepareGameScene()
    {
        if (Interlocked.Exchange(ref s_gameScenePrepared, 1) != 0)
            return;
        Queue(ConveyorContent.PaintArtAhead);
        Queue(static () => _ = LaneArt.BannerBody());
        Queue(static () =>
        {
            _ = LaneArt.Hourglass(); _ = LaneArt.Manhole();
            _ = HandArt.Rod(); _ = HandArt.Claw(); _ = HandArt.Lid(); _ = HandArt.ThrowIcon();
            _ = HandArt.IconTray(HandContent.IconCount);
        });
        Queue(static () =>
        {
            _ = HeroArt.Head; _ = HeroArt.Body; _ = HeroArt.Arm; _ = HeroArt.Leg; _ = HeroArt.Gun;
            _ = HeroArt.MuzzleFlash; _ = HeroArt.Slug; _ = HeroArt.Dot; _ = HeroArt.Spark; _ = HeroArt.Shadow;
        });
        foreach (var look in new[] { ZombieLook.Normal, ZombieLook.Big, ZombieLook.Shooting, ZombieLook.NormalBoss, ZombieLook.BigBoss, ZombieLook.ShootingBoss })
        {
            Queue(() =>
            {
                _ = ZombieArt.Head(look); _ = ZombieArt.Torso(look); _ = ZombieArt.Arm(look); _ = ZombieArt.Leg(look);
                if (look.Crown)
                    _ = ZombieArt.CrownOfSpikes(look);
                if (look.Sling)
                    _ = ZombieArt.Sling(look);
            });
        }
        Queue(static () =>
        {
            foreach (var multiplier in BoardContent.ZoneMultipliers.Distinct())
                _ = BoardArt.Zone(multiplier);
        });
        Queue(static () =>
        {
            _ = BoardArt.Background; _ = BoardArt.Peg; _ = BoardArt.PegGlow; _ = BoardArt.Beam; _ = BoardArt.Finish;
        });
        Queue(static () =>
        {
            _ = BoardArt.Bullet; _ = BoardArt.PenetrateBullet; _ = BoardArt.ExplosiveBullet; _ = BoardArt.ElectricBullet;
            _ = PickupArt.PenetrateToken; _ = PickupArt.ExplosiveToken; _ = PickupArt.ElectricToken;
            _ = PickupArt.TwoXToken; _ = PickupArt.ThreeXToken; _ = PickupArt.Shadow;
        });
        Queue(DissolveContent.PaintArtAhead);
        // Last, as the game scene is the first to need them: the reactive values.
        Queue(static () => AheadCompiler.Compile(typeof(R3.Observable).Assembly));
    }

    /// <summary>
    /// Waits up to <paramref name="milliseconds"/> for the work queued here to finish; true when none is left.
    /// </summary>
    public static bool WaitUntilDone(int milliseconds)
    {
        lock (s_gate)
        {
            if (s_running > 0)
                Monitor.Wait(s_gate, milliseconds);
            return s_running == 0;
        }
    }

    // Deep enough for a sort or an async method's box; split so the splash's short headless run sees it done.
    private const int GenericCompileDepth = 4;
    private const int GenericCompileParts = 2;

    private static int s_gameScenePrepared;
    private static readonly object s_gate = new();
    private static int s_running;

    /// <summary>Runs <paramref name="paint"/> on the thread pool, counted until it ends.</summary>
    internal static void Queue(Action paint)
    {
        lock (s_gate)
            s_running++;
        ThreadPool.QueueUserWorkItem(static p =>
        {
            try
            {
                p();
            }
            catch (Exception)
            {
                // Nothing is cached on a failure: the scene that needs the art paints it again and sees the error.
            }
            finally
            {
                lock (s_gate)
                {
                    if (--s_running == 0)
                        Monitor.PulseAll(s_gate);
                }
            }
        }, paint, preferLocal: false);
    }
}
