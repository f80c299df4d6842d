using Engine;
using Engine.Content;

/// <summary>One coin ad button's reward: the button object's name and the coins it grants.</summary>
public sealed class AdCoinData
{
    public string adBTNName = "";
    public uint adCoinAmount;
}

/// <summary>
/// The daily limits of the coin ads: how many ads each button allows per day and, per button name, how many
/// are left today. The counts are kept in the key-value store under the asset's name, loaded once per run.
/// </summary>
public sealed class AdManagerSO : DataAsset, IStoredObject, IContentChecked
{
    public int dailyAllowedAd = 3;
    public Dictionary<string, int> dailyUsageDict = new(StringComparer.Ordinal);
    public List<AdCoinData> adEarnCoinDataList = new();
    /// <summary>The daily-quest day these counts belong to; empty when not known (an older save).</summary>
    [ContentIgnore] public string countsDay = "";

    bool loaded;

    public int DailyAllowedAd => dailyAllowedAd;

    public Dictionary<string, int> DailyUsageDict => dailyUsageDict;

    public void CheckContent(ContentCheck check)
    {
        if (dailyAllowedAd < 0) check.Fail("dailyAllowedAd", "expected 0 or more");
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < adEarnCoinDataList.Count; i++)
            if (string.IsNullOrEmpty(adEarnCoinDataList[i].adBTNName) || !names.Add(adEarnCoinDataList[i].adBTNName))
                check.FailAt($"adEarnCoinDataList[{i}].adBTNName", "adBTNName", "expected a button name, once");
    }

    IObjectStore? Store => Library?.Services?.GetService(typeof(IObjectStore)) as IObjectStore;

    /// <summary>Reads today's counts once per run; later calls do nothing.</summary>
    public void LoadData()
    {
        if (loaded) return;
        loaded = true;
        Store?.Load(Name, this);
    }

    public void SaveData() => Store?.Save(Name, this);

    /// <summary>Every known button back to the daily allowance, for <paramref name="day"/>.</summary>
    public void Refill(string day)
    {
        foreach (var name in dailyUsageDict.Keys.ToList()) dailyUsageDict[name] = dailyAllowedAd;
        countsDay = day;
    }

    /// <summary>
    /// Brings the counts to <paramref name="servedDay"/> (the day the daily quests serve): counts of an
    /// earlier day are refilled, counts of no known day are taken as today's. True when anything changed.
    /// </summary>
    public bool CatchUp(string servedDay)
    {
        if (servedDay.Length == 0 || countsDay == servedDay) return false;
        if (countsDay.Length == 0) countsDay = servedDay;
        else Refill(servedDay);
        return true;
    }

    /// <summary>The coins of the button of that name, or null when it has no entry.</summary>
    public uint? CoinsFor(string buttonName)
    {
        foreach (var entry in adEarnCoinDataList)
            if (entry.adBTNName == buttonName) return entry.adCoinAmount;
        return null;
    }

    public void WriteFields(StoreWriter writer)
    {
        writer.Write("buttons", dailyUsageDict.Keys.ToList());
        writer.Write("adsLeft", dailyUsageDict.Values.ToList());
        writer.Write("day", countsDay);
    }

    public void ReadFields(StoreReader reader)
    {
        countsDay = reader.ReadString("day", countsDay, 32);
        var names = reader.ReadStringList("buttons", new List<string>(), 256);
        var left = reader.ReadIntList("adsLeft", new List<int>(), 0, Math.Max(0, dailyAllowedAd));
        if (names.Count != left.Count)
        {
            Log.Warning($"{Name}: the stored ad counts do not match their buttons; today's counts start full.");
            return;
        }
        for (var i = 0; i < names.Count; i++) dailyUsageDict[names[i]] = left[i];
    }
}
