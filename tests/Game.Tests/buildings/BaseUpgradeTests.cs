/*
 * Checks how construction sites take metal, put up and raise buildings, stack tower segments and
 * show their panel. The abstract base class assembles a site in code: AddSite wires a BaseUpgrade
 * to its spawn point, volume, button and labels, then activates it and steps the world once. Tests
 * set the metal through Metal, press by calling Upgrade or clicking the button, and read the
 * result from the site, the building and the game manager. A test that changes buildingTop or
 * segmentScale does so before it makes the site, since the templates read them when they build.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.UI;

namespace Game.Tests.buildings;

/// <summary>
/// A player base with one construction site made in code: the site's spawn point (turned), its volume,
/// an info panel with the button and the three labels, and templates for a building whose top level a
/// test chooses and for a tower with a foot, a middle segment and a top.
/// </summary>
public abstract class BaseUpgradeWorld : BuildingsWorld
{
    protected static readonly Vector3 SpawnAt = new(4, 0, -20);
    /// <summary>
    /// A quarter turn about the vertical axis, so a building that ignored the spawn point's
    /// rotation would be noticed.
    /// </summary>
    protected static readonly Quaternion SpawnTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
    protected readonly Transform holder;
    /// <summary>
    /// The highest level a template's building may reach. The first press gives level 0, so a top
    /// of 3 takes four presses; the default three presses of a site run out first, at level 2.
    /// </summary>
    protected int buildingTop = 3;
    protected float segmentScale = 1f;

    protected BaseUpgradeWorld() => holder = world.CreateObject("PlayerBase").Transform;

    /// <summary>
    /// The tag is a parameter so that a test can tell a building that keeps its template's tag from
    /// one the site has retagged.
    /// </summary>
    protected Prefab BuildingTemplate(string tag = "Untagged") => Prefab.FromCode("Barracks", (w, parent, scene) =>
    {
        var go = w.NewInertObject("Barracks", parent, scene);
        go.Tag = tag;
        go.AddComponent(new HealthComponent { maxHealth = 50f });
        go.AddComponent(new BuildingBase { maxUpgradeAmount = buildingTop });
        return go;
    });

    /// <summary>
    /// The child order matters to the tests: Segments is the tower's child 0, and within it Model
    /// is child 0 and Head child 1. The scale is put on Segments, so it stretches the heights of
    /// the parts stacked under it.
    /// </summary>
    protected Prefab TowerTemplate() => Prefab.FromCode("Tower", (w, parent, scene) =>
    {
        var go = w.NewInertObject("PlayerTower", parent, scene);
        var segments = w.NewInertObject("Segments", go.Transform, scene);
        segments.Transform.LocalScale = new Vector3(1f, segmentScale, 1f);
        w.NewInertObject("Model", segments.Transform, scene);
        w.NewInertObject("Head", segments.Transform, scene);
        go.AddComponent(new HealthComponent { maxHealth = 50f });
        go.AddComponent(new Tower { maxUpgradeAmount = buildingTop });
        return go;
    });

    static Prefab Segment(string name) => Prefab.FromCode(name, (w, parent, scene) => w.NewInertObject(name, parent, scene));

    /// <summary>
    /// Keeps the upgrade together with the panel parts it was wired to, typed by T so that a test
    /// can reach members of the particular upgrade, such as the tower.
    /// </summary>
    protected sealed class Site<T>(T upgrade, UiButton button, UiText max, UiText count, UiText cost) where T : BaseUpgrade
    {
        public T Upgrade => upgrade;
        public UiButton Button => button;
        public UiText Max => max;
        public UiText Count => count;
        public UiText Cost => cost;
    }

    /// <summary>
    /// Builds a site around a new T and runs setup on it before the component is added, so
    /// templates and press limits are in place when it starts. The final Step gives the site a
    /// frame before the test sees it.
    /// </summary>
    protected Site<T> AddSite<T>(Action<T> setup) where T : BaseUpgrade, new()
    {
        var root = world.CreateObject("Site");
        // Held inactive until all references are set; activating it earlier would let components
        // start on a half-wired site.
        root.SetActive(false);
        root.Transform.Position = new Vector3(0, 0, -20);
        var spawn = world.CreateObject("SpawnPos", root.Transform);
        // Set as a world position after parenting: with the root at (0, 0, -20), the spawn point
        // ends up 4 units to its side.
        spawn.Transform.Position = SpawnAt;
        spawn.Transform.Rotation = SpawnTurn;
        var volume = world.CreateObject("Volume", root.Transform);
        volume.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(4, 2, 4) });
        volume.AddComponent<BaseUpgradeCollider>();
        var panel = world.CreateObject("Panel");
        var button = world.CreateObject("Button", panel.Transform).AddComponent<UiButton>();
        UiText Label(string name) => world.CreateObject(name, panel.Transform).AddComponent<UiText>();
        var (max, count, cost) = (Label("Max"), Label("Count"), Label("Cost"));
        var upgrade = new T
        {
            spawnPos = spawn.Transform,
            playerBaseHolder = holder,
            upgradeButton = button,
            maxUpgradeTxt = max,
            currentUpgradeTxt = count,
            currentUpgradeCostTxt = cost,
        };
        setup(upgrade);
        root.AddComponent(upgrade);
        root.SetActive(true);
        Step();
        return new Site<T>(upgrade, button, max, count, cost);
    }

    protected Site<BaseUpgradeBarracks> Barracks(int presses = 3) =>
        AddSite<BaseUpgradeBarracks>(u => { u.barracksTemplate = BuildingTemplate("Barracks"); u.maxUpgradeCount = presses; });

    /// <summary>
    /// The three parts are given in the order foot, middle, top, which is how the site tells them
    /// apart.
    /// </summary>
    protected Site<BaseUpgradeTower> TowerSite(int presses = 3) =>
        AddSite<BaseUpgradeTower>(u =>
        {
            u.baseTower = TowerTemplate();
            u.towerParts = new Prefab?[] { Segment("Foot"), Segment("Middle"), Segment("Top") };
            u.maxUpgradeCount = presses;
        });

    /// <summary>
    /// Replaces the amount rather than adding to it, so a test knows the exact balance before its
    /// presses.
    /// </summary>
    protected void Metal(float amount)
    {
        gm.playerGatheredResources = amount;
    }
}

public class BaseUpgradeTests : BaseUpgradeWorld
{
    /// <summary>
    /// The price starts at 1 and grows by half per press: 10 - 1 = 9, 9 - 1.5 = 7.5, 7.5 - 2.25 =
    /// 5.25. The fourth press meets the limit of three and leaves the metal alone. The level is 2,
    /// one less than the presses, because the first press builds at level 0.
    /// </summary>
    [Fact]
    public void Three_presses_cost_1_then_1_5_then_2_25_and_a_fourth_does_nothing()
    {
        var site = Barracks();
        Metal(10f);
        var left = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            site.Upgrade.Upgrade();
            left.Add(gm.GatheredResourceAmount);
        }
        Assert.Equal(new[] { 9f, 7.5f, 5.25f, 5.25f }, left);
        Assert.Equal(3, site.Upgrade.currentUpgradeCount);
        Assert.Equal(2, site.Upgrade.BuildingToUpgrade!.BuildingLevel);
    }

    [Fact]
    public void The_first_press_puts_the_building_up_at_level_0_and_the_second_raises_it_to_1()
    {
        var site = Barracks();
        Metal(10f);
        Assert.Null(site.Upgrade.BuildingToUpgrade);
        site.Upgrade.Upgrade();
        var made = site.Upgrade.BuildingToUpgrade!;
        Step();
        Assert.Equal(0, made.BuildingLevel);
        Assert.True(made.IsPlayerBuilding);
        site.Upgrade.Upgrade();
        Assert.Equal(1, made.BuildingLevel);
    }

    /// <summary>
    /// Both templates carry the tag Barracks, so the factory's PlayerUnit tag must come from the
    /// site. The barracks is expected to have no parent, while the factory hangs under the base
    /// holder.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_barracks_stands_alone_with_its_own_tag_and_a_factory_joins_the_base_as_a_player_unit(bool factory)
    {
        BaseUpgrade upgrade = factory
            ? AddSite<BaseUpgradeFactory>(u => u.factoryTemplate = BuildingTemplate("Barracks")).Upgrade
            : Barracks().Upgrade;
        Metal(10f);
        upgrade.Upgrade();
        var made = upgrade.BuildingToUpgrade!.Transform;
        Assert.Equal(SpawnAt, made.Position);
        // The dot of two unit quaternions is near 1 when they describe the same turn, which allows
        // for rounding that an exact comparison would not.
        Assert.True(Quaternion.Dot(SpawnTurn, made.Rotation) > 0.9999f);
        Assert.Equal(factory ? holder : null, made.Parent);
        Assert.Equal(factory ? "PlayerUnit" : "Barracks", made.GameObject.Tag);
    }

    /// <summary>
    /// Both cases press twice. With 0.5 both presses fail and the metal stays at 0.5; with 1.2 the
    /// first costs 1 and leaves 0.2, which does not reach 1.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]   // not even the first price: nothing is built
    [InlineData(1.2f, 1)]   // built, but 1.2 short of the second price 1.5: the level stays
    public void A_press_the_metal_does_not_cover_changes_nothing(float metal, int pressesPaid)
    {
        var site = Barracks();
        Metal(metal);
        site.Upgrade.Upgrade();
        site.Upgrade.Upgrade();
        Assert.Equal(pressesPaid, site.Upgrade.currentUpgradeCount);
        Assert.Equal(pressesPaid == 0, site.Upgrade.BuildingToUpgrade == null);
        Assert.Equal(pressesPaid == 0 ? 0.5f : 0.2f, gm.GatheredResourceAmount, 4);
        if (site.Upgrade.BuildingToUpgrade is { } b) Assert.Equal(0, b.BuildingLevel);
    }

    /// <summary>
    /// The site would allow five presses, so the building's own limit is what stops them: levels 0,
    /// 1 and 2 take three presses costing 4.75, and the last two presses take nothing.
    /// </summary>
    [Fact]
    public void Presses_stop_at_the_buildings_last_level_and_take_no_more_metal()
    {
        buildingTop = 2;
        var site = Barracks(presses: 5);
        Metal(100f);
        for (var i = 0; i < 5; i++) site.Upgrade.Upgrade();
        var made = site.Upgrade.BuildingToUpgrade!;
        Assert.Equal(2, made.BuildingLevel);
        Assert.Equal(3, site.Upgrade.currentUpgradeCount);
        Assert.Equal(100f - 1f - 1.5f - 2.25f, gm.GatheredResourceAmount, 4);
        Assert.False(site.Upgrade.CanUpgrade());
    }

    /// <summary>
    /// The damage of 1000 far exceeds the building's 50 health. The second press must then be
    /// refused despite ample metal, leaving the 99 that remained after the first.
    /// </summary>
    [Fact]
    public void A_fallen_building_takes_no_more_presses()
    {
        var site = Barracks();
        Metal(100f);
        site.Upgrade.Upgrade();
        Step();
        site.Upgrade.BuildingToUpgrade!.Health!.DamageHealth(1000f);
        site.Upgrade.Upgrade();
        Assert.Equal(1, site.Upgrade.currentUpgradeCount);
        Assert.Equal(99f, gm.GatheredResourceAmount);
    }

    /// <summary>
    /// The first press sets the foot at 0 and the top at scale + 1. Each later press puts a middle
    /// where the top stands and lifts the top by one scaled segment. At scale 1.5 the middles end
    /// at 2.5 and 4 and the top at 5.5; at scale 1 they end at 2, 3 and 4.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void Three_tower_presses_stack_a_foot_two_middles_and_the_top_above_them(float scale)
    {
        segmentScale = scale;
        var site = TowerSite();
        Metal(10f);
        for (var i = 0; i < 3; i++) site.Upgrade.Upgrade();
        var tower = site.Upgrade.tower!;
        var segments = tower.Transform.GetChild(0);
        // Model and Head share the same parent, so they are filtered out by name; the rest keep
        // their child order, which is the order they were added in.
        var parts = Enumerable.Range(0, segments.ChildCount).Select(i => segments.GetChild(i))
            .Where(t => t.GameObject.Name is "Foot" or "Middle" or "Top").ToList();
        // The top comes second because the first press places it along with the foot; the middles
        // are added later and follow it in the list though they stand below it.
        Assert.Equal(new[] { "Foot", "Top", "Middle", "Middle" }, parts.Select(p => p.GameObject.Name));
        float Height(int i) => parts[i].Position.Y - SpawnAt.Y;
        Assert.Equal(0f, Height(0), 4);
        Assert.Equal(scale + 1f, Height(2), 4);          // the first middle where the top first stood
        Assert.Equal(2 * scale + 1f, Height(3), 4);      // the second one segment higher
        Assert.Equal(3 * scale + 1f, Height(1), 4);      // the top one segment above the last middle
        Assert.All(parts, p => Assert.True(Quaternion.Dot(SpawnTurn, p.Rotation) > 0.9999f));
        // Child 1 of Segments is the Head, which must have risen with the top and keep its fixed
        // distance above it.
        Assert.Equal(tower.Transform.GetChild(0).GetChild(1).Position.Y, parts[1].Position.Y + site.Upgrade.headHeightOverTop, 4);
        Assert.Equal(2, site.Upgrade.BuildingToUpgrade!.BuildingLevel);
        Assert.Equal("PlayerUnit", tower.Tag);
    }

    /// <summary>
    /// With a top level of 1, the first press builds at level 0 and the second adds the single
    /// middle. The other two presses are refused although the site allows four and the metal would
    /// cover them.
    /// </summary>
    [Fact]
    public void A_tower_at_its_top_level_gets_no_more_segments()
    {
        buildingTop = 1;
        var site = TowerSite(presses: 4);
        Metal(100f);
        for (var i = 0; i < 4; i++) site.Upgrade.Upgrade();
        var segments = site.Upgrade.tower!.Transform.GetChild(0);
        var middles = Enumerable.Range(0, segments.ChildCount).Count(i => segments.GetChild(i).GameObject.Name == "Middle");
        Assert.Equal(1, middles);
        Assert.Equal(1, site.Upgrade.BuildingToUpgrade!.BuildingLevel);
        Assert.Equal(2, site.Upgrade.currentUpgradeCount);
    }

    /// <summary>
    /// The labels must be right before any press as well as after. Following two presses the next
    /// price is 1 × 1.5 × 1.5 = 2.25.
    /// </summary>
    [Fact]
    public void The_labels_show_presses_allowed_made_and_the_next_price()
    {
        var site = Barracks();
        Assert.Equal(("3", "0", "1"), (site.Max.Text, site.Count.Text, site.Cost.Text));
        Metal(10f);
        site.Upgrade.Upgrade();
        site.Upgrade.Upgrade();
        Assert.Equal(("3", "2", "2.25"), (site.Max.Text, site.Count.Text, site.Cost.Text));
    }

    [Fact]
    public void The_panel_shows_while_the_pilot_stands_in_the_site_and_its_button_buys_only_what_is_affordable()
    {
        var site = Barracks();
        var pilot = world.CreateObject("Pilot");
        pilot.Tag = ConstantContainer.PlayerTag;
        pilot.Transform.Position = new Vector3(0, 1, 0);
        // Kinematic and without gravity, so the pilot stays where the test puts it while still
        // taking part in trigger contacts.
        pilot.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        pilot.AddComponent(new SphereCollider { radius = 0.4f });
        Step();
        Assert.False(site.Upgrade.IsPanelShown);

        // Over the site's centre: the sphere of radius 0.4 at height 1 reaches down to 0.6, into
        // the trigger box. The Step that follows lets physics report the contact.
        pilot.Transform.Position = new Vector3(0, 1, -20);
        Step();
        Assert.True(site.Upgrade.IsPanelShown);
        Assert.False(site.Button.Click());       // no metal: greyed, the click does nothing
        Metal(1f);
        // A frame passes between the new metal and the click, so the button can update from greyed
        // to usable.
        Step();
        Assert.True(site.Button.Click());
        Assert.NotNull(site.Upgrade.BuildingToUpgrade);
        Assert.Equal(0f, gm.GatheredResourceAmount);

        pilot.Transform.Position = new Vector3(0, 1, 0);
        Step();
        Assert.False(site.Upgrade.IsPanelShown);
    }

    /// <summary>
    /// Opens the panel through the handler directly, with no pilot in the volume, so the take-off
    /// event is the sole cause of its closing.
    /// </summary>
    [Fact]
    public void Taking_off_hides_the_panel()
    {
        var site = Barracks();
        site.Upgrade.UpgradeStartHandler();
        Assert.True(site.Upgrade.IsPanelShown);
        EventManager.AircraftTakeOffStartEvent();
        Assert.False(site.Upgrade.IsPanelShown);
    }
}
