using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tweening;
using Quillorb.Gameplay.Pegfall;

/// <summary>
/// Slows the combat lane to a standstill while the player throws and brings it back when the first bullet
/// reaches the hero. Both fades run on unscaled time so they go on while a popup freezes the game.
/// The pause state belongs to the run: it survives a reload of the game scene.
/// </summary>
public sealed class TopGameplayController : Component, IGameplayController
{
    public const string FadeId = "TopSlomo";

    [Authored] private float _pauseFade = 1f;
    [Authored] private float _resumeFade = 0.25f;

    /// <summary>True once a pause fade has completed; false from the moment a resume starts.</summary>
    public static bool IsPaused { get => GameRun.Current.LanePaused; private set => GameRun.Current.LanePaused = value; }

    /// <summary>Speed factor of the combat lane: 1 full speed, 0 stopped.</summary>
    public static float Factor { get => GameRun.Current.LaneFactor; private set => GameRun.Current.LaneFactor = value; }

    /// <summary>Raised with true during and at the end of a pause fade, with false at each resume.</summary>
    public static event Action<bool>? PauseChanged
    {
        add => GameRun.Current.LanePauseChanged += value;
        remove => GameRun.Current.LanePauseChanged -= value;
    }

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

    // Both fades are kept and played again: the lane pauses and resumes at every throw.
    private PropertyTween<float>? _pauseTween;
    private PropertyTween<float>? _resumeTween;

    public void SmoothPause()
    {
        if (IsPaused)
            return;
        EngineContext.Current.Tweens.Kill(FadeId);
        if (_pauseTween is not null && _pauseTween.Duration == _pauseFade)
        {
            _pauseTween.Restart();
            return;
        }
        _pauseTween = NewPauseTween();
    }

    private PropertyTween<float> NewPauseTween() => _pauseTween = Tween.To(static () => Factor, static f =>
            {
                SetFactorStatic(f);
                RaisePauseChanged(true);
            }, 0f, _pauseFade)
        .SetEase(Ease.OutQuad)
        .SetUpdate(true)
        .SetId(FadeId)
        .SetLink(GameObject)
        .SetAutoKill(false)
        .OnComplete(static () =>
        {
            IsPaused = true;
            RaisePauseChanged(true);
        });

    public void SmoothResume()
    {
        EngineContext.Current.Tweens.Kill(FadeId);
        IsPaused = false;
        RaisePauseChanged(false);
        if (_resumeTween is not null && _resumeTween.Duration == _resumeFade)
        {
            _resumeTween.Restart();
            return;
        }
        _resumeTween = NewResumeTween();
    }

    // Both fades are made with the lane and killed before they advance: a level's first pause and resume come
    // in play and restart them as later ones do, listed anew after every tween made before, as new ones would be.
    protected override void OnCreated()
    {
        NewResumeTween().Kill();
        NewPauseTween().Kill();
    }

    private PropertyTween<float> NewResumeTween() => _resumeTween = Tween.To(static () => Factor, SetFactorStatic, 1f, _resumeFade)
        .SetEase(Ease.InQuad)
        .SetUpdate(true)
        .SetId(FadeId)
        .SetLink(GameObject)
        .SetAutoKill(false);

    /// <summary>The setter both fades drive.</summary>
    public void SetFactor(float f) => SetFactorStatic(f);

    // The living zombies take each new factor directly.
    private static void SetFactorStatic(float f)
    {
        Factor = f;
        ZombieEnemy.ApplyFactorToAlive(f);
    }

    /// <summary>
    /// A switched-on zombie hears every pause change from here, as a listener of <see cref="PauseChanged"/>
    /// would, without joining the event: zombies come and go all battle long and each join of a multicast
    /// event builds a new invocation list.
    /// </summary>
    internal static void ListenForPause(ZombieEnemy zombie) => GameRun.Current.LanePauseZombies.Add(zombie);

    internal static void StopListeningForPause(ZombieEnemy zombie)
    {
        var zombies = GameRun.Current.LanePauseZombies;
        for (var i = zombies.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(zombies[i], zombie))
            {
                zombies.RemoveAt(i);
                return;
            }
        }
    }

    private static void RaisePauseChanged(bool paused)
    {
        var run = GameRun.Current;
        run.LanePauseChanged?.Invoke(paused);
        // Each only keeps the flag, so the order among listeners changes nothing.
        var zombies = run.LanePauseZombies;
        for (var i = 0; i < zombies.Count; i++)
            zombies[i].OnLanePauseChanged(paused);
    }

    internal static int PauseChangedListenerCount
        => (GameRun.Current.LanePauseChanged?.GetInvocationList().Length ?? 0) + GameRun.Current.LanePauseZombies.Count;
}
