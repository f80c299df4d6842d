/*
 * Checks how AircraftDataManager turns a progress record and a type catalogue into guns, missile
 * points, health, damage and propellers, and how the upgrade helper's cards make it assemble
 * again. Build creates the aircraft with a template gun, adds the level's GameManager and steps
 * the world twice, so the tests start from a finished first assembly. They then call the helper or
 * an upgrader and compare the parts with the slot tables below. The last test builds no aircraft:
 * it runs the content check on a type that is too short.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Game.Tests.weapons;

namespace Game.Tests.aircraft;

/// <summary>Building the player aircraft from its record and the type catalogue, and building it again after upgrades.</summary>
public sealed class AssemblyTests : IDisposable
{
    readonly World world = new(seed: 5) { ThrowOnCallbackException = true };
    /// <summary>
    /// Starts at 1, a value no test expects, so the damage found after assembly must have been
    /// written by it.
    /// </summary>
    readonly BulletSettings bullets = new() { Name = "AircraftBulletData", damageAmount = 1f };
    /// <summary>
    /// Set by Build, so it is null until a test has called that.
    /// </summary>
    GameManager? gm;

    public void Dispose()
    {
        world.Shutdown();
    }

    /// <summary>
    /// Slot 0 lies on the centre line and the slots after it form mirrored pairs, 1 with 2 and 3
    /// with 4. An odd count takes the centre plus pairs, an even count pairs alone, which keeps the
    /// guns symmetrical. Four guns therefore reach index 4 and need all five slots.
    /// </summary>
    static readonly Vector3[] gunSlots = { new(0, 0, 2), new(-1, 0, 1), new(1, 0, 1), new(-2, 0, 0.5f), new(2, 0, 0.5f) };
    static readonly Vector3[] missileSlots = { new(0, -1, 0), new(-2, -0.5f, 0), new(2, -0.5f, 0) };

    /// <summary>
    /// Propeller places exist from type level 2 on, so a test can tell by them which type was
    /// dressed.
    /// </summary>
    static AircraftTypeDataSO Type(EAircraftType kind, int level, int health, int damage) => new()
    {
        Name = $"{kind}{level}",
        aircraftType = kind,
        typeLevel = level,
        health = health,
        damage = damage,
        weaponPositionsList = gunSlots,
        missilePositionsList = missileSlots,
        missileRotationsList = new[] { Quaternion.Identity, Quaternion.Identity, Quaternion.Identity },
        propellarLocationsList = level >= 2 ? new[] { new Vector3(-1, 0, 1), new Vector3(1, 0, 1) } : Array.Empty<Vector3>(),
    };

    /// <summary>
    /// The fire rate of 0.5 equals the rate upgrader's baseValue in Build, so a gun that missed the
    /// upgrade shows 0.5 and not 0.45.
    /// </summary>
    static Prefab Gun() => Prefab.FromCode("gun", (w, parent, scene) =>
    {
        var go = w.NewInertObject("Gun", parent, scene);
        go.AddComponent(new AircraftWeapon { settings = new WeaponSettings { fireRate = 0.5f } });
        return go;
    });

    sealed record Built(GameObject Root, AircraftDataManager Data, AircraftUpgradeHelper Helper, AircraftWeaponFireController Fire,
        AircraftFireRateWeaponUpgrader Rate, AircraftHealthUpgrader Health, AircraftAbilityMissile Missiles);

    /// <summary>
    /// The fire controller, the rate upgrader and the data manager all start on the same template
    /// holder. After an assembly each must work with the new guns, which is why the tests count
    /// them in more than one place.
    /// </summary>
    Built Build(EAircraftType kind, AircraftProgress progress, params AircraftTypeDataSO[] catalogue)
    {
        var go = world.CreateObject("PlayerAircraft");
        go.Tag = ConstantContainer.PlayerAircraftTag;
        go.Transform.Position = new Vector3(0, 1.3f, 0);
        // Must stay the first child: the scale test reads the model as child 0.
        world.CreateObject("Model", go.Transform);
        var template = world.CreateObject("Weapons", go.Transform);
        world.CreateObject("TemplateGun", template.Transform).Add(new AircraftWeapon());
        // This 100 is what remains when no assembly takes place; the types that test health use
        // other numbers.
        go.Add(new HealthComponent { maxHealth = 100f });
        go.Add(new Aircraft());
        if (kind == EAircraftType.EAT_Chopper) go.Add(new PlayerChopperController());
        else go.Add(new PlayerAircraftController());
        go.Add(new AircraftLandingNTakeOffSystem { aircraftType = kind });
        var fire = go.Add(new AircraftWeaponFireController { weaponsParent = template, initDelay = 0f });
        var rate = go.Add(new AircraftFireRateWeaponUpgrader { maxLevel = 10, baseValue = 0.5f, baseMultiplier = 0.9f, aircraftWeaponsParent = template });
        var health = go.Add(new AircraftHealthUpgrader { maxLevel = 10, baseMultiplier = 1.2f });
        var missiles = go.Add(new AircraftAbilityMissile { fireController = fire });
        var data = go.Add(new AircraftDataManager
        {
            aircraftKind = kind,
            aircraftProgressSO = progress,
            aircraftWeaponBulledSO = bullets,
            aircraftWeaponTemplate = Gun(),
            aircraftDataList = catalogue,
            aircraftModelScale = 1.25f,
            weaponsParent = template,
        });
        var helper = go.Add(new AircraftUpgradeHelper());
        gm = world.CreateObject("LevelManager").Add(new GameManager());
        // Both steps come after the GameManager exists, and the tests rely on the assembly being
        // done when Build returns.
        world.Step(0.02f);
        world.Step(0.02f);
        return new Built(go, data, helper, fire, rate, health, missiles);
    }

    /// <summary>
    /// The record says airplane even when Build is asked for a helicopter, so in that case the
    /// manager's aircraftKind has to win. Zero health or damage means that the type's number is
    /// used.
    /// </summary>
    static AircraftProgress Record(int guns = 1, int missiles = 0, int health = 0, int damage = 0, int typeLevel = 1) =>
        new() { aircraftType = EAircraftType.EAT_AirPlane, aircraftTypeLevel = typeLevel, weaponCount = guns, missileCount = missiles, health = health, damage = damage };

    /// <summary>
    /// Positions come in child order, so comparing them with the slot list checks the order of the
    /// guns too.
    /// </summary>
    static Vector3[] Guns(Built b) => b.Data.WeaponsParent!.Transform.Children.Select(c => c.LocalPosition).ToArray();

    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { 1, 2 })]
    [InlineData(3, new[] { 0, 1, 2 })]
    [InlineData(4, new[] { 1, 2, 3, 4 })]
    public void Guns_take_their_slots_by_the_odd_even_rule(int guns, int[] slots)
    {
        Assert.Equal(slots, AircraftDataManager.Slots(guns, 5).ToArray());
        var b = Build(EAircraftType.EAT_AirPlane, Record(guns), Type(EAircraftType.EAT_AirPlane, 1, 100, 10));
        Assert.Equal(slots.Select(s => gunSlots[s]).ToArray(), Guns(b));
        // The template holds one gun, so from two guns on these counts show that both components
        // let go of it and took the new ones.
        Assert.Equal(guns, b.Fire.EquipedWeapons.Count);
        Assert.Equal(guns, b.Rate.AircraftWeapons.Count);
    }

    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { 1, 2 })]
    [InlineData(3, new[] { 0, 1, 2 })]
    public void Missile_points_take_their_slots_by_the_same_rule_and_switch_the_salvo_on(int missiles, int[] slots)
    {
        var b = Build(EAircraftType.EAT_AirPlane, Record(missiles: missiles), Type(EAircraftType.EAT_AirPlane, 1, 100, 10));
        var points = b.Data.MissileSpawnParent!.Transform.Children.Select(c => c.LocalPosition).ToArray();
        Assert.Equal(slots.Select(s => missileSlots[s]).ToArray(), points);
        Assert.True(b.Missiles.Enabled);
    }

    [Theory]
    [InlineData(EAircraftType.EAT_AirPlane, 0, 0, 140f, 12f)]  // the type's own numbers
    [InlineData(EAircraftType.EAT_Chopper, 0, 0, 160f, 9f)]
    [InlineData(EAircraftType.EAT_AirPlane, 250, 30, 250f, 30f)] // the record's win
    public void Both_kinds_take_health_and_damage_from_their_record_or_their_type(EAircraftType kind, int health, int damage, float maxHealth, float bulletDamage)
    {
        // With 0 in the record the type's 140 and 12 apply; with 250 and 30 the record overrides
        // them.
        var record = Record(guns: 2, health: health, damage: damage);
        var b = Build(kind, record, Type(EAircraftType.EAT_AirPlane, 1, 140, 12), Type(EAircraftType.EAT_Chopper, 1, 160, 9));
        var hp = b.Root.GetComponent<HealthComponent>()!;
        Assert.Equal(maxHealth, hp.MaxHealth);
        Assert.Equal(maxHealth, hp.Health);
        Assert.Equal(bulletDamage, bullets.damageAmount);
        Assert.Equal(kind, b.Data.Progress!.aircraftType);
        // The health upgrader's level 0 is the assembled health.
        b.Health.Upgrade(1);
        // Level 1 multiplies the assembled health, for example 140 * 1.2 = 168. Had the upgrader
        // kept the 100 from before the assembly, this would be 120.
        Assert.Equal(maxHealth * 1.2f, hp.MaxHealth, 3);
        // The embarked record itself is never changed by the level.
        b.Helper.WeaponCountInreased();
        // The card raises the count in the manager's own Progress, so the record passed in still
        // says 2.
        Assert.Equal(2, record.weaponCount);
    }

    [Fact]
    public void A_gun_card_rebuilds_the_guns_keeps_the_fire_rate_and_stops_at_four()
    {
        var b = Build(EAircraftType.EAT_AirPlane, Record(guns: 3), Type(EAircraftType.EAT_AirPlane, 1, 100, 10));
        // Upgraded before the rebuild on purpose: level 1 gives 0.5 * 0.9 = 0.45, and the guns
        // built afterwards must get that rate as well.
        b.Rate.Upgrade(1);
        b.Helper.WeaponCountInreased();
        world.Step(0.02f);
        Assert.Equal(4, b.Fire.EquipedWeapons.Count);
        Assert.All(b.Fire.EquipedWeapons, g => Assert.Equal(0.45f, g.CurrentFireRate, 4));
        var parent = b.Data.WeaponsParent;
        // At the limit of four the card must not rebuild, hence the same parent object and an
        // unchanged count.
        b.Helper.WeaponCountInreased();
        Assert.Same(parent, b.Data.WeaponsParent);
        Assert.Equal(4, b.Data.Progress!.weaponCount);
        // Holders of earlier assemblies may still be listed as children if they are inactive or
        // destroyed; just one may be live.
        Assert.Single(b.Root.Transform.Children, c => c.GameObject.Name == "WeaponsParent" && c.GameObject.ActiveSelf && !c.GameObject.IsDestroyed);
    }

    [Fact]
    public void Re_assembly_keeps_one_helicopter_controller_and_the_model_scale()
    {
        var b = Build(EAircraftType.EAT_Chopper, Record(guns: 1), Type(EAircraftType.EAT_Chopper, 1, 100, 10));
        // Guns go from 1 to 4, so each of the three cards is below the limit and rebuilds.
        for (var i = 0; i < 3; i++) b.Helper.WeaponCountInreased();
        b.Helper.MissileCountIncreased();
        Assert.Single(b.Root.Components.OfType<AircraftController>());
        Assert.Same(b.Root.GetComponent<PlayerChopperController>(), gm!.PlayerAircraftController);
        // The scale is set anew, not multiplied: five assemblies would otherwise give 1.25 to the
        // fifth power, about 3.05.
        Assert.Equal(new Vector3(1.25f), b.Root.Transform.GetChild(0).LocalScale);
        // One assembly from Build, three from the gun cards and one from the missile card.
        Assert.Equal(5, b.Data.Assemblies);
    }

    [Fact]
    public void A_type_level_card_dresses_the_new_type_and_builds_the_propellers_once()
    {
        var b = Build(EAircraftType.EAT_AirPlane, Record(guns: 2), Type(EAircraftType.EAT_AirPlane, 1, 100, 10), Type(EAircraftType.EAT_AirPlane, 2, 120, 12));
        // Type level 1 has no propeller places, so the parent must not exist yet.
        Assert.Null(b.Root.Transform.Find("Model/PropallerParent"));
        b.Helper.AircraftLevelIncreased();
        b.Helper.AircraftLevelIncreased(); // no type level 3 in this catalogue: nothing is rebuilt
        Assert.Equal(2, b.Data.TypeData!.typeLevel);
        // One propeller for each of the two places; a second set left over would make four.
        Assert.Equal(2, b.Root.Transform.Find("Model/PropallerParent")!.ChildCount);
    }

    [Fact]
    public void Without_a_catalogue_entry_the_aircraft_keeps_its_template_guns()
    {
        // The record asks for an airplane and the catalogue holds just a helicopter, so no type
        // matches and the four guns of the record are not built.
        var b = Build(EAircraftType.EAT_AirPlane, Record(guns: 4), Type(EAircraftType.EAT_Chopper, 1, 100, 10));
        Assert.Equal("Weapons", b.Data.WeaponsParent!.Name);
        Assert.Equal(100f, b.Root.GetComponent<HealthComponent>()!.MaxHealth);
        Assert.Equal(0, b.Data.Assemblies);
    }

    [Theory]
    [InlineData("weaponPositionsList")]
    [InlineData("missilePositionsList")]
    [InlineData("missileRotationsList")]
    [InlineData("health")]
    public void A_type_too_short_for_the_card_limits_is_refused_at_load_naming_the_field(string field)
    {
        var type = Type(EAircraftType.EAT_AirPlane, 1, 100, 10);
        type.AssetPath = "assets/aircraft/Broken";
        switch (field)
        {
            // Four positions look enough for four guns, but an even count skips slot 0 and needs
            // index 4. The range makes a new array, so the shared tables stay whole for the other
            // tests.
            case "weaponPositionsList": type.weaponPositionsList = gunSlots[..4]; break;
            // The rotations are cut to the same length, so the positions are not merely out of
            // step with them; the next case shortens the rotations alone.
            case "missilePositionsList": type.missilePositionsList = missileSlots[..2]; type.missileRotationsList = new[] { Quaternion.Identity, Quaternion.Identity }; break;
            case "missileRotationsList": type.missileRotationsList = new[] { Quaternion.Identity }; break;
            case "health": type.health = 0; break;
        }
        // The message has to name both the field and the file, so that a content author can find
        // the entry.
        var error = Assert.Throws<ContentError>(() => type.CheckContent(new ContentCheck(type.AssetPath + ".json", "$")));
        Assert.Contains(field, error.Message);
        Assert.Contains("assets/aircraft/Broken.json", error.Message);
    }
}
