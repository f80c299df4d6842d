namespace Engine;

/// <summary>
/// A value each world holds apart: the game's singleton slots, its event hub, its developer switches.
/// <see cref="Value"/> reads and writes the <see cref="World.Current"/> world's copy, so a static API
/// (<c>GameManager.instance</c>) keeps its shape while two worlds, on one thread or on two, never see
/// each other's. Code that knows its world passes it (<see cref="Get"/>, <see cref="Set"/>).
/// </summary>
public sealed class WorldLocal<T>
{
    readonly int index = World.NewLocalIndex();
    readonly Func<T>? create;
    readonly T initial;
    readonly string name;

    /// <param name="name">Said in the error when the value is set with no world current.</param>
    /// <param name="initial">What a world holds before anything sets it (and what reads see with no world).</param>
    public WorldLocal(string name, T initial = default!)
    {
        this.name = name;
        this.initial = initial;
    }

    /// <summary>A value made for each world on its first use (a hub, a registry).</summary>
    public WorldLocal(string name, Func<T> create) : this(name) => this.create = create;

    /// <summary>The current world's value; with no world current, the initial value.</summary>
    public T Value
    {
        get
        {
            var world = World.Current;
            return world == null ? Initial() : Get(world);
        }
        set => Set(World.Current ?? throw NoWorld(), value);
    }

    /// <summary>The current world's value; throws, naming this value, when no world is current.</summary>
    public T Required => Get(World.Current ?? throw NoWorld());

    /// <summary>The current world's value, or false with no world current (nothing is made).</summary>
    public bool TryGet(out T value)
    {
        var world = World.Current;
        if (world == null || world.FindLocal(index) is not Cell cell)
        {
            value = default!;
            return false;
        }
        value = cell.Value;
        return true;
    }

    public T Get(World world) => Of(world).Value;

    public void Set(World world, T value) => Of(world).Value = value;

    T Initial() => create != null ? default! : initial;

    Cell Of(World world) =>
        world.FindLocal(index) as Cell ?? (Cell)world.AddLocal(index, new Cell { Value = create != null ? create() : initial });

    InvalidOperationException NoWorld() => new(
        $"{name} belongs to a world, and none is current on this thread: create or step the world first, or enter it with world.Enter().");

    sealed class Cell
    {
        public T Value = default!;
    }
}
