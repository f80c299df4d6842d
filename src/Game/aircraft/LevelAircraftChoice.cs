using Engine;
using Engine.Animation;

/// <summary>
/// Chooses the level's aircraft kind: both kinds are authored inactive, the chosen one is activated and
/// the other removed, and the cameras that follow the aircraft are pointed at it. Must wake before the
/// level manager, so it stands first in the scene.
/// </summary>
public sealed class LevelAircraftChoice : Component
{
    public EAircraftType aircraftKind = EAircraftType.EAT_AirPlane;
    public GameObject? airplane;
    public GameObject? chopper;
    public VirtualCamera[] followCameras = Array.Empty<VirtualCamera>();
    /// <summary>The aircraft record flown in this level until the overworld embarks one; its kind wins over <see cref="aircraftKind"/>.</summary>
    public AircraftProgress? embarkedAircraft;

    static readonly WorldLocal<EAircraftType?> overrideKind = new(nameof(Override));

    /// <summary>
    /// Set by tests and bots to fly the other kind without editing the level; one per world (a session
    /// sets it from <see cref="GameOptions.Aircraft"/>).
    /// </summary>
    public static EAircraftType? Override { get => overrideKind.Value; set => overrideKind.Value = value; }

    public static void SetOverride(World world, EAircraftType? kind) => overrideKind.Set(world, kind);

    public GameObject? Chosen { get; private set; }

    protected override void Awake()
    {
        var kind = overrideKind.Get(World) ?? (embarkedAircraft is { aircraftType: not EAircraftType.EAT_NONE } e ? e.aircraftType : aircraftKind);
        Chosen = kind == EAircraftType.EAT_Chopper ? chopper : airplane;
        var other = Chosen == chopper ? airplane : chopper;
        if (other != null) World.Destroy(other);
        if (Chosen == null) return;
        foreach (var camera in followCameras)
        {
            if (camera == null) continue;
            camera.follow = Chosen.Transform;
            camera.lookAt = Chosen.Transform;
        }
        Chosen.SetActive(true);
    }
}
