using Quillorb.Engine.Hosting;
using Quillorb.Gameplay;

/// <summary>
/// What the first scenes need that no engine has to make: the compiled code of the game and the engine, the
/// synthesized sounds, the screens' painted art, and the compiled code that reads the assets. Started on the thread pool at launch, it runs while the window and the device are being made; the
/// caches it fills are locked, so a scene that asks first simply makes (or waits for) that one itself.
/// </summary>
public static class StartupPreparation
{
    public static void Start()
    {
        // The code the first frames run, compiled ahead on other threads while the main one waits on the window.
        AheadCompiler.Start(typeof(StartupPreparation).Assembly, typeof(EngineContext).Assembly);
        SoundLibrary.PrepareAll();
        // Reading the assets once into a store of its own compiles the JSON reading the game then does.
        Queue(static () =>
        {
            var store = Configs.CreateStore();
            _ = store.Load<LevelContainer>(nameof(LevelContainer));
            _ = store.Load<SoundConfig>(nameof(SoundConfig));
            _ = store.Load<GameConfig>(nameof(GameConfig));
        });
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
        });
        // The game scene's art, for its build after the splash: the costliest pieces each on their own.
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
    }

    private static void Queue(Action paint) => ThreadPool.QueueUserWorkItem(static p =>
    {
        try
        {
            p();
        }
        catch (Exception)
        {
            // Nothing is cached on a failure: the scene that needs the art paints it again and sees the error.
        }
    }, paint, preferLocal: false);
}
