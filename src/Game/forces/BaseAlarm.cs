using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;

/// <summary>
/// On the player's headquarters: raises the alarm while an enemy squad stands within
/// <see cref="alarmRadius"/> of it or for <see cref="hitAlarmDuration"/> after it was hit, so a fall is
/// seen coming (the level screen shows the warning and points at the base). While enemies are near,
/// the player's squads marching within <see cref="recallRadius"/> turn back to meet them, and with
/// <see cref="launchWaitingSquads"/> a squad of at least <see cref="minWaitingSquadUnits"/> waiting in
/// a gathering area goes out to defend as well (at most <see cref="maxLaunchedSquads"/> a level, once
/// the headquarters are down to <see cref="launchAtHealthBelow"/> of their health: a last stand).
/// </summary>
public sealed class BaseAlarm : Component, IContentChecked
{
    static readonly SceneSingleton<BaseAlarm> slot = new();
    /// <summary>The player's base alarm of the current world, if the level has one.</summary>
    public static BaseAlarm? Current => slot.Current;

    public float alarmRadius = 40f;
    public float hitAlarmDuration = 4f;
    /// <summary>Seconds between looks around the base.</summary>
    public float checkInterval = 0.25f;
    public float recallRadius = 80f;
    public bool launchWaitingSquads;
    public int minWaitingSquadUnits = 3;
    /// <summary>Waiting squads sent out per level at most: defence must not win the level on its own.</summary>
    public int maxLaunchedSquads = 1;
    /// <summary>Waiting squads go out only once the headquarters' health share is at or below this (1: at once).</summary>
    public float launchAtHealthBelow = 1f;
    public LayerMask unitLayers = LayerMask.Everything;

    [ThreadStatic] static Collider[]? bufferScratch;
    static Collider[] buffer => bufferScratch ??= new Collider[128];

    HealthComponent? health;
    Action? hitHandler;
    float nextCheck, lastHit = float.NegativeInfinity;
    int launched;
    readonly List<CommanderSpawner> playerSpawners = new();

    /// <summary>Waiting squads sent out so far this level.</summary>
    public int LaunchedSquads => launched;

    /// <summary>An enemy squad is near the headquarters now (at the latest look).</summary>
    public bool EnemiesNear { get; private set; }

    /// <summary>Where the nearest enemy squad stood at the latest look.</summary>
    public Vector3 ThreatPosition { get; private set; }

    public bool IsUnderAttack
    {
        get
        {
            var gm = GameManager.instance;
            if (gm != null && gm.IsGameOver) return false;
            if (health == null || !health.IsAlive) return false;
            return EnemiesNear || World.Time.GameTime - lastHit < hitAlarmDuration;
        }
    }

    public void CheckContent(ContentCheck check)
    {
        check.Range(alarmRadius, 0f, 1000f, nameof(alarmRadius));
        check.Range(hitAlarmDuration, 0f, 60f, nameof(hitAlarmDuration));
        check.Range(checkInterval, 0.02f, 10f, nameof(checkInterval));
        check.Range(recallRadius, 0f, 1000f, nameof(recallRadius));
        check.Range(minWaitingSquadUnits, 1, 1000, nameof(minWaitingSquadUnits));
        check.Range(maxLaunchedSquads, 0, 1000, nameof(maxLaunchedSquads));
        check.Range(launchAtHealthBelow, 0f, 1f, nameof(launchAtHealthBelow));
    }

    protected override void Awake()
    {
        slot.Claim(this);
        health = GetComponent<HealthComponent>();
        hitHandler = () => lastHit = World.Time.GameTime;
        if (health != null) health.OnReceiveHit += hitHandler;
    }

    protected override void OnDestroy()
    {
        if (health != null) health.OnReceiveHit -= hitHandler;
        slot.Release(this);
    }

    protected override void Start()
    {
        foreach (var s in World.FindObjectsOfType<CommanderSpawner>())
            if (s.Tag.Contains(ConstantContainer.PlayerTag, StringComparison.Ordinal)) playerSpawners.Add(s);
    }

    protected override void FixedUpdate()
    {
        var now = World.Time.GameTime;
        if (now < nextCheck) return;
        nextCheck = now + checkInterval;
        var gm = GameManager.instance;
        if (gm == null || gm.IsGameOver || health == null || !health.IsAlive)
        {
            EnemiesNear = false;
            return;
        }
        Look();
        if (EnemiesNear) CallDefenders();
    }

    /// <summary>Finds the nearest enemy squad within the alarm radius: a commander leading live units, or a unit of one.</summary>
    void Look()
    {
        var home = Transform.Position;
        var n = World.Physics().OverlapSphereNonAlloc(home, alarmRadius, buffer, unitLayers);
        var best = float.MaxValue;
        for (var i = 0; i < n; i++)
        {
            var c = buffer[i];
            buffer[i] = null!;
            if (!c.Exists()) continue;
            var go = c.AttachedRigidbody?.GameObject ?? c.GameObject;
            if (!IsEnemySquad(go)) continue;
            var p = go.Transform.Position;
            var d = Flat(p - home);
            if (d > alarmRadius || d >= best) continue;
            best = d;
            ThreatPosition = p;
        }
        EnemiesNear = best <= alarmRadius;
    }

    static bool IsEnemySquad(GameObject go)
    {
        if (go.GetComponent<Commander>() is { } commander)
            return !commander.bIsPlayerUnit && commander.bUnitsSetted && commander.GetAliveUnitCount() > 0;
        if (!go.Tag.Equals(ConstantContainer.EnemySquadTag, StringComparison.Ordinal)) return false;
        return go.GetComponent<HealthComponent>() is { IsAlive: true };
    }

    void CallDefenders()
    {
        var home = Transform.Position;
        var n = World.Physics().OverlapSphereNonAlloc(home, recallRadius, buffer, unitLayers);
        for (var i = 0; i < n; i++)
        {
            var c = buffer[i];
            buffer[i] = null!;
            if (!c.Exists() || c.GameObject.GetComponent<Commander>() is not { bIsPlayerUnit: true } commander) continue;
            if (Flat(commander.Transform.Position - home) <= recallRadius) commander.Defend(ThreatPosition);
        }
        if (!launchWaitingSquads || health == null || health.GetPercent() > launchAtHealthBelow) return;
        foreach (var spawner in playerSpawners)
        {
            if (launched >= maxLaunchedSquads) return;
            var waiting = spawner.CurrentCommander;
            var area = waiting?.GatheringAreaController;
            if (waiting == null || area == null || waiting.bUnitsSetted || !waiting.GameObject.ActiveSelf) continue;
            if (area.ActiveUnitCount() < minWaitingSquadUnits) continue;
            waiting.SetUnits();
            waiting.MoveToObjective();
            waiting.Defend(ThreatPosition);
            spawner.SpawnCommander();
            launched++;
        }
    }

    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
