using System.Numerics;
using Engine;
using Engine.Content;

/// <summary>
/// The hammers and metal gathered since the last take-off are carried: when the aircraft is shot down,
/// <see cref="carriedShare"/> of them leaves the level's counters and falls where it was hit, as pickups
/// under <see cref="dropMarker"/>, to be won back by flying over them. The pickups start waiting for the
/// aircraft only once it is back on its spot, so the falling wreck picks nothing up.
/// </summary>
public sealed class LostCargo : Component, IContentChecked
{
    static readonly SceneSingleton<LostCargo> slot = new();
    public static LostCargo? Current => slot.Current;

    /// <summary>Share (0–1) of what was gathered in the lost flight that falls with the aircraft.</summary>
    public float carriedShare = 1f;
    /// <summary>At most this many pickups of each kind fall per crash; what they cannot hold stays on the counters.</summary>
    public int maxDroppedPickups = 30;
    public float dropRadius = 6f;
    /// <summary>Shown over the dropped pickups until the last of them is picked up (optional).</summary>
    public GameObject? dropMarker;

    int hammersAtTakeOff;
    float metalAtTakeOff;
    Action? takeOffHandler, deathHandler, landedHandler;
    readonly List<Resource> waiting = new();
    readonly List<Resource> dropped = new();

    /// <summary>Pickups of the latest crashes still lying on the ground.</summary>
    public int DroppedOnGround => waiting.Count + dropped.Count;

    public void CheckContent(ContentCheck check)
    {
        check.Range(carriedShare, 0f, 1f, nameof(carriedShare));
        check.Range(maxDroppedPickups, 0, 500, nameof(maxDroppedPickups));
        check.Range(dropRadius, 0f, 100f, nameof(dropRadius));
    }

    protected override void Awake()
    {
        slot.Claim(this);
        takeOffHandler = RememberTakings;
        deathHandler = OnAircraftDeath;
        landedHandler = StartWaiting;
        dropMarker?.SetActive(false);
    }

    protected override void OnDestroy() => slot.Release(this);

    protected override void OnEnable()
    {
        EventManager.OnUpgradeEnd += takeOffHandler;
        EventManager.OnAircraftDeath += deathHandler;
        EventManager.OnUpgradeStart += landedHandler;
    }

    protected override void OnDisable()
    {
        EventManager.OnUpgradeEnd -= takeOffHandler;
        EventManager.OnAircraftDeath -= deathHandler;
        EventManager.OnUpgradeStart -= landedHandler;
    }

    protected override void Start() => RememberTakings();

    /// <summary>Counters as they stand when the aircraft leaves: what comes on top of them is carried.</summary>
    void RememberTakings()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        hammersAtTakeOff = gm.PlayerHammerCnt;
        metalAtTakeOff = gm.GatheredResourceAmount;
    }

    void OnAircraftDeath()
    {
        var gm = GameManager.instance;
        var aircraft = gm?.PlayerAircraft;
        if (gm == null || aircraft == null || gm.IsGameOver) return;
        var at = aircraft.Transform.Position;
        var ground = new Vector3(at.X, 0f, at.Z);
        var hammers = Drop(EPoolItemType.Hammer, Math.Max(0, gm.PlayerHammerCnt - hammersAtTakeOff), ground);
        gm.DecreaseHammerCount((int)hammers);
        var metal = Drop(EPoolItemType.Resource, MathF.Max(0f, gm.GatheredResourceAmount - metalAtTakeOff), ground);
        if (metal > 0f) gm.DecreaseResource(metal);
        // The next flight carries only what it gathers itself.
        RememberTakings();
        if (dropMarker != null && waiting.Count > 0)
        {
            dropMarker.Transform.Position = ground;
            dropMarker.SetActive(true);
        }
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

    /// <summary>The aircraft stands on its spot again (after a crash, or any landing): the dropped pickups start waiting for it.</summary>
    void StartWaiting()
    {
        if (waiting.Count == 0) return;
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
