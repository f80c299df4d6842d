using Engine;
using Engine.Content;

/// <summary>
/// The ad units and how the house-ad service behaves: load delays, failure rate, durations, the banner
/// strip and the house messages it shows. Times are real seconds; sizes are reference pixels.
/// </summary>
public sealed class AdSettings : DataAsset, IContentChecked
{
    public string rewardedUnitId = "";
    public string interstitialUnitId = "";
    public string bannerUnitId = "";
    public float loadDelayMin = 0.5f;
    public float loadDelayMax = 1.5f;
    /// <summary>Share of loads that fail (no fill); a data folder's settings.json may override it.</summary>
    public float failRate;
    public float rewardedSeconds = 15f;
    /// <summary>A rewarded ad watched to the end closes by itself after this long.</summary>
    public float rewardedEndSeconds = 4f;
    public float interstitialCloseAfter = 5f;
    public float interstitialTimeout = 20f;
    public float bannerHeight = 150f;
    public float bannerRotateSeconds = 30f;
    public List<string> houseMessages = new();

    public void CheckContent(ContentCheck check)
    {
        CheckUnit(check, rewardedUnitId, nameof(rewardedUnitId));
        CheckUnit(check, interstitialUnitId, nameof(interstitialUnitId));
        CheckUnit(check, bannerUnitId, nameof(bannerUnitId));
        if (rewardedUnitId == interstitialUnitId || rewardedUnitId == bannerUnitId || interstitialUnitId == bannerUnitId)
            check.FailAt("", "rewardedUnitId", "the three ad units need three different ids");
        if (!(loadDelayMin >= 0f && loadDelayMax >= loadDelayMin))
            check.Fail("loadDelayMax", "expected 0 <= loadDelayMin <= loadDelayMax");
        Check(check, failRate >= 0f && failRate <= 1f, nameof(failRate), "expected a share from 0 to 1");
        Check(check, rewardedSeconds > 0f, nameof(rewardedSeconds), "expected more than 0");
        Check(check, rewardedEndSeconds > 0f, nameof(rewardedEndSeconds), "expected more than 0");
        Check(check, interstitialCloseAfter >= 0f, nameof(interstitialCloseAfter), "expected 0 or more");
        Check(check, interstitialTimeout > interstitialCloseAfter, nameof(interstitialTimeout), "expected more than interstitialCloseAfter");
        Check(check, bannerHeight > 0f && bannerHeight < 600f, nameof(bannerHeight), "expected more than 0 and less than 600");
        Check(check, bannerRotateSeconds > 0f, nameof(bannerRotateSeconds), "expected more than 0");
        Check(check, houseMessages.Count > 0, nameof(houseMessages), "expected at least one message");
    }

    static void CheckUnit(ContentCheck check, string id, string field) =>
        Check(check, id.Length == 16 && id.All(char.IsAsciiHexDigit), field, "expected 16 hexadecimal digits");

    static void Check(ContentCheck check, bool ok, string field, string problem)
    {
        if (!ok) check.Fail(field, problem);
    }
}
