/*
 * Drives the meta screen of a headless run with scripted taps and keys, and checks the panel
 * positions, the open panel, the embark button and the chest's grant. Each test goes through
 * OpenMeta, which creates the run, installs the input, lets the test arrange saved data and only
 * then starts the scene. Screen, Chest and Level look their object up again on each use, so they
 * follow whichever run is current. The chest tests quit and open a second time on the same GameRun
 * to see what was really saved, and WalletSavesFail makes one of those saves fail.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.meta;

/// <summary>The meta screen's sliding tabs, objectives overlay and level-end chest, from content.</summary>
public class MetaTabsTests : IDisposable
{
    readonly GameRun run = new();
    readonly ScriptedInput input = new();

    public void Dispose() => run.Dispose();

    MetaScreen Screen => MetaScreen.instance!;
    T Asset<T>(string path) where T : Engine.Content.DataAsset => run.Session.Content.GetAsset<T>(path);
    EndGameUnlockablesSO Chest => Asset<EndGameUnlockablesSO>("assets/progress/EndGameUnlockablesSO");
    LevelProgress Level => Asset<LevelProgress>("assets/progress/LevelProgress");

    /// <summary>
    /// The order matters: Create makes the content reachable, arrange then changes it, and Start
    /// opens the scene on those values. Arranging after Start would come too late for a chest that
    /// opens with the screen.
    /// </summary>
    void OpenMeta(Action? arrange = null)
    {
        var s = run.Create(new GameOptions { Headless = true, Scene = 2 });
        s.World.Input.Source = input;
        arrange?.Invoke();
        Assert.True(s.Start(), s.World.Scenes.LastError);
        Assert.True(run.RunUntil(() => OverworldManager.IsLoaded, 3f));
        run.Run(0.4f);
    }

    /// <summary>
    /// Aims at the centre of the button's current screen rectangle, so a button at X 100 and 40
    /// wide is hit at 120. The three frames give the tap time to be read and acted on before the
    /// caller asserts.
    /// </summary>
    void Tap(UiButton b)
    {
        var r = b.Rect.ScreenRect;
        input.Tap(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        run.Run(3 * GameRun.Frame);
    }

    (float Inventory, float Map, float Store) Xs() => (Screen.InventoryUI!.anchoredPosition.X, Screen.overworldUI!.anchoredPosition.X, Screen.StoreUI!.anchoredPosition.X);

    [Fact]
    public void Tabs_slide_whole_widths_once_and_rest_while_sliding()
    {
        OpenMeta();
        Assert.Equal((-1080f, 0f, 1080f), Xs());
        Tap(Screen.storeBTN!);
        Assert.False(Screen.inventoryBTN!.interactable); // the tabs rest during the slide
        Screen.StoreBTNOnClick();                        // a second press on the active tab does nothing
        run.Run(1.2f);
        // One width of 1080 to the left for all three, which puts the store at 0. Had the second
        // press counted, the store would stand at -1080.
        Assert.Equal((-2160f, -1080f, 0f), Xs());
        Assert.True(Screen.inventoryBTN.interactable);
        Assert.Equal(EMetaPanel.Store, Screen.OpenPanel);
        Assert.False(Screen.InventoryUI!.GameObject.ActiveSelf); // off-screen panels are switched off

        Tap(Screen.overworldBTN!);
        run.Run(1.2f);
        Assert.Equal((-1080f, 0f, 1080f), Xs());
        Tap(Screen.inventoryBTN);
        run.Run(1.2f);
        Assert.Equal((0f, 1080f, 2160f), Xs());
        Tap(Screen.overworldBTN!);
        run.Run(1.2f);
        Assert.Equal((-1080f, 0f, 1080f), Xs());
        Assert.True(new[] { Screen.overworldBTN, Screen.inventoryBTN, Screen.storeBTN }.All(b => b!.interactable));
    }

    public enum Confirm { Enter, Space, PadA }

    [Theory]
    [InlineData(Confirm.Enter)]
    [InlineData(Confirm.Space)]
    [InlineData(Confirm.PadA)]
    public void With_nothing_focused_the_confirm_key_presses_play_not_the_first_tab(Confirm key)
    {
        OpenMeta();
        var ui = run.World.GetSystem<UiSystem>();
        Assert.Null(ui.Focused);
        UiButton? pressed = null;
        // Keeps the first button clicked, so a later click within the two frames cannot hide a
        // wrong first one.
        ui.ButtonClicked += b => pressed ??= b;
        if (key == Confirm.PadA) input.TapButton(GamepadButton.A);
        else input.TapKey(key == Confirm.Enter ? Key.Enter : Key.Space);
        run.Run(2 * GameRun.Frame);
        Assert.Same(Screen.embarkButton, pressed);
    }

    [Fact]
    public void The_objectives_overlay_holds_the_embark_button_while_open()
    {
        OpenMeta();
        Tap(Screen.objectivesBTN!);
        Assert.Equal(EMetaPanel.Quests, Screen.OpenPanel);
        Assert.False(Screen.embarkButton!.interactable);
        // Called directly and with no frame run afterwards, so the embark button has to be
        // released within the close call itself.
        Screen.ObjectivesCloseBTNOnClick();
        Assert.True(Screen.embarkButton.interactable);
        Assert.Equal(EMetaPanel.None, Screen.OpenPanel);
    }

    [Fact]
    public void A_won_levels_chest_opens_once_and_its_flag_is_cleared_only_with_the_grant_saved()
    {
        // Level 2 with a due chest is the state that winning level 1 leaves.
        OpenMeta(() => { Level.CurrentLevel = 2; Chest.CanOpenChest = true; });
        Assert.Equal(EMetaPanel.Chest, Screen.OpenPanel);
        var wallet = Screen.playerMetaDataSO!;
        Assert.Equal(10, wallet.metaCardList.First(c => c.cardName == "SOLDIER").cardProgress); // level 1's chest
        Assert.False(Chest.CanOpenChest);
        // Read after the grant. An equal amount on the second visit shows both that the grant was
        // saved and that it was not given twice.
        var coins = wallet.coins;

        run.Quit();
        OpenMeta();
        Assert.NotEqual(EMetaPanel.Chest, Screen.OpenPanel);
        Assert.Equal(coins, Screen.playerMetaDataSO!.coins);
    }

    [Fact]
    public void A_chest_whose_grant_cannot_be_saved_stays_due()
    {
        OpenMeta(() =>
        {
            Level.CurrentLevel = 2;
            Chest.CanOpenChest = true;
            var services = run.Session.Content.Services!;
            // Swapped in before Start, so the store that the chest's grant asks for is already the
            // failing one; the real store is passed along to serve the other keys.
            run.Session.Content.Services = new WalletSavesFail(services, run.Session.Storage.Objects);
        });
        Assert.NotEqual(EMetaPanel.Chest, Screen.OpenPanel);
        Assert.True(Chest.CanOpenChest);

        // Opening again creates a run without the failing wrapper, so the chest that stayed due
        // can now be granted and its flag cleared.
        run.Quit();
        OpenMeta();
        Assert.Equal(EMetaPanel.Chest, Screen.OpenPanel);
        Assert.False(Chest.CanOpenChest);
    }
}

/// <summary>The session's services with a key-value store that cannot write the wallet (a full disk, for that one file).</summary>
sealed class WalletSavesFail(IServiceProvider inner, IObjectStore store) : IServiceProvider, IObjectStore
{
    /// <summary>
    /// Answers with itself for the object store only; requests for other services go to the wrapped
    /// provider.
    /// </summary>
    public object? GetService(Type serviceType) => serviceType == typeof(IObjectStore) ? this : inner.GetService(serviceType);

    public void Save(string key, IStoredObject value)
    {
        // Throws before the real store is touched, so an earlier wallet record stays as it was.
        if (key == "PlayerMetaData") throw new IOException("disk full");
        store.Save(key, value);
    }

    public bool Load(string key, IStoredObject into) => store.Load(key, into);
    public bool HasKey(string key) => store.HasKey(key);
    public void Delete(string key) => store.Delete(key);
    public StoreBatch BeginBatch() => store.BeginBatch();
}
