/*
 * Drives SoundService on a headless engine and checks which plays reach the audio backend and how
 * long their sources stay taken. Tests raise game events by field name or call PlaySfx inside
 * Host.Run, move time on with Host.Step or StepSeconds, and then read two measures:
 * Backend.PlayCount for plays started, and FreeSourceCount, directly or through Playing, for
 * sources not yet given back. Each test builds its own ServiceFixture, whose stored switches and
 * config must be passed to the constructor because the services are created there. The last two
 * tests measure allocated bytes instead, after a warm-up play.
 */
using Code.Audio;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tasks;
using Quillorb.Engine.Time;

namespace Quillorb.Game.Tests.Sound;

[Collection(CountedAloneCollection.Name)]
public sealed class SoundServiceTests
{
    /// <summary>
    /// Pairs an event's field name with the kind it must play. The name is looked up by reflection
    /// when raised, and a name with no field throws. The allocation test below also takes its list
    /// of kinds from the second column.
    /// </summary>
    public static TheoryData<string, SfxType> EventSounds => new()
    {
        { nameof(GameEvents.OnBulletCollisionWithPeg), SfxType.PegfallPegHit },
        { nameof(GameEvents.OnBulletThrow), SfxType.BulletThrow },
        { nameof(GameEvents.OnBulletCollisionWithMultiZone), SfxType.BulletCollisionWithMultiZone },
        { nameof(GameEvents.OnHeroWalk), SfxType.HeroWalk },
        { nameof(GameEvents.OnHeroShoot), SfxType.HeroShoot },
        { nameof(GameEvents.OnHeroHit), SfxType.HeroHit },
        { nameof(GameEvents.OnHeroDeath), SfxType.HeroDeath },
        { nameof(GameEvents.OnEnemyWalk), SfxType.EnemyWalk },
        { nameof(GameEvents.OnEnemyThrow), SfxType.EnemyThrow },
        { nameof(GameEvents.OnEnemyAttack), SfxType.EnemyAttack },
        { nameof(GameEvents.OnEnemyHit), SfxType.EnemyHit },
        { nameof(GameEvents.OnEnemyDeath), SfxType.EnemyDeath },
        { nameof(GameEvents.OnCoinDrop), SfxType.CoinDrop },
        { nameof(GameEvents.OnPegfallUpgradeDrop), SfxType.PegfallUpgradeDrop },
        { nameof(GameEvents.OnElectricBulletFly), SfxType.ElectricBulletFly },
        { nameof(GameEvents.OnBulletSuckIn), SfxType.BulletSuckIn },
        { nameof(GameEvents.OnBulletSuckOut), SfxType.BulletSuckOut },
        { nameof(GameEvents.OnShopRefresh), SfxType.ShopRefresh },
        { nameof(GameEvents.OnPurchaseUpgradeWithMoney), SfxType.PurchaseSuccess },
        { nameof(GameEvents.OnPurchaseUpgradeWithoutMoney), SfxType.PurchaseFail },
        { nameof(GameEvents.OnUIButtonClick), SfxType.Click },
        { nameof(GameEvents.OnSettingsToggleClick), SfxType.SettingsToggle },
        { nameof(GameEvents.OnWin), SfxType.Win },
        { nameof(GameEvents.OnLose), SfxType.Lose },
        { nameof(GameEvents.OnRevive), SfxType.Revive },
        { nameof(GameEvents.OnShowStats), SfxType.ShowStats },
    };

    /// <summary>
    /// An event without a subscriber is raised without an error, so a missing subscription shows up
    /// here as a play count of 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(EventSounds))]
    public void Each_event_plays_its_own_kind_once_and_no_other(string field, SfxType kind)
    {
        using var f = new ServiceFixture();
        // The music plays from creation on, so plays are counted from this point and not from
        // zero.
        var before = f.Backend.PlayCount;

        f.Raise(field);

        Assert.Equal(1, f.Backend.PlayCount - before);
        // Checking the other kinds as well catches an event wired to the wrong sound, which the
        // play count alone would let through.
        foreach (var other in Enum.GetValues<SfxType>())
            Assert.Equal(other == kind ? 1 : 0, f.Playing(other));
    }

    /// <summary>
    /// The last case starts with a suck-in and goes on with suck-outs, which shows that the two
    /// events share one cool-down.
    /// </summary>
    [Theory]
    [InlineData(nameof(GameEvents.OnBulletCollisionWithPeg), nameof(GameEvents.OnBulletCollisionWithPeg))]
    [InlineData(nameof(GameEvents.OnEnemyHit), nameof(GameEvents.OnEnemyHit))]
    [InlineData(nameof(GameEvents.OnBulletSuckIn), nameof(GameEvents.OnBulletSuckOut))]
    public void Throttled_events_play_at_0_and_0_10_of_hits_at_0_0_05_0_10_0_12(string first, string later)
    {
        // 50 ms frames add up to exactly the cool-down in single precision, so frame 2 lands on the next time.
        using var f = new ServiceFixture(frameDelta: 0.05f);
        var played = new List<float>();
        // Each delta is the time since the hit before, giving hits at 0, 0.05, 0.10 and 0.12 s.
        // The hit at 0.05 is dropped without restarting the cool-down, so 0.10 plays; 0.12 comes
        // only 0.02 s after that and is dropped.
        foreach (var (delta, field) in new[] { (0f, first), (0.05f, later), (0.05f, later), (0.02f, later) })
        {
            if (delta > 0f)
            {
                // The last step is 20 ms and not 50, so the frame length is set anew before each
                // step.
                f.Host.FrameDelta = delta;
                f.Host.Step();
            }
            var before = f.Backend.PlayCount;
            f.Raise(field);
            // Rounding to two decimals removes the clock's floating-point error, so the times can
            // be compared exactly.
            if (f.Backend.PlayCount > before)
                played.Add(MathF.Round((float)f.Host.Engine.Clock.TimeSinceStart, 2));
        }

        Assert.Equal([0f, 0.1f], played);
    }

    [Fact]
    public void A_suck_in_silences_a_suck_out_50_ms_later_but_not_100_ms_later()
    {
        using var f = new ServiceFixture(frameDelta: 0.05f);
        // Twenty frames of 50 ms put the first hit about 1 s into the run, away from the clock's
        // start.
        f.Host.Step(20);
        f.Raise(nameof(GameEvents.OnBulletSuckIn));
        f.Host.Step();
        f.Raise(nameof(GameEvents.OnBulletSuckOut));
        Assert.Equal(1, f.Playing(SfxType.BulletSuckIn));
        Assert.Equal(0, f.Playing(SfxType.BulletSuckOut));

        // This second frame brings the time since the suck-in to 100 ms, where the shared
        // cool-down ends.
        f.Host.Step();
        f.Raise(nameof(GameEvents.OnBulletSuckOut));
        Assert.Equal(1, f.Playing(SfxType.BulletSuckOut));
    }

    [Fact]
    public void Unthrottled_events_play_every_time_in_the_same_frame()
    {
        using var f = new ServiceFixture();
        for (var i = 0; i < 3; i++)
            f.Raise(nameof(GameEvents.OnCoinDrop));
        // Each play holds a source of its own, so three plays in one frame leave three taken.
        Assert.Equal(3, f.Playing(SfxType.CoinDrop));
    }

    [Fact]
    public void A_peg_hit_with_sound_off_still_spends_the_cool_down()
    {
        using var f = new ServiceFixture(frameDelta: 0.05f);
        f.Host.Run(() => f.Sound.SoundEnabled = false);
        f.Raise(nameof(GameEvents.OnBulletCollisionWithPeg));
        f.Host.Step();
        f.Host.Run(() => f.Sound.SoundEnabled = true);

        // It is now 0.05 s and sound is on again, but the muted hit at 0 s started the cool-down,
        // so this one is silent. The hit at 0.10 s is the first to be heard.
        f.Raise(nameof(GameEvents.OnBulletCollisionWithPeg));
        Assert.Equal(0, f.Playing(SfxType.PegfallPegHit));
        f.Host.Step();
        f.Raise(nameof(GameEvents.OnBulletCollisionWithPeg));
        Assert.Equal(1, f.Playing(SfxType.PegfallPegHit));
    }

    [Fact]
    public void The_eleventh_concurrent_play_is_dropped_and_the_kind_plays_again_once_a_clip_has_ended()
    {
        using var f = new ServiceFixture();
        var length = SoundLibrary.Clip("sfx/coin").Length;
        var before = f.Backend.PlayCount;
        f.Host.Run(() =>
        {
            for (var i = 0; i < 11; i++)
                f.Sound.PlaySfx(SfxType.CoinDrop);
        });
        // Ten plays take all of the kind's sources. The eleventh finds none free and is dropped
        // without an error, neither queued nor cutting off an older play.
        Assert.Equal(10, f.Backend.PlayCount - before);
        Assert.Equal(0, f.Sound.FreeSourceCount(SfxType.CoinDrop));

        // Still busy just before the clip's length, free right after it.
        f.Host.StepSeconds(length - 0.03f);
        Assert.Equal(0, f.Sound.FreeSourceCount(SfxType.CoinDrop));
        // At the fixture's default frame of 0.01 s, 0.03 and 0.05 s are three and five frames, so
        // this check falls about 0.02 s after the clip's end.
        f.Host.StepSeconds(0.05f);
        Assert.Equal(10, f.Sound.FreeSourceCount(SfxType.CoinDrop));

        f.Host.Run(() => f.Sound.PlaySfx(SfxType.CoinDrop));
        Assert.Equal(11, f.Backend.PlayCount - before);
    }

    [Fact]
    public void A_source_played_again_waits_its_new_clip_out()
    {
        using var f = new ServiceFixture();
        var length = SoundLibrary.Clip("sfx/coin").Length;
        // The first round uses fresh sources; only the second and third can show a wait left over
        // from an earlier play ending the new one too soon.
        for (var round = 0; round < 3; round++)
        {
            // Each source's return is reused from its last play: it must wait this play's clip, not end at once.
            f.Host.Run(() =>
            {
                for (var i = 0; i < 10; i++)
                    f.Sound.PlaySfx(SfxType.CoinDrop);
            });
            f.Host.StepSeconds(length - 0.03f);
            Assert.Equal(0, f.Sound.FreeSourceCount(SfxType.CoinDrop));
            f.Host.StepSeconds(0.05f);
            Assert.Equal(10, f.Sound.FreeSourceCount(SfxType.CoinDrop));
        }
    }

    [Fact]
    public void Returned_sources_are_stopped_cleared_and_inactive()
    {
        using var f = new ServiceFixture();
        f.Host.Run(() => f.Sound.PlaySfx(SfxType.Click));
        // Single works because idle sources are inactive and the music has no parent, so it is not
        // found under Root. The reference is kept to inspect the same source after its return.
        var busy = f.Root.GetComponentsInChildren<Quillorb.Engine.Audio.AudioSource>().Single(s => s.GameObject.ActiveSelf);
        Assert.Same(SoundLibrary.Clip("sfx/click"), busy.Clip);
        Assert.True(busy.IsPlaying);

        f.Host.StepSeconds(SoundLibrary.Clip("sfx/click").Length + 0.05f);

        Assert.False(busy.GameObject.ActiveSelf);
        Assert.Null(busy.Clip);
        Assert.False(busy.IsPlaying);
    }

    [Fact]
    public void While_the_time_scale_is_0_sources_are_not_returned_so_at_most_the_pool_plays()
    {
        using var f = new ServiceFixture();
        var before = f.Backend.PlayCount;
        // Sources are given back after a wait in scaled time. At scale 0 that wait never ends,
        // however far the host steps.
        f.Host.Run(() => GameTime.TimeScale = 0f);
        for (var i = 0; i < 10; i++)
        {
            f.Raise(nameof(GameEvents.OnUIButtonClick));
            f.Host.StepSeconds(0.5f);
        }
        // The ten clicks before this one hold the whole pool, so this one is dropped although 5 s
        // of host time have passed.
        f.Raise(nameof(GameEvents.OnUIButtonClick));
        Assert.Equal(10, f.Backend.PlayCount - before);
        Assert.Equal(0, f.Sound.FreeSourceCount(SfxType.Click));

        // With time running again, the waits still have the clip's length to go, after which all
        // ten sources come back.
        f.Host.Run(() => GameTime.TimeScale = 1f);
        f.Host.StepSeconds(SoundLibrary.Clip("sfx/click").Length + 0.05f);
        Assert.Equal(10, f.Sound.FreeSourceCount(SfxType.Click));
    }

    /// <summary>
    /// The values 2 and -1 rule out a reading that takes any non-zero number as on.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Stored_switches_read_as_on_only_when_exactly_1(int stored, bool on)
    {
        using var f = new ServiceFixture(stored: new Dictionary<string, int> { ["SOUND_ENABLED"] = stored, ["SONG_ENABLED"] = stored });

        Assert.Equal(on, f.Sound.SoundEnabled);
        Assert.Equal(on, f.Sound.SongEnabled);
        // Switching the song off sets the volume to 0; the source itself stays in place.
        Assert.Equal(on ? 0.5f : 0f, f.Sound.BackgroundMusicSource!.Volume);
        // Reading writes nothing back.
        Assert.Equal(stored, f.Store.GetInt("SOUND_ENABLED", 99));
    }

    [Fact]
    public void Missing_switches_default_to_on()
    {
        using var f = new ServiceFixture();
        Assert.True(f.Sound.SoundEnabled);
        Assert.True(f.Sound.SongEnabled);
        // The default applies only to the reading and is not saved, so the key stays absent until
        // a switch is written.
        Assert.False(f.Store.HasKey("SOUND_ENABLED"));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Writing_the_switches_stores_1_or_0_and_sets_the_music_volume(bool on, int stored)
    {
        // Both switches start at 2, which reads as off. Writing false must therefore still store
        // 0, even though the value read does not change.
        using var f = new ServiceFixture(stored: new Dictionary<string, int> { ["SOUND_ENABLED"] = 2, ["SONG_ENABLED"] = 2 });
        f.Host.Run(() =>
        {
            f.Sound.SoundEnabled = on;
            f.Sound.SongEnabled = on;
        });

        // The fallback 99 is stored by neither case, so a missing key cannot pass for a written
        // value.
        Assert.Equal(stored, f.Store.GetInt("SOUND_ENABLED", 99));
        Assert.Equal(stored, f.Store.GetInt("SONG_ENABLED", 99));
        Assert.Equal(on ? 0.5f : 0f, f.Sound.BackgroundMusicSource!.Volume);
    }

    [Fact]
    public void With_sound_off_nothing_plays_and_playing_effects_run_to_their_end()
    {
        using var f = new ServiceFixture();
        f.Raise(nameof(GameEvents.OnWin));
        f.Host.Run(() => f.Sound.SoundEnabled = false);
        f.Raise(nameof(GameEvents.OnLose));

        // Switching sound off blocks new plays only: the win sound keeps its source until its clip
        // ends.
        Assert.Equal(1, f.Playing(SfxType.Win));
        Assert.Equal(0, f.Playing(SfxType.Lose));
        f.Host.StepSeconds(SoundLibrary.Clip("sfx/win").Length + 0.05f);
        Assert.Equal(0, f.Playing(SfxType.Win));
    }

    [Fact]
    public void The_music_is_a_looping_parentless_source_kept_across_loads_and_playing_from_creation()
    {
        using var f = new ServiceFixture();
        var music = f.Sound.BackgroundMusicSource!;

        Assert.Null(music.Transform.Parent);
        Assert.True(music.Loop);
        Assert.True(music.PlayOnAwake);
        Assert.True(music.IsPlaying);
        Assert.Same(SoundLibrary.Clip("music/main"), music.Clip);
        Assert.Equal(0.5f, music.Volume);
        Assert.Equal("KeptAcrossLoads", music.GameObject.Scene?.Name);

        // A source that did not loop would have stopped by now, one second past its clip's length.
        f.Host.StepSeconds(music.Clip!.Length + 1f);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void A_later_entry_of_a_kind_wins_and_a_kind_without_an_entry_never_plays()
    {
        // Two entries for Click, with different clips and volumes, and none for Win. The limit of
        // 3 keeps the source counts below small.
        const string json = """
        {
          "SfxSourcePrefab": "audio/sfx-source",
          "SourceLimitPerClip": 3,
          "BackgroundMusicPrefab": "music/main",
          "SoundConfigs": [
            { "Type": "Click", "Clip": "sfx/coin", "VolumeModifier": 0.2 },
            { "Type": "Click", "Clip": "sfx/click", "VolumeModifier": 0.8 }
          ]
        }
        """;
        using var f = new ServiceFixture(soundConfigJson: json);
        var before = f.Backend.PlayCount;

        f.Host.Run(() =>
        {
            // A kind without an entry is passed over without an exception and adds nothing to the
            // play count.
            f.Sound.PlaySfx(SfxType.Win);
            for (var i = 0; i < 4; i++)
                f.Sound.PlaySfx(SfxType.Click, 0.5f);
        });

        // Of the four clicks, three find a source and the fourth is dropped; Win adds none.
        Assert.Equal(3, f.Backend.PlayCount - before);
        // The entry's volume times the call's: 0.8 × 0.5 = 0.4. The replaced entry would have
        // given 0.2 × 0.5 = 0.1.
        Assert.Equal(0.4f, f.Backend.LastVolume, 4);
        var busy = f.Root.GetComponentsInChildren<Quillorb.Engine.Audio.AudioSource>().Where(s => s.GameObject.ActiveSelf).ToList();
        Assert.Equal(3, busy.Count);
        Assert.All(busy, s => Assert.Same(SoundLibrary.Clip("sfx/click"), s.Clip));
        // The replaced entry's copies stay behind as idle children.
        Assert.Equal(6, f.Root.GetComponentsInChildren<Quillorb.Engine.Audio.AudioSource>(includeInactive: true).Count());
    }

    [Fact]
    public void Disabled_the_service_answers_no_event_and_enabled_again_it_answers_each_once()
    {
        using var f = new ServiceFixture();
        f.Host.Run(() => f.Sound.GameObject.SetActive(false));
        f.Raise(nameof(GameEvents.OnCoinDrop));
        Assert.Equal(0, f.Playing(SfxType.CoinDrop));

        f.Host.Run(() => f.Sound.GameObject.SetActive(true));
        f.Raise(nameof(GameEvents.OnCoinDrop));
        // A count of 2 would mean that enabling the service had subscribed it twice.
        Assert.Equal(1, f.Playing(SfxType.CoinDrop));
    }

    [Fact]
    public void A_looped_play_holds_its_source_until_the_handle_is_disposed()
    {
        using var f = new ServiceFixture();
        DisposableAction? handle = null;
        f.Host.Run(() => handle = f.Sound.PlaySfxLooped(SfxType.ElectricBulletFly));
        f.Host.StepSeconds(2f);
        Assert.Equal(1, f.Playing(SfxType.ElectricBulletFly));

        // Disposing gives the source back at once: the count is checked without stepping the host.
        f.Host.Run(() => handle!.Dispose());
        Assert.Equal(0, f.Playing(SfxType.ElectricBulletFly));

        f.Host.Run(() => f.Sound.SoundEnabled = false);
        // With sound off there is no handle at all, so callers must expect null before they
        // dispose.
        f.Host.Run(() => Assert.Null(f.Sound.PlaySfxLooped(SfxType.ElectricBulletFly)));
    }

    [Fact]
    public void NoEffectsFirstPlayAllocatesOnceTheServiceIsSetUp()
    {
        // Long frames of 50 ms keep down the number of steps needed to wait out each clip.
        using var f = new ServiceFixture(frameDelta: 1f / 20f);
        var kinds = EventSounds.Select(row => (SfxType)row[1]).ToList();
        var bytes = new List<(SfxType Kind, long Bytes)>();
        // Measures one play of a kind, then steps until its source is free again, so that no two
        // measured plays overlap.
        void PlayAlone(SfxType kind)
        {
            var allocated = 0L;
            f.Host.Run(() =>
            {
                // The counter belongs to the current thread, so both readings are taken in the
                // same callback, with nothing but the play between them.
                var before = GC.GetAllocatedBytesForCurrentThread();
                f.Sound.PlaySfx(kind);
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            });
            // Recorded only after the second reading, so the list's own growth is not counted.
            bytes.Add((kind, allocated));
            f.Host.StepUntil(() => f.Playing(kind) == 0, 2000);
        }

        // One play alone first: the lists of playing sounds and waits grow to one entry.
        PlayAlone(SfxType.CoinDrop);
        // The warm-up play's bytes are thrown away, since growing those lists is allowed once.
        bytes.Clear();
        // Several plays of each kind, so its variants come up too.
        foreach (var kind in kinds)
        {
            for (var i = 0; i < 6; i++)
                PlayAlone(kind);
        }

        // Comparing with an empty list makes a failure show which kinds allocated and how much.
        Assert.Equal([], bytes.Where(b => b.Bytes != 0).ToList());
    }

    [Fact]
    public void Every_source_of_several_kinds_sounding_at_once_allocates_nothing_even_the_first_time()
    {
        using var f = new ServiceFixture();
        // The warm-up below uses HeroHit, which is not among these, so the measured plays include
        // the first one of each kind.
        SfxType[] kinds = [SfxType.CoinDrop, SfxType.HeroShoot, SfxType.EnemyHit, SfxType.EnemyDeath];
        // One play first, for what the process does only once.
        f.Host.Run(() => f.Sound.PlaySfx(SfxType.HeroHit));
        f.Host.StepUntil(() => f.Playing(SfxType.HeroHit) == 0, 2000);
        // Summed once the warm-up sound has ended. The total is both the number of waits to make
        // ahead and the number of plays expected.
        var sources = kinds.Sum(f.Sound.FreeSourceCount);
        // The waits that give the sources back are made ahead, as a level's pools make them.
        f.Host.Run(() => Wait.MakeAhead(sources));
        var played = f.Backend.PlayCount;
        // Starting at -1 keeps a callback that never ran from passing as zero bytes.
        var allocated = -1L;
        f.Host.Run(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var kind in kinds)
            {
                // The free count is read once per kind, as the loop's start. It falls with each
                // play, so testing it in the condition as well would end the loop halfway.
                for (var i = f.Sound.FreeSourceCount(kind); i > 0; i--)
                    f.Sound.PlaySfx(kind);
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        // Dropped plays could also allocate nothing, so the zero below counts only if each source
        // really sounded.
        Assert.Equal(sources, f.Backend.PlayCount - played);
        Assert.Equal(0, allocated);
    }
}
