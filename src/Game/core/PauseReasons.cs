/// <summary>The game's holders of the engine's pause stack.</summary>
public static class PauseReasons
{
    public const string LevelUpChoice = "level-up choice";
    public const string PauseMenu = "pause menu";
    public const string Advertisement = "advertisement";
    /// <summary>The window lost the keyboard to another program; a level waits for the player's return.</summary>
    public const string WindowUnfocused = "window unfocused";
}
