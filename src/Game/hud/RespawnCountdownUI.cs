using Engine;
using Engine.UI;

/// <summary>
/// While a crashed aircraft is away, counts down the whole seconds until it is back on its spot, so a
/// longer wait after each crash is felt.
/// </summary>
public sealed class RespawnCountdownUI : Component
{
    public GameObject? panel;
    /// <summary>Shows the whole seconds left through its format, e.g. "BACK IN {0}".</summary>
    public UiText? label;

    int shownSeconds = -1;

    protected override void Start() => panel?.SetActive(false);

    protected override void Update()
    {
        var respawn = AircraftRespawn.Current;
        var gm = GameManager.instance;
        var left = respawn == null || (gm != null && gm.IsGameOver) ? 0f : respawn.SecondsAway;
        var seconds = left > 0f ? (int)MathF.Ceiling(left) : 0;
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        panel?.SetActive(seconds > 0);
        if (seconds > 0) label?.SetValue(seconds);
    }
}
