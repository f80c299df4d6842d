namespace Engine.Navigation;

/// <summary>How an agent treats its neighbours: two levels are all the game uses.</summary>
public enum NavAvoidance
{
    /// <summary>Walks through other agents (packing into a formation or a gathering grid).</summary>
    None,

    /// <summary>Separation from nearby agents so a crowd spreads instead of stacking.</summary>
    High,
}
