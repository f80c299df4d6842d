using System.Numerics;
using Engine;

/// <summary>
/// The bot's flight round over a level, authored with the level: ground-plane points (x, z) flown in
/// order after each take-off, then home to land. A level without one gets the first level's round.
/// </summary>
public sealed class BotRoute : Component
{
    public Vector2[] waypoints = Array.Empty<Vector2>();

    /// <summary>How close, in the ground plane, counts as having passed a point.</summary>
    public float passRadius = 14f;
}
