using Quillorb.Engine.Objects;
using Quillorb.Engine.Time;

/// <summary>
/// The root of one biome's scrolling background. Scrolls its layers leftwards every frame unless paused;
/// <see cref="GameEvents.OnAnimateBackground"/> starts and stops it and sets the speed.
/// </summary>
public sealed class ParallaxManager : Component
{
    [Authored] private BiomType _biom;
    [Authored] private bool _isPaused;
    [Authored] private float _speedScale = 0.5f;
    [Authored] private ParallaxLayer[] _layers = [];

    private float _speedScaleDefault;

    /// <summary>The biome this background shows.</summary>
    public BiomType BiomType => _biom;

    /// <summary>Whether scrolling is stopped.</summary>
    public bool IsPaused => _isPaused;

    /// <summary>The present speed factor of all layers.</summary>
    public float SpeedScale => _speedScale;

    /// <summary>The layers, moved in this order.</summary>
    public IReadOnlyList<ParallaxLayer> Layers => _layers;

    /// <summary>Sets up a background being built by code (before it is used as a template).</summary>
    public void Configure(BiomType biom, ParallaxLayer[] layers, float speedScale = 0.5f, bool isPaused = false)
    {
        ArgumentNullException.ThrowIfNull(layers);
        _biom = biom;
        _layers = layers;
        _speedScale = speedScale;
        _isPaused = isPaused;
    }

    protected override void OnCreated()
    {
        _speedScaleDefault = _speedScale;
        GameEvents.OnAnimateBackground += OnAnimateBackground;
    }

    protected override void OnDestroyed() => GameEvents.OnAnimateBackground -= OnAnimateBackground;

    protected override void OnUpdate()
    {
        if (_isPaused)
            return;
        var delta = GameTime.DeltaTime * _speedScale;
        foreach (var layer in _layers)
        {
            if (layer)
                layer.Move(delta);
        }
    }

    /// <summary>Scroll (true) or stop (false); a NaN speed scale restores the one this background started with.</summary>
    public void OnAnimateBackground(bool value, float speedScale)
    {
        _isPaused = !value;
        _speedScale = float.IsNaN(speedScale) ? _speedScaleDefault : speedScale;
    }
}
