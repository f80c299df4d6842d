using Engine;

/// <summary>
/// The one live copy of a manager. A manager either claims the slot (the first to wake keeps it, a later
/// copy removes its own object) or takes it (the last to wake wins, as a scene's object replaces the one
/// of the scene before). A destroyed holder reads as none (the engine's liveness test), so no caller
/// keeps a dead manager.
/// </summary>
public sealed class SceneSingleton<T> where T : Component
{
    T? current;

    /// <summary>The live holder, or null.</summary>
    public T? Current => current.Exists() ? current : null;

    /// <summary>
    /// Claims the slot for <paramref name="candidate"/>; false, with its object destroyed, when another live
    /// copy holds it. Called from Awake, that copy then gets only OnDestroy (never OnEnable, Start or an
    /// update), so its other callbacks need no guard.
    /// </summary>
    public bool Claim(T candidate)
    {
        var held = Current;
        if (held != null && held != candidate)
        {
            candidate.World.Destroy(candidate.GameObject);
            return false;
        }
        current = candidate;
        return true;
    }

    /// <summary>Makes <paramref name="holder"/> the one, whoever held the slot before.</summary>
    public void Take(T holder) => current = holder;

    /// <summary>True while <paramref name="holder"/> holds the slot, also while it is being destroyed.</summary>
    public bool Holds(T holder) => current == holder;

    /// <summary>Frees the slot if <paramref name="holder"/> holds it.</summary>
    public void Release(T holder)
    {
        if (current == holder) current = null;
    }
}
