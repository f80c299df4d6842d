public enum EAircraftAttackType
{
    /// <summary>Chooses a target in the view cone and fires the guns at it.</summary>
    EAAT_Old = 0,
    /// <summary>Fires at a zone ahead of the aircraft while enemy squad leaders stand in it, and launches homing missiles.</summary>
    EAAT_RealisticWithMissile = 1,
}

public enum EMissileType
{
    EMT_Normal = 0,
    EMT_Homing = 1,
}
