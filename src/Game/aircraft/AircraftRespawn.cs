using Engine;
using Engine.Content;

/// <summary>
/// How long a crashed aircraft stays away: each crash of a level keeps it off its spot longer than the
/// one before, counted from the wreck's explosion, up to <see cref="maxRespawnDelay"/>.
/// </summary>
public sealed class AircraftRespawn : Component, IContentChecked
{
    static readonly SceneSingleton<AircraftRespawn> slot = new();
    public static AircraftRespawn? Current => slot.Current;

    /// <summary>Seconds between the wreck's explosion and the aircraft standing on its spot again, first crash.</summary>
    public float respawnDelay = 1f;
    /// <summary>Added for every earlier crash of the level.</summary>
    public float respawnDelayPerDeath = 1.5f;
    public float maxRespawnDelay = 8f;

    public int Deaths { get; private set; }

    /// <summary>Game time at which the crashed aircraft stands on its spot again; in the past while it is not away.</summary>
    public float BackAt { get; private set; } = float.NegativeInfinity;

    public float SecondsAway => MathF.Max(0f, BackAt - World.Time.GameTime);

    public void CheckContent(ContentCheck check)
    {
        check.Range(respawnDelay, 0f, 60f, nameof(respawnDelay));
        check.Range(respawnDelayPerDeath, 0f, 60f, nameof(respawnDelayPerDeath));
        check.Range(maxRespawnDelay, 0f, 120f, nameof(maxRespawnDelay));
        if (maxRespawnDelay < respawnDelay) check.Fail(nameof(maxRespawnDelay), $"expected at least respawnDelay ({respawnDelay}), got {maxRespawnDelay}");
    }

    protected override void Awake() => slot.Claim(this);

    protected override void OnDestroy() => slot.Release(this);

    /// <summary>Seconds the aircraft stays away after the crash with this number in the level (1 = first).</summary>
    public float RespawnDelayFor(int death) =>
        MathF.Min(maxRespawnDelay, respawnDelay + respawnDelayPerDeath * Math.Max(0, death - 1));

    /// <summary>Counts a crash; returns how long this one keeps the aircraft away.</summary>
    public float OnCrashed()
    {
        var delay = RespawnDelayFor(++Deaths);
        BackAt = World.Time.GameTime + delay;
        return delay;
    }
}
