/// <summary>
/// A side's headquarters, as the level manager lists them on its first frame. The buildings folder's
/// <c>Headquaters</c> is the one kind, and it reads the list back in its own type.
/// </summary>
public interface IHeadquarters
{
    bool IsPlayerBuilding { get; }
}
