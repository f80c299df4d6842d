using System.Globalization;

/// <summary>
/// Named game events with their parameters (crashes, base entries, boosts), sent by any part of the game
/// to the run's <see cref="AnalyticsEventManager"/>; without one nothing happens.
/// </summary>
public static class AnalyticsEvents
{
    public static void Send(string eventName, string parameter, string value) =>
        AnalyticsEventManager.instance?.FireAttributionEventByName(eventName, parameter, value);

    public static void Send(string eventName) => AnalyticsEventManager.instance?.FireAttributionEventByName(eventName);

    public static string CurrentLevelText() => (SceneSystem.instance?.PlayedLevel ?? 1).ToString(CultureInfo.InvariantCulture);
}
