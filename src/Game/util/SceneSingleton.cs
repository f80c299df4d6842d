using Engine;

/// <summary>
/// The one live copy of a manager. A manager either claims the slot (the first to wake keeps it, a later
/// copy removes its own object) or takes it (the last to wake wins, as a scene's object replaces the one
/// of the scene before). A destroyed holder reads as none (the engine's liveness test), so no caller
/// keeps a dead manager. Each world has its own slot: <see cref="Current"/> is the current world's
/// (<see cref="World.Current"/>), the other operations use the holder's own world.
/// </summary>
public sealed class SceneSingleton<T> where T : Component
{
    readonly WorldLocal<T?> slot = new(typeof(T).Name + ".instance");

    /// <summary>The live holder of the current world, or null.</summary>
    public T? Current
    {
        get
        {
            var current = slot.Value;
            return current.Exists() ? current : null;
        }
    }

    /// <summary>The live holder of <paramref name="world"/>, or null.</summary>
    public T? In(World world)
    {
        var current = slot.Get(world);
        return current.Exists() ? current : null;
    }

    /// <summary>
    /// Claims the slot for <paramref name="candidate"/>; false, with its object destroyed, when another live
    /// copy holds it. Called from Awake, that copy then gets only OnDestroy (never OnEnable, Start or an
    /// update), so its other callbacks need no guard.
    /// </summary>
    public bool Claim(T candidate)
    {
        var held = In(candidate.World);
        if (held != null && held != candidate)
        {
            candidate.World.Destroy(candidate.GameObject);
            return false;
        }
        slot.Set(candidate.World, candidate);
        return true;
    }

    /// <summary>Makes <paramref name="holder"/> the one, whoever held the slot before.</summary>
    public void Take(T holder) => slot.Set(holder.World, holder);

    /// <summary>True while <paramref name="holder"/> holds the slot, also while it is being destroyed.</summary>
    public bool Holds(T holder) => slot.Get(holder.World) == holder;

    /// <summary>Frees the slot if <paramref name="holder"/> holds it.</summary>
    public void Release(T holder)
    {
        if (slot.Get(holder.World) == holder) slot.Set(holder.World, null);
    }
}
