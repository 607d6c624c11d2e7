using Code.Audio;
using Code.Core.Service;
using Game.Systems.VibrationSystem;

/// <summary>
/// The single instance of each service, as the service set it when it was created; null before that.
/// Nothing here creates, finds or checks anything.
/// </summary>
public static class Services
{
    public static IBootstrap Boot => Bootstrap.Instance;
    public static IGameService Game => GameService.Instance;
    public static ISceneService Scene => SceneService.Instance;
    public static IUIController UI => UIService.Instance;
    public static IWalletService Wallet => WalletService.Instance;
    public static VibrationService Vibration => VibrationService.Instance;
    public static LevelsService Level => LevelsService.Instance;
    public static ISoundService Sound => SoundService.Instance;
    public static IAnalyticsService Analytic => AnalyticsService.Instance;

    // A new launch in the same process (tests, tools) must not reach the services of the run before it.
    internal static void ForgetRun()
    {
        Bootstrap.Instance = null!;
        GameService.Instance = null!;
        SceneService.Instance = null!;
        UIService.Instance = null!;
        WalletService.Instance = null!;
        LevelsService.Instance = null!;
        AnalyticsService.Instance = null!;
        SoundService.Instance = null!;
        VibrationService.Instance = null!;
    }
}
