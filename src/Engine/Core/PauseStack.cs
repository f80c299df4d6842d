namespace Engine;

/// <summary>
/// Who holds the game paused. Time scale is 0 while any holder remains; each holder releases only its
/// own hold, so an advertisement closing never unpauses an open level-up choice.
/// Cleared when a scene loads.
/// </summary>
public sealed class PauseStack
{
    /// <summary>The host's own holder while the window is minimised; games name theirs.</summary>
    public const string WindowHidden = "window hidden";

    readonly List<string> holders = new();

    public bool IsPaused => holders.Count > 0;

    public IReadOnlyList<string> Holders => holders;

    /// <summary>Adds a hold; holding twice under the same name is one hold.</summary>
    public void Hold(string holder)
    {
        if (!holders.Contains(holder)) holders.Add(holder);
    }

    public void Release(string holder) => holders.Remove(holder);

    public bool IsHeldBy(string holder) => holders.Contains(holder);

    public void Clear() => holders.Clear();
}
