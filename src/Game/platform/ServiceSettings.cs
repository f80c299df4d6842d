using Engine;
using Engine.Content;

/// <summary>
/// Configuration of the outside services: the attribution app token and environment, one
/// token per attribution event, the ad service key and the remote flag's shipped default. Keys and tokens
/// are identifiers of this game to those services; they are never logged or written to the records.
/// </summary>
public sealed class ServiceSettings : DataAsset, IContentChecked
{
    public string attributionAppToken = "";
    /// <summary>0 sandbox, 1 production.</summary>
    public int attributionEnvironment;
    public string adSdkKey = "";
    /// <summary>The attribution events of the game, by name: each needs a token and no other name may have one.</summary>
    public static readonly string[] EventNames =
    {
        "Level Start", "Level End", "Level Length", "Kamikaze", "In Game Base Enter", "Selected Boost", "Double Damage",
        "Shield Boost", "Equiped Aircraft", "Equiped Land Unit", "Equiped Mech Unit", "Level End Chest", "Daily Free Chest",
        "Key Chest", "Daily Rewarded Chest", "Daily Objective Chest", "Daily Coin", "Equip Coin", "IAP Chest",
    };

    public bool isVeskTest = true;
    public Dictionary<string, string> eventTokens = new();

    public void CheckContent(ContentCheck check)
    {
        if (!IsToken(attributionAppToken, 12))
            check.Fail("attributionAppToken", "expected 12 lowercase letters and digits");
        if (attributionEnvironment is not (0 or 1))
            check.Fail("attributionEnvironment", "expected 0 (sandbox) or 1 (production)");
        if (adSdkKey.Length != 86 || !adSdkKey.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
            check.Fail("adSdkKey", "expected 86 letters, digits and underscores");
        foreach (var name in EventNames)
        {
            if (!eventTokens.TryGetValue(name, out var token))
                check.Fail("eventTokens", $"no token for the event \"{name}\"");
            if (!IsToken(token, 6))
                check.FailAt($"eventTokens['{name}']", "eventTokens", "expected 6 lowercase letters and digits");
        }
        foreach (var name in eventTokens.Keys)
            if (Array.IndexOf(EventNames, name) < 0)
                check.FailAt($"eventTokens['{name}']", "eventTokens", "not an event of the game");
    }

    static bool IsToken(string text, int length) =>
        text.Length == length && text.All(c => char.IsAsciiDigit(c) || char.IsAsciiLetterLower(c));
}
