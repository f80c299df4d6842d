using System.Globalization;
using Engine;
using Engine.Content;

/// <summary>One quest counter by its key.</summary>
public sealed class QuestInformation : IStoredObject
{
    public string questType = "";
    public int questCompleteCounter;

    public string QuestType => questType;

    public void WriteFields(StoreWriter w)
    {
        w.Write("type", questType);
        w.Write("count", questCompleteCounter);
    }

    public void ReadFields(StoreReader r)
    {
        questType = r.ReadString("type", questType, 64);
        questCompleteCounter = r.ReadInt("count", questCompleteCounter, 0);
    }
}

/// <summary>One quest row: its text (a '-' marks where the amount goes), the amount, the coin reward and its key.</summary>
public sealed class QuestData
{
    public string questInfo = "";
    public int requiredAmount = 1;
    public uint coinAmount;
    public string questType = "";

    /// <summary>The row text with the amount in place of the first '-', or appended when there is none.</summary>
    public string Text()
    {
        var amount = requiredAmount.ToString(CultureInfo.InvariantCulture);
        var dash = questInfo.IndexOf('-');
        if (dash < 0) return $"{questInfo} {amount}";
        var rest = questInfo[(dash + 1)..];
        var next = rest.IndexOf('-');
        return questInfo[..dash] + amount + (next < 0 ? rest : rest[..next]);
    }
}

/// <summary>The quest rows and the daily progress bar's chest thresholds, in row and button order.</summary>
public sealed class DailyQuestsUIData : DataAsset, IContentChecked
{
    public List<QuestData> questDataList = new();
    /// <summary>Daily coins that open chest button i; the last is also the bar's maximum. The last button is the rare chest.</summary>
    public List<int> chestThresholds = new() { 100, 200, 300, 400, 500 };

    public List<QuestData> QuestDataList => questDataList;

    public int BarMaximum => chestThresholds.Count == 0 ? 1 : Math.Max(1, chestThresholds[^1]);

    public int RareChestIndex => chestThresholds.Count - 1;

    public void CheckContent(ContentCheck check)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < questDataList.Count; i++)
        {
            var q = questDataList[i];
            if (string.IsNullOrWhiteSpace(q.questType) || !keys.Add(q.questType))
                check.FailAt($"questDataList[{i}].questType", "questType", "expected a quest key, once");
            if (q.requiredAmount < 1) check.FailAt($"questDataList[{i}].requiredAmount", "requiredAmount", "expected 1 or more");
        }
        if (chestThresholds.Count == 0) check.Fail("chestThresholds", "expected at least one threshold");
        for (var i = 0; i < chestThresholds.Count; i++)
            if (chestThresholds[i] < 1 || (i > 0 && chestThresholds[i] < chestThresholds[i - 1]))
                check.FailAt($"chestThresholds[{i}]", "chestThresholds", "expected rising amounts of 1 or more");
    }
}

/// <summary>
/// The day's quest counters, claimed rows (by quest key), opened daily chests and daily coins. A day is
/// the local calendar date as an ISO "yyyy-MM-dd" key from an injectable clock. A new day starts when the
/// date is past the stored one, checked on start and whenever <see cref="Tick"/> runs: whatever time has
/// passed, midnight resets exactly once. A day already served is never served again: a clock set back
/// (or set forward and back again) waits until the stored day is past. Stored under the asset name in
/// the key-value store.
/// </summary>
public sealed class DailyQuestMetaData : DataAsset, IStoredObject, IContentChecked
{
    public const string Login = "Login";
    public const string OpenedChest = "Opened Chest";
    public const string CollectDailyChest = "Collect Daily Chest";
    public const string DayFormat = "yyyy-MM-dd";

    public uint dailyCoins;
    public string lastLoginDate = "";
    public int maxFlightRecordDistanceInMeters = 100000;
    public List<QuestInformation> questInfoList = new();
    public List<int> openedChestIndexesList = new();
    public List<string> claimedQuestTypes = new();

    [ContentIgnore] public IMetaClock clock = SystemMetaClock.Instance;

    readonly Dictionary<string, Action<int>> questActionDict = new(StringComparer.Ordinal);

    public event Action? OnDailyCoinsChanged;
    /// <summary>After a new day's reset (the hub's daily event is raised too).</summary>
    public event Action? OnDayReset;

    public uint DailyCoins
    {
        get => dailyCoins;
        set { dailyCoins = value; OnDailyCoinsChanged?.Invoke(); }
    }

    public string LastLoginDate => lastLoginDate;
    public int MaxFlightRecordDistanceInMeters => maxFlightRecordDistanceInMeters;
    public List<int> OpenedChestIndexesList => openedChestIndexesList;

    public string Today => clock.Now.Date.ToString(DayFormat, CultureInfo.InvariantCulture);

    DateTime tickedDate = DateTime.MinValue;
    string? tickedDay;

    /// <summary>When the next day starts, for the countdowns: the next midnight, or the end of a stored day still ahead of the clock.</summary>
    public DateTime NextMidnight
    {
        get
        {
            var next = clock.Now.Date.AddDays(1);
            if (DateTime.TryParseExact(lastLoginDate, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var stored)
                && stored.Date >= next && stored.Date < DateTime.MaxValue.Date)
                next = stored.Date.AddDays(1);
            return next;
        }
    }

    public TimeSpan TimeLeft
    {
        get
        {
            var left = NextMidnight - clock.Now;
            return left < TimeSpan.Zero ? TimeSpan.Zero : left;
        }
    }

    public void CheckContent(ContentCheck check)
    {
        if (maxFlightRecordDistanceInMeters < 0) check.Fail("maxFlightRecordDistanceInMeters", "expected 0 or more");
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < questInfoList.Count; i++)
            if (string.IsNullOrWhiteSpace(questInfoList[i].questType) || !keys.Add(questInfoList[i].questType))
                check.FailAt($"questInfoList[{i}].questType", "questType", "expected a quest key, once");
    }

    IObjectStore? Store => Library?.Services?.GetService(typeof(IObjectStore)) as IObjectStore;

    QuestInformation? Find(string typeName)
    {
        foreach (var q in questInfoList)
            if (q.questType == typeName) return q;
        return null;
    }

    public void IncreasePropertyByType(string typeName, int amount = 1, bool bIncreaseOrSet = true, bool bCanSave = true)
    {
        var q = Find(typeName);
        if (q == null) return;
        long value = bIncreaseOrSet ? (long)q.questCompleteCounter + amount : amount;
        q.questCompleteCounter = (int)Math.Clamp(value, 0, int.MaxValue);
        if (questActionDict.TryGetValue(typeName, out var action)) action(q.questCompleteCounter);
        if (bCanSave) SaveData();
    }

    public int GetPropertyByType(string typeName) => Find(typeName)?.questCompleteCounter ?? 0;

    public void SubscribeToValueChangeEvent(string typeName, Action<int> action) => questActionDict[typeName] = action;

    public void UnSubscribeToValueChangeEvent(string typeName, Action<int> action)
    {
        if (questActionDict.TryGetValue(typeName, out var current) && current == action) questActionDict.Remove(typeName);
    }

    public void EmptyActionsDict() => questActionDict.Clear();

    public bool IsClaimed(string questType) => claimedQuestTypes.Contains(questType);

    /// <summary>
    /// Claims a quest's reward once: the coins go to the wallet and the daily coins, and both stores are
    /// saved in one batch. False when the quest is not complete, already claimed today, or unknown.
    /// </summary>
    public bool Claim(QuestData quest, PlayerMetaData wallet)
    {
        if (IsClaimed(quest.questType) || GetPropertyByType(quest.questType) < quest.requiredAmount) return false;
        if (Find(quest.questType) == null) return false;
        var store = Store;
        var batch = store?.BeginBatch();
        var coinsBefore = wallet.coins;
        var dailyBefore = dailyCoins;
        try
        {
            wallet.ChangeCointCount(quest.coinAmount);
            DailyCoins = (uint)Math.Min(uint.MaxValue, (ulong)dailyCoins + quest.coinAmount);
            claimedQuestTypes.Add(quest.questType);
            if (store != null)
            {
                wallet.WriteInto(store);
                store.Save(Name, this);
            }
            batch?.Commit();
            return true;
        }
        catch (IOException e)
        {
            batch?.Dispose();
            claimedQuestTypes.Remove(quest.questType);
            wallet.ChangeCointCount((long)coinsBefore - wallet.coins);
            DailyCoins = dailyBefore;
            Log.Warning($"Claiming '{quest.questType}' failed ({e.Message}); nothing was granted.");
            return false;
        }
        finally
        {
            batch?.Dispose();
        }
    }

    public bool CanOpenChest(DailyQuestsUIData ui, int index) =>
        index >= 0 && index < ui.chestThresholds.Count && !openedChestIndexesList.Contains(index) && dailyCoins >= ui.chestThresholds[index];

    /// <summary>Every counter, claim, opened chest and the daily coins back to zero; saved.</summary>
    public void ResetAllProperties()
    {
        DailyCoins = 0;
        foreach (var q in questInfoList)
        {
            q.questCompleteCounter = 0;
            if (questActionDict.TryGetValue(q.questType, out var action)) action(0);
        }
        openedChestIndexesList.Clear();
        claimedQuestTypes.Clear();
        SaveData();
    }

    /// <summary>
    /// The start-of-run check: a date past the stored one is a new day; the first run
    /// stores today. Then the login quest counts. True when a reset happened.
    /// </summary>
    public bool CheckNewDay()
    {
        var reset = Tick();
        if (lastLoginDate.Length == 0)
        {
            lastLoginDate = Today;
            SaveData();
        }
        if (GetPropertyByType(Login) == 0) IncreasePropertyByType(Login, 1, false, true);
        return reset;
    }

    /// <summary>Resets once when the clock's date is past the stored day; call it as often as wanted.</summary>
    public bool Tick()
    {
        // Checked every second: the date string is made only when the day differs from the one last seen.
        var date = clock.Now.Date;
        // Skipped only while neither the date nor the stored day (a load, the start-up check) has changed.
        if (lastLoginDate.Length == 0 || (date == tickedDate && ReferenceEquals(lastLoginDate, tickedDay))) return false;
        tickedDate = date;
        var today = date.ToString(DayFormat, CultureInfo.InvariantCulture);
        // ISO dates order as text. The same day, or one before the stored day (a clock set back), is no new day.
        if (string.CompareOrdinal(today, lastLoginDate) <= 0) { tickedDay = lastLoginDate; return false; }
        lastLoginDate = today;
        tickedDay = today;
        ResetAllProperties();
        OnDayReset?.Invoke();
        EventManager.ResetDailyProgressEvent();
        return true;
    }

    public void SaveData() => Store?.Save(Name, this);

    public void LoadData() => Store?.Load(Name, this);

    public void WriteFields(StoreWriter w)
    {
        w.Write("dailyCoins", dailyCoins);
        w.Write("lastLoginDate", lastLoginDate);
        w.Write("quests", questInfoList);
        w.Write("openedChests", openedChestIndexesList);
        w.Write("claimed", claimedQuestTypes);
    }

    public void ReadFields(StoreReader r)
    {
        dailyCoins = r.ReadUInt("dailyCoins", dailyCoins);
        var day = r.ReadString("lastLoginDate", lastLoginDate, 32);
        // A day key that is not an ISO date (an older format) is treated as another day.
        lastLoginDate = day.Length == 0 || DateTime.TryParseExact(day, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _) ? day : "0001-01-01";
        foreach (var stored in r.ReadObjectList("quests", new List<QuestInformation>(), _ => new QuestInformation()))
        {
            var q = Find(stored.questType);
            if (q == null) Log.Warning($"{Name}: stored quest '{stored.questType}' is not known; it is dropped.");
            else q.questCompleteCounter = stored.questCompleteCounter;
        }
        openedChestIndexesList = r.ReadIntList("openedChests", openedChestIndexesList, 0, 64).Distinct().ToList();
        claimedQuestTypes = r.ReadStringList("claimed", claimedQuestTypes, 64).Where(t => Find(t) != null).Distinct().ToList();
    }

    internal sealed record State(uint DailyCoins, int[] Counters, List<int> Opened, List<string> Claimed);

    internal State Capture() => new(dailyCoins, questInfoList.Select(q => q.questCompleteCounter).ToArray(), new(openedChestIndexesList), new(claimedQuestTypes));

    internal void Restore(State s)
    {
        for (var i = 0; i < questInfoList.Count && i < s.Counters.Length; i++) questInfoList[i].questCompleteCounter = s.Counters[i];
        openedChestIndexesList = new(s.Opened);
        claimedQuestTypes = new(s.Claimed);
        DailyCoins = s.DailyCoins;
    }
}
