using Quillorb.Engine.Hosting;
using Quillorb.Engine.Mathematics;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Particles;

/// <summary>
/// Advances particle effects (step 5) in scaled time, in creation order; each effect draws from its own
/// seeded generator so particles never disturb the game's random sequence.
/// </summary>
public sealed class ParticleWorld : IMadeAheadRoom
{
    private readonly EngineContext _engine;
    private readonly CreationOrderedList<ParticleEffect> _effects = new();
    private int _nextSeed = 7919;
    private readonly Dictionary<int, Stack<Particle[]>> _spareParticles = new();
    private const int SparesPerLength = 32;

    internal ParticleWorld(EngineContext engine) => _engine = engine;

    /// <summary>Effects alive, in creation order (the renderer reads them to draw).</summary>
    public IReadOnlyList<ParticleEffect> Effects => _effects.Items;

    internal RandomSource NextRandom() => new(_nextSeed++);

    internal void Reseed(RandomSource random) => random.Reseed(_nextSeed++);

    /// <summary>A particle array of exactly <paramref name="length"/>, spare or new; what it holds is stale and never read.</summary>
    internal Particle[] RentParticles(int length)
    {
        if (_spareParticles.TryGetValue(length, out var spares) && spares.Count > 0)
            return spares.Pop();
        return new Particle[length];
    }

    /// <summary>Keeps an array an effect no longer uses for the next one of its length.</summary>
    internal void ReturnParticles(Particle[] particles)
    {
        if (particles.Length == 0)
            return;
        if (!_spareParticles.TryGetValue(particles.Length, out var spares))
            _spareParticles[particles.Length] = spares = new Stack<Particle[]>();
        if (spares.Count < SparesPerLength)
            spares.Push(particles);
    }

    internal void Register(ParticleEffect effect) => _effects.Add(effect);

    // An effect made ahead of its use joins at its first switch-on, in room kept now.
    void IMadeAheadRoom.KeepRoomForMadeAhead() => _effects.KeepRoomForMadeAhead();

    /// <summary>An effect made ahead was created (it registers next) or destroyed before it ever was.</summary>
    void IMadeAheadRoom.ForgetMadeAhead() => _effects.ForgetMadeAhead();

    internal void Unregister(ParticleEffect effect) => _effects.Remove(effect);

    // A reused effect has a new creation id: it simulates where a copy made now would.
    internal void MoveToCreationPlace(ParticleEffect effect)
    {
        _effects.Remove(effect);
        _effects.Add(effect);
    }

    internal void Update(float deltaTime)
    {
        // Over a copy: effects may be created or destroyed meanwhile.
        var pass = _effects.BeginPass();
        for (var i = 0; i < pass.Count; i++)
        {
            var effect = pass[i];
            if (effect.IsDestroyed)
                continue;
            try
            {
                effect.Simulate(deltaTime);
            }
            catch (Exception e)
            {
                _engine.ReportException(e, $"particle effect on {effect.DebugName}");
            }
        }
    }
}
