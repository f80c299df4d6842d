using Engine;
using Engine.Content;

/// <summary>
/// A wave block that is an enemy fighter: the aircraft (and its patrol) wait inactive in the level, away
/// from the waves, and take off when the block's wave runs. The fighter counts as one of the wave's
/// kills, so the wave ends only when it is shot down too. One flight only: a wave runs once.
/// Lifecycle: Start, when the wave wakes the block, registers the kill and wakes the aircraft, then
/// the patrol (which sets the aircraft on its first point).
/// </summary>
public sealed class TDWaveAircraft : Component, IContentChecked
{
    public NPCAircraftController? aircraft;
    public AIAircraftPatrolController? patrol;

    bool launched;

    public void CheckContent(ContentCheck check)
    {
        if (aircraft == null) check.Fail(nameof(aircraft), "expected the enemy aircraft the wave sends");
    }

    protected override void Start()
    {
        if (launched || aircraft == null || TDWaveManager.Instance is not { } manager) return;
        launched = true;
        var body = aircraft.GameObject;
        var unit = body.GetComponent<TowerDefenseUnit>() ?? body.AddComponent<TowerDefenseUnit>();
        unit.Rearm(manager.RegisterSpawner(1), playersUnit: false);
        body.SetActive(true);
        patrol?.GameObject.SetActive(true);
    }
}
