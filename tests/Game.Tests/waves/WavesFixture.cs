using System.Numerics;
using _Scripts._Behavioral.Overworld;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.forces;

namespace Game.Tests.waves;

/// <summary>
/// A tower-defence field built in code on the forces fixture: the player's headquarters in the south,
/// a HUD with the three wave counters, side materials for the unit kinds, and helpers that author
/// waves of blocks the way a level file does (every wave inactive under one parent).
/// </summary>
public abstract class WavesFixture : ForcesFixture
{
    protected readonly Material blue = new() { color = new Color(0.2f, 0.4f, 1f, 1f) };
    protected readonly Material red = new() { color = new Color(1f, 0.3f, 0.2f, 1f) };
    protected readonly LevelStatusContainer status = new();
    protected readonly UIManager hud;
    protected readonly UiText waveText, killText, countdownText;
    protected readonly GameObject tdPanel;
    protected readonly Transform waveParent;
    protected readonly Headquaters playerHQ;
    protected readonly List<string> events = new();

    protected static readonly EUnitType R = EUnitType.EUT_REGULAR;
    protected static readonly EUnitType N = EUnitType.EUT_NONE;

    protected WavesFixture()
    {
        foreach (var kind in new[] { EUnitType.EUT_REGULAR, EUnitType.EUT_TANK_MK2 })
            units.unitMaterialsList.Add(new UnitMaterialInfo { unitType = kind, unitMaterialBlue = blue, unitMaterialRed = red });
        playerHQ = AddHeadquarters(player: true, new Vector3(0f, 0f, -40f));
        playerHQ.statusContainer = status;

        tdPanel = world.CreateObject("TowerDefence");
        tdPanel.SetActive(false);
        waveText = Label("Wave");
        killText = Label("Kills");
        countdownText = Label("Countdown");
        hud = Add(new UIManager { towerDefenseUIParent = tdPanel, waveCountText = waveText, unitKillCountText = killText, tdCountdownText = countdownText });
        waveParent = world.CreateObject("Waves").Transform;
        EventManager.OnWin += Won;
        EventManager.OnLose += Lost;
    }

    void Won() => events.Add("win");
    void Lost() => events.Add("lose");

    public override void Dispose()
    {
        EventManager.OnWin -= Won;
        EventManager.OnLose -= Lost;
        base.Dispose();
    }

    T Add<T>(T component) where T : Component => Add("ui", component);

    // Each label sits in a group of its own, which the countdown's visibility switches.
    UiText Label(string name)
    {
        var group = world.CreateObject(name + "Group", tdPanel.Transform);
        return (UiText)world.CreateObject(name, group.Transform).AddComponent(new UiText());
    }

    protected static WaveDataSO Data(int x, int y, params EUnitType[] cells) => new() { gridSizeX = x, gridSizeY = y, spawnUnitTypes = cells.ToList() };

    /// <summary>A new wave at the end of the wave parent.</summary>
    protected Transform AddWave()
    {
        var wave = world.CreateObject("Wave" + waveParent.ChildCount, waveParent);
        wave.SetActive(false);
        return wave.Transform;
    }

    /// <summary>A block under a wave (or anywhere), authored as a level would: inactive until its wave's turn.</summary>
    protected TDUnitSpawner AddBlock(Transform? wave, Vector3 at, WaveDataSO? data, EUnitType kind = EUnitType.EUT_REGULAR,
        bool player = false, bool stationary = true, bool managed = true, Vector2? grid = null)
    {
        var go = world.CreateObject("Block", wave);
        go.SetActive(false);
        go.Tag = player ? ConstantContainer.PlayerUnitTag : ConstantContainer.EnemyUnitTag;
        go.Transform.Position = at;
        var spawner = (TDUnitSpawner)go.AddComponent(new TDUnitSpawner
        {
            gridLocation = go.Transform,
            waveDataSO = data,
            bUseDataForSpawn = data != null,
            gridSize = grid ?? new Vector2(1, 1),
            cellSize = new Vector2(2f, 2f),
            spawnedUnitType = kind,
            bSpawnStationaryCommander = stationary,
            bIsWaveManagerRequired = managed,
        });
        // Under a wave it wakes only with its wave.
        go.SetActive(true);
        return spawner;
    }

    protected TDWaveManager AddManager(float countdown = 3f, float betweenBlocks = 1f) =>
        Add("waves", new TDWaveManager
        {
            waveParent = waveParent,
            delayBetweenDifferentWavesInSec = countdown,
            delayBetweenSameWavesInSec = betweenBlocks,
            statusContainer = status,
        });

    /// <summary>The living units of the given side that the blocks made, in the order they came.</summary>
    protected List<LandUnit> LiveUnits(bool player = false)
    {
        var list = new List<LandUnit>();
        foreach (var u in world.FindObjectsOfType<LandUnit>())
            if (u.IsAlive && u.GetComponent<TowerDefenseUnit>() is { } td && td.bIsPlayersUnit == player) list.Add(u);
        return list;
    }

    protected static void Kill(LandUnit unit) => unit.UnitHealthComponent!.DamageHealth(1000f);

    protected void KillAll(bool player = false)
    {
        foreach (var u in LiveUnits(player)) Kill(u);
    }

    protected bool CountdownShown => countdownText.Transform.Parent!.GameObject.ActiveSelf;
}
