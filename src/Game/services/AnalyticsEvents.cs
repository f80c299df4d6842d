/// <summary>
/// Named game events with their parameters (crashes, base entries, boosts). The analytics log writes
/// them; with no listener nothing happens.
/// </summary>
public static class AnalyticsEvents
{
    public static event Action<string, string, string>? Sent;

    public static void Send(string eventName, string parameter, string value) => Sent?.Invoke(eventName, parameter, value);

    public static string CurrentLevelText() =>
        (SceneSystem.instance?.CurrentLevel ?? 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
