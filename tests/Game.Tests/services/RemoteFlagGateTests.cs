/*
 * Starts scene 2 with the flag forced on or off and checks how two components respond:
 * RemoteConfigButtonLock on a listed button and its badge, PelmorController on its own object. The
 * objects are added by hand to the running session's world, so a frame must pass before the
 * results are read.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.services;

public class RemoteFlagGateTests : IDisposable
{
    readonly ServicesRun run = new();

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData(true, true, false, false)]
    [InlineData(false, false, true, true)]
    public void The_flag_keeps_locked_buttons_usable_and_the_branding_hidden(bool flag, bool usable, bool lockShown, bool brandingShown)
    {
        run.Start(scene: 2, veskTest: flag);
        var world = run.Session.World;
        var button = world.CreateObject("StoreButton").AddComponent<UiButton>();
        var badge = world.CreateObject("LockBadge", world.CreateObject("Icon", button.Transform).Transform);
        badge.SetActive(false);
        // A hidden child that is no badge: it must stay hidden with the flag off too, which
        // catches a lock that reveals every child.
        var plain = world.CreateObject("Label", button.Transform);
        plain.SetActive(false);
        var locks = new RemoteConfigButtonLock { lockedButtons = { button } };
        world.CreateObject("Locks").AddComponent(locks);
        var branding = world.CreateObject("Branding");
        branding.AddComponent<PelmorController>();
        run.Run.Run(GameRun.Frame);

        Assert.Equal(usable, button.interactable);
        Assert.Equal(lockShown, badge.ActiveSelf);
        Assert.False(plain.ActiveSelf);
        Assert.Equal(brandingShown, branding.ActiveSelf);
    }
}
