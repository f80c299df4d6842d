/*
 * Plays the first level from its content to check the base-upgrade sites and the capture flags. A
 * GameRun owns the session: each test starts it, advances game time with Run or RunUntil, and
 * reads the outcome from GameManager and from objects found in the world. The first test presses
 * the site buttons and then inspects the finished buildings, using TopOf to measure their height.
 * The second raises the take-off event itself and waits for the squad to reach a flag.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Tests.buildings;

/// <summary>The first level's base-upgrade sites and capture flags, played from content.</summary>
public sealed class LevelBaseUpgradeTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose()
    {
        run.Dispose();
    }

    /// <summary>
    /// Finds the highest world Y of the object's meshes from the corners of their bounding boxes.
    /// With no mesh renderer it returns float.MinValue, which would pass an upper limit.
    /// </summary>
    static float TopOf(GameObject root)
    {
        var top = float.MinValue;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            // System.Numerics multiplies row vectors from the left, so the renderer's own matrix
            // applies first and the transform's world matrix second.
            var m = r.LocalMatrix * r.Transform.LocalToWorld;
            for (var i = 0; i < 8; i++)
            {
                var (lo, hi) = (r.Mesh.BoundsMin, r.Mesh.BoundsMax);
                // The three bits of i choose low or high for X, Y and Z: i = 5 takes hi.X, lo.Y,
                // hi.Z. All eight corners are tried because a rotated box can have any of them on
                // top.
                top = MathF.Max(top, Vector3.Transform(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z), m).Y);
            }
        }
        return top;
    }

    [Fact]
    public void Every_site_builds_its_building_to_the_last_press_and_what_it_builds_takes_the_players_side()
    {
        var s = run.StartReturning(new GameOptions { Scene = 3 }); // past the first run's guide, which holds the take-off back
        run.Run(0.5f);
        var gm = GameManager.instance!;
        // Plenty of resources, so that no press fails for want of them.
        gm.playerGatheredResources = 10_000f;
        // Keyed by type name, so two sites of the same type would throw here.
        var sites = s.World.FindObjectsOfType<BaseUpgrade>().ToDictionary(b => b.GetType().Name);
        Assert.Equal(new[] { "BaseUpgradeBarracks", "BaseUpgradeFactory", "BaseUpgradeTower" }, sites.Keys.Order(StringComparer.Ordinal));
        foreach (var site in sites.Values)
        {
            site.UpgradeStartHandler();
            // Presses one time more than the site allows; the count checked below must still stop
            // at maxUpgradeCount.
            for (var i = 0; i < site.maxUpgradeCount + 1; i++)
            {
                site.upgradeButton!.Click();
                run.Run(0.1f);
            }
            site.UpgradeEndHandler();
        }
        run.Run(1.5f);
        foreach (var site in sites.Values)
        {
            var b = site.BuildingToUpgrade!;
            Assert.Equal(site.maxUpgradeCount, site.currentUpgradeCount);
            // The level runs one behind the purchases, because the first purchase leaves the
            // building at level 0: three purchases would end at level 2.
            Assert.Equal(site.maxUpgradeCount - 1, b.BuildingLevel);
            Assert.True(b.IsPlayerBuilding, b.GameObject.Name);
            Assert.Contains(b.Transform, gm.PlayerActiveBuildingList);
            Assert.True(gm.IsInWorldBounds(b.Transform.Position), b.GameObject.Name);
            // Below the aircraft's flight height, as every building of the level.
            Assert.True(TopOf(b.GameObject) < 7f, $"{b.GameObject.Name} reaches {TopOf(b.GameObject):0.0}");
        }
        Assert.True(((UnitSpawner)sites["BaseUpgradeBarracks"].BuildingToUpgrade!).IsProducing);
        Assert.True(((UnitSpawner)sites["BaseUpgradeFactory"].BuildingToUpgrade!).IsProducing);
        Assert.True(((Tower)sites["BaseUpgradeTower"].BuildingToUpgrade!).AttackController!.CanAttack);
    }

    [Fact]
    public void The_flags_stand_neutral_between_the_bases_and_the_first_squad_raises_one_for_the_player()
    {
        var s = run.StartReturning(new GameOptions { Scene = 3 }); // past the first run's guide, which holds the take-off back
        run.Run(0.5f);
        var flags = s.World.FindObjectsOfType<FlagController>().ToList();
        Assert.Equal(2, flags.Count);
        var settings = GeneralSettings.instance!;
        Assert.All(flags, f =>
        {
            Assert.Equal(0f, f.Percent);
            Assert.Equal(settings.neutralColor, f.FlagColor);
            Assert.InRange(f.Transform.Position.Z, -60f, 60f);
        });
        // The player's first squad gathers, leaves with the first take-off and marches past the west flag.
        run.Run(5f);
        // Raises the take-off event directly instead of flying the aircraft, after five seconds in
        // which the squad can gather.
        s.World.FindObjectOfType<TakeOffArea>()!.OnTakeOffProgressCompleted!.RaiseEvent();
        // West means negative X, and Single also requires that just one of the two flags stands
        // there.
        var west = flags.Single(f => f.Transform.Position.X < 0);
        // Waits for the capture to pass 0.2 within 90 seconds of game time, and reports the
        // percentage reached if it does not.
        Assert.True(run.RunUntil(() => west.Percent > 0.2f, 90f), $"west flag at {west.Percent}");
        Assert.Equal(settings.allyColor, west.FlagColor);
    }
}
