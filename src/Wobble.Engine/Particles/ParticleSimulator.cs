namespace Wobble.Engine;

/// <summary>Steps every active <see cref="ParticleEffect"/> after the frame's updates; the renderer reads <see cref="Effects"/>.</summary>
public sealed class ParticleSimulator : IAfterUpdateSystem
{
    // Room for every effect a course turns on at once (the traps' bursts come on mid-run), so
    // turning one on does not grow the list.
    private readonly List<ParticleEffect> _effects = new(256);

    /// <summary>Active effects, for drawing.</summary>
    public IReadOnlyList<ParticleEffect> Effects => _effects;

    void IAfterUpdateSystem.AfterUpdate(float deltaTime) => Step(deltaTime);

    /// <summary>Steps every effect by <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        for (var i = 0; i < _effects.Count; i++)
        {
            _effects[i].Simulate(deltaTime);
        }
    }

    internal void Add(ParticleEffect effect)
    {
        if (!_effects.Contains(effect))
        {
            _effects.Add(effect);
        }
    }

    internal void Remove(ParticleEffect effect) => _effects.Remove(effect);
}
