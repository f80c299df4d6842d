/*
 * Checks GameManager in a small hand-built world: its counters, pulsing list, world bounds and
 * building search, and the hand-over of control between aircraft and pilot. LevelWorld supplies
 * the world and the stepping helpers, and a fake HUD records the calls it receives as text, so
 * tests compare both state and the order of messages. Most tests build the manager through
 * Fixture; the hand-over test assembles its own scene and drives it by raising EventManager
 * events.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.core;

public class GameManagerTests : LevelWorld
{
    (GameManager Gm, FakeHud Hud) Fixture(Action<GameManager>? setup = null)
    {
        var hud = AddHud();
        var gm = new GameManager();
        // Setup runs before the manager joins the world, so fields such as worldBounds are in
        // place before any of its callbacks run.
        setup?.Invoke(gm);
        AddManager(gm);
        world.Step(Dt);
        return (gm, hud);
    }

    [Fact]
    public void Resource_and_hammer_counters_ignore_non_positive_amounts_and_never_go_below_zero()
    {
        var (gm, hud) = Fixture();
        var decreased = 0;
        Action onDecrease = () => decreased++;
        EventManager.OnPlayerGatheredResourcesDecreased += onDecrease;
        try
        {
            gm.IncreaseResource(3f);
            gm.IncreaseResource(-2f);
            // The earlier -2 was ignored, so 3 are left, and having exactly the asked amount
            // counts as enough.
            Assert.True(gm.IsPlayerHasEnoughResources(3f));
            gm.DecreaseResource(0f);
            gm.DecreaseResource(-1f);
            Assert.Equal(0, decreased);
            // Asking for 5 with 3 left stops at 0 and raises the event once; the calls with 0 and
            // -1 raised nothing.
            gm.DecreaseResource(5f);
            Assert.Equal(0f, gm.GatheredResourceAmount);
            Assert.Equal(1, decreased);

            gm.IncreaseHammer(0);
            gm.IncreaseHammer(12);
            gm.DecreaseHammerCount(20);
            // Adding 0 hammers sends nothing to the HUD, and taking 20 from 12 reports 0 rather
            // than -8.
            Assert.Equal(new[] { "hammers 12", "hammers 0" }, hud.calls);
        }
        finally
        {
            EventManager.OnPlayerGatheredResourcesDecreased -= onDecrease;
        }
    }

    [Fact]
    public void Pulsing_list_removal_is_safe_on_empty_and_clamps_on_one_entry()
    {
        var (gm, _) = Fixture();
        var indices = new List<int>();
        Action<int> onNotEnough = i => indices.Add(i);
        EventManager.OnNotEnoughResourceToUpgrade += onNotEnough;
        try
        {
            gm.RemoveFromPulsatingObjectList(); // empty: no throw
            gm.AddToPulsatingObjectList();
            gm.RemoveFromPulsatingObjectList();
            gm.RemoveFromPulsatingObjectList();
            // One report for each of the three removals, with index 0 even on the empty list.
            // Removing does not shorten the list: the single entry stays and is set to false.
            Assert.Equal(new[] { 0, 0, 0 }, indices);
            Assert.Equal(new[] { false }, gm.PulsatingObjectsList);
        }
        finally
        {
            EventManager.OnNotEnoughResourceToUpgrade -= onNotEnough;
        }
    }

    [Theory]
    [InlineData(0f, 0f, 59f, 119f, true)]
    [InlineData(0f, 0f, 61f, 0f, false)]
    [InlineData(0f, 0f, 0f, -121f, false)]
    [InlineData(100f, 0f, 130f, 0f, true)]  // off-centre box: measured from its own centre
    [InlineData(100f, 0f, 30f, 0f, false)]
    public void World_bounds_test_the_horizontal_plane_around_the_box(float cx, float cz, float x, float z, bool inside)
    {
        var (gm, _) = Fixture(g =>
        {
            var bounds = world.CreateObject("bounds");
            bounds.Transform.Position = new Vector3(cx, 0, cz);
            g.worldBounds = bounds.AddComponent<BoxCollider>();
            // Half of the size counts on each side of the centre: 60 along X and 120 along Z. So
            // (59, 119) is inside, while 61 and -121 are out. With the centre at X = 100, 130 is
            // 30 away and inside, and 30 is 70 away and outside.
            g.worldBounds.size = new Vector3(120, 30, 240);
            g.worldBounds.isTrigger = true;
        });
        // A height of 500 is far above the 30-unit box, which shows that Y plays no part.
        Assert.Equal(inside, gm.IsInWorldBounds(new Vector3(x, 500f, z)));
    }

    [Fact]
    public void The_delayed_call_runs_on_the_level_manager_and_never_without_one()
    {
        var called = 0;
        VeskUtility.FunctionDelayer(() => called++, 0.1f); // no level manager yet
        var (gm, _) = Fixture();
        VeskUtility.FunctionDelayer(() => called++, 0.1f);
        Run(0.2f);
        // Only the second request ran: the one made before there was a manager was dropped, not
        // kept for later.
        Assert.Equal(1, called);

        world.Destroy(gm.GameObject);
        // This step lets the destruction take effect before the next request is made.
        world.Step(Dt);
        VeskUtility.FunctionDelayer(() => called++, 0f);
        world.Step(Dt);
        Assert.Equal(1, called);
    }

    [Fact]
    public void Closest_enemy_building_skips_targets_that_are_not_buildings()
    {
        var (gm, _) = Fixture();
        // Places a target at a point and registers it as an enemy; only with building set does it
        // carry the BuildingBase that the search looks for.
        HealthComponent Add(string name, Vector3 at, bool building)
        {
            var go = world.CreateObject(name);
            go.Transform.Position = at;
            if (building) go.AddComponent<BuildingBase>();
            var h = go.AddComponent<HealthComponent>();
            gm.AddToTargetableEnemiesList(h);
            return h;
        }
        // At distance 1 this is the nearest target of all, so a search that forgot to check for a
        // building would return it instead of "far" at 50.
        Add("unit", new Vector3(1, 0, 0), building: false);
        var far = Add("far", new Vector3(50, 0, 0), building: true);
        Add("farther", new Vector3(80, 0, 0), building: true);
        gm.AddToTargetableEnemiesList(far.GetComponent<HealthComponent>()!); // twice: still one member
        Assert.Equal(3, gm.EnemyList.Count);
        Assert.Equal("far", gm.GetClosestEnemyBuilding(Vector3.Zero)!.GameObject.Name);
        // Nothing was registered on the player's side, and the search answers null for that.
        Assert.Null(gm.GetClosestPlayerBuilding(Vector3.Zero));
    }
}

/// <summary>
/// Follows one full cycle of landing, upgrade and take-off, checking who is in control at each
/// moment. The events are raised directly and most checks come with no frame between, so the
/// manager has to react inside the raise itself.
/// </summary>
public class GameManagerHandOverTests : LevelWorld
{
    [Fact]
    public void Control_passes_to_the_pilot_on_landing_and_back_to_the_aircraft_at_take_off()
    {
        var hud = AddHud();
        var airplane = new PlayerAircraftController();
        // The controller is handed to the rig's addBefore hook so that the test keeps a reference
        // to the very component the rig carries.
        Game.Tests.aircraft.AircraftRig.Build(world, addBefore: root => root.AddComponent(airplane));
        var pilotGo = world.CreateObject("pilot");
        pilotGo.Transform.Position = new Vector3(6, 0, -6);
        var pilot = pilotGo.AddComponent<PlayerController>();
        var marker = world.CreateObject("marker");
        // Costs 10, so the station is affordable with the 15 gathered below and no longer with the
        // 5 left after paying.
        world.CreateObject("station").AddComponent(new Pulsator { cost = 10f, objectToPulsate = marker });
        var gm = AddManager();
        world.Step(Dt);
        Assert.False(pilotGo.ActiveSelf); // hidden until the first landing
        gm.IncreaseResource(15f);

        EventManager.AircraftLandedEvent();
        Assert.False(airplane.Enabled);
        Assert.True(pilotGo.ActiveSelf && pilot.Enabled && pilot.CanMove);
        Assert.Equal(new[] { "pulse marker" }, hud.calls);
        Assert.Equal(new[] { true }, gm.PulsatingObjectsList);

        gm.DecreaseResource(10f); // paid an upgrade: this station is no longer affordable
        Assert.Equal(new[] { "pulse marker", "stop marker" }, hud.calls);
        Assert.Equal(new[] { false }, gm.PulsatingObjectsList);

        // Moves the pilot off the starting point, so that the later return to (6, 0, -6) can be
        // seen.
        pilotGo.Transform.Position = new Vector3(1, 0, 1);
        EventManager.PrepareForTakeOffEvent();
        Assert.False(pilotGo.ActiveSelf);
        Assert.False(pilot.CanMove);

        EventManager.AircraftTakeOffStartEvent();
        Assert.True(airplane.Enabled);
        Assert.Equal("stop all", hud.calls[^1]);
        Assert.Empty(gm.PulsatingObjectsList);
        Assert.Equal(0, gm.PulsatingObjectListIndex);
        // The pilot is put back with a delay: still at (1, 0, 1) after about 0.4 s, and at the
        // starting point by about 0.54 s.
        Run(0.4f);
        Assert.Equal(new Vector3(1, 0, 1), pilotGo.Transform.Position);
        Run(0.14f);
        Assert.Equal(new Vector3(6, 0, -6), pilotGo.Transform.Position);

        // In flight a base upgrade leaves the station unaffordable: it never counted itself, so nothing is removed.
        gm.IncreaseResource(5f);
        // 5 were left, plus 5, minus 1 makes 9, still below the station's cost of 10, so the HUD
        // is told to stop the marker.
        gm.DecreaseResource(1f);
        Assert.Empty(gm.PulsatingObjectsList);
        Assert.Equal("stop marker", hud.calls[^1]);
    }
}
