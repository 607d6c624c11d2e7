using Code.Audio;
using Code.Core.Service;
using Game.Systems.VibrationSystem;

/// <summary>
/// The single instance of each service in the current run, as the service set it when it was created; null
/// before that. Nothing here creates, finds or checks anything.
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
}
