using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>A flat square of ground raised to <see cref="Ground"/>, with helpers to place obstacles and agents.</summary>
public static class NavFixture
{
    public const float Ground = 1.5f;
    public const float Dt = 1f / 60f;

    public static World Level(float size = 40f, float cellSize = 0.5f, float agentRadius = 0.5f)
    {
        var world = new World { ThrowOnCallbackException = true };
        var ground = world.CreateObject("ground");
        ground.Transform.Position = new Vector3(0f, Ground, 0f);
        var surface = ground.AddComponent<NavSurface>();
        surface.size = new Vector3(size, 0f, size);
        surface.cellSize = cellSize;
        surface.agentRadius = agentRadius;
        return world;
    }

    public static NavigationSystem Nav(this World world) => world.GetSystem<NavigationSystem>();

    /// <summary>A unit box scaled by the transform, the way a building's collider bounds come out.</summary>
    public static NavMeshObstacle Obstacle(this World world, Vector3 center, Vector3 size, string name = "obstacle")
    {
        var go = world.CreateObject(name);
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        return go.AddComponent<NavMeshObstacle>();
    }

    public static NavMeshAgent Agent(this World world, Vector3 position, Action<NavMeshAgent>? setup = null)
    {
        var go = world.CreateObject("agent");
        go.Transform.Position = position;
        go.SetActive(false);
        var agent = go.AddComponent<NavMeshAgent>();
        setup?.Invoke(agent);
        go.SetActive(true);
        return agent;
    }

    public static void Run(this World world, float seconds)
    {
        for (var t = 0f; t < seconds; t += Dt) world.Step(Dt);
    }

    /// <summary>Steps until the condition holds, calling <paramref name="eachFrame"/> after every frame; false on timeout.</summary>
    public static bool RunUntil(this World world, Func<bool> done, float maxSeconds = 30f, Action? eachFrame = null)
    {
        for (var t = 0f; t < maxSeconds; t += Dt)
        {
            if (done()) return true;
            world.Step(Dt);
            eachFrame?.Invoke();
        }
        return done();
    }

    public static bool Arrived(this NavMeshAgent agent) => agent.HasPath && agent.RemainingDistance == 0f && agent.Velocity == Vector3.Zero;

    public static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    public static float PathLength(ReadOnlySpan<Vector3> corners)
    {
        var length = 0f;
        for (var i = 1; i < corners.Length; i++) length += Flat(corners[i - 1], corners[i]);
        return length;
    }

    /// <summary>True if a point lies inside a box footprint (x/z), shrunk by a margin.</summary>
    public static bool Inside(Vector3 p, Vector3 center, Vector3 size, float margin = 0f) =>
        MathF.Abs(p.X - center.X) < size.X * 0.5f - margin && MathF.Abs(p.Z - center.Z) < size.Z * 0.5f - margin;
}
