using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Rendering;

/// <summary>
/// The won level's end: the win is recorded at once (the saved level moves on, then the meta screen's
/// level-end chest is unlocked, both saved, so a quit on the win screen keeps the win and grants the
/// chest once), the level's quest counters go to the daily quests, the win view turns to where the level
/// was won (the collapsing headquarters, or the last enemy's fall), and a moment later a model of the
/// player's aircraft (by its type level) flies by over that spot along a curve from the start to past
/// the end location, one physics step at a time. The first decision of the level counts: a win after a loss, or a second
/// win, does nothing.
/// </summary>
public sealed class EndGameManager : Component, IContentChecked
{
    const float EndOvershoot = 5f;
    const float MidPointX = 10f;

    public AircraftProgress? aircraftProgressSO;
    /// <summary>Index = aircraft type level − 1.</summary>
    public List<Prefab?> aircraftModelTemplatesList = new();
    /// <summary>The models for a helicopter level, by type level; the airplane models when empty.</summary>
    public List<Prefab?> chopperModelTemplatesList = new();
    public Transform? startLocation;
    public Transform? endLocation;
    /// <summary>
    /// Parent of the two locations, moved under the player aircraft (on the ground) when the fly-by starts,
    /// so it passes through the win camera's view wherever the level was won; null keeps them where authored.
    /// </summary>
    public Transform? flyByPath;
    public float endGameSequenceStartDelay = 1f;
    public float aircraftMoveDuration = 1f;
    public Material? propellerMat;
    public InGameQuestDataSO? inGameQuestDataSO;
    public EndGameUnlockablesSO? endGameUnlockablesSO;
    /// <summary>The saved level; the scene flow's when not set.</summary>
    public LevelProgress? levelProgressSO;

    [ContentIgnore] public Prefab? aircraftModelToSpawn;
    [ContentIgnore] public GameObject? spawnedAircraft;

    readonly WaitForSeconds startWait = new(1f);
    bool decided;
    bool flyByScheduled;
    bool winSpotFramed;
    int playedLevel;

    public bool IsFlyByDone { get; private set; }

    public void CheckContent(ContentCheck check)
    {
        check.Range(endGameSequenceStartDelay, 0f, 60f, nameof(endGameSequenceStartDelay));
        check.Range(aircraftMoveDuration, 0.01f, 60f, nameof(aircraftMoveDuration));
    }

    protected override void Start()
    {
        aircraftModelToSpawn = PickModel();
        QuestData?.ResetInGameQuestProgress();
        playedLevel = SceneSystem.instance?.PlayedLevel ?? (levelProgressSO ?? SceneSystem.instance?.currentLevelSO)?.CurrentLevel ?? 0;
        EventManager.OnWin += GameWonHandler;
        EventManager.OnLose += GameLostHandler;
    }

    protected override void OnDestroy()
    {
        EventManager.OnWin -= GameWonHandler;
        EventManager.OnLose -= GameLostHandler;
    }

    InGameQuestDataSO? QuestData => inGameQuestDataSO ?? GeneralSettings.instance?.inGameQuestDataSO as InGameQuestDataSO;

    Prefab? PickModel()
    {
        var chopper = GameManager.instance?.aircraftType == EAircraftType.EAT_Chopper
            || (GameManager.instance == null && aircraftProgressSO?.aircraftType == EAircraftType.EAT_Chopper);
        var list = chopper && chopperModelTemplatesList.Count > 0 ? chopperModelTemplatesList : aircraftModelTemplatesList;
        var index = InGameBoostBase.TypeLevel(aircraftProgressSO) - 1;
        return index >= 0 && index < list.Count ? list[index] : null;
    }

    void GameLostHandler() => decided = true;

    void GameWonHandler()
    {
        if (decided) return;
        decided = true;
        RecordWin();
        FrameTheWin();
        StartCoroutine(CO_HandOverQuests());
        if (flyByScheduled || spawnedAircraft.Exists()) return;
        flyByScheduled = true;
        startWait.Seconds = endGameSequenceStartDelay;
        StartCoroutine(CO_StartSequence());
    }

    /// <summary>
    /// Where the level was won: the fallen enemy headquarters, or where a tower-defence level's last
    /// counted enemy fell; null when neither is known (the fly-by then passes under the player aircraft).
    /// </summary>
    public Vector3? WinSpot()
    {
        if (GameManager.instance is { } gm)
            foreach (var hq in gm.HQs)
                if (hq.Exists() && !hq.IsPlayerBuilding && hq.IsFallen) return hq.Transform.Position;
        return TDWaveManager.Instance is { LastFallPosition: { } fall } ? fall : null;
    }

    // The win view watches the headquarters collapse (or the last enemy fall), and the fly-by passes
    // over that spot, so the payoff happens where the camera looks.
    void FrameTheWin()
    {
        if (flyByPath == null || WinSpot() is not { } spot) return;
        flyByPath.Position = new Vector3(spot.X, 0f, spot.Z);
        winSpotFramed = true;
        foreach (var camera in World.FindObjectsOfType<VirtualCamera>(includeInactive: true))
        {
            if (camera.CameraName != ConstantContainer.WinCamera) continue;
            camera.follow = flyByPath;
            camera.lookAt = flyByPath;
        }
    }

    // The level first: a crash between the two saves then loses one chest at worst, where the other order
    // would replay the level and grant the previous level's chest again.
    void RecordWin()
    {
        var progress = levelProgressSO ?? SceneSystem.instance?.currentLevelSO;
        if (playedLevel > 0) progress?.RecordWin(playedLevel);
        if (endGameUnlockablesSO != null) endGameUnlockablesSO.CanOpenChest = true;
    }

    // The win is raised inside the deciding death, before that death's own counters (the headquarters'
    // tracker) have run: the hand-over waits for the end of the frame so they are in it.
    IEnumerator CO_HandOverQuests()
    {
        yield return WaitForEndOfFrame.Instance;
        QuestData?.OnGameWon();
    }

    IEnumerator CO_StartSequence()
    {
        yield return startWait;
        SpawnAircraft();
    }

    public void SpawnAircraft()
    {
        // The type level may have changed during the level (cards); the model follows it.
        aircraftModelToSpawn = PickModel() ?? aircraftModelToSpawn;
        if (aircraftModelToSpawn == null || startLocation == null || endLocation == null || spawnedAircraft.Exists()) return;
        if (flyByPath != null && !winSpotFramed && GameManager.instance?.PlayerAircraft is { } aircraft && aircraft.Exists())
        {
            var at = aircraft.Transform.Position;
            flyByPath.Position = new Vector3(at.X, 0f, at.Z);
        }
        spawnedAircraft = aircraftModelToSpawn.Instantiate(World, startLocation.Position, startLocation.Rotation);
        if (propellerMat != null)
        {
            var t = spawnedAircraft.Transform;
            for (var i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                if (!child.GameObject.Name.Contains("Propeller", StringComparison.Ordinal)) continue;
                foreach (var r in child.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.material = propellerMat;
            }
        }
        StartCoroutine(CO_MoveAircraft(spawnedAircraft.Transform));
    }

    IEnumerator CO_MoveAircraft(Transform model)
    {
        var start = startLocation!.Position;
        var end = endLocation!.Position + model.Forward * EndOvershoot;
        var originX = flyByPath?.Position.X ?? 0f;
        var mid = new Vector3(originX + MidPointX, 0f, start.Z + (end.Z - start.Z) * 0.5f);
        for (var t = 0f; t <= aircraftMoveDuration;)
        {
            yield return WaitForFixedUpdate.Instance;
            if (!model.GameObject.Exists()) yield break;
            t += World.Time.FixedDeltaTime;
            var u = MathEx.Clamp01(t / aircraftMoveDuration);
            var p = Vector3.Lerp(Vector3.Lerp(start, mid, u), end, u);
            if ((p - model.Position).LengthSquared() > 1e-8f) model.LookAt(p);
            model.Position = p;
        }
        IsFlyByDone = true;
    }
}
