using Engine;

/// <summary>
/// Pulses one upgrade marker while the player can afford its upgrade. Counts itself in the level
/// manager's pulsing list only when it actually started pulsing, so it never removes an entry it
/// never added.
/// </summary>
public sealed class Pulsator : Component
{
    public float cost;
    public GameObject? objectToPulsate;
    [ContentIgnore] public bool bDoOnce = true;

    bool counted;

    public float Cost { get => cost; set => cost = value; }
    public GameObject? ObjectToPulsate { get => objectToPulsate; set => objectToPulsate = value; }

    // Subscribed on enable (not on the first frame) so a station hidden and shown again still pulses.
    protected override void OnEnable()
    {
        EventManager.OnUpgradeStart += AircraftLandedHandler;
        EventManager.OnUpgradeEnd += AircraftTakeOffHandler;
        EventManager.OnPlayerGatheredResourcesDecreased += PlayerResourceDecreasedHandler;
    }

    protected override void OnDisable()
    {
        EventManager.OnUpgradeStart -= AircraftLandedHandler;
        EventManager.OnUpgradeEnd -= AircraftTakeOffHandler;
        EventManager.OnPlayerGatheredResourcesDecreased -= PlayerResourceDecreasedHandler;
    }

    void AircraftLandedHandler()
    {
        var gm = GameManager.instance;
        if (!gm.Exists() || !gm.IsPlayerHasEnoughResources(cost)) return;
        World.FindObjectOfType<ILevelScreen>()?.PulsateElement(objectToPulsate);
        gm.AddToPulsatingObjectList();
        counted = true;
    }

    void PlayerResourceDecreasedHandler()
    {
        var gm = GameManager.instance;
        if (!gm.Exists() || gm.IsPlayerHasEnoughResources(cost) || !bDoOnce) return;
        bDoOnce = false;
        World.FindObjectOfType<ILevelScreen>()?.StopPulsateElement_2(objectToPulsate);
        if (counted)
        {
            counted = false;
            gm.RemoveFromPulsatingObjectList();
        }
    }

    void AircraftTakeOffHandler()
    {
        bDoOnce = true;
        counted = false; // the level manager empties its list at take-off start
    }
}
