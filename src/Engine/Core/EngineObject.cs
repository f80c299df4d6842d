using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>Base of game objects and components: a name and the destroyed flag behind the liveness test.</summary>
public abstract class EngineObject
{
    public string Name { get; set; } = "";

    /// <summary>Set the moment Destroy is called; the callbacks follow at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroys an object or component at the end of the frame (it is no longer alive at once).</summary>
    public static void Destroy(EngineObject? target)
    {
        switch (target)
        {
            case GameObject go: go.World.Destroy(go); break;
            case Component c: c.GameObject.World.Destroy(c); break;
        }
    }

    public override string ToString() => Name;
}

public static class Liveness
{
    /// <summary>
    /// The one liveness test: false for null and for anything destroyed (a destroyed object is still a
    /// non-null C# reference). Every singleton check and cached reference goes through it.
    /// </summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? target) => target is not null && !target.IsDestroyed;
}
