/*
 * Checks that a tank's turret controller picks the right turret from the model and turns it
 * without moving the hull. Tank builds a small model by hand for the selection rules, while the
 * last test loads the real tank prefab to see that the controller is wired up there.
 */
using System.Numerics;
using Engine;
using Engine.Content;

namespace Game.Tests.forces;

/// <summary>A tank's turret: found in the shown look and turned instead of the hull.</summary>
public sealed class TankTurretTests : LevelWorld
{
    /// <summary>A tank whose model holds looks (each hull then turret); <paramref name="shown"/> says which are active.</summary>
    (TankTurretController Controller, Transform[] Turrets) Tank(params bool[] shown)
    {
        var go = world.CreateObject("Tank");
        go.SetActive(false);
        var model = world.CreateObject("Model", go.Transform);
        var turrets = new Transform[shown.Length];
        for (var i = 0; i < shown.Length; i++)
        {
            var look = world.CreateObject("Look" + i, model.Transform);
            world.CreateObject("Hull", look.Transform);
            turrets[i] = world.CreateObject("Turret", look.Transform).Transform;
            look.SetActive(shown[i]);
        }
        // Added after the looks and before activation, so the controller finds the whole model
        // with its shown and hidden looks when it starts.
        var controller = (TankTurretController)go.AddComponent(new TankTurretController());
        go.SetActive(true);
        world.Step(Dt);
        return (controller, turrets);
    }

    /// <summary>
    /// With both looks shown the later one wins, index 1; with only the first shown it is index 0;
    /// -1 stands for no shown look and therefore no turret.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, true }, 1)]
    [InlineData(new[] { true, false }, 0)]
    [InlineData(new[] { false, false }, -1)]
    public void The_turret_is_the_second_child_of_the_last_shown_look_and_turns_alone(bool[] shown, int expected)
    {
        var (controller, turrets) = Tank(shown);
        Assert.Same(expected < 0 ? null : turrets[expected], controller.tankTurret);
        controller.TurnTurretToTarget(Vector3.UnitX);
        Assert.Equal(Vector3.UnitZ, controller.Transform.Forward);
        // Without a turret, the turn above must simply have done nothing, neither throwing nor
        // turning the hull.
        if (expected < 0) return;
        Assert.True(Vector3.Distance(Vector3.UnitX, turrets[expected].Forward) < 1e-4f);
        controller.ResetTurretRotation();
        Assert.True(Vector3.Distance(Vector3.UnitZ, turrets[expected].Forward) < 1e-4f);
    }

    [Fact]
    public void The_tank_template_carries_its_turret_controller_for_its_state_machine()
    {
        var content = new ContentLibrary(ContentLibrary.Locate());
        var tank = content.GetPrefab("prefabs/forces/Tank").Instantiate(world, Vector3.Zero, Quaternion.Identity);
        world.Step(Dt);
        var controller = tank.GetComponent<TankTurretController>()!;
        Assert.Equal("Turret", controller.tankTurret?.GameObject.Name);
        Assert.Same(controller, tank.GetComponent<UnitStateMachine>()!.turretController);
    }
}
