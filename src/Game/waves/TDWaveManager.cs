using System.Collections;
using System.Globalization;
using _Scripts._Behavioral.Overworld;
using Engine;
using Engine.Content;

/// <summary>
/// Runs a tower-defence level: a countdown before each wave, then the wave's blocks released one after
/// another, then the wait for its last unit to fall; the level is won when the last wave is cleared.
/// The waves are the children of <see cref="waveParent"/> (each one's children its blocks, each with a
/// <see cref="TDUnitSpawner"/>), all inactive until their turn. The level is lost, as any level, when
/// the player's headquarters falls; the waves then stop and no win can follow.
///
/// Kills count only when they belong to the running wave: a unit carries the wave it was scheduled in,
/// and deaths during a countdown or from blocks outside the waves are ignored. A wave with nothing to
/// kill is cleared as soon as it starts.
/// Lifecycle: Awake makes it the scene's instance; Start deactivates the waves, sets the counters and
/// starts the first countdown; OnDisable leaves the level's lose event.
/// </summary>
public sealed class TDWaveManager : Component, IContentChecked
{
    static readonly SceneSingleton<TDWaveManager> slot = new();
    public static TDWaveManager? Instance => slot.Current;

    public Transform? waveParent;
    public float delayBetweenDifferentWavesInSec = 30f;
    public float delayBetweenSameWavesInSec = 10f;
    public LevelStatusContainer? statusContainer;
    public string waveCountFormat = "{0} / {1}";
    public string killCountFormat = "{0}/{1}";

    [ContentIgnore] public int totalWaveCount;
    [ContentIgnore] public int totalUnitKillCountInWave;
    [ContentIgnore] public int currentKilledUnitCount;
    [ContentIgnore] public int currentWaveIndex;
    [ContentIgnore] public bool bDefenseSuccess;
    /// <summary>True from a wave's start (its blocks registered) until its last unit falls.</summary>
    [ContentIgnore] public bool bWaveRunning;

    readonly WaitForSeconds oneSecond = new(1f);
    readonly WaitForSeconds betweenBlocks = new(10f);
    string[] countdownLabels = Array.Empty<string>();
    bool loseSubscribed;

    public int TotalUnitCountInWave => totalUnitKillCountInWave;
    /// <summary>Where the last counted enemy fell; null before the first kill (the win's view goes there).</summary>
    public System.Numerics.Vector3? LastFallPosition { get; private set; }
    /// <summary>Seconds shown on the countdown; -1 while no countdown runs.</summary>
    public int CountdownSeconds { get; private set; } = -1;

    public void CheckContent(ContentCheck check)
    {
        if (waveParent == null) check.Fail(nameof(waveParent), "expected the object whose children are the waves");
        check.Range(delayBetweenDifferentWavesInSec, 0f, 3600f, nameof(delayBetweenDifferentWavesInSec));
        check.Range(delayBetweenSameWavesInSec, 0f, 3600f, nameof(delayBetweenSameWavesInSec));
    }

    protected override void Awake() => slot.Claim(this);

    protected override void OnEnable()
    {
        EventManager.OnLose += OnLoseHandler;
        loseSubscribed = true;
    }

    protected override void OnDisable()
    {
        if (loseSubscribed) EventManager.OnLose -= OnLoseHandler;
        loseSubscribed = false;
    }

    protected override void OnDestroy() => slot.Release(this);

    protected override void Start()
    {
        totalWaveCount = waveParent?.ChildCount ?? 0;
        // A wave wakes its blocks only on its turn.
        for (var i = 0; i < totalWaveCount; i++) waveParent!.GetChild(i).GameObject.SetActive(false);
        betweenBlocks.Seconds = delayBetweenSameWavesInSec;
        var top = Math.Max(0, (int)MathF.Floor(delayBetweenDifferentWavesInSec));
        countdownLabels = new string[top + 1];
        for (var i = 0; i <= top; i++) countdownLabels[i] = i.ToString("0", CultureInfo.InvariantCulture);

        World.FindObjectOfType<ILevelScreen>()?.SetTowerDefenseUIVisibility(true);
        if (!WinCheck()) NextWave();
    }

    static string Format(string format, int a, int b) => string.Format(CultureInfo.InvariantCulture, format, a, b);

    public void NextWave() => StartCoroutine(CO_NextWaveTimer());

    /// <summary>Units the wave at <paramref name="index"/> will bring, told before its blocks wake.</summary>
    public int PlannedUnits(int index)
    {
        if (waveParent == null || index < 0 || index >= waveParent.ChildCount) return 0;
        var wave = waveParent.GetChild(index);
        var n = 0;
        for (var i = 0; i < wave.ChildCount; i++)
            if (wave.GetChild(i).GameObject.GetComponent<TDUnitSpawner>() is { } block && !block.Tag.Contains(ConstantContainer.PlayerUnitTag, StringComparison.Ordinal))
                n += block.PlannedUnits();
        return n;
    }

    // The counters tell of the coming wave from its countdown on: its number and its size, none defeated.
    IEnumerator CO_NextWaveTimer()
    {
        var hud = World.FindObjectOfType<ILevelScreen>();
        hud?.SetWaveCountText(Format(waveCountFormat, currentWaveIndex + 1, totalWaveCount));
        hud?.SetUnitKillCountText(Format(killCountFormat, 0, PlannedUnits(currentWaveIndex)));
        hud?.SetTDCountdownVisibility(true);
        for (var t = delayBetweenDifferentWavesInSec; t >= 0f; t -= 1f)
        {
            CountdownSeconds = (int)MathF.Round(t);
            var i = Math.Clamp(CountdownSeconds, 0, countdownLabels.Length - 1);
            World.FindObjectOfType<ILevelScreen>()?.SetTDCountdownText(countdownLabels.Length > 0 ? countdownLabels[i] : "0");
            yield return oneSecond;
        }
        CountdownSeconds = -1;
        hud = World.FindObjectOfType<ILevelScreen>();
        hud?.SetTDCountdownVisibility(false);
        StartCoroutine(CO_ActivateWave());
    }

    IEnumerator CO_ActivateWave()
    {
        // Kept from the start: the index moves on with the wave's last kill.
        var index = currentWaveIndex;
        var wave = waveParent!.GetChild(index);
        totalUnitKillCountInWave = 0;
        currentKilledUnitCount = 0;
        wave.GameObject.SetActive(true);
        for (var i = 0; i < wave.ChildCount; i++) wave.GetChild(i).GameObject.SetActive(true);

        // The woken blocks start, and register, before the next frame's routines.
        yield return null;
        bWaveRunning = true;
        World.FindObjectOfType<ILevelScreen>()?.SetUnitKillCountText(Format(killCountFormat, currentKilledUnitCount, totalUnitKillCountInWave));
        if (totalUnitKillCountInWave == 0) WaveCleared();

        for (var i = 0; i < wave.ChildCount; i++)
        {
            var block = wave.GetChild(i).GameObject;
            var spawner = block.GetComponent<TDUnitSpawner>();
            spawner?.GenerateUnits();
            yield return betweenBlocks;
            // The block's units come one per frame on its own routine, which must finish first.
            while (spawner != null && spawner.IsSpawning && block.ActiveInHierarchy) yield return null;
            block.SetActive(false);
        }
        wave.GameObject.SetActive(false);
    }

    /// <summary>A block of the running wave adds what it will make to the wave's target; returns the wave it belongs to.</summary>
    public int RegisterSpawner(int units)
    {
        totalUnitKillCountInWave += units;
        return currentWaveIndex;
    }

    /// <summary>A tower-defence unit fell; it counts when it belongs to the running wave.</summary>
    public void OnUnitDead(TowerDefenseUnit unit)
    {
        if (!bWaveRunning || unit.waveIndex != currentWaveIndex || bDefenseSuccess) return;
        currentKilledUnitCount++;
        // The body is parked by the pool before this runs; the unit keeps where it fell.
        LastFallPosition = unit.GetComponent<LandUnit>()?.FellAt ?? unit.Transform.Position;
        World.FindObjectOfType<ILevelScreen>()?.SetUnitKillCountText(Format(killCountFormat, currentKilledUnitCount, totalUnitKillCountInWave));
        if (currentKilledUnitCount >= totalUnitKillCountInWave) WaveCleared();
    }

    void WaveCleared()
    {
        bWaveRunning = false;
        currentKilledUnitCount = 0;
        totalUnitKillCountInWave = 0;
        currentWaveIndex++;
        if (!WinCheck()) NextWave();
    }

    /// <summary>After the last wave: the level is won, unless it was already decided.</summary>
    bool WinCheck()
    {
        if (currentWaveIndex < totalWaveCount) return false;
        StopAllCoroutines();
        var gm = GameManager.instance;
        if (gm != null && gm.IsGameOver) return true;
        if (gm != null) gm.IsGameOver = true;
        bDefenseSuccess = true;
        if (statusContainer != null) statusContainer.levelStatus = ELevelStatus.LEVEL_WIN;
        EventManager.WinEvent();
        SDKManager.instance?.FireLevelEndEvent();
        InputManager.Instance?.SetEnableInput(false);
        World.FindObjectOfType<ILevelScreen>()?.SetTowerDefenseUIVisibility(false);
        return true;
    }

    // The headquarters fell: no more waves, and nothing left to win.
    void OnLoseHandler()
    {
        StopAllCoroutines();
        bWaveRunning = false;
        CountdownSeconds = -1;
    }
}
