using System.Collections;
using Quillorb.Engine.Diagnostics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Platform;
using Quillorb.Engine.Tasks;

namespace Game.Systems.VibrationSystem;

/// <summary>Short haptic pulses on game events, behind a switch stored on the device.</summary>
public sealed class VibrationService : Component
{
    public static VibrationService? Instance { get => GameRun.Current.Vibration; internal set => GameRun.Current.Vibration = value; }

    private bool _vibrationAvailable = true;
    private IHaptics _haptics = null!;

    /// <summary>The vibration switch; writing it stores 1 or 0 at once.</summary>
    public bool VibrationAvailable
    {
        get => _vibrationAvailable;
        set => ChangeVibration(value);
    }

    protected override void OnCreated()
    {
        Instance = this;
        LoadVibration();
        // The launch gives a do-nothing haptics when the device has none.
        _haptics = GamePlatform.Haptics;
        _haptics.Initialise();
    }

    protected override void OnEnabled()
    {
        GameEvents.OnBulletCollisionWithPeg += OnBulletCollisionWithPeg;
        GameEvents.OnBulletCollisionWithMultiZone += OnBulletCollisionWithMultiZone;
        GameEvents.OnHeroShoot += OnHeroShoot;
        GameEvents.OnEnemyDeath += OnEnemyDeath;
        GameEvents.OnUIButtonClick += OnUIButtonClick;
        GameEvents.OnHeroHit += OnHeroHit;
    }

    protected override void OnDisabled()
    {
        GameEvents.OnBulletCollisionWithPeg -= OnBulletCollisionWithPeg;
        GameEvents.OnBulletCollisionWithMultiZone -= OnBulletCollisionWithMultiZone;
        GameEvents.OnHeroShoot -= OnHeroShoot;
        GameEvents.OnEnemyDeath -= OnEnemyDeath;
        GameEvents.OnUIButtonClick -= OnUIButtonClick;
        GameEvents.OnHeroHit -= OnHeroHit;
    }

    /// <summary>One pulse of <paramref name="hapticType"/> when the switch is on; a failing device is logged, not thrown.</summary>
    public void Vibrate(HapticType hapticType)
    {
        if (!_vibrationAvailable)
            return;
        try
        {
            _haptics.PerformHaptic((int)hapticType);
        }
        catch (Exception e)
        {
            Log.Info("On vibration service exception:" + e);
        }
    }

    /// <summary>A pulse after <paramref name="delay"/> seconds of game time, if the switch is on now and then.</summary>
    public void VibrateDelayed(HapticType hapticType, float delay)
    {
        if (!_vibrationAvailable)
            return;
        StartRoutine(VibrateAfter(hapticType, delay));
    }

    private IEnumerator VibrateAfter(HapticType hapticType, float delay)
    {
        yield return new WaitSeconds(delay);
        Vibrate(hapticType);
    }

    private void LoadVibration() =>
        _vibrationAvailable = GamePlatform.Store.GetInt("Vibration_Enabled", 1) == 1;

    private void ChangeVibration(bool enabled)
    {
        GamePlatform.Store.SetInt("Vibration_Enabled", enabled ? 1 : 0);
        _vibrationAvailable = enabled;
    }

    private void OnBulletCollisionWithPeg() => Vibrate(HapticType.VerySoft);

    private void OnBulletCollisionWithMultiZone() => Vibrate(HapticType.VerySoft);

    private void OnHeroShoot() => Vibrate(HapticType.VerySoft);

    private void OnEnemyDeath() => Vibrate(HapticType.Soft);

    private void OnUIButtonClick() => Vibrate(HapticType.Soft);

    private void OnHeroHit() => Vibrate(HapticType.Soft);
}
