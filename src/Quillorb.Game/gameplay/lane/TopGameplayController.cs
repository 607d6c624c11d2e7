using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tweening;
using Quillorb.Gameplay.Pegfall;

/// <summary>
/// Slows the combat lane to a standstill while the player throws and brings it back when the first bullet
/// reaches the hero. Both fades run on unscaled time so they go on while a popup freezes the game.
/// The pause state is process-wide: it survives a reload of the game scene.
/// </summary>
public sealed class TopGameplayController : Component, IGameplayController
{
    public const string FadeId = "TopSlomo";

    [Authored] private float _pauseFade = 1f;
    [Authored] private float _resumeFade = 0.25f;

    /// <summary>True once a pause fade has completed; false from the moment a resume starts.</summary>
    public static bool IsPaused { get; private set; } = true;

    /// <summary>Speed factor of the combat lane: 1 full speed, 0 stopped.</summary>
    public static float Factor { get; private set; } = 1f;

    /// <summary>Raised with true during and at the end of a pause fade, with false at each resume.</summary>
    public static event Action<bool>? PauseChanged;

    /// <summary>
    /// Where each new factor goes besides <see cref="Factor"/>: the living zombies take it directly.
    /// The zombies fill this in; with none it is skipped.
    /// </summary>
    public static Action<float>? ApplyFactorToZombies;

    public float PauseFade { get => _pauseFade; set => _pauseFade = value; }
    public float ResumeFade { get => _resumeFade; set => _resumeFade = value; }

    public void OnPegfallStarted() => SmoothPause();

    public void OnPegfallEnded() => SmoothResume();

    public void SetPaused(bool v)
    {
        if (v)
            SmoothPause();
        else
            SmoothResume();
    }

    public void SmoothPause()
    {
        if (IsPaused)
            return;
        EngineContext.Current.Tweens.Kill(FadeId);
        Tween.To(static () => Factor, static f =>
            {
                SetFactorStatic(f);
                PauseChanged?.Invoke(true);
            }, 0f, _pauseFade)
            .SetEase(Ease.OutQuad)
            .SetUpdate(true)
            .SetId(FadeId)
            .SetLink(GameObject)
            .OnComplete(static () =>
            {
                IsPaused = true;
                PauseChanged?.Invoke(true);
            });
    }

    public void SmoothResume()
    {
        EngineContext.Current.Tweens.Kill(FadeId);
        IsPaused = false;
        PauseChanged?.Invoke(false);
        Tween.To(static () => Factor, SetFactorStatic, 1f, _resumeFade)
            .SetEase(Ease.InQuad)
            .SetUpdate(true)
            .SetId(FadeId)
            .SetLink(GameObject);
    }

    /// <summary>The setter both fades drive.</summary>
    public void SetFactor(float f) => SetFactorStatic(f);

    private static void SetFactorStatic(float f)
    {
        Factor = f;
        ApplyFactorToZombies?.Invoke(f);
    }

    /// <summary>Puts the process-wide state back to launch values; for tests that start a fresh run.</summary>
    internal static void ResetForNewRun()
    {
        IsPaused = true;
        Factor = 1f;
        PauseChanged = null;
        ApplyFactorToZombies = null;
    }

    internal static int PauseChangedListenerCount => PauseChanged?.GetInvocationList().Length ?? 0;
}
