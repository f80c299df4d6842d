namespace Engine.Animation;

/// <summary>
/// Simulates every enabled particle emitter once per frame after Update: on game time (frozen at time
/// scale 0) unless an emitter asks for unscaled time.
/// </summary>
public sealed class ParticleSystemService : WorldSystem
{
    readonly List<ParticleEmitter> emitters = new();

    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    internal void Add(ParticleEmitter e)
    {
        if (!emitters.Contains(e)) emitters.Add(e);
    }

    internal void Remove(ParticleEmitter e) => emitters.Remove(e);

    protected internal override void Update()
    {
        var time = World.Time;
        for (var i = 0; i < emitters.Count; i++) emitters[i].Simulate(time.FrameDeltaTime, time.UnscaledDeltaTime);
    }
}
