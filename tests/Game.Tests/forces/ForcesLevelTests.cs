/*
 * Plays scenes 3 and 4 from the game's content and checks the land forces in them, from the
 * outcome of a whole battle down to how buildings look just after the start. The long tests hand
 * RunUntil a callback that watches the commanders while the level runs, because marching and
 * besieging are passing states that may be over when the game ends. The short ones run a second or
 * less and then inspect the objects found in the world. Nearly all of them search by side, using
 * IsPlayerBuilding, IsPlayerSide or IsPlayerUnit.
 */
using Engine;

namespace Game.Tests.forces;

/// <summary>The first level played from content with its land forces, left alone and with the bot.</summary>
public sealed class ForcesLevelTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose()
    {
        run.Dispose();
    }

    [Fact]
    public void Left_alone_the_enemy_squads_march_on_the_player_headquarters_and_bring_it_down()
    {
        var session = run.Start(new GameOptions { Scene = 3, Seed = 1 });
        // Set once and never cleared, so a siege counts even if that squad is gone by the end.
        var besieged = false;
        var ended = run.RunUntil(() => GameManager.instance is { IsGameOver: true }, 600f, () =>
        {
            // Commanders are looked up afresh on each call, as new ones can appear during the
            // level. The pattern also fails on a null SiegeTarget, so squads without a target are
            // passed over.
            foreach (var c in session.World.FindObjectsOfType<Commander>())
                if (!c.IsPlayerUnit && c.SiegeTarget is Headquaters { IsPlayerBuilding: true }) besieged = true;
        });

        // Checked before the result, since DidWin would mean little if the time limit had stopped
        // the run.
        Assert.True(ended, "the level did not end within 10 minutes of game time");
        Assert.False(GameManager.instance!.DidWin);
        Assert.True(besieged, "no enemy squad reached the player headquarters");
        var playerHq = session.World.FindObjectsOfType<Headquaters>().Single(h => h.IsPlayerBuilding);
        Assert.False(playerHq.IsAlive());
    }

    [Fact]
    public void With_the_bot_the_player_wins_while_both_sides_field_squads()
    {
        var session = run.StartWithBot(new GameOptions { Scene = 3, Seed = 1 });
        // One lasting flag per side. The callback raises a flag when a commander of that side is
        // seen in ECS_MoveToTarget, and nothing lowers it again.
        var marched = (player: false, enemy: false);
        var ended = run.RunUntil(() => GameManager.instance is { IsGameOver: true }, 300f, () =>
        {
            foreach (var c in session.World.FindObjectsOfType<Commander>())
            {
                if (c.commenderState != ECommenderStates.ECS_MoveToTarget) continue;
                if (c.IsPlayerUnit) marched.player = true;
                else marched.enemy = true;
            }
        });

        Assert.True(ended, "the level did not end within 5 minutes of game time");
        Assert.True(GameManager.instance!.DidWin);
        Assert.True(marched.enemy, "no enemy squad set off");
        Assert.True(marched.player, "the player's squad did not leave at take-off");
    }

    [Fact]
    public void The_unit_cards_carried_from_the_overworld_decide_what_the_players_barracks_and_hangar_make()
    {
        // Created but not yet started, which leaves room to equip the card before the level's
        // spawners are set up.
        var session = run.Create(new GameOptions { Scene = 3, Seed = 1 });
        var content = session.World.Content!;
        var tank = content.GetAsset<MetaCard_UnitSO>("assets/meta/cards/Tank");
        // Pins down the card's kind, because the checks below compare the spawners with
        // EUT_TANK_MK1.
        Assert.Equal(EUnitType.EUT_TANK_MK1, tank.unitType);
        content.GetAsset<EquippedUnitsSO>("assets/meta/EquippedUnitsSO").equippedUnitCards.Add(tank);
        Assert.True(session.Start(), session.World.Scenes.LastError);
        run.Run(0.5f);

        var spawners = session.World.FindObjectsOfType<UnitSpawner>();
        Assert.All(spawners.Where(s => s.IsPlayerBuilding), s => Assert.Equal(EUnitType.EUT_TANK_MK1, s.SpawnUnitType));
        // Shows that the card stayed with the player: at least one enemy spawner still makes
        // another kind.
        Assert.Contains(spawners, s => !s.IsPlayerBuilding && s.SpawnUnitType != EUnitType.EUT_TANK_MK1);
        Assert.All(spawners.Where(s => s.IsPlayerBuilding), s => Assert.Equal(tank.unitHP, s.GetComponent<UnitSpawnerAttributesHolder>()!.unitHealth));
    }

    [Fact]
    public void The_gathering_area_pad_grows_the_player_areas_and_leaves_the_enemy_ones_alone()
    {
        var session = run.Start(new GameOptions { Scene = 3, Seed = 1 });
        run.Run(0.5f);
        var pad = session.World.FindObjectOfType<GatheringUpgradeArea>()!;
        var controllers = session.World.FindObjectsOfType<GatheringAreaController>();
        var player = controllers.Single(c => c.IsPlayerSide);
        var enemy = controllers.Single(c => !c.IsPlayerSide);
        Assert.Same(player, pad.Target);
        Assert.False(pad.IsVolumeOn); // not before the first take-off
        // Sockets are summed over all areas of a side, so the test does not care which area grows:
        // 10 before must become 13 for the player, and the enemy's sum must not move.
        var before = (player: player.Areas.Sum(a => a.SocketCount), enemy: enemy.Areas.Sum(a => a.SocketCount));

        // Applies the level directly, without a payment, as the pad's volume is still off at this
        // point.
        pad.Target!.ApplyPaidLevel();
        run.Run(0.1f);

        Assert.Equal(before.player + 3, player.Areas.Sum(a => a.SocketCount));
        Assert.Equal(before.enemy, enemy.Areas.Sum(a => a.SocketCount));
    }

    [Fact]
    public void The_second_levels_spawners_wear_their_sides_looks_and_sign_their_kind_once_the_player_has_the_level()
    {
        var session = run.Start(new GameOptions { Scene = 4, Seed = 1 });
        run.Run(0.5f);
        var spawners = session.World.FindObjectsOfType<UnitSpawner>();
        // Walks a fixed hierarchy: the model is the first child of the first child, below it sit
        // two side looks, and each of those holds two building looks. At both levels child 0 is
        // taken if active, otherwise child 1 without a check, giving names such as
        // "PlayerLook/BarracksLook". Reordering these children breaks the test.
        string Look(UnitSpawner s)
        {
            var model = s.Transform.GetChild(0).GetChild(0);
            var side = model.GetChild(0).GameObject.ActiveSelf ? model.GetChild(0) : model.GetChild(1);
            return side.GameObject.Name + "/" + (side.GetChild(0).GameObject.ActiveSelf ? side.GetChild(0) : side.GetChild(1)).GameObject.Name;
        }
        Assert.Equal("PlayerLook/BarracksLook", Look(spawners.Single(s => s.IsPlayerBuilding && s.BuildingTypeName == "Barracks")));
        Assert.Equal("EnemyLook/HangarLook", Look(spawners.Single(s => !s.IsPlayerBuilding && s.BuildingTypeName == "Hangar")));

        var barracks = spawners.Single(s => s.IsPlayerBuilding && s.BuildingTypeName == "Barracks");
        var hangar = spawners.Single(s => s.IsPlayerBuilding && s.BuildingTypeName == "Hangar");
        var label = (UnitSpawner s) => s.GetComponent<BuildingActivator>()!.buildngTypeTxt!.text;
        Assert.Equal(("BARRACKS", "soldier"), (label(barracks), barracks.buildingUnitIcon!.sprite));
        Assert.True(barracks.buildingUnitIcon.GameObject.ActiveInHierarchy);
        // Until the player has the level, the label names the level needed in place of the
        // building, and the icon stays hidden.
        Assert.Equal("LEVEL 2", label(hangar));
        Assert.False(hangar.buildingUnitIcon!.GameObject.ActiveInHierarchy);

        // Enough experience to reach level 2. No step is run afterwards, so the label and icon
        // have to change within this call.
        GameManager.instance!.InGameExpController.IncreaseCurrentExp(40);
        Assert.Equal(("HANGAR", "tank"), (label(hangar), hangar.buildingUnitIcon.sprite));
        Assert.True(hangar.buildingUnitIcon.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_second_levels_bridge_guard_brings_its_own_squad_and_holds_the_crossing()
    {
        var session = run.Start(new GameOptions { Scene = 4, Seed = 1 });
        run.Run(1f);
        var guard = session.World.FindObjectsOfType<Commander>().Single(c => c.GameObject.Name == "EastBridgeGuard");
        var spawner = guard.GetComponent<CommanderUnitSpawner>()!;
        Assert.Equal(4, spawner.SpawnedUnits.Count);
        // Tag and commander are compared as one pair, so each unit must be on the enemy's side and
        // belong to this very guard.
        Assert.All(spawner.SpawnedUnits, u => Assert.Equal((ConstantContainer.EnemySquadTag, guard), (u.Tag, u.SquadCommander)));
        Assert.True(guard.IsStationary);
        Assert.Equal(ECommenderStates.ECS_Wait, guard.commenderState);
        // Standing still must not blind the guard: it waits at its post yet can still check for
        // enemies.
        Assert.True(guard.bCanCheckForEnemy);
        Assert.Equal(ConstantContainer.PlayerAircraftTag, guard.AircraftView!.aircraftTag);
    }
}
