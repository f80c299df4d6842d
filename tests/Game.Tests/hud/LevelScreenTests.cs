/*
 * Starts a headless session in each level and checks that the shared screen is connected to that
 * level's own parts: the HUD extras, the settings panel with its button, the win message and the
 * tower defence widgets. A wrong or missing reference in one scene therefore fails under that
 * scene's name.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.hud;

/// <summary>Every level instances the shared level screen and wires what lies outside it.</summary>
public class LevelScreenTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData("Level01", "ENEMY BASE DESTROYED", false)]
    [InlineData("Level02", "ENEMY BASE DESTROYED", false)]
    [InlineData("Level03", "ALL WAVES DEFEATED", true)]
    [InlineData("Level04", "ENEMY BASE DESTROYED", false)]
    [InlineData("Level05", "FORTRESS TAKEN", false)]
    [InlineData("Level06", "ALL WAVES DEFEATED", true)]
    public void Each_level_wires_the_shared_screen_to_its_hud_its_settings_and_its_own_win_message(string scene, string winMessage, bool towerDefence)
    {
        var options = new GameOptions { Headless = true };
        var session = run.Create(options);
        // The index is known only once the session has its scene list, so it goes into the same
        // options object after Create and before Start.
        options.Scene = session.World.Scenes.Entries.Single(e => e.Name == scene).Index;
        Assert.True(session.Start(), session.World.Scenes.LastError);
        var world = session.World;

        var ui = UIManager.instance!;
        Assert.Contains(ui.inGameExtras, o => o.Name == "LevelHud");
        var pause = world.FindObjectOfType<PauseMenuUI>()!;
        var settings = world.FindObjectOfType<SettingsPanelUI>(includeInactive: true)!;
        Assert.Same(settings, pause.settingsPanel);
        Assert.Equal("SettingsButton", settings.openButton!.GameObject.Name);
        // Three parents up from the settings button must be this pause menu, not merely a button
        // of the same name.
        Assert.Same(pause.GameObject, settings.openButton.GameObject.Transform.Parent!.Parent!.Parent!.GameObject);

        var message = ui.GameObject.Transform.Find("EndGame/WinPanel/Message")!.GameObject.GetComponent<UiText>()!;
        Assert.Equal(winMessage, message.Text);
        // The tower defence parent must be set in the wave levels and null in the others.
        Assert.Equal(towerDefence, ui.towerDefenseUIParent != null);
    }
}
