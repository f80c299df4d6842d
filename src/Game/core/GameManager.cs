/*
 * Keeps one level's shared state and enforces the edge of its world. Awake claims the scene slot
 * and looks up the aircraft, pilot and screen; SetAircraft can replace the aircraft later. While
 * enabled, the manager listens to EventManager, whose win, lose, landing and take-off events set
 * the result flags and switch control between flight controller and pilot. Update first advances
 * the experience controller, then either clamps a helicopter into the bounds box or starts the
 * turn-back coroutine for any other aircraft. Update and that coroutine share bCanCheck, which
 * keeps a second turn from starting while one is under way.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// The level manager: the level's counters (metal and hammers), the targetable sets of both sides, the
/// player's buildings, the game-over flags, the hand-over between aircraft and pilot on the phase
/// events, the world bounds (the airplane's turn-back, the helicopter's confinement) and the count of
/// pulsing upgrade markers. One per level scene.
/// </summary>
public sealed class GameManager : Component, Engine.Content.IContentChecked
{
    static readonly SceneSingleton<GameManager> slot = new();
    /// <summary>The scene's instance, or null once it is destroyed (even before its OnDestroy runs).</summary>
    public static GameManager? instance => slot.Current;

    public const string AircraftWorldPosProperty = "_AircraftWorldPos";

    public BoxCollider? worldBounds;
    /// <summary>
    /// Limits the turn-back rays to the layers of the bounds box, so that terrain or units in
    /// between cannot supply the wall normal.
    /// </summary>
    public LayerMask worldBoundsLayerMask;
    /// <summary>
    /// Seconds the turn takes; at 0 the aircraft snaps to its new heading in one step.
    /// </summary>
    public float turnAircraftAwayBoundsDuration = 1f;
    public float returnAircraftControlsDelay = 1f;
    /// <summary>
    /// In degrees, compared with the angle between the old heading and its reflection, which is
    /// twice the angle at which the aircraft grazes the wall.
    /// </summary>
    public float minAngleWBReflect = 35f;
    /// <summary>Least game time between two level-ups; 0 lets a burst of experience raise them all at once.</summary>
    public float levelUpSpacingSec;

    public void CheckContent(Engine.Content.ContentCheck check) => check.Range(levelUpSpacingSec, 0f, 120f, nameof(levelUpSpacingSec));

    [ContentIgnore] public float playerGatheredResources;
    [ContentIgnore] public int playerHammerCnt;
    [ContentIgnore] public bool bIsGameOver;
    [ContentIgnore] public bool didWin;
    /// <summary>
    /// True while the edge check is armed. Update clears it as a turn starts and the coroutine sets
    /// it again after the controls delay.
    /// </summary>
    [ContentIgnore] public bool bCanCheck = true;
    [ContentIgnore] public EAircraftType aircraftType;
    /// <summary>The player's aircraft and drones hold their fire (a balance run's player who never shoots).</summary>
    [ContentIgnore] public bool playerHoldsFire;

    ILevelAircraft? playerAircraft;
    IPlayerFlightControls? playerAircraftController;
    HealthComponent? playerAircraftHealthComp;
    ILevelPilot? player;
    Material? worldBoundsMat;
    Routine? turnAircraftRoutine;
    ILevelScreen? hud;

    /// <summary>
    /// Compared by reference, so a component is listed once however often it is added, and one
    /// removal takes it out.
    /// </summary>
    readonly HashSet<HealthComponent> targetableEnemyList = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<HealthComponent> targetablePlayerAssetsList = new(ReferenceEqualityComparer.Instance);
    readonly List<Transform> playerActiveBuildingList = new();
    readonly List<Component> playerSceneBuildingList = new();
    readonly List<bool> pulsatingObjectsList = new();
    int pulsatingObjectListIndex;
    List<IHeadquarters> hqList = new();

    static readonly WaitForSeconds playerReturnWait = new(0.5f);
    /// <summary>
    /// Per instance, unlike the static wait above, because its Seconds is overwritten with the
    /// scene's own delay.
    /// </summary>
    readonly WaitForSeconds returnControlsWait = new(1f);

    public float GatheredResourceAmount => playerGatheredResources;
    public int PlayerHammerCnt => playerHammerCnt;
    public bool IsGameOver { get => bIsGameOver; set => bIsGameOver = value; }
    public bool DidWin => didWin;
    /// <summary>The level's aircraft (typed as the aircraft folder's <c>PlayerAircraft</c>).</summary>
    public ILevelAircraft? LevelAircraft => playerAircraft;
    public HealthComponent? PlayerAircraftHealthComp => playerAircraftHealthComp;
    /// <summary>The pilot on foot (typed as the aircraft folder's <c>PlayerController</c>).</summary>
    public ILevelPilot? Pilot => player;
    /// <summary>
    /// Hands out the live set, not a copy: a caller sees later changes, and its own edits change
    /// the manager's set.
    /// </summary>
    public HashSet<HealthComponent> EnemyList => targetableEnemyList;
    public HashSet<HealthComponent> PlayerAssetsList => targetablePlayerAssetsList;
    public IReadOnlyList<Transform> PlayerActiveBuildingList => playerActiveBuildingList;
    /// <summary>The player's buildings of the scene (typed as the buildings folder's <c>PlayerSceneBuildingList</c>).</summary>
    public IReadOnlyList<Component> PlayerSceneBuildings => playerSceneBuildingList;
    /// <summary>The level's headquarters as found on the first frame (typed as the buildings folder's <c>HQs</c>).</summary>
    public IReadOnlyList<IHeadquarters> Headquarters => hqList;
    public InGameExpController InGameExpController { get; private set; } = new(1, 0, 40);
    public Material? WorldBoundsMaterial => worldBoundsMat;
    public IReadOnlyList<bool> PulsatingObjectsList => pulsatingObjectsList;
    public int PulsatingObjectListIndex => pulsatingObjectListIndex;

    /// <summary>The aircraft's flight controller; setting it also sets the aircraft kind.</summary>
    public IPlayerFlightControls? PlayerFlightControls
    {
        get => playerAircraftController;
        set
        {
            playerAircraftController = value;
            // A null controller counts as a helicopter, which puts the aircraft under Update's
            // clamp and not under the turn-back.
            aircraftType = value?.Kind ?? EAircraftType.EAT_Chopper;
        }
    }

    protected override void Awake()
    {
        // A refused claim leaves the aircraft, pilot and screen references null, so the code below
        // must cope with each of them missing.
        if (!slot.Claim(this)) return;

        playerAircraft = World.FindObjectOfType<ILevelAircraft>();
        if (playerAircraft != null)
        {
            var controller = playerAircraft.GetComponent<IPlayerFlightControls>();
            if (controller != null) PlayerFlightControls = controller;
            playerAircraftHealthComp = playerAircraft.GetComponent<HealthComponent>();
        }
        // The pilot's object is inactive whenever the player is flying, so the search has to
        // include inactive objects.
        player = World.FindObjectOfType<ILevelPilot>(includeInactive: true);
        hud = World.FindObjectOfType<ILevelScreen>();
        if (worldBounds != null) worldBoundsMat = worldBounds.GameObject.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.material;
        // Built anew here because the field initializer runs before the authored spacing is known.
        // A listener attached to the earlier controller would hear nothing from this one, so
        // subscribe after this Awake.
        InGameExpController = new InGameExpController(1, 0, 40, levelUpSpacingSec);
        returnControlsWait.Seconds = returnAircraftControlsDelay;
    }

    protected override void OnEnable()
    {
        EventManager.OnWin += WinGameManager;
        EventManager.OnLose += LoseGameManager;
        EventManager.OnUpgradeStart += OnPlayerAircraftLandedHandler;
        EventManager.OnUpgradeEnd += OnPlayerAircrafTakeOffStartedHandler;
        EventManager.OnPrepareForTakeOff += PreparePlayerForTakeOff;
    }

    protected override void OnDisable()
    {
        // Must mirror OnEnable line for line: a handler left attached would still run on a
        // disabled manager, and one attached twice would run twice per event.
        EventManager.OnWin -= WinGameManager;
        EventManager.OnLose -= LoseGameManager;
        EventManager.OnUpgradeStart -= OnPlayerAircraftLandedHandler;
        EventManager.OnUpgradeEnd -= OnPlayerAircrafTakeOffStartedHandler;
        EventManager.OnPrepareForTakeOff -= PreparePlayerForTakeOff;
    }

    protected override void OnDestroy() => slot.Release(this);

    protected override void Start()
    {
        didWin = false;
        bIsGameOver = false;
        hqList = World.FindObjectsOfType<IHeadquarters>();
    }

    // ---- counters ----

    public void IncreaseResource(float value)
    {
        if (value <= 0f) return;
        playerGatheredResources += value;
    }

    public void DecreaseResource(float value)
    {
        if (value <= 0f) return;
        // Stops at zero: spending 50 out of 30 leaves 0 and the missing 20 is dropped. A caller
        // that needs the full price paid has to ask IsPlayerHasEnoughResources first.
        playerGatheredResources = MathF.Max(0f, playerGatheredResources - value);
        EventManager.PlayerResourceDecreasedEvent();
    }

    /// <summary>
    /// The exact amount is enough: 40 held covers a cost of 40.
    /// </summary>
    public bool IsPlayerHasEnoughResources(float amount) => amount <= playerGatheredResources;

    public void IncreaseHammer(int value)
    {
        if (value <= 0) return;
        playerHammerCnt += value;
        hud?.SetHammerCountText(playerHammerCnt.ToString(CultureInfo.InvariantCulture));
    }

    public void DecreaseHammerCount(int value)
    {
        if (value <= 0) return;
        playerHammerCnt = Math.Max(0, playerHammerCnt - value);
        hud?.SetHammerCountText(playerHammerCnt.ToString(CultureInfo.InvariantCulture));
    }

    // ---- targetable sets and buildings ----

    public void AddToTargetableEnemiesList(HealthComponent health) => targetableEnemyList.Add(health);
    public void RemoveFromTargetableEnemiesList(HealthComponent health) => targetableEnemyList.Remove(health);
    public void AddToTargetablePlayerAssetList(HealthComponent health) => targetablePlayerAssetsList.Add(health);
    public void RemoveFromTargetablePlayerAssetList(HealthComponent health) => targetablePlayerAssetsList.Remove(health);
    /// <summary>
    /// A list, not a set: a transform added twice needs two removals.
    /// </summary>
    public void AddToActivePlayerBuildingList(Transform position) => playerActiveBuildingList.Add(position);
    public void RemoveFromPlayerBuildingList(Transform position) => playerActiveBuildingList.Remove(position);
    public void AddToPlayerSceneBuildingList(Component building) => playerSceneBuildingList.Add(building);

    public Transform? GetClosestPlayerBuilding(Vector3 from)
    {
        Transform? best = null;
        var bestDistance = float.MaxValue;
        foreach (var t in playerActiveBuildingList)
        {
            var d = Vector3.Distance(from, t.Position);
            // The strict comparison keeps the earlier entry on a tie. Height counts in the
            // distance, and an empty list gives null.
            if (d < bestDistance) { bestDistance = d; best = t; }
        }
        return best;
    }

    // ---- bounds ----

    /// <summary>
    /// Inside the bounds box in the horizontal plane (height not tested). Measured from the box's own
    /// centre, so an off-centre box works too; for a box centred on the origin this is |x|, |z| &lt; half size.
    /// </summary>
    public bool IsInWorldBounds(Vector3 position)
    {
        // A level without a bounds box has no edge, so every position is inside.
        if (worldBounds == null) return true;
        var b = worldBounds.Bounds;
        // The edge itself is outside: with the centre at X 100 and an extent of 50, X 149 passes
        // and X 150 does not.
        return MathF.Abs(position.X - b.Center.X) < b.Extents.X && MathF.Abs(position.Z - b.Center.Z) < b.Extents.Z;
    }

    protected override void Update()
    {
        // Returns only when a scene system exists and reports another scene type, so a level
        // running without one still updates.
        if (SceneSystem.instance.Exists() && SceneSystem.instance.sceneType != SceneTypes.Game) return;
        // Ticked before the aircraft checks, so a held-back level-up still arrives while the
        // aircraft is inactive or destroyed.
        InGameExpController.Tick(World.Time.DeltaTime);
        if (playerAircraft is not { IsDestroyed: false } || !playerAircraft.GameObject.ActiveInHierarchy || worldBounds == null) return;
        var t = playerAircraft.Transform;
        if (aircraftType == EAircraftType.EAT_Chopper)
        {
            var b = worldBounds.Bounds;
            var p = t.Position;
            // Only X and Z are confined: in a box from -100 to 100, X 130 becomes 100 while the
            // height passes through unchanged.
            var clamped = new Vector3(MathEx.Clamp(p.X, b.Min.X, b.Max.X), p.Y, MathEx.Clamp(p.Z, b.Min.Z, b.Max.Z));
            if (clamped != p) t.Position = clamped;
            return;
        }
        if (bCanCheck && !IsInWorldBounds(t.Position))
        {
            // Cleared before the coroutine starts, otherwise each following frame outside the box
            // would start another turn. Steering goes off too, so that the player's input does not
            // work against the scripted rotation.
            bCanCheck = false;
            SteeringInput()?.SetEnableInput(false);
            turnAircraftRoutine = StartCoroutine(CO_TurnAircraft());
        }
    }

    IEnumerator CO_TurnAircraft()
    {
        var t = playerAircraft!.Transform;
        var physics = World.GetSystem<PhysicsWorld>();
        var forward = t.Forward;
        var normal = Vector3.Zero;
        // The first ray starts 10 units ahead, beyond the edge just crossed, and looks back to
        // meet the box from outside. The rays to the right and left run only if the ones before
        // them miss, as can happen when flying along a wall. Triggers are included, so the bounds
        // box may be one.
        if (physics.Raycast(t.Position + forward * 10f, -forward, 100f, out var hit, worldBoundsLayerMask, QueryTriggers.Collide)
            || physics.Raycast(t.Position, t.Right, 100f, out hit, worldBoundsLayerMask, QueryTriggers.Collide)
            || physics.Raycast(t.Position, -t.Right, 100f, out hit, worldBoundsLayerMask, QueryTriggers.Collide))
            normal = hit.Normal;

        var reflected = Vector3.Reflect(forward, normal);
        var angle = MathEx.Angle(forward, reflected);
        // A shallow reflection would hardly lead away from the wall, so the aircraft heads
        // straight inward instead. With the limit at 35, grazing at 10 degrees gives an angle of
        // 20 and takes the inward normal; grazing at 30 gives 60 and keeps the reflection.
        var heading = angle < minAngleWBReflect ? -normal : reflected;
        var target = MathEx.LookRotation(heading.Flat());
        var start = t.Rotation;
        var elapsed = 0f;
        // Runs in fixed steps and ends early if the aircraft crashes or is destroyed; the steps
        // after the loop still run, so steering and the edge check come back either way.
        while (elapsed <= turnAircraftAwayBoundsDuration && playerAircraft is { IsDestroyed: false, IsAlive: true })
        {
            elapsed += World.Time.FixedDeltaTime;
            // A duration of 0 would divide by zero, so it uses the full turn at once; the loop
            // then ends after that single pass.
            t.Rotation = MathEx.Slerp(start, target, turnAircraftAwayBoundsDuration > 0f ? elapsed / turnAircraftAwayBoundsDuration : 1f);
            yield return WaitForFixedUpdate.Instance;
        }
        // Read again before each wait, so a delay changed since Awake takes effect.
        returnControlsWait.Seconds = returnAircraftControlsDelay;
        yield return returnControlsWait;
        // If the aircraft is still outside at this point, the next Update starts another turn.
        bCanCheck = true;
        var input = SteeringInput();
        if (input != null)
        {
            // A finger held through the turn is restarted as a first touch before input is
            // enabled, so steering does not resume from the old touch point.
            if (input.IsPointerTouchHeld()) input.InitFirstTouch();
            input.SetEnableInput(true);
        }
        turnAircraftRoutine = null;
    }

    /// <summary>
    /// Stays true through the controls delay as well as the turn itself, since both belong to the
    /// same routine.
    /// </summary>
    public bool IsTurningBack => turnAircraftRoutine is { IsRunning: true };

    /// <summary>The scene's live steering input, looked up when the turn-back needs it.</summary>
    ISteeringInput? SteeringInput() => World.FindObjectOfType<ISteeringInput>(includeInactive: true);

    // ---- pulsing markers ----

    public void AddToPulsatingObjectList() => pulsatingObjectsList.Add(true);

    /// <summary>Clears the current entry and moves to the next; an empty list only raises the event (index 0).</summary>
    public void RemoveFromPulsatingObjectList()
    {
        var count = pulsatingObjectsList.Count;
        // The entry is only set to false, not taken out, so the other indices stay valid. With
        // three entries at index 0, entry 0 is cleared and the event carries 1; at the last index,
        // 2, it carries 2 again.
        if (pulsatingObjectListIndex >= 0 && pulsatingObjectListIndex < count) pulsatingObjectsList[pulsatingObjectListIndex] = false;
        pulsatingObjectListIndex = MathEx.Clamp(pulsatingObjectListIndex + 1, 0, count - 1);
        EventManager.NotEnoughResourceToUpgradeEvent(pulsatingObjectListIndex);
    }

    // ---- phase hand-over ----

    void WinGameManager()
    {
        didWin = true;
        bIsGameOver = true;
    }

    void LoseGameManager()
    {
        // Resets didWin as well, so the latest result event decides. Read didWin only together
        // with bIsGameOver.
        didWin = false;
        bIsGameOver = true;
    }

    void OnPlayerAircraftLandedHandler()
    {
        if (playerAircraftController != null) playerAircraftController.Enabled = false;
        if (player != null)
        {
            // The object is activated before the component is enabled and told of the upgrade
            // phase; PreparePlayerForTakeOff undoes this in reverse, calling its handler while the
            // pilot is still active.
            player.GameObject.SetActive(true);
            player.Enabled = true;
            player.OnUpgradeStartHandler();
        }
    }

    void PreparePlayerForTakeOff()
    {
        if (player == null) return;
        player.OnUpgradeEndHandler();
        player.Enabled = false;
        player.GameObject.SetActive(false);
    }

    void OnPlayerAircrafTakeOffStartedHandler()
    {
        if (playerAircraftController != null) playerAircraftController.Enabled = true;
        // Runs on the manager, because the pilot's own object may already be inactive by now.
        StartCoroutine(CO_ReturnPlayerToStart());
        hud?.StopPulsateElements();
        // Index and list are reset together, so the markers of the next landing start again from
        // entry 0.
        pulsatingObjectListIndex = 0;
        pulsatingObjectsList.Clear();
    }

    IEnumerator CO_ReturnPlayerToStart()
    {
        yield return playerReturnWait;
        if (player != null) player.Transform.Position = player.StartPosition;
    }

    /// <summary>Lets assembly register the helicopter controller it adds on the first frame.</summary>
    public void SetAircraft(ILevelAircraft aircraft)
    {
        playerAircraft = aircraft;
        playerAircraftHealthComp = aircraft.GetComponent<HealthComponent>();
        var controller = aircraft.GetComponent<IPlayerFlightControls>();
        // An aircraft without flight controls keeps the previous controller and aircraft kind,
        // whereas the health component above is replaced even by null.
        if (controller != null) PlayerFlightControls = controller;
    }
}
