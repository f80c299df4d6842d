using Engine;
using Engine.Physics;

/// <summary>
/// The volume over the landing spot: the aircraft over it for half a second starts a landing. It arms
/// when the aircraft leaves it and disarms when a landing starts or the aircraft is landed by any route
/// (a crash reset puts the aircraft on the spot, inside the volume, and must not start a landing).
/// Only a living aircraft lands: a wreck falling through the volume does not count.
/// Its second child is the landing spot, its third the take-off area.
/// </summary>
public sealed class LandingArea : Component
{
    public PositionValueSO? aircraftPositionSO;
    public float landingWaitDuration = 0.5f;

    [ContentIgnore] public float counter;
    [ContentIgnore] public bool bIsInLandingArea;
    [ContentIgnore] public bool bIsUpgradeStarted;
    [ContentIgnore] public bool bCanCheckAircraft;

    BoxCollider? volume;
    GameObject? takeOffArea;
    Aircraft? aircraftBody;

    public GameObject? TakeOffAreaObject => takeOffArea;
    public Transform? LandingSpot => Transform.ChildCount > 1 ? Transform.GetChild(1) : null;

    protected override void Awake()
    {
        volume = GetComponent<BoxCollider>();
        takeOffArea = Transform.ChildCount > 2 ? Transform.GetChild(2).GameObject : null;
    }

    protected override void Start()
    {
        var aircraft = World.FindObjectOfType<AircraftLandingNTakeOffSystem>();
        bCanCheckAircraft = aircraft == null || !aircraft.StartLanded;
    }

    protected override void OnEnable()
    {
        EventManager.OnPlayerLeadBuildingBuilded += PlayerLeadBuildingBuildedHandler;
        EventManager.OnAircraftTakeOff += AircraftTakeOffHandler;
        EventManager.OnUpgradeStart += AircraftLandedHandler;
    }

    protected override void OnDisable()
    {
        EventManager.OnPlayerLeadBuildingBuilded -= PlayerLeadBuildingBuildedHandler;
        EventManager.OnAircraftTakeOff -= AircraftTakeOffHandler;
        EventManager.OnUpgradeStart -= AircraftLandedHandler;
    }

    protected override void Update()
    {
        if (aircraftPositionSO == null || volume == null) return;
        var inside = volume.Bounds.Contains(aircraftPositionSO.position);
        if (inside) bIsInLandingArea = true;
        else if (bIsInLandingArea)
        {
            counter = 0f;
            bIsInLandingArea = false;
            bIsUpgradeStarted = false;
            bCanCheckAircraft = true;
        }

        if (!bCanCheckAircraft || !bIsInLandingArea || bIsUpgradeStarted) return;
        if (!AircraftAlive)
        {
            counter = 0f;
            return;
        }
        counter += World.Time.DeltaTime;
        if (counter < landingWaitDuration) return;
        bCanCheckAircraft = false;
        bIsUpgradeStarted = true;
        counter = 0f;
        EventManager.AircraftStartedLandingEvent();
        AnalyticsEvents.Send("In Game Base Enter", "currentLevel", AnalyticsEvents.CurrentLevelText());
    }

    // Looked up again while missing: assembly may build the body after this area starts.
    bool AircraftAlive
    {
        get
        {
            if (!aircraftBody.Exists()) aircraftBody = GameManager.instance?.PlayerAircraft ?? World.FindObjectOfType<Aircraft>();
            return aircraftBody is not { } body || body.IsAlive;
        }
    }

    void AircraftLandedHandler()
    {
        bCanCheckAircraft = false;
        counter = 0f;
    }

    void PlayerLeadBuildingBuildedHandler() => takeOffArea?.SetActive(true);

    void AircraftTakeOffHandler()
    {
        if (!bIsInLandingArea) return;
        counter = 0f;
        bIsInLandingArea = false;
        bIsUpgradeStarted = false;
        bCanCheckAircraft = true;
    }

    /// <summary>The first take-off of the level ends the take-off area's highlight at its normal scale.</summary>
    public void OnFirstTakeOfHandler()
    {
        if (takeOffArea != null) takeOffArea.Transform.LocalScale = System.Numerics.Vector3.One;
    }
}
