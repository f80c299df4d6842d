using Engine;
using Engine.Content;

/// <summary>
/// The level's quest counters (kills by kind, levels played, distance flown), counted by the trackers
/// during a level and handed to the daily quests once, when the level is won. They live in memory only;
/// a level starts them from 0.
/// </summary>
public sealed class InGameQuestDataSO : LevelQuestCounters, IContentChecked
{
    public List<QuestInformation> questInfoList = new();
    public DailyQuestMetaData? dailyQuestMetaDataSO;

    public void CheckContent(ContentCheck check)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < questInfoList.Count; i++)
            if (string.IsNullOrWhiteSpace(questInfoList[i].questType) || !keys.Add(questInfoList[i].questType))
                check.FailAt($"questInfoList[{i}].questType", "questType", "expected a quest key, once");
    }

    QuestInformation? Find(string typeName)
    {
        foreach (var q in questInfoList)
            if (q.questType == typeName) return q;
        return null;
    }

    /// <summary>Adds <paramref name="amount"/> to (or sets) the first counter of <paramref name="typeName"/>; an unknown key does nothing.</summary>
    public void IncreasePropertyByType(string typeName, int amount, bool bIncreaseOrSet = true)
    {
        var q = Find(typeName);
        if (q == null) return;
        long value = bIncreaseOrSet ? (long)q.questCompleteCounter + amount : amount;
        q.questCompleteCounter = (int)Math.Clamp(value, 0, int.MaxValue);
    }

    /// <summary>The counter of <paramref name="typeName"/>; 0 for a key the level does not count.</summary>
    public int GetPropertyByType(string typeName) => Find(typeName)?.questCompleteCounter ?? 0;

    public void ResetInGameQuestProgress()
    {
        foreach (var q in questInfoList) q.questCompleteCounter = 0;
    }

    /// <summary>The won level's counters go to the daily quests, which are saved once; then they start again from 0.</summary>
    public void OnGameWon()
    {
        var daily = dailyQuestMetaDataSO;
        if (daily != null)
        {
            // A level entered straight from the loading scene (the first run) has not read the day's
            // counters yet; adding to the authored zeros would overwrite the stored day.
            daily.LoadData();
            // A level won after midnight counts for the new day: its reset comes first.
            daily.Tick();
            foreach (var q in questInfoList)
                if (q.questCompleteCounter != 0) daily.IncreasePropertyByType(q.questType, q.questCompleteCounter, true, false);
            daily.SaveData();
        }
        ResetInGameQuestProgress();
    }
}
