/*
 * Checks what a headquarters does when it is hit, felled or upgraded, in a small world supplied by
 * the BuildingsWorld base. The constructor hooks the win and lose events so that each raise is
 * added to one ordered list, and Dispose unhooks them before the base cleans up. Tests create
 * headquarters through the Building helper, call Step once, and only then damage or upgrade them
 * directly. Where a fall matters, the headquarters share one status container, which receives the
 * outcome.
 */
using _Scripts._Behavioral.Overworld;
using Engine;

namespace Game.Tests.buildings;

public class HeadquartersTests : BuildingsWorld
{
    /// <summary>
    /// Keeps outcomes in the order they were raised, so comparing it with a one-element array
    /// checks both which event came and that no second one followed.
    /// </summary>
    readonly List<string> results = new();
    readonly LevelStatusContainer status = new();

    void OnWin() => results.Add("win");
    void OnLose() => results.Add("lose");

    public HeadquartersTests()
    {
        // The base constructor has already run when these handlers are added, and Dispose removes
        // them before base.Dispose, so they live strictly inside the base's own lifetime.
        EventManager.OnWin += OnWin;
        EventManager.OnLose += OnLose;
    }

    public override void Dispose()
    {
        EventManager.OnWin -= OnWin;
        EventManager.OnLose -= OnLose;
        base.Dispose();
    }

    (Headquaters Hq, Pieces Pieces) Hq(string tag) =>
        Building<Headquaters>(tag, name: tag + " Headquarters", setup: h => h.statusContainer = status);

    [Theory]
    [InlineData("EnemyUnit", "win", ELevelStatus.LEVEL_WIN)]
    [InlineData("PlayerUnit", "lose", ELevelStatus.LEVEL_FAIL)]
    public void The_first_headquarters_to_fall_decides_the_level_at_once_and_the_other_changes_nothing(string first, string result, ELevelStatus stored)
    {
        var (a, pa) = Hq(first);
        // The other headquarters takes the opposite side, so its later fall would call for the
        // opposite result if the first had not settled the level.
        var (_, pb) = Hq(first == "EnemyUnit" ? "PlayerUnit" : "EnemyUnit");
        Step();
        // Starts from the opposite of the expected status, so the later check cannot pass unless
        // the fall writes it. In the "win" row the container holds LEVEL_FAIL until the enemy
        // headquarters falls.
        status.levelStatus = stored == ELevelStatus.LEVEL_WIN ? ELevelStatus.LEVEL_FAIL : ELevelStatus.LEVEL_WIN;

        // No Step or Run follows before the checks, so the event, the manager's flags and the
        // stored status must all be set within this call.
        pa.Health.DamageHealth(1000f);
        Assert.Equal(new[] { result }, results);
        Assert.True(gm.IsGameOver);
        Assert.Equal(result == "win", gm.DidWin);
        Assert.Equal(stored, status.levelStatus);
        Assert.True(pa.Model.ActiveSelf); // the wreck waits for the destruction delay

        pb.Health.DamageHealth(1000f); // a missile still in flight fells the other one
        Assert.Equal(new[] { result }, results);
        Assert.Equal(stored, status.levelStatus);
        Assert.Equal(result == "win", gm.DidWin);

        // Time enough for the delay to pass on both, which shows that the headquarters felled
        // after the decision is still swapped for its destroyed model.
        Run(1.1f);
        Assert.True(pa.Destroyed.ActiveSelf);
        Assert.True(pb.Destroyed.ActiveSelf);
        Assert.False(pa.Model.ActiveSelf);
        Assert.False(a.Health!.IsAlive);
    }

    [Fact]
    public void Two_enemy_headquarters_win_once_on_the_first_fall()
    {
        var (_, first) = Hq("EnemyUnit");
        var (_, second) = Hq("EnemyUnit");
        Step();
        // Both count as headquarters of the level, so the single "win" below means that the first
        // fall is enough and that the second raises nothing.
        Assert.Equal(2, gm.HQs.Count);
        first.Health.DamageHealth(1000f);
        second.Health.DamageHealth(1000f);
        Assert.Equal(new[] { "win" }, results);
    }

    [Fact]
    public void The_health_bar_follows_hits_and_hides_at_the_fall()
    {
        var (hq, p) = Building<Headquaters>("EnemyUnit", setup: h => h.statusContainer = status);
        // The image hangs under a holder object because hiding acts on the holder: the last check
        // reads the parent's active flag, not the image's.
        var barHolder = world.CreateObject("HealthBar", p.Root.Transform);
        var fill = world.CreateObject("Fill", barHolder.Transform).AddComponent<Engine.UI.UiImage>();
        hq.healthBarImg = fill;
        Step();
        p.Health.DamageHealth(25f);
        // A hit of 25 leaves three quarters, which matches a full health of 100. The next hit of
        // 100 is more than the 75 left, so it fells the building.
        Assert.Equal(0.75f, fill.FillAmount, 3);
        p.Health.DamageHealth(100f);
        Assert.False(barHolder.ActiveSelf);
    }

    [Fact]
    public void The_first_level_of_the_player_headquarters_announces_the_lead_building()
    {
        var announced = 0;
        Action onLead = () => announced++;
        EventManager.OnPlayerLeadBuildingBuilded += onLead;
        try
        {
            // No status container is set here, as nothing falls in this test.
            var (hq, _) = Building<Headquaters>("PlayerUnit", setup: h => h.bIsUpgradeableAtStart = true);
            var (enemy, _) = Building<Headquaters>("EnemyUnit");
            Step();
            hq.UpgradeBuilding();
            // Of the three upgrades only the first may announce: this one is the player's second
            // level, and the next belongs to the enemy.
            hq.UpgradeBuilding();
            enemy.UpgradeBuilding();
            Assert.Equal(1, announced);
        }
        finally
        {
            EventManager.OnPlayerLeadBuildingBuilded -= onLead;
        }
    }

    [Fact]
    public void A_level_bought_for_a_headquarters_switches_its_anti_aircraft_volume_off()
    {
        var (hq, p) = Building<Headquaters>("PlayerUnit", setup: h => h.bIsUpgradeableAtStart = true);
        var volume = world.CreateObject("AntiAircraftVolume", p.Root.Transform);
        var trigger = volume.AddComponent(new Engine.Physics.SphereCollider { isTrigger = true, radius = 20f });
        var aggro = volume.AddComponent<AntiAircraftAggroCollider>();
        Step();
        // Both parts are checked as enabled first, so that finding them off afterwards can be put
        // down to the upgrade.
        Assert.True(aggro.Enabled && trigger.Enabled);
        hq.UpgradeBuilding();
        Assert.False(aggro.Enabled);
        Assert.False(trigger.Enabled);
    }
}
