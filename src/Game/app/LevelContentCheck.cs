using Engine.Content;

/// <summary>
/// What a level scene (kind "Game") needs to be playable, checked once it is built and before it
/// starts: a level manager, a headquarters of the player's side to lose, an enemy headquarters or a
/// wave manager to win, and a unit template for every kind a spawner of the level makes. A level
/// without these would start and never end, or produce nothing.
/// </summary>
public static class LevelContentCheck
{
    public const string LevelKind = "Game";

    public static void Check(SceneContentCheck check)
    {
        if (check.Entry.Kind != LevelKind) return;
        const string objects = "$.objects";
        if (check.Components<GameManager>().Count == 0)
            check.Fail(objects, "objects", "a level needs a GameManager (the level manager); this one has none");

        var headquarters = check.Components<Headquaters>();
        if (!headquarters.Exists(h => h.GameObject.Tag != ConstantContainer.EnemyUnitTag))
            check.Fail(objects, "objects", "a level needs a Headquaters of the player's side (any tag but \"EnemyUnit\"), or it can never be lost");
        if (!headquarters.Exists(h => h.GameObject.Tag == ConstantContainer.EnemyUnitTag) && check.Components<TDWaveManager>().Count == 0)
            check.Fail(objects, "objects", "a level needs a Headquaters tagged \"EnemyUnit\" or a TDWaveManager, or it can never be won");

        var managers = check.Components<UnitManager>();
        foreach (var spawner in check.Components<UnitSpawner>())
            Template(check, managers, spawner, spawner.spawnUnitType, nameof(UnitSpawner.spawnUnitType));
        foreach (var spawner in check.Components<TDUnitSpawner>())
            if (spawner.spawnedUnitType != EUnitType.EUT_NONE)
                Template(check, managers, spawner, spawner.spawnedUnitType, nameof(TDUnitSpawner.spawnedUnitType));
    }

    // The first manager is the one a spawner finds; its lists are read as authored, before it wakes.
    static void Template(SceneContentCheck check, List<UnitManager> managers, Engine.Component spawner, EUnitType kind, string field)
    {
        if (managers.Count == 0)
        {
            check.Fail(spawner, field, $"{spawner.GetType().Name} makes {kind}, but the level has no UnitManager to hold its template");
            return;
        }
        var manager = managers[0];
        foreach (var list in new[] { manager.units, manager.mechUnits })
            foreach (var t in list)
                if (t.unitType == kind && t.template != null) return;
        var known = manager.units.Concat(manager.mechUnits).Where(t => t.template != null).Select(t => t.unitType.ToString()).Distinct().ToList();
        check.Fail(spawner, field, $"{spawner.GetType().Name} makes {kind}, but the level's UnitManager (at {check.PathOf(manager)}) has no template for it " +
            $"(templates: {(known.Count == 0 ? "none" : string.Join(", ", known))})");
    }
}
