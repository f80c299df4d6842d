using System.Numerics;
using Engine.Rendering;

namespace Engine.Animation;

public enum EmitterShape
{
    /// <summary>From the emitter's origin along its forward.</summary>
    Point,
    /// <summary>From inside a ball, outwards.</summary>
    Sphere,
    /// <summary>From inside the forward half of a ball, outwards.</summary>
    Hemisphere,
    /// <summary>From a disc across the forward axis, spreading by up to the cone angle.</summary>
    Cone,
    /// <summary>From inside a box, along the forward axis.</summary>
    Box,
}

/// <summary>Where particles live once emitted: moving with the emitter, or left behind in the world.</summary>
public enum SimulationSpace { Local, World }

public enum ParticleRenderMode { Billboard, Cube }

/// <summary>A number of particles at a time of each cycle, repeated cycles times every interval seconds.</summary>
public sealed class ParticleBurst
{
    public float time;
    public int count = 10;
    public int cycles = 1;
    public float interval = 0.1f;
}

/// <summary>One live particle, in the emitter's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
}

/// <summary>
/// Emits particles at a rate and in bursts over a cycle of <see cref="duration"/> seconds (repeating
/// when looping), each with a start lifetime, speed, size and colour, moving under gravity, fading to
/// <see cref="endColor"/> and <see cref="endSizeScale"/> over its life. Up to <see cref="maxParticles"/>
/// live in a fixed array, so simulating allocates nothing. Simulated by <see cref="ParticleSystemService"/>
/// after Update; drawn as billboards or small cubes. Stop ends emission and lets the live ones finish;
/// deactivating the object stops and clears it; with playOnAwake it plays whenever it is enabled.
/// </summary>
public sealed class ParticleEmitter : Component, IRenderable, Engine.Content.IContentChecked
{
    public const float Gravity = -9.81f;

    public bool playOnAwake = true;
    public bool loop = true;
    public float duration = 5f;
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    public FloatRange startLifetime = 1f;
    public FloatRange startSpeed = 5f;
    public FloatRange startSize = 0.2f;
    public Color startColor = Color.White;
    /// <summary>Colour at the end of each particle's life; null keeps the start colour.</summary>
    public Color? endColor;
    public float endSizeScale = 1f;
    /// <summary>Multiplies world gravity (0: none, 1: falls like a stone).</summary>
    public float gravityModifier;
    public EmitterShape shape = EmitterShape.Cone;
    public float radius = 0.5f;
    public float coneAngle = 25f;
    public Vector3 boxSize = Vector3.One;
    public SimulationSpace simulationSpace = SimulationSpace.Local;
    public int maxParticles = 1000;
    public ParticleRenderMode renderMode = ParticleRenderMode.Billboard;
    /// <summary>For cubes; billboards use the colour only.</summary>
    public Material? material;
    public bool useUnscaledTime;

    Particle[] particles = Array.Empty<Particle>();
    int count;
    int[] burstsDone = Array.Empty<int>();
    float cycleTime;
    float emitCarry;
    bool playing;

    public bool IsPlaying => playing;

    public int ParticleCount => count;

    /// <summary>True while emitting or while any particle is still alive.</summary>
    public bool HasParticles => playing || count > 0;

    /// <summary>The live particles, in simulation space (see <see cref="ToWorld"/>).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => cycleTime;

    /// <summary>The longest a particle of this emitter can live.</summary>
    public float MaxStartLifetime => startLifetime.Max;

    /// <summary>The particle array is allocated at this size on Awake, so content may not ask for any size.</summary>
    const int MaxParticlesLimit = 100_000;

    public void CheckContent(Engine.Content.ContentCheck check) => check.Range(maxParticles, 0, MaxParticlesLimit, nameof(maxParticles));

    protected override void Awake() => EnsureCapacity();

    protected override void OnEnable()
    {
        World.GetSystem<ParticleSystemService>().Add(this);
        World.GetSystem<RenderSystem>().Register(this);
        if (playOnAwake) Play(withChildren: false);
    }

    protected override void OnDisable()
    {
        World.GetSystem<ParticleSystemService>().Remove(this);
        World.GetSystem<RenderSystem>().Unregister(this);
        playing = false;
        count = 0;
    }

    void EnsureCapacity()
    {
        var capacity = Math.Max(1, maxParticles);
        if (particles.Length != capacity)
        {
            var old = particles;
            particles = new Particle[capacity];
            count = Math.Min(count, capacity);
            Array.Copy(old, particles, count);
        }
        if (burstsDone.Length != bursts.Length) burstsDone = new int[bursts.Length];
    }

    // ---- control ----

    /// <summary>Starts a new cycle (a playing emitter carries on), with every emitter below it by default.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren) { ForEachInTree(Transform, static e => e.Play(false)); return; }
        if (playing) return;
        EnsureCapacity();
        playing = true;
        cycleTime = 0f;
        emitCarry = 0f;
        Array.Clear(burstsDone);
    }

    /// <summary>Stops emitting; live particles finish their lives unless clear is set.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (withChildren) { ForEachInTree(Transform, clear ? StopAndClear : StopOnly); return; }
        playing = false;
        if (clear) count = 0;
    }

    /// <summary>Removes every live particle (emission carries on if playing).</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren) { ForEachInTree(Transform, static e => e.count = 0); return; }
        count = 0;
    }

    static readonly Action<ParticleEmitter> StopOnly = static e => e.Stop(false);
    static readonly Action<ParticleEmitter> StopAndClear = static e => e.Stop(false, clear: true);

    /// <summary>Emits particles now, whether playing or not.</summary>
    public void Emit(int n)
    {
        EnsureCapacity();
        for (var i = 0; i < n; i++) Spawn();
    }

    /// <summary>The longest start lifetime among this emitter and those below it (how long an effect can last).</summary>
    public static float MaxStartLifetimeInChildren(GameObject root)
    {
        var max = 0f;
        Walk(root.Transform, ref max);
        return max;

        static void Walk(Transform t, ref float max)
        {
            foreach (var c in t.GameObject.Components)
                if (c is ParticleEmitter e && !e.IsDestroyed) max = MathF.Max(max, e.MaxStartLifetime);
            for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), ref max);
        }
    }

    // Walks the subtree without collecting it into a list, so pooled effects can play every shot.
    static void ForEachInTree(Transform t, Action<ParticleEmitter> action)
    {
        var components = t.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ParticleEmitter e && !e.IsDestroyed) action(e);
        for (var i = 0; i < t.ChildCount; i++) ForEachInTree(t.GetChild(i), action);
    }

    // ---- simulation ----

    internal void Simulate(float frameTime, float unscaledTime)
    {
        var dt = useUnscaledTime ? unscaledTime : frameTime;
        if (dt <= 0f) return;
        Age(dt);
        if (playing) EmitOverTime(dt);
    }

    void Age(float dt)
    {
        var g = new Vector3(0f, Gravity * gravityModifier, 0f);
        if (simulationSpace == SimulationSpace.Local && gravityModifier != 0f) g = Transform.InverseTransformDirection(g);
        for (var i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count]; // order does not matter: swap-remove
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    void EmitOverTime(float dt)
    {
        cycleTime += dt;
        emitCarry += MathF.Max(0f, rateOverTime) * dt;
        var n = (int)emitCarry;
        emitCarry -= n;
        for (var i = 0; i < n; i++) Spawn();
        FireBursts(MathF.Min(cycleTime, MathF.Max(duration, 0f)));

        if (cycleTime < duration) return;
        if (!loop) { playing = false; return; }
        // Next cycle: bursts again, the overshoot carried over.
        cycleTime = duration > 0f ? cycleTime - duration : 0f;
        Array.Clear(burstsDone);
        FireBursts(cycleTime);
    }

    // Fires every burst repetition due by this point of the cycle that has not fired yet.
    void FireBursts(float upTo)
    {
        for (var b = 0; b < bursts.Length && b < burstsDone.Length; b++)
        {
            var burst = bursts[b];
            var cycles = Math.Max(1, burst.cycles);
            while (burstsDone[b] < cycles)
            {
                var at = burst.time + burstsDone[b] * MathF.Max(0f, burst.interval);
                if (at > upTo) break;
                burstsDone[b]++;
                for (var i = 0; i < burst.count; i++) Spawn();
            }
        }
    }

    void Spawn()
    {
        if (count >= particles.Length) return;
        var random = World.Random;
        EmissionPoint(random, out var position, out var direction);
        var velocity = direction * startSpeed.Sample(random);
        if (simulationSpace == SimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            velocity = Transform.TransformDirection(velocity);
        }
        particles[count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Lifetime = MathF.Max(1e-4f, startLifetime.Sample(random)),
            Size = startSize.Sample(random),
            Color = startColor,
        };
    }

    void EmissionPoint(Rng random, out Vector3 position, out Vector3 direction)
    {
        switch (shape)
        {
            case EmitterShape.Sphere:
            case EmitterShape.Hemisphere:
                var v = random.InsideUnitSphere();
                if (shape == EmitterShape.Hemisphere) v.Z = MathF.Abs(v.Z);
                position = v * radius;
                direction = v.Normalized();
                if (direction == Vector3.Zero) direction = shape == EmitterShape.Hemisphere ? MathEx.Forward : random.OnUnitSphere();
                break;
            case EmitterShape.Cone:
                var disc = random.InsideUnitCircle();
                position = new Vector3(disc.X, disc.Y, 0f) * radius;
                var spread = MathF.Tan(MathEx.Clamp(coneAngle, 0f, 89.9f) * MathEx.Deg2Rad);
                direction = (MathEx.Forward + new Vector3(disc.X, disc.Y, 0f) * spread).Normalized();
                break;
            case EmitterShape.Box:
                position = new Vector3(random.Range(-0.5f, 0.5f) * boxSize.X, random.Range(-0.5f, 0.5f) * boxSize.Y, random.Range(-0.5f, 0.5f) * boxSize.Z);
                direction = MathEx.Forward;
                break;
            default:
                position = Vector3.Zero;
                direction = MathEx.Forward;
                break;
        }
    }

    /// <summary>A particle position in world space.</summary>
    public Vector3 ToWorld(Vector3 simulationPosition) =>
        simulationSpace == SimulationSpace.Local ? Transform.TransformPoint(simulationPosition) : simulationPosition;

    // ---- drawing ----

    public void Collect(RenderQueue queue)
    {
        if (count == 0) return;
        var cube = renderMode == ParticleRenderMode.Cube ? Primitives.Get(PrimitiveType.Cube) : null;
        var local = simulationSpace == SimulationSpace.Local;
        var toWorld = local ? Transform.LocalToWorld : Matrix4x4.Identity;
        for (var i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            var life = p.Age / p.Lifetime;
            var size = p.Size * (1f + (endSizeScale - 1f) * life);
            var color = endColor is { } end ? Color.Lerp(p.Color, end, life) : p.Color;
            var position = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            if (cube == null) queue.Billboard(position, size, color);
            else queue.Add(cube, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(position), material != null ? material.color * color : color, material);
        }
    }
}
