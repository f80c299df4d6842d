using Engine;

/// <summary>
/// A part of the aircraft that works on all of its guns (the fire-rate upgrade): assembly hands it the
/// parent of the guns it has just laid out.
/// </summary>
public interface IAssembledGunsUser
{
    GameObject? AircraftWeaponsParent { set; }
}
