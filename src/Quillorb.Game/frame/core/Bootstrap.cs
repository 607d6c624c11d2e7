/*
 * Registers itself as the run's bootstrap, which SceneService checks for when it starts, then runs
 * the splash sequence in the background.
 */
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tasks;
using Quillorb.Engine.Time;

/// <summary>First component of the run: shows the splash for a while, then loads the game scene.</summary>
public sealed class Bootstrap : Component, IBootstrap
{
    [Authored] public float _secondsToShowSplashScreen = 3f;

    public static IBootstrap? Instance { get => GameRun.Current.Bootstrap; internal set => GameRun.Current.Bootstrap = value; }

    protected override void OnCreated()
    {
        Instance = this;
    }

    protected override void OnStarted()
    {
        LoadSplashScene().Forget();
    }

    private async Task LoadSplashScene()
    {
        var ct = DestroyCancellationToken;
        await Services.Scene.LoadScene(CoreConstants.Scene.SPLASH_LEVEL_INDEX);
        // The load is awaited first, so the seconds count from the splash being up, not from the
        // start of its loading. Destroying this component cancels the wait.
        await Wait.Seconds(_secondsToShowSplashScreen, ct: ct);
        SetupTargetFramerate();
        Services.Scene.LoadSceneCoroutine(CoreConstants.Scene.GAME_LEVEL_INDEX);
    }

    private static void SetupTargetFramerate()
    {
        GameTime.TargetFrameRate = 60;
    }
}
