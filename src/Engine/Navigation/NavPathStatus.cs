namespace Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>The path ends at the requested point.</summary>
    Complete,

    /// <summary>The requested point is blocked or cut off; the path ends at the nearest reachable point.</summary>
    Partial,

    /// <summary>No walkable area near the start (or no grid at all); there is no path.</summary>
    Invalid,
}
