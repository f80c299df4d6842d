/// <summary>
/// What the zone fire of an aircraft asks of a shape it finds: whether the squad leader standing there
/// belongs to the player. The commanders of the land forces carry it.
/// </summary>
public interface ISquadLeader
{
    bool IsPlayerUnit { get; }
}
