/// <summary>One attribution event to send: its token, the game's name for it and its partner parameters. Built anew for every send.</summary>
public sealed class AttributionEvent(string token, string name)
{
    readonly List<KeyValuePair<string, string>> parameters = new(2);

    public string Token { get; } = token;

    public string Name { get; } = name;

    public IReadOnlyList<KeyValuePair<string, string>> PartnerParameters => parameters;

    public void AddPartnerParameter(string key, string value) => parameters.Add(new(key, value));
}

/// <summary>One advertisement's revenue as the attribution service takes it.</summary>
public readonly record struct AdRevenue(string Source, double Amount, string Currency, string Network, string AdUnit, string Placement);
