/*
 * Checks how buildings take damage, fall, sell their levels, hint at affordable upgrades and drive
 * their signs and timers. The test classes derive from BuildingsWorld, whose constructor sets up a
 * level, and xUnit runs it afresh for each test case. A test usually puts up a building, calls
 * Step so that its first frame has run, then acts on it through hits, payments, trigger calls or
 * EventManager events. Results are read from the returned Pieces, from the manager's lists and
 * from the call logs of the fake withdrawal and HUD. Those logs hold exact strings such as "start
 * 0 1", so changing their format breaks many assertions.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.UI;

namespace Game.Tests.buildings;

public class BuildingDamageTests : BuildingsWorld
{
    /// <summary>
    /// The building has 100 health, so damage, percent lost and expected emitter rate are the same
    /// number: 79 damage leaves 0.21 and gives a rate of 79. The rows 79 and 80 bracket the switch
    /// from smoke to fire, which has happened once exactly 0.2 is left.
    /// </summary>
    [Theory]
    [InlineData(10f, true, 10f, false, 0f)]    // 0.9 left: smoke at (1 − 0.9) × 100
    [InlineData(79f, true, 79f, false, 0f)]    // 0.21 left: still smoke
    [InlineData(80f, false, 0f, true, 80f)]    // straight to 0.2: fire, and no smoke ever
    [InlineData(95f, false, 0f, true, 95f)]
    public void One_hit_shows_smoke_or_fire_by_the_health_left(float damage, bool smoke, float smokeRate, bool fire, float fireRate)
    {
        var (_, p) = Building("EnemyUnit");
        Step();
        p.Health.DamageHealth(damage);
        Assert.Equal(smoke, p.Smoke.GameObject.ActiveSelf);
        Assert.Equal(fire, p.Fire.GameObject.ActiveSelf);
        // The emitter sits on the holder's first child, not on the holder itself. Three decimals
        // of precision absorb the float error of (1 − share) × 100, and the zero rates of the rows
        // without that effect are not compared.
        if (smoke) Assert.Equal(smokeRate, p.Smoke.GetChild(0).GameObject.GetComponent<ParticleEmitter>()!.rateOverTime, 3);
        if (fire) Assert.Equal(fireRate, p.Fire.GetChild(0).GameObject.GetComponent<ParticleEmitter>()!.rateOverTime, 3);
    }

    [Fact]
    public void Smoke_stays_on_when_fire_takes_over()
    {
        var (_, p) = Building("EnemyUnit");
        Step();
        // Half the health is gone, so smoke starts; the second hit leaves 0.1 and lights the fire.
        // Unlike a single hit of 80, this path passes through the smoke range first, and fire must
        // not switch the smoke off again.
        p.Health.DamageHealth(50f);
        p.Health.DamageHealth(40f);
        Assert.True(p.Smoke.GameObject.ActiveSelf);
        Assert.True(p.Fire.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_hit_shakes_the_model_in_the_ground_plane_and_it_comes_back()
    {
        var (b, p) = Building("EnemyUnit");
        Step();
        // The shake moves the model's parent, so the resting position is read there; the model's
        // own local position would show nothing.
        var rest = p.Model.Transform.Parent!.LocalPosition;
        p.Health.DamageHealth(5f);
        Assert.True(b.bIsShaking);
        Step();
        var shaken = p.Model.Transform.Parent!.LocalPosition;
        // Height is compared exactly, because the shake may only move X and Z.
        Assert.Equal(rest.Y, shaken.Y);
        Assert.NotEqual(rest, shaken);
        // Half a second outlasts the shake. The position must then equal the resting one exactly,
        // otherwise repeated hits would let the building drift.
        Run(0.5f);
        Assert.False(b.bIsShaking);
        Assert.Equal(rest, p.Model.Transform.Parent!.LocalPosition);
    }

    [Fact]
    public void An_enemy_building_is_a_target_until_it_falls_then_shows_its_wreck()
    {
        var (b, p) = Building("EnemyUnit");
        Step();
        Assert.False(b.IsPlayerBuilding);
        Assert.Contains(p.Health, gm.EnemyList);
        Assert.False(p.Spot.GameObject.ActiveSelf);

        // The first hit leaves 0.4 of the health, which turns the smoke on; the second takes the
        // total to 120 and kills. That makes the smoke check below meaningful, since the fall
        // itself has to switch the smoke off.
        p.Health.DamageHealth(60f);
        p.Health.DamageHealth(60f);
        Assert.DoesNotContain(p.Health, gm.EnemyList);
        Assert.False(p.Model.ActiveSelf);
        Assert.True(p.Destroyed.ActiveSelf);
        Assert.False(p.Smoke.GameObject.ActiveSelf);
        Assert.False(p.Fire.GameObject.ActiveSelf);
        Assert.False(p.Collider.Enabled);
        Assert.Null(p.DeathEffect.Transform.Parent); // detached, so it plays on after the building
        Assert.True(p.DeathEffect.IsPlaying);

        // No frame has run since the two hits, so the flag can only be down here if the fall also
        // ended the shake that the first hit began.
        p.Health.DamageHealth(10f); // a dead building takes no more hits
        Assert.False(b.bIsShaking);
    }

    [Fact]
    public void A_player_building_joins_the_player_lists_and_leaves_the_active_one_when_it_falls()
    {
        var (b, p) = Building("PlayerUnit");
        Step();
        Assert.True(b.IsPlayerBuilding);
        // The two lists hold different things: the active list keeps the root's Transform, the
        // scene list keeps the building component.
        Assert.Contains(p.Root.Transform, gm.PlayerActiveBuildingList);
        Assert.Contains(b, gm.PlayerSceneBuildingList);
        Assert.DoesNotContain(p.Health, gm.EnemyList);

        p.Health.DamageHealth(1000f);
        Assert.DoesNotContain(p.Root.Transform, gm.PlayerActiveBuildingList);
        Assert.True(p.Destroyed.ActiveSelf);
    }

    [Fact]
    public void A_tower_plays_no_death_effect()
    {
        // Apart from the single heavy hit, only the name differs from the enemy building that does
        // play its burst, so renaming the object changes how it falls. The effect also stays
        // attached to its parent.
        var (_, p) = Building("EnemyUnit", name: "Tower Left");
        Step();
        p.Health.DamageHealth(1000f);
        Assert.False(p.DeathEffect.IsPlaying);
        Assert.NotNull(p.DeathEffect.Transform.Parent);
        Assert.True(p.Destroyed.ActiveSelf);
    }

    [Fact]
    public void A_light_building_without_level_settings_takes_hits_and_falls()
    {
        // The fixture always adds level settings, so they have to go before the light building
        // exists. Once switched off, the object is found again only with includeInactive, and the
        // step gives the destruction a frame to finish.
        world.FindObjectOfType<GeneralSettings>()!.GameObject.SetActive(false);
        world.Destroy(world.FindObjectOfType<GeneralSettings>(includeInactive: true)!.GameObject);
        Step();
        // Assembled by hand because this layout has no smoke, fire, cost panel or upgrade spot,
        // which the fixture's Building would add.
        var root = world.CreateObject("Fence");
        var model = world.CreateObject("Model", root.Transform);
        var wreck = world.CreateObject("Wreck", root.Transform);
        var effects = world.CreateObject("Effects", root.Transform);
        var burst = world.CreateObject("Burst", effects.Transform).AddComponent<ParticleEmitter>();
        burst.playOnAwake = false;
        var collider = root.AddComponent<Engine.Physics.BoxCollider>();
        var obstacle = root.AddComponent<Engine.Navigation.NavMeshObstacle>();
        var hp = root.AddComponent<HealthComponent>();
        var lite = root.AddComponent<LiteBuilding>();
        // The root is already active when these fields are filled in, so the building must not
        // depend on them before this point.
        lite.normalModel = model;
        lite.destroyedModel = wreck;
        lite.deathParticlesParent = effects.Transform;
        Step();
        // Nothing in the test hides the wreck, so the building must have done it in its first
        // frame.
        Assert.False(wreck.ActiveSelf);

        hp.DamageHealth(30f); // no shake to restart: nothing happens, nothing throws
        hp.DamageHealth(100f);
        Assert.True(lite.IsDead);
        Assert.False(model.ActiveSelf);
        Assert.True(wreck.ActiveSelf);
        Assert.True(burst.IsPlaying);
        Assert.False(collider.Enabled);
        Assert.False(obstacle.Enabled);
    }
}

public class BuildingLevelTests : BuildingsWorld
{
    [Fact]
    public void Levels_cost_one_then_half_more_each_and_stop_at_the_top()
    {
        // The cost after n paid levels is 1 + 0.5 × n: 1 at the start, then 1.5, 2 and 2.5. With
        // three levels for sale the fourth payment must change nothing, so 2.5 appears twice even
        // though no level is sold at that price.
        var (b, p) = Building("PlayerUnit", setup: x => x.bIsUpgradeableAtStart = true);
        Step();
        // The building pushes its limit into the withdrawal; the fake has no value of its own and
        // would stay at 0.
        Assert.Equal(3, p.Withdrawal.MaxLevel);
        Assert.Equal(1f, b.CurrentCost);
        Assert.Equal("1", p.CostLabel.Text);
        var costs = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            // This only raises the withdrawal's upgrade event, so no resources are needed and the
            // building alone decides whether a level is gained.
            p.Withdrawal.PayInFull();
            costs.Add(b.CurrentCost);
        }
        Assert.Equal(new[] { 1.5f, 2f, 2.5f, 2.5f }, costs);
        Assert.Equal(3, b.BuildingLevel);
        Assert.Equal("3", p.CostLabel.Text); // "0." rounds 2.5 to a whole number
        Assert.Equal(3, p.Withdrawal.CurrentLevel);
        Assert.Equal(2.5f, p.Withdrawal.CurrentUpgradeCost);
        Assert.False(p.CostPanel.ActiveSelf);
        Assert.False(p.Spot.GameObject.ActiveSelf);
        // The log entry carries the level held at the moment of the call. "stop 2" therefore also
        // fixes the order: the payment is stopped before level 3 is written to the withdrawal.
        Assert.Contains("stop 2", p.Withdrawal.calls); // the top level ends the payment in progress
    }

    [Fact]
    public void At_the_top_level_the_next_landing_opens_neither_panel_nor_spot()
    {
        // A limit of one level makes the single upgrade below reach the top.
        var (b, p) = Building("PlayerUnit", setup: x => { x.bIsUpgradeableAtStart = true; x.maxUpgradeAmount = 1; });
        Step();
        // Plenty of resources rules out a shortage as the reason why nothing opens or pulses.
        gm.IncreaseResource(100f);
        b.UpgradeBuilding();
        EventManager.AircraftLandedEvent();
        Assert.False(p.CostPanel.ActiveSelf);
        Assert.False(p.Spot.GameObject.ActiveSelf);
        Assert.DoesNotContain(hud.calls, c => c.StartsWith("pulse", StringComparison.Ordinal));
        // Even an explicit permission must not reopen the spot at the top level.
        b.AllowUpgrade(true);
        Assert.False(p.Spot.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_fallen_building_closes_its_spot_stops_the_payment_and_takes_no_more_levels()
    {
        var (b, p) = Building("PlayerUnit", setup: x => x.bIsUpgradeableAtStart = true);
        Step();
        gm.IncreaseResource(100f);
        // Brings the building to level 1, so the stop caused by the fall is logged as "stop 1".
        p.Withdrawal.PayInFull();
        b.StartWithdrawResources(p.Root.Transform); // the pilot is paying for level 2
        // Emptying the log leaves only calls made from the fall onwards, so the earlier start
        // cannot upset the last assertion.
        p.Withdrawal.calls.Clear();

        p.Health.DamageHealth(1000f);
        Assert.False(p.Spot.GameObject.ActiveSelf);
        Assert.Contains("stop 1", p.Withdrawal.calls);

        // From here each way to gain a level or reopen the spot is tried on the fallen building:
        // the withdrawal's event, a direct upgrade, a permission, a new payment and a landing.
        p.Withdrawal.PayInFull(); // a payment finishing late
        b.UpgradeBuilding();
        b.AllowUpgrade(true);
        b.StartWithdrawResources(p.Root.Transform);
        EventManager.AircraftLandedEvent();
        Assert.Equal(1, b.BuildingLevel);
        Assert.False(p.Spot.GameObject.ActiveSelf);
        Assert.False(p.CostPanel.ActiveSelf);
        Assert.DoesNotContain(p.Withdrawal.calls, c => c.StartsWith("start", StringComparison.Ordinal));
    }

    [Fact]
    public void A_building_hidden_at_start_appears_with_its_first_level()
    {
        var (b, p) = Building("PlayerUnit", setup: x => { x.bIsVisibleAtStart = false; x.bIsUpgradeableAtStart = true; });
        Step();
        Assert.False(p.Model.ActiveSelf);
        Assert.False(p.Collider.Enabled);
        Assert.False(p.Obstacle.Enabled);
        // While hidden, the building is missing from the active list but already counted in the
        // scene list, so code that walks the scene list also meets buildings not yet built.
        Assert.DoesNotContain(p.Root.Transform, gm.PlayerActiveBuildingList);
        Assert.Contains(b, gm.PlayerSceneBuildingList);

        b.UpgradeBuilding();
        Assert.True(p.Model.ActiveSelf);
        Assert.True(p.Collider.Enabled);
        Assert.True(p.Obstacle.Enabled);
        Assert.Contains(p.Root.Transform, gm.PlayerActiveBuildingList);
        // The model grows over time. The wide range at half a second rules out both a scale that
        // jumps to full size and one that has not started.
        Run(0.5f);
        var half = p.Model.Transform.LocalScale.X;
        Assert.InRange(half, 0.05f, 0.95f);
        Run(0.6f);
        // After 1.1 seconds the scale must be exactly one, so the growth has to end on its final
        // value and not merely close to it.
        Assert.Equal(Vector3.One, p.Model.Transform.LocalScale);
    }

    [Fact]
    public void The_obstacle_takes_the_colliders_box()
    {
        var (_, p) = Building("EnemyUnit");
        Step();
        // The fixture gives a centre and size to the collider only, so equal values show that the
        // building copied them to the obstacle.
        Assert.Equal(p.Collider.center, p.Obstacle.center);
        Assert.Equal(p.Collider.size, p.Obstacle.size);
        Assert.True(p.Obstacle.Enabled);
    }

    [Fact]
    public void A_closed_spot_hides_the_panel_until_upgrades_are_allowed()
    {
        var (b, p) = Building("PlayerUnit");
        Step();
        Assert.False(p.Spot.GameObject.ActiveSelf);
        Assert.False(p.CostPanel.ActiveSelf);
        b.AllowUpgrade(true);
        Assert.True(p.Spot.GameObject.ActiveSelf);
        Assert.True(p.CostPanel.ActiveSelf);
        // The permission is stored in the same field that sets the starting state, so reading that
        // field later gives the current permission.
        Assert.True(b.bIsUpgradeableAtStart);
    }

    [Fact]
    public void The_withdrawal_drives_the_label_and_the_no_money_sign()
    {
        var (_, p) = Building("PlayerUnit", setup: x => x.bIsUpgradeableAtStart = true);
        Step();
        Assert.False(p.NoMoney.ActiveSelf);
        // The tick passes the amount still to pay, and the label shows it as a whole number, so
        // 0.4 reads "0".
        p.Withdrawal.Tick(0.4f);
        Assert.Equal("0", p.CostLabel.Text);
        p.Withdrawal.NoMoney(true);
        Assert.True(p.NoMoney.ActiveSelf);
    }
}

public class UpgradeSpotTests : BuildingsWorld
{
    /// <summary>
    /// Makes a collider tagged "Player" to pass straight to the spot's trigger methods, so where
    /// the object stands does not matter.
    /// </summary>
    Engine.Physics.Collider Pilot()
    {
        var pilot = world.CreateObject("Pilot");
        pilot.Tag = "Player";
        return pilot.AddComponent<Engine.Physics.SphereCollider>();
    }

    [Fact]
    public void The_spot_starts_once_per_stay_and_again_after_leaving()
    {
        var (_, p) = Building("PlayerUnit", setup: x => x.bIsUpgradeableAtStart = true);
        var pilot = Pilot();
        Step();
        // Stay is reported repeatedly while the pilot remains, so only the first report may start
        // a payment; "start 0 1" means level 0 at a cost of 1.
        p.Spot.OnTriggerStay(pilot);
        p.Spot.OnTriggerStay(pilot);
        Assert.Equal(new[] { "start 0 1" }, p.Withdrawal.calls);
        // Switched on by hand, so that leaving the spot has a sign to hide.
        p.NoMoney.SetActive(true);
        p.Spot.OnTriggerExit(pilot);
        Assert.False(p.NoMoney.ActiveSelf);
        p.Spot.OnTriggerStay(pilot);
        Assert.Equal(new[] { "start 0 1", "stop 0", "start 0 1" }, p.Withdrawal.calls);
    }

    [Fact]
    public void The_spot_waits_while_the_screen_is_touched_and_ignores_others()
    {
        var (_, p) = Building("PlayerUnit", setup: x => x.bIsUpgradeableAtStart = true);
        var pilot = Pilot();
        var squad = world.CreateObject("Soldier");
        squad.Tag = "PlayerSquad";
        var soldier = squad.AddComponent<Engine.Physics.SphereCollider>();
        finger.Press(new Vector2(500, 500));
        // Touch state is followed frame by frame, so frames must run after the press, and one
        // after the release, before the spot is asked again.
        Step();
        Step();
        p.Spot.OnTriggerStay(pilot);
        p.Spot.OnTriggerStay(soldier);
        Assert.Empty(p.Withdrawal.calls);
        finger.Release();
        Step();
        // The pilot never left the spot. The stay refused during the touch must therefore not have
        // used up the one start allowed per stay.
        p.Spot.OnTriggerStay(pilot);
        Assert.Equal(new[] { "start 0 1" }, p.Withdrawal.calls);
    }

    [Fact]
    public void The_spot_waits_for_the_buildings_player_level()
    {
        var (_, p) = Building("PlayerUnit", setup: x => { x.bIsUpgradeableAtStart = true; x.minPlayerLevelToBuild = 2; });
        var pilot = Pilot();
        Step();
        p.Spot.OnTriggerStay(pilot);
        Assert.Empty(p.Withdrawal.calls);
        // 40 experience brings the player to level 2, the level this building asks for. As with
        // the touch, the earlier refusal must not block the start that follows.
        gm.InGameExpController.IncreaseCurrentExp(40);
        p.Spot.OnTriggerStay(pilot);
        Assert.Equal(new[] { "start 0 1" }, p.Withdrawal.calls);
    }
}

public class LandingHintTests : BuildingsWorld
{
    [Fact]
    public void An_affordable_building_pulses_its_spot_on_landing_and_stops_when_the_player_cannot_pay()
    {
        var (b, p) = Building("PlayerUnit", setup: x => x.bIsUpgradeableAtStart = true);
        Step();
        // One unit exactly matches the first level's cost of 1, so having just enough counts as
        // affordable; taking 0.5 away below makes it too little.
        gm.IncreaseResource(1f);
        EventManager.AircraftLandedEvent();
        Assert.True(p.CostPanel.ActiveSelf);
        // The HUD is given the child object of the upgrade spot, which the fixture names "Marker".
        Assert.Equal(new[] { "pulse Marker" }, hud.calls);
        Assert.Equal(new[] { true }, gm.PulsatingObjectsList);

        gm.DecreaseResource(0.5f);
        Assert.Equal(new[] { "pulse Marker", "stop Marker" }, hud.calls);
        // The entry turns from true to false and stays in the list, so the list keeps its length
        // when a pulse stops.
        Assert.Equal(new[] { false }, gm.PulsatingObjectsList);
        Assert.False(b.IsPulsing);

        EventManager.AircraftTakeOffStartEvent();
        Assert.False(p.CostPanel.ActiveSelf);
    }

    [Fact]
    public void A_shortfall_never_removes_an_entry_for_a_building_that_did_not_pulse()
    {
        var (_, _) = Building("PlayerUnit", setup: x => x.bIsUpgradeableAtStart = true);
        var (_, _) = Building("PlayerUnit", name: "Hangar", setup: x => x.bIsUpgradeableAtStart = true);
        Step();
        var removals = 0;
        Action<int> onRemove = _ => removals++;
        // EventManager's events are static and outlive the test, so the handler is removed in the
        // finally block even when an assertion fails.
        EventManager.OnNotEnoughResourceToUpgrade += onRemove;
        try
        {
            EventManager.AircraftLandedEvent(); // nothing affordable: nothing pulses
            // At most 0.5 is gained against a cost of 1, so neither building can be paid for. The
            // decrease then reports a shortage while nothing pulses, and that must leave the list
            // and the HUD alone.
            gm.IncreaseResource(0.5f);
            gm.DecreaseResource(0.2f);
            Assert.Equal(0, removals);
            Assert.Empty(gm.PulsatingObjectsList);
            Assert.DoesNotContain(hud.calls, c => c.StartsWith("stop", StringComparison.Ordinal));
        }
        finally
        {
            EventManager.OnNotEnoughResourceToUpgrade -= onRemove;
        }
    }

    [Fact]
    public void The_panel_waits_for_the_player_level_on_landing()
    {
        var (_, p) = Building("PlayerUnit", setup: x => { x.bIsUpgradeableAtStart = true; x.minPlayerLevelToBuild = 3; });
        Step();
        // Closed by hand first, so that the check after the event shows whether the landing opened
        // it.
        p.CostPanel.SetActive(false);
        EventManager.AircraftLandedEvent();
        Assert.False(p.CostPanel.ActiveSelf);
    }
}

public class BuildingCompanionTests : BuildingsWorld
{
    (BuildingActivator Activator, GameObject Part, Engine.Rendering.WorldLabel Label) Activator(string tag, int minLevel)
    {
        // The building itself wakes as a player building; the tag is replaced afterwards. Only
        // what is read later, such as by the activator added below, sees the tag the test asked
        // for.
        var (b, p) = Building("PlayerUnit", setup: x => x.minPlayerLevelToBuild = minLevel);
        p.Root.Tag = tag;
        var part = world.CreateObject("Sign", p.Root.Transform);
        part.SetActive(false);
        var label = part.AddComponent<Engine.Rendering.WorldLabel>();
        var activator = new BuildingActivator { partsToActivate = new[] { part }, buildngTypeTxt = label };
        p.Root.AddComponent(activator);
        return (activator, part, label);
    }

    [Fact]
    public void Parts_show_on_the_first_frame_when_the_player_already_has_the_level()
    {
        var (activator, part, label) = Activator("PlayerUnit", 1);
        Step();
        Assert.True(part.ActiveSelf);
        Assert.Equal("LEVEL 1", label.text);
        // With its parts shown the activator has nothing left to wait for and switches itself off.
        Assert.False(activator.Enabled);
    }

    [Fact]
    public void Parts_show_when_the_player_reaches_the_buildings_level()
    {
        var (_, part, label) = Activator("PlayerUnit", 3);
        Step();
        Assert.False(part.ActiveSelf);
        Assert.Equal("LEVEL 3", label.text);
        gm.InGameExpController.IncreaseCurrentExp(40); // level 2
        Assert.False(part.ActiveSelf);
        gm.InGameExpController.IncreaseCurrentExp(44); // level 3
        Assert.True(part.ActiveSelf);
    }

    static Prefab Unit(string name, EUnitType kind) => Prefab.FromCode(name, (w, p, s) =>
    {
        var go = w.NewInertObject(name, p, s);
        go.AddComponent(new LandUnit { unitType = kind });
        return go;
    });

    /// <summary>
    /// The tank has two icon records so that a lookup returning the last one would fail, and
    /// EUT_TANK_MK3 has none, which covers the missing case.
    /// </summary>
    UnitManager UnitIcons() => Add("units", new UnitManager
    {
        units = { new UnitTemplateInfo { unitType = EUnitType.EUT_REGULAR, template = Unit("Soldier", EUnitType.EUT_REGULAR) } },
        mechUnits = { new UnitTemplateInfo { unitType = EUnitType.EUT_TANK_MK2, template = Unit("Tank", EUnitType.EUT_TANK_MK2) } },
        unitIconData =
        {
            new UnitIconData { unitType = EUnitType.EUT_REGULAR, unitIcon = "soldier" },
            new UnitIconData { unitType = EUnitType.EUT_TANK_MK2, unitIcon = "tank" },
            new UnitIconData { unitType = EUnitType.EUT_TANK_MK2, unitIcon = "second record, never read" },
        },
    });

    /// <summary>A spawner with an info sign (child 0 the type label, child 1 the icon) and its own unit icon.</summary>
    (UnitSpawner Spawner, Engine.Rendering.WorldLabel Label, UiImage SignIcon, UiImage Icon) SignedSpawner(string tag, int minLevel)
    {
        var sign = world.CreateObject("InfoSign");
        // The sign starts turned by one radian, so the later check for no rotation proves that the
        // building straightened it.
        sign.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        var label = world.CreateObject("Label", sign.Transform).AddComponent<Engine.Rendering.WorldLabel>();
        var signIcon = world.CreateObject("Icon", sign.Transform).AddComponent<UiImage>();
        var icon = world.CreateObject("UnitIcon").AddComponent<UiImage>();
        var (spawner, p) = Building<UnitSpawner>(tag, setup: x =>
        {
            x.minPlayerLevelToBuild = minLevel;
            x.buildingInfoSign = sign;
            x.buildingUnitIcon = icon;
        });
        // The root exists only after Building returns, so the sign is attached late. Keeping its
        // world pose preserves the turn that the first frame has to undo.
        sign.Transform.SetParent(p.Root.Transform, worldPositionStays: true);
        // The activator writes to the same label as the spawner: first "LEVEL 2" while the player
        // is below the level, then the type name takes its place.
        p.Root.AddComponent(new BuildingActivator { buildngTypeTxt = label });
        return (spawner, label, signIcon, icon);
    }

    [Fact]
    public void At_its_level_a_spawner_names_its_building_type_and_shows_its_unit_icon_and_a_card_changes_both()
    {
        var units = UnitIcons();
        var (spawner, label, signIcon, icon) = SignedSpawner("PlayerUnit", 2);
        Step();
        Assert.Equal("LEVEL 2", label.text);
        Assert.Equal(Quaternion.Identity, spawner.buildingInfoSign!.Transform.Rotation);
        Assert.Null(icon.sprite);

        gm.InGameExpController.IncreaseCurrentExp(40); // level 2
        Assert.Equal("BARRACKS", label.text);
        Assert.Equal(("soldier", "soldier"), (icon.sprite, signIcon.sprite));
        Assert.Equal(units.PlayerIconColor, icon.color);

        // No step follows, so the type name and both icons must change within the call itself.
        spawner.PrepareSpawner(EUnitType.EUT_TANK_MK2);
        Assert.Equal("HANGAR", label.text);
        Assert.Equal(("tank", "tank"), (icon.sprite, signIcon.sprite));
    }

    [Theory]
    [InlineData("PlayerUnit", EUnitType.EUT_REGULAR, "soldier")]
    [InlineData("EnemyUnit", EUnitType.EUT_TANK_MK2, "tank")]
    [InlineData("EnemyUnit", EUnitType.EUT_TANK_MK3, null)] // no record: no icon
    public void The_unit_icon_is_the_kinds_first_record_in_the_sides_colour(string tag, EUnitType kind, string? expected)
    {
        var units = UnitIcons();
        var (spawner, _, signIcon, icon) = SignedSpawner(tag, 1);
        Step();
        // Sets the sign's icon and the building's own together. For a kind without a record both
        // sprites become null and the image is disabled, yet the side's colour is still applied.
        spawner.SetBuildingUnitIcon(kind);
        Assert.Equal(expected, units.GetUnitIconByType(kind));
        Assert.Equal((expected, expected), (icon.sprite, signIcon.sprite));
        Assert.Equal(expected != null, icon.Enabled);
        Assert.Equal(tag == "PlayerUnit" ? units.PlayerIconColor : units.EnemyIconColor, icon.color);
    }

    [Fact]
    public void An_enemy_building_drops_its_activator()
    {
        // A required level of 1 would show the part at once for a player building, so a hidden
        // part here is due to the enemy tag.
        var (activator, part, _) = Activator("EnemyUnit", 1);
        Step();
        // The second frame leaves room for a destruction requested during the first.
        Step();
        Assert.True(activator.IsDestroyed);
        Assert.False(part.ActiveSelf);
    }

    [Fact]
    public void The_timer_shows_when_set_up_and_fills_over_its_duration()
    {
        var holder = world.CreateObject("Timer");
        var fill = world.CreateObject("Fill", holder.Transform).AddComponent<Engine.UI.UiImage>();
        // The timer sits on another object than its picture; what it shows and hides is the parent
        // of the fill image.
        var timer = Add("spawner", new BuildingTimer { timerFillImg = fill });
        Step();
        Assert.False(holder.ActiveSelf);
        timer.InitComponent(1f);
        Assert.True(holder.ActiveSelf);
        // Emptied by hand, so that the value read later can only come from the countdown.
        fill.FillAmount = 0f;
        timer.StartCountdown();
        Run(0.5f);
        // Half of a one-second countdown should be about 0.5; the margin allows for whole frames.
        Assert.InRange(fill.FillAmount, 0.4f, 0.6f);
        // The total is now 1.1 seconds, past the end, so the fill must stop at exactly 1.
        Run(0.6f);
        Assert.Equal(1f, fill.FillAmount);
        Assert.True(holder.ActiveSelf); // the spawner hides it, not the timer
    }
}
