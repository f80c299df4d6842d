/// <summary>
/// Decides whether touch, keys and stick steer the game or not.
/// </summary>
public enum EInputMode { EIM_Game = 0, EIM_UI = 1 }
