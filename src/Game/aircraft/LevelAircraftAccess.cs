/// <summary>The level manager's aircraft, flight controller and pilot in the aircraft folder's own types.</summary>
public static class LevelAircraftAccess
{
    extension(GameManager gm)
    {
        public Aircraft? PlayerAircraft => gm.LevelAircraft as Aircraft;
        public AircraftController? PlayerAircraftController => gm.PlayerFlightControls as AircraftController;
        public PlayerController? PlayerController => gm.Pilot as PlayerController;
    }
}
