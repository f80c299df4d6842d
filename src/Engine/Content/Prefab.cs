using System.Numerics;

namespace Engine.Content;

/// <summary>
/// A template for objects: from a content file, or built by code (tests, procedural meshes).
/// Instantiation builds the tree without callbacks, then wakes it as one unit.
/// </summary>
public abstract class Prefab
{
    public string Path { get; init; } = "";

    /// <summary>Builds the objects without running any callback (see <see cref="World.Activate"/>).</summary>
    public abstract GameObject BuildInert(World world, Transform? parent, Scene? scene);

    public GameObject Instantiate(World world, Transform? parent = null)
    {
        using var _ = world.Enter();
        var root = BuildInert(world, parent, world.Scenes.ActiveScene);
        world.Activate(root);
        return root;
    }

    public GameObject Instantiate(World world, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        using var _ = world.Enter();
        var root = BuildInert(world, parent, world.Scenes.ActiveScene);
        root.Transform.SetPositionAndRotation(position, rotation);
        world.Activate(root);
        return root;
    }

    public static Prefab FromCode(string name, Func<World, Transform?, Scene?, GameObject> buildInert) => new CodePrefab(name, buildInert);

    sealed class CodePrefab(string name, Func<World, Transform?, Scene?, GameObject> build) : Prefab
    {
        public override GameObject BuildInert(World world, Transform? parent, Scene? scene)
        {
            var root = build(world, parent, scene);
            return root;
        }

        public override string ToString() => name;
    }
}
