/*
 * Turns game events into pooled sound effects and keeps the background music going. On creation it
 * builds the lookup tables and source pools, reads the stored switches and then starts the music;
 * on enabling, its handlers are hooked to GameEvents. A handler ends in PlaySfx, directly or
 * through PlayThrottled, which takes a free source from the queue of its kind, and that source's
 * PooledSoundReturn hands it back through ReturnSourceToPool after the clip's length. Initialize
 * fills the tables per kind with the same keys, so a kind found in the config table can be looked
 * up in the pools and clips without another check. The music stays outside the pools, and its
 * switch changes only its volume.
 */
using Quillorb.Engine.Audio;
using Quillorb.Engine.Mathematics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tasks;
using Quillorb.Engine.Time;

namespace Code.Audio;

/// <summary>
/// Sound effects on game events and the background music, each behind a stored switch. Every effect
/// source is made at set-up and pooled per sound kind; a play borrows one for the clip's length.
/// </summary>
public sealed class SoundService : Component, ISoundService
{
    /// <summary>
    /// Both switches are stored as 1 or 0 under these names. Under a changed name the player's
    /// earlier choice would no longer be found, and the switch would read as on.
    /// </summary>
    public const string SOUND_ENABLED_KEY = "SOUND_ENABLED";
    public const string SONG_ENABLED_KEY = "SONG_ENABLED";

    // The music sits under the effects.
    public const float MUSIC_VOLUME = 0.5f;

    public static SoundService? Instance { get => GameRun.Current.Sound; internal set => GameRun.Current.Sound = value; }

    private SoundConfig _soundConfig = null!;
    /// <summary>
    /// A kind missing here cannot play: PlaySfx and PlaySfxLooped test this table first, then index
    /// the others directly.
    /// </summary>
    private Dictionary<SfxType, SoundConfig.SfxConfig> _soundConfigMap = null!;
    /// <summary>
    /// Holds only the free sources. A playing source is in no queue until it is given back, so the
    /// queue length is the number of further plays possible.
    /// </summary>
    private Dictionary<SfxType, Queue<AudioSource>> _audioPoolMap = null!;
    /// <summary>
    /// One entry per effect source, made with it. Each entry tracks a single wait, which is enough
    /// because a source can't be borrowed again before it is back in its queue.
    /// </summary>
    private Dictionary<AudioSource, PooledSoundReturn> _returns = null!;
    /// <summary>
    /// Its token goes into the wait of every one-shot play. A cancelled wait doesn't return its
    /// source, so cancelling takes the sources then playing out of the pools.
    /// </summary>
    private CancellationTokenSource _cts = null!;
    private bool _soundEnabled;
    private bool _songEnabled;
    private AudioSource? _backgroundMusicSource;
    /// <summary>
    /// Cool-downs are in seconds on the GameTime.TimeSinceStart clock, and the matching next-time
    /// field holds the earliest moment the sound may play again.
    /// </summary>
    [Authored] private float _pegHitCooldown = 0.1f;
    private float _nextPegHitTime;
    [Authored] private float _bulletSuckCooldown = 0.1f;
    /// <summary>
    /// Shared by the suck-in and suck-out sounds, so either one also holds back the other.
    /// </summary>
    private float _nextBulletSuckTime;
    [Authored] private float _enemyHitCooldown = 0.1f;
    private float _nextEnemyHitTime;

    // The clips each configured kind picks from; a kind with variants (the peg tick) picks one per play.
    private Dictionary<SfxType, IReadOnlyList<AudioClip>> _clipMap = null!;

    // Its own generator, so whether sound is on never shifts the game's random draws.
    private readonly RandomSource _variantRandom = new(7);

    /// <summary>
    /// Switching off stops new plays only: a one-shot already sounding runs to its end, and a loop
    /// goes on until its handle is disposed.
    /// </summary>
    public bool SoundEnabled
    {
        get => _soundEnabled;
        set => ChangeSoundState(value);
    }

    public bool SongEnabled
    {
        get => _songEnabled;
        set => ChangeSongState(value);
    }

    /// <summary>The music source, made at set-up and kept across scene loads.</summary>
    public AudioSource? BackgroundMusicSource => _backgroundMusicSource;

    /// <summary>Free sources of one kind right now (0 for a kind without an entry).</summary>
    public int FreeSourceCount(SfxType type) => _audioPoolMap.TryGetValue(type, out var queue) ? queue.Count : 0;

    /// <summary>
    /// The stored switches must be read before the music starts, because its volume is taken from
    /// _songEnabled, which is false until then.
    /// </summary>
    protected override void OnCreated()
    {
        Instance = this;
        Initialize();
        LoadSoundState();
        PlayBackgroundMusic();
    }

    /// <summary>
    /// Each subscription needs its mirror in OnDisabled. Without it the handler would still run
    /// while the component is disabled, and enabling again would add it a second time, asking for
    /// two sounds per event.
    /// </summary>
    protected override void OnEnabled()
    {
        GameEvents.OnBulletCollisionWithPeg += PlayPegfallPegHit;
        GameEvents.OnBulletThrow += PlayBulletThrow;
        GameEvents.OnBulletCollisionWithMultiZone += PlayBulletCollisionWithMultiZone;
        GameEvents.OnHeroWalk += PlayHeroWalk;
        GameEvents.OnHeroShoot += PlayHeroShoot;
        GameEvents.OnHeroHit += PlayHeroHit;
        GameEvents.OnHeroDeath += PlayHeroDeath;
        GameEvents.OnEnemyWalk += PlayEnemyWalk;
        GameEvents.OnEnemyThrow += PlayEnemyThrow;
        GameEvents.OnEnemyAttack += PlayEnemyAttack;
        GameEvents.OnEnemyHit += PlayEnemyHit;
        GameEvents.OnEnemyDeath += PlayEnemyDeath;
        GameEvents.OnCoinDrop += PlayCoinDrop;
        GameEvents.OnPegfallUpgradeDrop += PlayPegfallUpgradeDrop;
        GameEvents.OnElectricBulletFly += PlayElectricBulletFly;
        GameEvents.OnBulletSuckIn += PlayBulletSuckIn;
        GameEvents.OnBulletSuckOut += PlayBulletSuckOut;
        GameEvents.OnShopRefresh += PlayShopRefresh;
        GameEvents.OnPurchaseUpgradeWithMoney += PlayPurchaseSuccess;
        GameEvents.OnPurchaseUpgradeWithoutMoney += PlayPurchaseFail;
        GameEvents.OnUIButtonClick += PlayUIButtonClick;
        GameEvents.OnSettingsToggleClick += PlaySettingsToggleClick;
        GameEvents.OnWin += PlayWin;
        GameEvents.OnLose += PlayLose;
        GameEvents.OnRevive += PlayRevive;
        GameEvents.OnShowStats += PlayShowStats;
    }

    /// <summary>
    /// Named methods rather than lambdas make this work: removal matches a handler by target and
    /// method, so no delegate has to be kept. Direct calls to PlaySfx are not affected by
    /// disabling.
    /// </summary>
    protected override void OnDisabled()
    {
        GameEvents.OnBulletCollisionWithPeg -= PlayPegfallPegHit;
        GameEvents.OnBulletThrow -= PlayBulletThrow;
        GameEvents.OnBulletCollisionWithMultiZone -= PlayBulletCollisionWithMultiZone;
        GameEvents.OnHeroWalk -= PlayHeroWalk;
        GameEvents.OnHeroShoot -= PlayHeroShoot;
        GameEvents.OnHeroHit -= PlayHeroHit;
        GameEvents.OnHeroDeath -= PlayHeroDeath;
        GameEvents.OnEnemyWalk -= PlayEnemyWalk;
        GameEvents.OnEnemyThrow -= PlayEnemyThrow;
        GameEvents.OnEnemyAttack -= PlayEnemyAttack;
        GameEvents.OnEnemyHit -= PlayEnemyHit;
        GameEvents.OnEnemyDeath -= PlayEnemyDeath;
        GameEvents.OnCoinDrop -= PlayCoinDrop;
        GameEvents.OnPegfallUpgradeDrop -= PlayPegfallUpgradeDrop;
        GameEvents.OnElectricBulletFly -= PlayElectricBulletFly;
        GameEvents.OnBulletSuckIn -= PlayBulletSuckIn;
        GameEvents.OnBulletSuckOut -= PlayBulletSuckOut;
        GameEvents.OnShopRefresh -= PlayShopRefresh;
        GameEvents.OnPurchaseUpgradeWithMoney -= PlayPurchaseSuccess;
        GameEvents.OnPurchaseUpgradeWithoutMoney -= PlayPurchaseFail;
        GameEvents.OnUIButtonClick -= PlayUIButtonClick;
        GameEvents.OnSettingsToggleClick -= PlaySettingsToggleClick;
        GameEvents.OnWin -= PlayWin;
        GameEvents.OnLose -= PlayLose;
        GameEvents.OnRevive -= PlayRevive;
        GameEvents.OnShowStats -= PlayShowStats;
    }

    /// <summary>
    /// Drops the request silently when effects are off, the kind has no entry or its sources are
    /// all busy. The volume is a product: an entry at 0.8 played with a modifier of 0.5 sounds at
    /// 0.4.
    /// </summary>
    public void PlaySfx(SfxType sfxType, float volumeModifier = 1f)
    {
        if (!_soundEnabled)
            return;
        if (!_soundConfigMap.TryGetValue(sfxType, out var entry))
            return;
        // Null means every source of this kind is in use. With a limit of 3, a fourth overlapping
        // play is skipped instead of cutting off an earlier one.
        var source = GetPooledAudioSource(sfxType);
        if (source is null)
            return;
        source.Clip = PickClip(sfxType);
        source.Volume = entry.VolumeModifier * volumeModifier;
        source.Play();
        // The length is read after the clip is assigned, since the variant just picked decides how
        // long the source stays away.
        _returns[source].After(source.Clip?.Length ?? 0f, _cts.Token);
    }

    /// <summary>Plays a kind in a loop; disposing the handle stops it. Null when the kind cannot play.</summary>
    public DisposableAction? PlaySfxLooped(SfxType sfxType)
    {
        // Both checks come before a source is borrowed, so a null result leaves the pool as it
        // was.
        if (!_soundEnabled || !_soundConfigMap.TryGetValue(sfxType, out var entry))
            return null;
        var source = GetPooledAudioSource(sfxType);
        if (source is null)
            return null;
        source.Clip = PickClip(sfxType);
        source.Volume = entry.VolumeModifier;
        // A looped source gets no timed return. It is missing from the pool, and so from PlaySfx,
        // until the handle is disposed.
        source.Loop = true;
        source.Play();
        // The loop flag has to be cleared before the source is queued again: PlaySfx draws from
        // the same queue and never sets the flag, so a later one-shot would repeat.
        return new DisposableAction(() =>
        {
            source.Stop();
            source.Clip = null;
            source.Loop = false;
            _audioPoolMap[sfxType].Enqueue(source);
        });
    }

    /// <summary>
    /// Makes every effect source up front, SourceLimitPerClip for each entry. For example, 20
    /// entries with a limit of 4 give 80 sources, and room is asked for 81 to include the music.
    /// </summary>
    private void Initialize()
    {
        _soundConfig = Configs.Get<SoundConfig>();
        _cts = new CancellationTokenSource();
        _soundConfigMap = new Dictionary<SfxType, SoundConfig.SfxConfig>();
        _audioPoolMap = new Dictionary<SfxType, Queue<AudioSource>>();
        _clipMap = new Dictionary<SfxType, IReadOnlyList<AudioClip>>();
        _returns = new Dictionary<AudioSource, PooledSoundReturn>();
        // One delegate is shared by all the return handlers instead of a new one per source.
        Action<SfxType, AudioSource> giveBack = ReturnSourceToPool;
        var template = AudioTemplates.Source(_soundConfig.SfxSourcePrefab);
        // Every source of every kind may sound at once, and the music beside them.
        Engine.Audio.KeepRoomFor(_soundConfig.SoundConfigs.Count * _soundConfig.SourceLimitPerClip + 1);
        foreach (var entry in _soundConfig.SoundConfigs)
        {
            _soundConfigMap[entry.Type] = entry;
            // An entry without a clip stops set-up with an error that names the kind, rather than
            // surfacing at its first play.
            var clips = SoundLibrary.Clips(entry.Clip
                ?? throw new InvalidOperationException($"The SoundConfig entry of {entry.Type} names no clip."));
            _clipMap[entry.Type] = clips;
            // Each clip's samples go to the back end now, not at its first play in the middle of a bounce.
            foreach (var clip in clips)
                Engine.Audio.Prepare(clip);
            var queue = new Queue<AudioSource>();
            _audioPoolMap[entry.Type] = queue;
            for (var i = 0; i < _soundConfig.SourceLimitPerClip; i++)
            {
                var source = CreateAudioSource(template);
                // Registered for every queued source, because PlaySfx looks the handler up without
                // a check.
                _returns[source] = new PooledSoundReturn(entry.Type, source, giveBack);
                queue.Enqueue(source);
            }
        }
    }

    /// <summary>
    /// The copy is a child of this component's object and stays inactive until GetPooledAudioSource
    /// borrows it.
    /// </summary>
    private AudioSource CreateAudioSource(AudioSource template)
    {
        var source = GameObject.Instantiate(template, Transform);
        source.GameObject.SetActive(false);
        return source;
    }

    private void LoadSoundState()
    {
        // A missing value counts as on, and any stored number other than 1 as off. The fields are
        // set directly, so loading writes nothing back to the store.
        _soundEnabled = GamePlatform.Store.GetInt(SOUND_ENABLED_KEY, 1) == 1;
        _songEnabled = GamePlatform.Store.GetInt(SONG_ENABLED_KEY, 1) == 1;
    }

    private void PlayBackgroundMusic()
    {
        if (_backgroundMusicSource is null)
            CreateBackgroundMusicSource();
        ApplySongVolume();
    }

    private void CreateBackgroundMusicSource()
    {
        var template = AudioTemplates.Source(Configs.Get<SoundConfig>().BackgroundMusicPrefab);
        // Made without a parent, unlike the effect sources, as it has to outlive scene loads.
        var music = GameObject.Instantiate(template);
        GameObject.KeepAcrossLoads(music.GameObject);
        // The template decides whether it starts and loops; the copy already started if it plays when created.
        music.PlayOnAwake = true;
        _backgroundMusicSource = music;
    }

    private void ApplySongVolume()
    {
        // Muting goes through the volume and leaves the source running, so switching the music on
        // again needs no restart.
        if (_backgroundMusicSource is not null)
            _backgroundMusicSource.Volume = _songEnabled ? MUSIC_VOLUME : 0f;
    }

    private void ChangeSoundState(bool enabled)
    {
        GamePlatform.Store.SetInt(SOUND_ENABLED_KEY, enabled ? 1 : 0);
        _soundEnabled = enabled;
    }

    private void ChangeSongState(bool enabled)
    {
        GamePlatform.Store.SetInt(SONG_ENABLED_KEY, enabled ? 1 : 0);
        // Set before ApplySongVolume, which reads this field to choose the volume.
        _songEnabled = enabled;
        ApplySongVolume();
    }

    /// <summary>
    /// The kind must have an entry, or the lookup throws. Idle sources are inactive, so the source
    /// is activated here before the caller plays it.
    /// </summary>
    private AudioSource? GetPooledAudioSource(SfxType sfxType)
    {
        var queue = _audioPoolMap[sfxType];
        if (queue.Count == 0)
            return null;
        var source = queue.Dequeue();
        source.GameObject.SetActive(true);
        return source;
    }

    private AudioClip PickClip(SfxType sfxType)
    {
        var clips = _clipMap[sfxType];
        // A random number is drawn only when there is a choice; with 3 variants the index is 0, 1
        // or 2.
        return clips.Count == 1 ? clips[0] : clips[_variantRandom.Range(0, clips.Count)];
    }

    /// <summary>
    /// Called by PooledSoundReturn when a one-shot's time is up. Queuing comes last, so a source
    /// that can be borrowed is already stopped, without a clip and inactive.
    /// </summary>
    private void ReturnSourceToPool(SfxType sfxType, AudioSource source)
    {
        source.Stop();
        source.Clip = null;
        source.GameObject.SetActive(false);
        _audioPoolMap[sfxType].Enqueue(source);
    }

    // A throttled kind plays at most once per cool-down; the cool-down is spent even when nothing sounds.
    private void PlayThrottled(SfxType sfxType, ref float nextTime, float cooldown)
    {
        // With a cool-down of 0.1, a play at 2.00 moves the next time to 2.10: a request at 2.05
        // is dropped without extending the wait, and one at 2.15 plays. The timer is passed by
        // reference so that the caller's own field is updated.
        var now = GameTime.TimeSinceStart;
        if (now < nextTime)
            return;
        nextTime = now + cooldown;
        PlaySfx(sfxType, 1f);
    }

    private void PlayPegfallPegHit() => PlayThrottled(SfxType.PegfallPegHit, ref _nextPegHitTime, _pegHitCooldown);

    private void PlayBulletThrow() => PlaySfx(SfxType.BulletThrow, 1f);

    private void PlayBulletCollisionWithMultiZone() => PlaySfx(SfxType.BulletCollisionWithMultiZone, 1f);

    private void PlayHeroWalk() => PlaySfx(SfxType.HeroWalk, 1f);

    private void PlayHeroShoot() => PlaySfx(SfxType.HeroShoot, 1f);

    private void PlayHeroHit() => PlaySfx(SfxType.HeroHit, 1f);

    private void PlayHeroDeath() => PlaySfx(SfxType.HeroDeath, 1f);

    private void PlayEnemyWalk() => PlaySfx(SfxType.EnemyWalk, 1f);

    private void PlayEnemyThrow() => PlaySfx(SfxType.EnemyThrow, 1f);

    private void PlayEnemyAttack() => PlaySfx(SfxType.EnemyAttack, 1f);

    private void PlayEnemyHit() => PlayThrottled(SfxType.EnemyHit, ref _nextEnemyHitTime, _enemyHitCooldown);

    private void PlayEnemyDeath() => PlaySfx(SfxType.EnemyDeath, 1f);

    private void PlayCoinDrop() => PlaySfx(SfxType.CoinDrop, 1f);

    private void PlayPegfallUpgradeDrop() => PlaySfx(SfxType.PegfallUpgradeDrop, 1f);

    private void PlayElectricBulletFly() => PlaySfx(SfxType.ElectricBulletFly, 1f);

    private void PlayBulletSuckIn() => PlayThrottled(SfxType.BulletSuckIn, ref _nextBulletSuckTime, _bulletSuckCooldown);

    /// <summary>
    /// Uses the same timer as PlayBulletSuckIn: a suck-out 0.05 seconds after a suck-in is silent
    /// at the default cool-down of 0.1.
    /// </summary>
    private void PlayBulletSuckOut() => PlayThrottled(SfxType.BulletSuckOut, ref _nextBulletSuckTime, _bulletSuckCooldown);

    private void PlayShopRefresh() => PlaySfx(SfxType.ShopRefresh, 1f);

    /// <summary>
    /// The event alone decides between this sound and PlayPurchaseFail; neither handler looks at
    /// the wallet.
    /// </summary>
    private void PlayPurchaseSuccess() => PlaySfx(SfxType.PurchaseSuccess, 1f);

    private void PlayPurchaseFail() => PlaySfx(SfxType.PurchaseFail, 1f);

    private void PlayUIButtonClick() => PlaySfx(SfxType.Click, 1f);

    private void PlaySettingsToggleClick() => PlaySfx(SfxType.SettingsToggle, 1f);

    private void PlayWin() => PlaySfx(SfxType.Win, 1f);

    private void PlayLose() => PlaySfx(SfxType.Lose, 1f);

    private void PlayRevive() => PlaySfx(SfxType.Revive, 1f);

    private void PlayShowStats() => PlaySfx(SfxType.ShowStats, 1f);
}
