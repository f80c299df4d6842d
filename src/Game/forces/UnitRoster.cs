using Engine;

/// <summary>What the roster tells at the level's end.</summary>
public interface ILevelEndListener
{
    void OnLevelEnd(bool playerWon);
}

/// <summary>
/// The active land units' (and commanders') line to the level's win and lose and to the gathering-area upgrade assets.
/// Units come and go all the time, and a multicast subscription copies its whole handler list at every
/// change; so the roster holds one subscription per event (made when its first unit joins, dropped
/// when its last leaves) and passes each raise on to the units listed at that moment, in joining order
/// as kept by the list. A member joins each list once per life (its own flags see to that).
/// </summary>
public sealed class UnitRoster : WorldSystem
{
    // Room for a level's units and commanders from the start, so joining never grows a list in play.
    const int Room = 256;
    readonly List<ILevelEndListener> levelEnd = new(Room);
    readonly List<ILevelEndListener> levelEndScratch = new(Room);
    readonly Dictionary<GatheringAreaUpgradeSO, Listeners> upgrades = new();
    readonly List<UnitStateMachine> scratch = new(Room);
    Action? winHandler, loseHandler;
    bool hubSubscribed;

    sealed class Listeners
    {
        public readonly List<UnitStateMachine> units = new(Room);
        public readonly Action handler;
        public bool subscribed;

        public Listeners(UnitRoster roster) => handler = () => roster.Deliver(units, static u => u.GatheringAreaUpgradeHandler());
    }

    public static UnitRoster Of(World world) => world.GetSystem<UnitRoster>();

    public int LevelEndCount => levelEnd.Count;

    public void JoinLevelEnd(ILevelEndListener unit)
    {
        levelEnd.Add(unit);
        if (hubSubscribed) return;
        winHandler ??= () => DeliverLevelEnd(true);
        loseHandler ??= () => DeliverLevelEnd(false);
        EventManager.OnWin += winHandler;
        EventManager.OnLose += loseHandler;
        hubSubscribed = true;
    }

    public void LeaveLevelEnd(ILevelEndListener unit)
    {
        if (!levelEnd.Remove(unit) || levelEnd.Count > 0 || !hubSubscribed) return;
        EventManager.OnWin -= winHandler;
        EventManager.OnLose -= loseHandler;
        hubSubscribed = false;
    }

    public void JoinUpgrade(GatheringAreaUpgradeSO asset, UnitStateMachine unit)
    {
        if (!upgrades.TryGetValue(asset, out var l))
        {
            l = new Listeners(this);
            upgrades[asset] = l;
        }
        l.units.Add(unit);
        if (l.subscribed) return;
        asset.upgradeEvent += l.handler;
        l.subscribed = true;
    }

    public void LeaveUpgrade(GatheringAreaUpgradeSO asset, UnitStateMachine unit)
    {
        if (!upgrades.TryGetValue(asset, out var l) || !l.units.Remove(unit) || l.units.Count > 0 || !l.subscribed) return;
        asset.upgradeEvent -= l.handler;
        l.subscribed = false;
    }

    void DeliverLevelEnd(bool playerWon)
    {
        var start = levelEndScratch.Count;
        levelEndScratch.AddRange(levelEnd);
        var end = levelEndScratch.Count;
        for (var i = start; i < end; i++) levelEndScratch[i].OnLevelEnd(playerWon);
        levelEndScratch.RemoveRange(start, end - start);
    }

    // A handler may leave (or a unit join) while the raise is delivered: walk a copy.
    void Deliver(List<UnitStateMachine> members, Action<UnitStateMachine> call)
    {
        var start = scratch.Count;
        scratch.AddRange(members);
        var end = scratch.Count;
        for (var i = start; i < end; i++)
            if (scratch[i].Exists()) call(scratch[i]);
        scratch.RemoveRange(start, end - start);
    }
}
