using Quillorb.Engine.Hosting;
using Quillorb.Engine.Mathematics;

namespace Quillorb.Engine.Particles;

/// <summary>
/// Advances particle effects (step 5) in scaled time, in creation order; each effect draws from its own
/// seeded generator so particles never disturb the game's random sequence.
/// </summary>
public sealed class ParticleWorld
{
    private readonly EngineContext _engine;
    private readonly List<ParticleEffect> _effects = new();
    private readonly List<ParticleEffect> _pass = new();
    private bool _passStale;
    private int _nextSeed = 7919;

    internal ParticleWorld(EngineContext engine) => _engine = engine;

    /// <summary>Effects alive, in creation order (the renderer reads them to draw).</summary>
    public IReadOnlyList<ParticleEffect> Effects => _effects;

    internal RandomSource NextRandom() => new(_nextSeed++);

    internal void Register(ParticleEffect effect)
    {
        var i = _effects.Count;
        while (i > 0 && _effects[i - 1]._creationId > effect._creationId)
            i--;
        _effects.Insert(i, effect);
        _passStale = true;
    }

    internal void Unregister(ParticleEffect effect)
    {
        _effects.Remove(effect);
        _passStale = true;
    }

    internal void Update(float deltaTime)
    {
        // Over a copy, remade only when the set changed: effects may be created or destroyed meanwhile.
        if (_passStale)
        {
            _pass.Clear();
            _pass.AddRange(_effects);
            _passStale = false;
        }
        for (var i = 0; i < _pass.Count; i++)
        {
            var effect = _pass[i];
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
