/// <summary>
/// A building that makes units, as its activator shows it once the building is reached: the name of
/// its building type on the label and the icon of the kind it makes on its sign.
/// </summary>
public interface IUnitMaker
{
    string BuildingTypeName { get; }
    void ShowUnitIcon();
}
