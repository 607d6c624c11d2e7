using System.Numerics;
using Quillorb.Engine.Animation;
using Quillorb.Engine.Mathematics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;

namespace Quillorb.Engine.Particles;

/// <summary>
/// A CPU particle effect, simulated by the particle world in scaled time (frame step 5), in world space.
/// A non-looping effect emits for <see cref="Duration"/> seconds (rate and bursts) and finishes once its
/// last particle has died, so it lasts at most <see cref="Duration"/> + <see cref="MaxStartLifetime"/>;
/// then <see cref="StopAction"/> applies. With <see cref="PlayOnAwake"/> it plays each time it becomes active.
/// Particles are drawn as quads of <see cref="Sprite"/> by a <see cref="ParticleRenderer"/>, added on creation if missing
/// (sorted as <see cref="SetRendererSorting"/> says).
/// </summary>
public sealed class ParticleEffect : Component
{
    private static readonly Vector2 s_gravity = new(0f, -9.81f);

    [Authored] private float _duration = 1f;
    [Authored] private bool _looping;
    [Authored] private bool _playOnAwake = true;
    [Authored] private float _startLifetimeMin = 1f;
    [Authored] private float _startLifetimeMax = 1f;
    [Authored] private float _startSpeedMin = 2f;
    [Authored] private float _startSpeedMax = 2f;
    [Authored] private float _startSizeMin = 0.2f;
    [Authored] private float _startSizeMax = 0.2f;
    [Authored] private float _startRotationMax;
    [Authored] private Color _startColor = Color.White;
    [Authored] private Color _colorOverLifetimeStart = Color.White;
    [Authored] private Color _colorOverLifetimeEnd = Color.White;
    [Authored] private Keyframe<float>[]? _sizeOverLifetime;
    [Authored] private float _gravityModifier;
    [Authored] private float _emissionRate = 10f;
    [Authored] private ParticleBurst[] _bursts = Array.Empty<ParticleBurst>();
    [Authored] private ParticleShape _shape = ParticleShape.Point;
    [Authored] private float _shapeRadius;
    [Authored] private float _coneAngle = 25f;
    [Authored] private int _maxParticles = 500;
    [Authored] private ParticleStopAction _stopAction;
    [Authored] private Sprite? _sprite;
    [Authored] private int _rendererLayerId = SortingLayers.Default;
    [Authored] private int _rendererOrder;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _time;
    private float _emitDebt;
    private int _nextBurst;
    private bool _emitting;
    private bool _playing;
    private bool _registered;
    private bool _wasStarted;
    private bool _reseedWhenEnabled;
    private RandomSource? _random;
    // Made with a copy made ahead of its use, for its first switch-on to add.
    private ParticleRenderer? _rendererAhead;
    // Made ahead: the world keeps room in its list for it until it is created.
    private MadeAheadRoomClaim _room;

    public float Duration { get => _duration; set => _duration = Positive(value, nameof(Duration)); }

    public bool Looping { get => _looping; set => _looping = value; }

    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }

    /// <summary>Each particle lives a random time in [<see cref="StartLifetimeMin"/>, <see cref="StartLifetimeMax"/>] seconds.</summary>
    public float StartLifetimeMin { get => _startLifetimeMin; set => _startLifetimeMin = Positive(value, nameof(StartLifetimeMin)); }

    public float StartLifetimeMax { get => _startLifetimeMax; set => _startLifetimeMax = Positive(value, nameof(StartLifetimeMax)); }

    /// <summary>The largest start lifetime: how long after emission ends the last particle may still live.</summary>
    public float MaxStartLifetime => MathF.Max(_startLifetimeMin, _startLifetimeMax);

    /// <summary>Sets both ends of the start lifetime range.</summary>
    public void SetStartLifetime(float min, float max)
    {
        StartLifetimeMin = min;
        StartLifetimeMax = max;
    }

    /// <summary>Initial speed range, world units per second.</summary>
    public void SetStartSpeed(float min, float max) => (_startSpeedMin, _startSpeedMax) = (min, max);

    /// <summary>Initial size range, world units.</summary>
    public void SetStartSize(float min, float max) => (_startSizeMin, _startSizeMax) = (min, max);

    /// <summary>Particles start turned by a random angle up to this many degrees either way.</summary>
    public float StartRotationMax { get => _startRotationMax; set => _startRotationMax = value; }

    public Color StartColor { get => _startColor; set => _startColor = value; }

    /// <summary>Multiplies the start colour over a particle's life, from <paramref name="start"/> at birth to <paramref name="end"/> at death.</summary>
    public void SetColorOverLifetime(Color start, Color end) => (_colorOverLifetimeStart, _colorOverLifetimeEnd) = (start, end);

    /// <summary>Size multiplier keys over normalised age 0..1 (linear between keys); null = constant size.</summary>
    public Keyframe<float>[]? SizeOverLifetime { get => _sizeOverLifetime; set => _sizeOverLifetime = value?.OrderBy(static k => k.Time).ToArray(); }

    /// <summary>Multiplies world gravity (0, −9.81) for the particles; 0 = none.</summary>
    public float GravityModifier { get => _gravityModifier; set => _gravityModifier = value; }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get => _emissionRate; set => _emissionRate = MathF.Max(0f, value); }

    /// <summary>Bursts at times within the duration.</summary>
    public ParticleBurst[] Bursts { get => _bursts; set => _bursts = (value ?? Array.Empty<ParticleBurst>()).OrderBy(static b => b.Time).ToArray(); }

    public ParticleShape Shape { get => _shape; set => _shape = value; }

    /// <summary>Radius of the circle and cone shapes' emission area.</summary>
    public float ShapeRadius { get => _shapeRadius; set => _shapeRadius = MathF.Max(0f, value); }

    /// <summary>Half-angle in degrees of the cone around the effect's up direction.</summary>
    public float ConeAngle { get => _coneAngle; set => _coneAngle = value; }

    /// <summary>Particles beyond this count are not emitted.</summary>
    public int MaxParticles { get => _maxParticles; set => _maxParticles = Math.Max(0, value); }

    public ParticleStopAction StopAction { get => _stopAction; set => _stopAction = value; }

    /// <summary>The image of each particle; none = not drawn.</summary>
    public Sprite? Sprite { get => _sprite; set => _sprite = value; }

    /// <summary>
    /// Sorts the particles' renderer: the one on the object now, else the one the effect adds when it is
    /// created (a template's copies add theirs then, since a template runs no created hook).
    /// </summary>
    public void SetRendererSorting(int layerId, int order)
    {
        _rendererLayerId = layerId;
        _rendererOrder = order;
        if (_gameObject?.GetComponent<ParticleRenderer>() is { } renderer)
            Sort(renderer);
    }

    private ParticleRenderer Sort(ParticleRenderer renderer)
    {
        renderer.SortingLayerId = _rendererLayerId;
        renderer.SortingOrder = _rendererOrder;
        return renderer;
    }

    /// <summary>True from <see cref="Play"/> until stopped or finished (past the duration with no particle left).</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while new particles are being made.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>True while playing or while particles are still alive.</summary>
    public bool IsAlive => _playing || _count > 0;

    /// <summary>Seconds since the current play started (wraps with looping).</summary>
    public float Time => _time;

    public int ParticleCount => _count;

    /// <summary>The live particles, valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting from time 0 (no-op while already playing).</summary>
    public void Play()
    {
        if (_playing)
            return;
        _playing = true;
        _emitting = true;
        _wasStarted = true;
        _time = 0f;
        _emitDebt = 0f;
        _nextBurst = 0;
    }

    /// <summary>
    /// Makes a switched-off effect that is reused start like a fresh copy: no particle left, and when it is
    /// next switched on, the world's next random stream and its place among the effects, both taken then,
    /// as a copy's are when it first comes on. Switch it on afterwards to play it (when it plays on awake).
    /// </summary>
    public void PrepareReuse()
    {
        Stop(clear: true);
        _wasStarted = false;
        _reseedWhenEnabled = true;
        if (IsActiveAndEnabled)
            TakeFreshStream();
    }

    private void TakeFreshStream()
    {
        _reseedWhenEnabled = false;
        var world = Engine.Particles;
        if (_random is null)
            _random = world.NextRandom();
        else
            world.Reseed(_random);
        if (_registered)
            world.MoveToCreationPlace(this);
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too. The effect finishes when none is left.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _playing = false;
        if (clear)
            _count = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        if (_gameObject is null)
            return;
        var origin = Transform.Position2D;
        var rotation = Transform.Rotation;
        for (var i = 0; i < count; i++)
            Spawn(origin, rotation);
    }

    /// <summary>
    /// Adds one quad per live particle (in world units) to <paramref name="into"/>, oldest first; nothing without
    /// a sprite. The <see cref="ParticleRenderer"/> on the object calls it, sorted as its sorting layer and order say.
    /// </summary>
    public void AppendQuads(ICollection<QuadDraw> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (_sprite is not { } sprite)
            return;
        for (var i = 0; i < _count; i++)
            into.Add(QuadOf(i, sprite));
    }

    /// <summary>The quad of live particle <paramref name="index"/> (oldest first) drawn with <paramref name="sprite"/>.</summary>
    internal QuadDraw QuadOf(int index, Sprite sprite)
    {
        var aspect = sprite.Rect.Width / (float)sprite.Rect.Height;
        ref readonly var p = ref _particles[index];
        var t = p.NormalizedAge;
        var size = p.StartSize * SizeMultiplier(t);
        var colour = Multiply(p.StartColor, Color.Lerp(_colorOverLifetimeStart, _colorOverLifetimeEnd, t));
        var w = size * MathF.Min(1f, aspect);
        var h = size / MathF.Max(1f, aspect);
        var m = Matrix3x2.CreateTranslation(-0.5f, -0.5f)
                * Matrix3x2.CreateScale(w, h)
                * Matrix3x2.CreateRotation(p.Rotation * MathF.PI / 180f)
                * Matrix3x2.CreateTranslation(p.Position);
        return new QuadDraw(sprite.Texture, sprite.Rect, m) { Color = colour };
    }

    /// <summary>Size multiplier at normalised age <paramref name="t"/>.</summary>
    public float SizeMultiplier(float t)
    {
        var keys = _sizeOverLifetime;
        if (keys is null || keys.Length == 0)
            return 1f;
        if (t <= keys[0].Time)
            return keys[0].Value;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var span = keys[i].Time - keys[i - 1].Time;
                var k = span <= 0f ? 1f : (t - keys[i - 1].Time) / span;
                return keys[i - 1].Value + (keys[i].Value - keys[i - 1].Value) * k;
            }
        }
        return keys[^1].Value;
    }

    protected internal override void OnCreated()
    {
        _room.Release(Engine.Particles);
        TakeFreshStream();
        if (GameObject.GetComponent<ParticleRenderer>() is null)
            GameObject.AddComponent(Sort(_rendererAhead ?? new ParticleRenderer()));
        _rendererAhead = null;
        // Its room at its most from the start (for one built with its scene, before play), not grown step by step as it plays.
        if (PeakLength() is var length && length > _particles.Length)
            Regrow(length);
        Engine.Particles.Register(this);
        _registered = true;
    }

    // The generator and renderer a first switch-on makes, for it to seed with the world's next stream and add,
    // and the room its particles grow into at their most, so its play never makes an array.
    internal override void MakeAhead()
    {
        if (_created)
            return;
        _room.Keep(Engine.Particles);
        _random ??= new RandomSource(0);
        if (GameObject.GetComponent<ParticleRenderer>() is null)
            _rendererAhead ??= new ParticleRenderer();
        // Made new, not taken from the spare arrays: those are for effects that come and go in play.
        if (PeakLength() is var length && length > _particles.Length)
            _particles = new Particle[length];
        Engine.Render.PrepareAhead(this);
    }

    /// <summary>How many particles fit before the effect grows its array.</summary>
    internal int ParticleRoom => _particles.Length;

    /// <summary>
    /// The array length growing reaches when the effect plays as set, at its most particles alive at once over
    /// frames up to the clock's longest: what a rate emits over its longest lifetime and a frame, with every
    /// burst (a looping one's from each pass it can span). Emitting by hand or replaying before the last
    /// particle died may go beyond; the effect then grows as before.
    /// </summary>
    private int PeakLength()
    {
        var clock = Engine.Clock;
        var span = MaxStartLifetime + clock.MaxDelta * MathF.Max(1f, clock.TimeScale);
        var emitting = _looping ? span : MathF.Min(span, _duration);
        double most = _emissionRate > 0f ? Math.Floor((double)_emissionRate * emitting) + 1 : 0;
        var passes = _looping ? Math.Floor(span / _duration) + 1 : 1;
        foreach (var burst in _bursts)
        {
            if (burst.Time <= _duration)
                most += burst.Count * passes;
        }
        var peak = (int)Math.Min(_maxParticles, most);
        var length = peak > 0 ? Math.Min(_maxParticles, 16) : 0;
        while (length < peak)
            length = Math.Min(_maxParticles, length * 2);
        return length;
    }

    protected internal override void OnEnabled()
    {
        if (_reseedWhenEnabled)
            TakeFreshStream();
        if (_playOnAwake)
            Play();
    }

    protected internal override void OnDisabled()
    {
        Stop(clear: true);
        _wasStarted = false; // a pooled effect switched off is not "finished": no stop action
    }

    protected internal override void OnDestroyed() => Unregister();

    internal override void ReleaseEngineResources()
    {
        _room.Release(Hosting.EngineContext.CurrentOrNull?.Particles);
        Unregister();
    }

    protected internal override void OnCopiedFrom(Component source, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        _particles = Array.Empty<Particle>();
        _count = 0;
        _playing = _emitting = _wasStarted = _reseedWhenEnabled = false;
    }

    internal void Simulate(float dt)
    {
        if (!IsActiveAndEnabled || dt <= 0f)
            return;
        Age(dt);
        if (_emitting)
            EmitFor(dt);
        if (_playing && !_emitting && _count == 0)
            _playing = false;
        if (!_playing && _count == 0 && _wasStarted)
            Finish();
    }

    private void Age(float dt)
    {
        var gravity = s_gravity * _gravityModifier * dt;
        // The living close up in one pass, so draw order stays oldest first; shifting the rest down for each
        // particle that died made a burst's end cost the square of its size.
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
                continue;
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            if (kept != i)
                _particles[kept] = p;
            kept++;
        }
        _count = kept;
    }

    private void EmitFor(float dt)
    {
        var origin = Transform.Position2D;
        var rotation = Transform.Rotation;
        var t = _time;
        var remaining = dt;
        // Cycle by cycle, so a looping effect's bursts fire once per pass even over a long frame.
        for (var guard = 0; guard < 64; guard++)
        {
            var stepEnd = _looping ? MathF.Min(t + remaining, _duration) : t + remaining;
            var emitSpan = MathF.Max(0f, MathF.Min(stepEnd, _duration) - t);
            _emitDebt += _emissionRate * emitSpan;
            while (_emitDebt >= 1f)
            {
                _emitDebt -= 1f;
                Spawn(origin, rotation);
            }
            while (_nextBurst < _bursts.Length && _bursts[_nextBurst].Time <= MathF.Min(stepEnd, _duration))
            {
                for (var k = 0; k < _bursts[_nextBurst].Count; k++)
                    Spawn(origin, rotation);
                _nextBurst++;
            }
            remaining -= stepEnd - t;
            t = stepEnd;
            if (!_looping || t < _duration)
                break;
            t -= _duration;
            _nextBurst = 0;
            if (remaining <= 0f)
                break;
        }
        _time = t;
        if (!_looping && _time >= _duration)
            _emitting = false;
    }

    private void Spawn(Vector2 origin, float rotationDegrees)
    {
        if (_count >= _maxParticles)
            return;
        _random ??= new RandomSource(1);
        if (_count == _particles.Length)
            Grow();
        var up = rotationDegrees * MathF.PI / 180f + MathF.PI / 2f;
        Vector2 offset;
        Vector2 direction;
        switch (_shape)
        {
            case ParticleShape.Circle:
                {
                    var d = _random.InsideUnitCircle;
                    offset = d * _shapeRadius;
                    direction = d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Direction(_random.Range(0f, MathF.Tau));
                    break;
                }
            case ParticleShape.Cone:
                {
                    var half = _coneAngle * MathF.PI / 180f;
                    var a = up + _random.Range(-half, half);
                    direction = Direction(a);
                    offset = Direction(up + MathF.PI / 2f) * _random.Range(-_shapeRadius, _shapeRadius);
                    break;
                }
            default:
                offset = Vector2.Zero;
                direction = Direction(_random.Range(0f, MathF.Tau));
                break;
        }
        _particles[_count++] = new Particle
        {
            Position = origin + offset,
            Velocity = direction * _random.Range(MathF.Min(_startSpeedMin, _startSpeedMax), MathF.Max(_startSpeedMin, _startSpeedMax)),
            Age = 0f,
            Lifetime = _random.Range(MathF.Min(_startLifetimeMin, _startLifetimeMax), MaxStartLifetime),
            StartSize = _random.Range(MathF.Min(_startSizeMin, _startSizeMax), MathF.Max(_startSizeMin, _startSizeMax)),
            Rotation = _startRotationMax == 0f ? 0f : _random.Range(-_startRotationMax, _startRotationMax),
            StartColor = _startColor,
        };
    }

    private void Finish()
    {
        _wasStarted = false;
        switch (_stopAction)
        {
            case ParticleStopAction.Destroy:
                Destroy(GameObject);
                break;
            case ParticleStopAction.Disable:
                GameObject.SetActive(false);
                break;
            case ParticleStopAction.DisableAtEndOfFrame:
                GameObject.SwitchOffAtEndOfFrame(GameObject);
                break;
        }
    }

    private void Unregister()
    {
        if (!_registered)
            return;
        _registered = false;
        var world = Hosting.EngineContext.CurrentOrNull?.Particles;
        world?.Unregister(this);
        // Its particles go back for the next effect to fill; it keeps none to be read through.
        world?.ReturnParticles(_particles);
        _particles = Array.Empty<Particle>();
        _count = 0;
    }

    // Grown from the world's spare arrays, the old one handed back: effects come and go all through play.
    private void Grow() => Regrow(Math.Min(_maxParticles, Math.Max(16, _particles.Length * 2)));

    private void Regrow(int length)
    {
        var world = Engine.Particles;
        var grown = world.RentParticles(length);
        Array.Copy(_particles, grown, _count);
        world.ReturnParticles(_particles);
        _particles = grown;
    }

    private static Vector2 Direction(float radians) => new(MathF.Cos(radians), MathF.Sin(radians));

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private static float Positive(float value, string name) =>
        value > 0f ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be positive.");

    private static void Destroy(GameObject go) => GameObject.Destroy(go);
}
