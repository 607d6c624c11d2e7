using Code.Audio;
using Code.Core.Service;
using Game.Systems.VibrationSystem;

/// <summary>
/// The single instance of each service in the current run, as the service set it when it was created; null
/// before that. Nothing here creates, finds or checks anything.
/// </summary>
/// <remarks>
/// Only <see cref="Boot"/> is declared nullable: a run begun in another scene has no bootstrap. The others
/// come with the services and UI scenes, which the start-up hook loads before any scene's first update and
/// which stay for the whole run, so the code that reads them here (screens, battle, waves) always finds them.
/// Code that may run before that, or in a run without those scenes, reads the nullable <c>Instance</c>.
/// </remarks>
public static class Services
{
    public static IBootstrap? Boot => Bootstrap.Instance;
    public static IGameService Game => GameService.Instance!;
    public static ISceneService Scene => SceneService.Instance!;
    public static IUIController UI => UIService.Instance!;
    public static IWalletService Wallet => WalletService.Instance!;
    public static VibrationService Vibration => VibrationService.Instance!;
    public static LevelsService Level => LevelsService.Instance!;
    public static ISoundService Sound => SoundService.Instance!;
    public static IAnalyticsService Analytic => AnalyticsService.Instance!;
}
