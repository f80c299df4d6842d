using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Tests.weapons;

namespace Game.Tests.hud;

/// <summary>One modal at a time owns input, the top-most open one; the tutorial layer and the joystick lie under them all.</summary>
public sealed class ModalInputTests : IDisposable
{
    readonly World world = new() { ThrowOnCallbackException = true };

    public void Dispose() => world.Shutdown();

    const string Ad = PauseReasons.Advertisement, Menu = PauseReasons.PauseMenu, Choice = PauseReasons.LevelUpChoice, Hidden = PauseStack.WindowHidden;

    [Theory]
    [InlineData(new string[0], null, true, true)]
    [InlineData(new[] { Hidden }, null, true, true)]            // a hidden window is a pause, not a modal
    [InlineData(new[] { Choice }, Choice, true, true)]
    [InlineData(new[] { Menu }, Menu, false, true)]             // the choice waits under the menu
    [InlineData(new[] { Choice, Menu }, Menu, false, true)]     // the menu opened over a choice owns input
    [InlineData(new[] { Menu, Choice }, Menu, false, true)]     // whatever the order they came in
    [InlineData(new[] { Ad, Menu, Choice }, Ad, false, false)]
    public void The_top_most_open_modal_owns_input(string[] holders, string? owner, bool choiceMayOwn, bool menuMayOwn)
    {
        foreach (var h in holders) world.Pause.Hold(h);
        Assert.Equal(owner, ModalInput.Owner(world));
        Assert.Equal(choiceMayOwn, ModalInput.MayOwn(world, Choice));
        Assert.Equal(menuMayOwn, ModalInput.MayOwn(world, Menu));
        Assert.Equal(owner == null, ModalInput.NoneOpen(world));
    }

    [Fact]
    public void The_joystick_is_not_drawn_while_a_modal_is_open()
    {
        var view = world.CreateObject("joystick").Add(new JoystickView());
        view.SetJoyStickPosition(new Vector3(400, 400, 0), new Vector3(450, 400, 0), 10f, false);
        view.SetJoystickUIVisibility(true);
        var list = new UiDrawList();
        view.CollectUi(list);
        Assert.NotEmpty(list.Items);

        world.Pause.Hold(Choice);
        list.Clear();
        view.CollectUi(list);
        Assert.Empty(list.Items);
    }
}
