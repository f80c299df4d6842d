/*
 * Checks the ParticleEmitter from emission to drawing: rates, bursts, lifetimes, capacity, shapes,
 * simulation spaces and the draws it queues. Fixture builds an emitter whose settings are complete
 * before it wakes, Run advances its world in whole frames, and the tests then compare particle
 * counts worked out by hand. Emit adds particles at once without a step, which the shape and space
 * tests use to look at them where they spawned.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Animation;

public class ParticleTests
{
    /// <summary>
    /// A quarter second is exact in binary, so summed frame times meet burst times and lifetimes
    /// without rounding error.
    /// </summary>
    const float Frame = 0.25f;

    /// <summary>
    /// Returns a playing emitter, unless setup turns playOnAwake off. The defaults give 8 · 0.25 =
    /// 2 particles a frame, and a lifetime of 10 s outlasts the runs, so nothing dies unless a test
    /// shortens it.
    /// </summary>
    static (World, ParticleEmitter) Fixture(Action<ParticleEmitter>? setup = null)
    {
        var world = TestWorld.Create();
        var go = world.CreateObject("smoke");
        go.SetActive(false); // configure before Awake and playOnAwake
        var e = go.AddComponent<ParticleEmitter>();
        e.rateOverTime = 8f;
        e.startLifetime = 10f;
        // Runs after the defaults so that a test can override them, and before activation so that
        // the emitter wakes with the final values.
        setup?.Invoke(e);
        go.SetActive(true);
        return (world, e);
    }

    static void Run(World world, float seconds)
    {
        // Rounds up to whole frames: 0.5 s is two steps, and 0.3 s would be two as well.
        for (var t = 0f; t < seconds; t += Frame) world.Step(Frame);
    }

    [Fact]
    public void Rate_emits_per_second_stop_keeps_the_live_ones_and_clear_removes_them()
    {
        var (world, e) = Fixture();
        Assert.True(e.IsPlaying); // play on awake
        Run(world, 1f);
        Assert.Equal(8, e.ParticleCount);
        Run(world, 0.5f);
        Assert.Equal(12, e.ParticleCount);

        // Stopping ends emission only; the 12 particles live on, being far from their 10 s.
        e.Stop();
        Run(world, 1f);
        Assert.False(e.IsPlaying);
        Assert.Equal(12, e.ParticleCount);
        Assert.True(e.HasParticles);

        e.Clear();
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.HasParticles);

        e.Play();
        // Two more frames emit particles again, so the clearing stop has something to remove.
        Run(world, 0.5f);
        e.Stop(clear: true);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Particles_die_at_their_lifetime_so_the_count_settles_at_rate_times_lifetime()
    {
        var (world, e) = Fixture(e => e.startLifetime = 0.5f);
        Run(world, 3f);
        // 8 per second living 0.5 s leaves 4 alive; each frame adds two and loses two.
        Assert.Equal(4, e.ParticleCount);
        e.Stop();
        Run(world, 0.5f);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_on_their_cycle_times_and_again_each_loop()
    {
        var (world, e) = Fixture(e =>
        {
            e.rateOverTime = 0f;
            e.duration = 1f;
            // The second burst repeats at 0.5, 0.75 and 1.0 s, so its last repeat falls exactly on
            // the end of the 1 s cycle.
            e.bursts = new[] { new ParticleBurst { time = 0f, count = 5 }, new ParticleBurst { time = 0.5f, count = 1, cycles = 3, interval = 0.25f } };
        });
        Run(world, 0.25f);
        Assert.Equal(5, e.ParticleCount);
        Run(world, 0.5f);
        // 5 from the start plus one each at 0.5 and 0.75 s.
        Assert.Equal(7, e.ParticleCount); // 0.5 and 0.75
        Run(world, 0.25f);
        // 7 + 1 + 5 = 13: the repeat on the boundary must not get lost when the cycle wraps.
        Assert.Equal(13, e.ParticleCount); // 1.0 ends the cycle's last repeat; the next cycle's burst at 0
        // Turning loop off lets the running cycle finish: its three repeats bring 13 to 16, and
        // then the emitter stops by itself.
        e.loop = false;
        Run(world, 1f);
        Assert.False(e.IsPlaying);
        Assert.Equal(16, e.ParticleCount);
        Run(world, 1f);
        Assert.Equal(16, e.ParticleCount);
    }

    [Fact]
    public void The_particle_array_is_fixed_at_max_particles()
    {
        // The rate asks for 250 particles a frame against room for 10. Surplus ones are dropped
        // without an error, also when Emit is called directly.
        var (world, e) = Fixture(e => { e.rateOverTime = 1000f; e.maxParticles = 10; });
        Run(world, 1f);
        Assert.Equal(10, e.ParticleCount);
        e.Emit(5);
        Assert.Equal(10, e.ParticleCount);
    }

    [Fact]
    public void Play_and_stop_reach_the_emitters_below_by_default()
    {
        var (world, parent) = Fixture(e => e.playOnAwake = false);
        var child = world.CreateObject("sparks", parent.Transform).AddComponent<ParticleEmitter>();
        child.playOnAwake = false;
        child.startLifetime = new FloatRange(1f, 3f);
        // The child was added to an active object and configured only afterwards, so it is stopped
        // here to give the checks below a known start.
        child.Stop(false);

        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);
        parent.Play();
        Assert.True(child.IsPlaying);
        Run(world, 0.5f);
        Assert.True(child.ParticleCount > 0);

        parent.Stop(clear: true);
        Assert.Equal((0, 0), (parent.ParticleCount, child.ParticleCount));
        Assert.False(child.IsPlaying);
        // The longest lifetime in the hierarchy: the parent's constant 10 against the child's
        // upper bound of 3.
        Assert.Equal(10f, ParticleEmitter.MaxStartLifetimeInChildren(parent.GameObject));

        parent.GameObject.SetActive(false);
        Assert.False(parent.HasParticles);
    }

    [Fact]
    public void Shapes_place_and_aim_particles_and_gravity_pulls_them_down()
    {
        var (world, cone) = Fixture(e => { e.shape = EmitterShape.Cone; e.coneAngle = 30f; e.radius = 1f; e.rateOverTime = 0f; });
        // No step runs before the checks, so positions and velocities are those given at spawn.
        cone.Emit(200);
        foreach (var p in cone.Particles)
        {
            // The cone opens along +z and coneAngle is measured from that axis to its side. The
            // small excess over 30 allows for rounding.
            Assert.InRange(MathEx.Angle(Vector3.UnitZ, p.Velocity), 0f, 30.01f);
            Assert.InRange(new Vector2(p.Position.X, p.Position.Y).Length(), 0f, 1.0001f);
        }

        var (_, sphere) = Fixture(e => { e.shape = EmitterShape.Sphere; e.radius = 2f; e.rateOverTime = 0f; });
        sphere.Emit(200);
        foreach (var p in sphere.Particles) Assert.InRange(p.Position.Length(), 0f, 2.0001f);

        // With no start speed, gravity is the sole source of velocity; after 1 s at modifier 1 it
        // equals Gravity itself.
        var (w, falling) = Fixture(e => { e.shape = EmitterShape.Point; e.startSpeed = 0f; e.gravityModifier = 1f; e.rateOverTime = 0f; });
        falling.Emit(1);
        Run(w, 1f);
        Assert.Equal(ParticleEmitter.Gravity, falling.Particles[0].Velocity.Y, 3);
    }

    [Fact]
    public void Local_particles_move_with_the_emitter_and_world_ones_stay_behind()
    {
        var (world, local) = Fixture(e => { e.shape = EmitterShape.Point; e.startSpeed = 0f; e.rateOverTime = 0f; });
        var (_, inWorld) = Fixture(e => { e.shape = EmitterShape.Point; e.startSpeed = 0f; e.rateOverTime = 0f; e.simulationSpace = SimulationSpace.World; });
        local.Emit(1);
        inWorld.Emit(1);
        // The emitters move after emitting and without a step, so the difference comes from
        // ToWorld alone: it applies the emitter's transform to local particles and leaves world
        // ones as they are.
        local.Transform.Position = inWorld.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(new Vector3(5, 0, 0), local.ToWorld(local.Particles[0].Position));
        Assert.Equal(Vector3.Zero, inWorld.ToWorld(inWorld.Particles[0].Position));
    }

    /// <summary>
    /// Each render mode fills its own list of the queue. At 0.5 s of a 1 s life the colour is
    /// halfway from white to black, hence 0.5.
    /// </summary>
    [Theory]
    [InlineData(ParticleRenderMode.Billboard)]
    [InlineData(ParticleRenderMode.Cube)]
    public void Each_live_particle_is_drawn_once_fading_to_its_end_colour(ParticleRenderMode mode)
    {
        var (world, e) = Fixture(e =>
        {
            e.renderMode = mode;
            e.rateOverTime = 0f;
            e.startLifetime = 1f;
            e.startColor = Color.White;
            e.endColor = Color.Black;
        });
        e.Emit(3);
        Run(world, 0.5f);
        var queue = new RenderQueue();
        e.Collect(queue);
        var colours = mode == ParticleRenderMode.Billboard ? queue.Billboards.Select(b => b.Color).ToList() : queue.Meshes.Select(m => m.Color).ToList();
        Assert.Equal(3, colours.Count);
        Assert.All(colours, c => Assert.Equal(0.5f, c.R, 3));
        // The cubes have to use the one shared primitive mesh, not a copy for each particle.
        if (mode == ParticleRenderMode.Cube) Assert.All(queue.Meshes, m => Assert.Same(Primitives.Get(PrimitiveType.Cube), m.Mesh));
    }

    [Fact]
    public void Steady_emission_allocates_nothing()
    {
        // Short lives, a steady rate and a burst in each 0.5 s cycle keep spawning and dying going
        // during the measured frames.
        var (world, e) = Fixture(e => { e.startLifetime = 0.5f; e.rateOverTime = 50f; e.bursts = new[] { new ParticleBurst { count = 5 } }; e.duration = 0.5f; });
        var queue = new RenderQueue();
        // The queue is reused and cleared between frames, so its storage can reach full size in
        // the warm-up.
        void OneFrame() { world.Step(Frame); queue.Clear(); e.Collect(queue); e.Play(); }
        for (var i = 0; i < 20; i++) OneFrame(); // the warm-up runs the very same calls (lazily cached delegates)
        // The counter covers this thread only, so tests running on other threads do not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) OneFrame();
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
