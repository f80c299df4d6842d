/// <summary>Fixed names the code finds objects by: tags, virtual cameras, commanders.</summary>
public static class ConstantContainer
{
    public const string PlayerTag = "Player";
    public const string PlayerUnitTag = "PlayerUnit";
    public const string EnemyUnitTag = "EnemyUnit";
    /// <summary>
    /// Turret_MachineGun hands this to its aggro collider as the tag to attack, so it decides what
    /// those turrets engage.
    /// </summary>
    public const string PlayerSquadTag = "PlayerSquad";
    public const string EnemySquadTag = "EnemySquad";
    /// <summary>
    /// Turret_AntiAircraft gives this to its aggro collider, which keeps its missiles for aircraft
    /// rather than squads.
    /// </summary>
    public const string PlayerAircraftTag = "PlayerAircraft";
    public const string EnemyAircraftTag = "EnemyAircraft";
    public const string PlayerMissileTag = "PlayerMissile";
    /// <summary>
    /// Put on each pooled missile an anti-aircraft turret launches, before activation, so the
    /// object is never live under another tag.
    /// </summary>
    public const string EnemyMissileTag = "EnemyMissile";
    public const string EnemyTag = "Enemy";

    public const string PlayerCamera = "PlayerCamera";
    public const string AircraftCamera = "AircraftCamera";
    public const string WinCamera = "WinCamera";
    public const string LoseCamera = "LoseCamera";

    public const string PlayerLandCommander = "PlayerLandCommander";
    public const string EnemyLandCommander = "EnemyLandCommander";
}
