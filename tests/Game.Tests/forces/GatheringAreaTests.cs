/*
 * Checks how a gathering area controller hands out grid sockets, how the grids grow with paid
 * levels, and who is told about it. A unit's visit has two steps: TryReserve picks a socket and
 * writes its index and area through ref arguments, then DoubleCheck with that index confirms the
 * arrival. Reserved and arrived are separate states, and several tests depend on the gap between
 * them. Further classes cover the shared upgrade event, the ready squad notice and the socket
 * markers. Areas are built with the fixture's AddArea, whose tuples give the accepted kinds, the
 * cells along x and the cells along z.
 */
using System.Numerics;

namespace Game.Tests.forces;

public sealed class GatheringAreaTests : ForcesFixture
{
    [Theory]
    [InlineData(EUnitSocketType.EUST_Soldier, EUnitSocketType.EUST_Soldier, true)]
    [InlineData(EUnitSocketType.EUST_Soldier | EUnitSocketType.EUST_Tank, EUnitSocketType.EUST_Soldier, true)]
    [InlineData(EUnitSocketType.EUST_Soldier | EUnitSocketType.EUST_Tank, EUnitSocketType.EUST_Tank, true)]
    [InlineData(EUnitSocketType.EUST_Tank, EUnitSocketType.EUST_Soldier, false)]
    public void An_area_hands_out_sockets_only_to_the_kinds_it_accepts(EUnitSocketType accepted, EUnitSocketType asked, bool given)
    {
        var controller = AddArea(false, Vector3.Zero, (accepted, 2, 1));
        // Starts at -1 so that a refusal can be seen to leave the index untouched, while a success
        // must write 0.
        var index = -1;
        UnitsGatheringArea? area = null;
        Assert.Equal(given, controller.TryReserve(asked, out _, ref index, ref area));
        Assert.Equal(given ? 0 : -1, index);
    }

    [Fact]
    public void Sockets_fill_in_index_order_and_a_freed_one_is_handed_out_again()
    {
        var controller = AddArea(false, new Vector3(10f, 0f, 10f), (EUnitSocketType.EUST_Soldier, 2, 2));
        var index = -1;
        UnitsGatheringArea? area = null;
        var positions = new List<Vector3>();
        // With two cells along z and a spacing of 1.5, index i lies in x cell i / 2 and z cell i %
        // 2: index 2 is cell (1, 0), at (11.5, 0, 10).
        for (var i = 0; i < 4; i++)
        {
            Assert.True(controller.TryReserve(EUnitSocketType.EUST_Soldier, out var p, ref index, ref area));
            Assert.Equal(i, index);
            positions.Add(p);
        }
        // All z cells of x = 0 first.
        Assert.Equal(new[] { new Vector3(10f, 0f, 10f), new Vector3(10f, 0f, 11.5f), new Vector3(11.5f, 0f, 10f), new Vector3(11.5f, 0f, 11.5f) }, positions);
        // A full area refuses and leaves the caller's index at the last socket given, so the
        // return value must be checked before the index is used.
        Assert.False(controller.TryReserve(EUnitSocketType.EUST_Soldier, out _, ref index, ref area));
        Assert.Equal(3, index);

        // Freeing 2 while 0, 1 and 3 stay taken shows that the search returns to a gap instead of
        // going on from the last index.
        area!.VacateSlotByIndex(2);
        Assert.True(controller.TryReserve(EUnitSocketType.EUST_Soldier, out _, ref index, ref area));
        Assert.Equal(2, index);
    }

    [Fact]
    public void Vacating_all_frees_arrived_sockets_and_keeps_those_whose_unit_still_walks()
    {
        var controller = AddArea(false, Vector3.Zero, (EUnitSocketType.EUST_Soldier, 2, 1));
        var index = -1;
        UnitsGatheringArea? area = null;
        controller.TryReserve(EUnitSocketType.EUST_Soldier, out _, ref index, ref area);
        controller.TryReserve(EUnitSocketType.EUST_Soldier, out _, ref index, ref area);
        // Only socket 0 is confirmed, which leaves socket 1 reserved by a unit still on its way
        // when the areas are vacated.
        area!.DoubleCheck(0);

        controller.VacateAllAreas();

        Assert.False(area.IsReserved(0));
        Assert.True(area.IsReserved(1));
        // The count goes by arrivals, so it is zero although socket 1 is still reserved.
        Assert.Equal(0, area.UnitCountInSocket());
    }

    [Fact]
    public void A_hidden_area_takes_nobody_even_when_its_kind_matches()
    {
        var controller = AddArea(false, Vector3.Zero, (EUnitSocketType.EUST_Soldier | EUnitSocketType.EUST_Tank, 1, 1), (EUnitSocketType.EUST_Soldier, 1, 1));
        // The first area accepts soldiers and tanks, so hiding by the tank kind takes it away from
        // soldiers as well and leaves them the second area.
        controller.ToggleActivationGatheringAreaByType(EUnitSocketType.EUST_Tank, false);
        var index = -1;
        UnitsGatheringArea? area = null;

        Assert.True(controller.TryReserve(EUnitSocketType.EUST_Soldier, out _, ref index, ref area));
        Assert.Same(controller.Areas[1], area);
        // The one visible socket is now taken, and the free socket in the hidden area must not
        // count as available.
        Assert.False(controller.EmptySlotAvailable(EUnitSocketType.EUST_Soldier));
        Assert.False(controller.TryReserve(EUnitSocketType.EUST_Soldier, out _, ref index, ref area));
    }

    /// <summary>
    /// Each allowed axis gains one cell per level: 2 by 3 becomes 3 by 3 with x alone and 3 by 4
    /// with both. With neither axis the grid stays as it was, yet the level still rises to 1.
    /// </summary>
    [Theory]
    [InlineData(true, false, 3, 3)]
    [InlineData(false, true, 2, 4)]
    [InlineData(true, true, 3, 4)]
    [InlineData(false, false, 2, 3)]
    public void An_upgrade_grows_every_grid_along_the_allowed_axes_and_keeps_the_old_sockets(bool x, bool z, int sizeX, int sizeZ)
    {
        var controller = AddArea(true, Vector3.Zero, (EUnitSocketType.EUST_Soldier, 2, 3));
        controller.bUpgradeXAxis = x;
        controller.bUpgradeYAxis = z;
        var area = controller.Areas[0];
        var index = -1;
        UnitsGatheringArea? a = null;
        controller.TryReserve(EUnitSocketType.EUST_Soldier, out _, ref index, ref a);
        // Socket 0 is reserved and arrived before the upgrade, so the test can tell whether the
        // larger grid carries both states over.
        area.DoubleCheck(0);
        world.Step(Dt);

        controller.ApplyPaidLevel();

        Assert.Equal(new Vector2(sizeX, sizeZ), area.gridSize);
        Assert.Equal(sizeX * sizeZ, area.SocketCount);
        Assert.True(area.IsReserved(0) && area.IsArrived(0));
        // The added sockets must come up free; a stale reservation would block a cell no unit is
        // heading for.
        for (var i = 1; i < area.SocketCount; i++) Assert.False(area.IsReserved(i));
        Assert.Equal(1, controller.CurrentLevel);
    }

    [Fact]
    public void Growth_along_x_appends_sockets_without_moving_any_index()
    {
        var controller = AddArea(true, Vector3.Zero, (EUnitSocketType.EUST_Soldier, 2, 3));
        var area = controller.Areas[0];
        // An index is the x cell times the z size plus the z cell. With three cells along z, cell
        // (1, 0) is index 3 before and after x grows, so the new row takes 6 to 8. Growth along z
        // would shift the later indices.
        var before = Enumerable.Range(0, 6).Select(area.GetPositionViaSocketIndex).ToArray();

        // No axis flag is set here, and the nine sockets below are 3 by 3, so growth is along x
        // unless told otherwise.
        controller.ApplyPaidLevel();

        Assert.Equal(before, Enumerable.Range(0, 6).Select(area.GetPositionViaSocketIndex));
        Assert.Equal(9, area.SocketCount);
    }

    [Fact]
    public void The_pad_target_stops_at_its_top_level_and_says_so_once()
    {
        var controller = AddArea(true, Vector3.Zero, (EUnitSocketType.EUST_Soldier, 1, 1));
        var reachedMax = 0;
        controller.OnReachMax += () => reachedMax++;
        // Three of the five calls raise the level, taking the grid from 1 to 4 cells along x. The
        // last two must change nothing and must not raise OnReachMax again.
        for (var i = 0; i < 5; i++) controller.ApplyPaidLevel();
        Assert.Equal(3, controller.CurrentLevel);
        Assert.Equal(4, controller.Areas[0].SocketCount);
        Assert.Equal(1, reachedMax);
    }
}

public sealed class GatheringAreaEventTests : ForcesFixture
{
    [Fact]
    public void A_removed_player_area_and_its_commander_spawner_leave_the_run_wide_upgrade_event()
    {
        var upgrade = new GatheringAreaUpgradeSO();
        var controller = AddArea(true, Vector3.Zero, (EUnitSocketType.EUST_Soldier, 1, 1));
        controller.upgradeAreaSO = upgrade;
        controller.CommanderSpawner!.upgradeAreaSO = upgrade;
        // The upgrade asset was assigned after the object was created, so it is switched off and
        // on to make the controller and its commander spawner subscribe to it.
        controller.GameObject.SetActive(false);
        controller.GameObject.SetActive(true);
        world.Step(Dt);
        Assert.Equal(2, upgrade.upgradeEvent!.GetInvocationList().Length);

        world.Destroy(controller.GameObject);
        // The step lets the destruction take effect before the event is inspected.
        world.Step(Dt);

        // A delegate with no handlers left is null, so this proves both subscriptions are gone.
        // One left behind would make the longer-lived asset call into a destroyed object.
        Assert.Null(upgrade.upgradeEvent);
    }
}

public sealed class SquadNoticeTests : ForcesFixture
{
    /// <summary>
    /// Both rows go through the same two arrivals, so the side alone decides whether the notice
    /// appears.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_ready_squad_notice_comes_with_the_last_arrival_and_only_for_the_players_areas(bool player, bool shown)
    {
        var ui = Add<UIManager>("ui");
        var controller = AddArea(player, Vector3.Zero, (EUnitSocketType.EUST_Soldier, 2, 1));
        world.Step(Dt);
        var area = controller.Areas[0];
        var index = -1;
        UnitsGatheringArea? a = null;
        controller.TryReserve(EUnitSocketType.EUST_Soldier, out _, ref index, ref a);
        controller.TryReserve(EUnitSocketType.EUST_Soldier, out _, ref index, ref a);
        area.DoubleCheck(0);
        // Both sockets are reserved by now but one unit has arrived, so the notice must not be
        // triggered by reservations.
        Assert.False(ui.IsSquadNotificationVisible);

        area.DoubleCheck(1);

        Assert.Equal(shown, ui.IsSquadNotificationVisible);
    }

    [Fact]
    public void Socket_markers_and_the_notice_point_follow_the_cells_when_the_grid_grows_along_z()
    {
        var controller = AddArea(true, Vector3.Zero, (EUnitSocketType.EUST_Soldier, 2, 1));
        var area = controller.Areas[0];
        // The inert prefab gives the area something to place per socket; the markers are later
        // found by their SPI_ name followed by the socket index.
        area.socketPositionUITemplate = Engine.Content.Prefab.FromCode("Marker", (w, p, s) => w.NewInertObject("Marker", p, s));
        controller.bUpgradeXAxis = false;
        controller.bUpgradeYAxis = true;
        world.Step(Dt);

        // The grid goes from 2 by 1 to 2 by 2, so socket 1 moves from (1.5, 0, 0) to (0, 0, 1.5).
        // Markers that were only added to, and not moved, would be left in the wrong place.
        controller.ApplyPaidLevel();

        var markers = area.Transform.Children.Where(c => c.GameObject.Name.StartsWith("SPI_", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, markers.Count);
        foreach (var m in markers)
        {
            // The index is read from the name after the four characters of SPI_, so each marker is
            // compared with its own socket whatever the order of the children.
            var i = int.Parse(m.GameObject.Name[4..], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(area.GetPositionViaSocketIndex(i) + new Vector3(0f, area.sockectPositionIndicatorYOffset, 0f), m.Position);
        }
        Assert.Equal(area.CalculateCenter() + Vector3.UnitY, area.IndicatorPosition!.Position);
    }
}
