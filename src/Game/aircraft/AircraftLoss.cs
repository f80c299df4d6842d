using System.Numerics;
using Engine;
using Engine.Content;

/// <summary>
/// What losing the aircraft costs. The hammers and metal gathered since the last take-off are carried:
/// when the aircraft crashes, <see cref="carriedShare"/> of them leaves the level's counters and lies as
/// pickups where the wreck fell, under <see cref="dropMarker"/>, to be won back by flying over them; and
/// each crash of a level keeps the aircraft off its spot longer than the one before.
/// The pickups wait for the aircraft only once it is back on its spot, so the wreck picks nothing up.
/// </summary>
public sealed class AircraftLoss : Component, IContentChecked
{
    static readonly SceneSingleton<AircraftLoss> slot = new();
    public static AircraftLoss? Current => slot.Current;

    /// <summary>Share (0–1) of what was gathered in the lost flight that falls with the aircraft.</summary>
    public float carriedShare = 1f;
    /// <summary>At most this many pickups of each kind fall per crash; the rest of the share is lost with them.</summary>
    public int maxDroppedPickups = 30;
    public float dropRadius = 6f;
    /// <summary>Seconds between the wreck's explosion and the aircraft standing on its spot again, first crash.</summary>
    public float respawnDelay = 1f;
    /// <summary>Added for every earlier crash of the level, up to <see cref="maxRespawnDelay"/>.</summary>
    public float respawnDelayPerDeath = 1.5f;
    public float maxRespawnDelay = 8f;
    /// <summary>Shown over the dropped pickups until the last of them is picked up (optional).</summary>
    public GameObject? dropMarker;

    int hammersAtTakeOff;
    float metalAtTakeOff;
    Action? takeOffHandler;
    readonly List<Resource> waiting = new();
    readonly List<Resource> dropped = new();

    public int Deaths { get; private set; }

    /// <summary>Pickups of the latest crashes still lying on the ground.</summary>
    public int DroppedOnGround => waiting.Count + dropped.Count;

    public void CheckContent(ContentCheck check)
    {
        check.Range(carriedShare, 0f, 1f, nameof(carriedShare));
        check.Range(maxDroppedPickups, 0, 500, nameof(maxDroppedPickups));
        check.Range(dropRadius, 0f, 100f, nameof(dropRadius));
        check.Range(respawnDelay, 0f, 60f, nameof(respawnDelay));
        check.Range(respawnDelayPerDeath, 0f, 60f, nameof(respawnDelayPerDeath));
        check.Range(maxRespawnDelay, 0f, 120f, nameof(maxRespawnDelay));
        if (maxRespawnDelay < respawnDelay) check.Fail(nameof(maxRespawnDelay), $"expected at least respawnDelay ({respawnDelay}), got {maxRespawnDelay}");
    }

    protected override void Awake()
    {
        slot.Claim(this);
        takeOffHandler = RememberTakings;
        dropMarker?.SetActive(false);
    }

    protected override void OnDestroy() => slot.Release(this);

    protected override void OnEnable() => EventManager.OnUpgradeEnd += takeOffHandler;

    protected override void OnDisable() => EventManager.OnUpgradeEnd -= takeOffHandler;

    protected override void Start() => RememberTakings();

    /// <summary>Counters as they stand when the aircraft leaves: what comes on top of them is carried.</summary>
    void RememberTakings()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        hammersAtTakeOff = gm.PlayerHammerCnt;
        metalAtTakeOff = gm.GatheredResourceAmount;
    }

    /// <summary>Seconds the aircraft stays away after the crash with this number in the level (1 = first).</summary>
    public float RespawnDelayFor(int death) =>
        MathF.Min(maxRespawnDelay, respawnDelay + respawnDelayPerDeath * Math.Max(0, death - 1));

    /// <summary>
    /// The wreck exploded at <paramref name="at"/>: counts the crash, takes the carried share off the
    /// counters and lays it there as pickups. Returns the seconds until the aircraft is back on its spot.
    /// </summary>
    public float OnCrashed(Vector3 at)
    {
        Deaths++;
        var gm = GameManager.instance;
        if (gm != null && !gm.IsGameOver)
        {
            var ground = new Vector3(at.X, 0f, at.Z);
            var hammers = Drop(EPoolItemType.Hammer, Math.Max(0, gm.PlayerHammerCnt - hammersAtTakeOff), ground);
            gm.DecreaseHammerCount((int)hammers);
            var metal = Drop(EPoolItemType.Resource, MathF.Max(0f, gm.GatheredResourceAmount - metalAtTakeOff), ground);
            if (metal > 0f) gm.DecreaseResource(metal);
            if (dropMarker != null && waiting.Count > 0)
            {
                dropMarker.Transform.Position = ground;
                dropMarker.SetActive(true);
            }
        }
        return RespawnDelayFor(Deaths);
    }

    /// <summary>Lays the carried share of <paramref name="carried"/> as pickups of a kind; returns the amount they hold.</summary>
    float Drop(EPoolItemType kind, float carried, Vector3 at)
    {
        var pool = PoolManager.Instance;
        if (pool == null || carried <= 0f || carriedShare <= 0f) return 0f;
        var total = 0f;
        var random = World.Random;
        for (var i = 0; i < maxDroppedPickups; i++)
        {
            var go = pool.GetItemFromPool(kind);
            if (go == null) break;
            var resource = go.GetComponent<Resource>();
            var value = resource?.Settings?.resourceValue ?? 0f;
            if (resource == null || value <= 0f || total + value > carried * carriedShare + 1e-3f)
            {
                pool.ReinsertToPool(kind, go);
                break;
            }
            total += value;
            go.SetActive(true);
            var p = random.InsideUnitCircle() * dropRadius;
            go.Transform.Position = at + new Vector3(p.X, 0.5f, p.Y);
            go.Transform.LocalScale = Vector3.One;
            waiting.Add(resource);
        }
        return total;
    }

    /// <summary>The aircraft stands on its spot again: the dropped pickups start waiting for it.</summary>
    public void OnRespawned()
    {
        foreach (var r in waiting)
        {
            if (!r.GameObject.ActiveSelf) continue;
            r.Init();
            dropped.Add(r);
        }
        waiting.Clear();
    }

    protected override void Update()
    {
        if (dropped.Count == 0) return;
        for (var i = dropped.Count - 1; i >= 0; i--)
        {
            var r = dropped[i];
            if (!r.Exists() || !r.GameObject.ActiveSelf || r.IsFlying || !r.IsBusy) dropped.RemoveAt(i);
        }
        if (dropped.Count == 0 && waiting.Count == 0) dropMarker?.SetActive(false);
    }
}
