using Engine;

/// <summary>
/// Sends the game's named attribution events with their parameters. Each event name has a token from the
/// service settings; a name not in the table is dropped silently, and nothing is sent while the remote
/// flag is off. A parameter key "a-b" with the value "x-y" sends the two pairs (a, x) and (b, y); only the
/// first "-" splits, so a card name with a dash keeps its full text. Every send builds a new event, so no
/// parameters carry over from the last one.
/// </summary>
public sealed class AnalyticsEventManager : Component
{
    /// <summary>The attribution events of the game, by name (the service settings hold a token for each).</summary>
    public static string[] EventNames => ServiceSettings.EventNames;

    static readonly SceneSingleton<AnalyticsEventManager> slot = new();
    public static AnalyticsEventManager? instance => slot.Current;

    public ServiceSettings? settings;

    /// <summary>Event name → the event's token.</summary>
    [ContentIgnore] public Dictionary<string, string> attributionEventsDict = new(StringComparer.Ordinal);

    AttributionLog? attribution;

    protected override void Awake()
    {
        if (!slot.Claim(this)) return;
        var platform = PlatformServices.Of(World);
        attribution = platform?.Attribution;
        settings ??= platform?.Settings;
        if (settings == null) return;
        foreach (var name in EventNames)
            if (settings.eventTokens.TryGetValue(name, out var token)) attributionEventsDict[name] = token;
    }

    protected override void OnDestroy() => slot.Release(this);

    public void FireAttributionEventByName(string eventName, string? paramKey = null, string? paramValue = null)
    {
        if (!RemoteConfigManager.IsVeskTest || attribution == null) return;
        if (!attributionEventsDict.TryGetValue(eventName, out var token)) return;
        var e = new AttributionEvent(token, eventName);
        if (!string.IsNullOrEmpty(paramKey))
        {
            var value = paramValue ?? "";
            var dash = paramKey.IndexOf('-');
            if (dash >= 0)
            {
                var valueDash = value.IndexOf('-');
                e.AddPartnerParameter(paramKey[..dash], valueDash >= 0 ? value[..valueDash] : value);
                e.AddPartnerParameter(paramKey[(dash + 1)..], valueDash >= 0 ? value[(valueDash + 1)..] : "");
            }
            else e.AddPartnerParameter(paramKey, value);
        }
        attribution.TrackEvent(e);
    }
}
