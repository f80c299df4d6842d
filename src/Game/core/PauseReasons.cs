/// <summary>The game's holders of the engine's pause stack.</summary>
public static class PauseReasons
{
    public const string LevelUpChoice = "level-up choice";
    public const string PauseMenu = "pause menu";
    public const string Advertisement = "advertisement";
}
