/// <summary>
/// The player's flight controller on the level's aircraft: the level manager switches it off at a
/// landing and on at a take-off, and reads which kind of aircraft it steers.
/// </summary>
public interface IPlayerFlightControls
{
    bool Enabled { get; set; }
    EAircraftType Kind { get; }
}
