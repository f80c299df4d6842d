/// <summary>
/// Lists aircraft and resource kinds; both default to none.
/// </summary>
public enum EAircraftType { EAT_NONE = 0, EAT_AirPlane = 1, EAT_Chopper = 2 }

/// <summary>
/// Order sets the values: Hammer is 3.
/// </summary>
public enum EResourceType { None, Metal, Cargo, Hammer }
