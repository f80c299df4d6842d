using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

public sealed partial class MetaScreen
{
    Transform? questBody;
    UiText? timeLeft;

    /// <summary>Each quest row's claim button, in row order (for tests).</summary>
    public List<(QuestData Quest, UiButton Button)> ClaimButtons { get; } = new();

    /// <summary>The daily chest buttons, in threshold order.</summary>
    public List<UiButton> DailyChestButtons { get; } = new();

    void RefreshQuests()
    {
        var w = World;
        if (questsPanel == null)
        {
            questsPanel = Window("QuestsPanel", "DAILY QUESTS", 1600f, out var body);
            questBody = UiBuild.Node(w, body, "Body", MetaUi.Top, Vector2.Zero, new Vector2(1000f, 1600f)).Transform;
            questBody.GameObject.GetComponent<UiRect>()!.pivot = new Vector2(0.5f, 1f);
        }
        questsPanel.SetActive(true);
        MetaUi.Clear(w, questBody!);
        ClaimButtons.Clear();
        DailyChestButtons.Clear();
        var quests = dailyQuestMetaDataSO;
        var rows = dailyQuestsUIDataSO;
        if (quests == null || rows == null) return;

        timeLeft = MetaUi.Text(w, questBody!, "TimeLeft", "", MetaUi.Top, new Vector2(0f, -160f), new Vector2(900f, 50f), 40f, UiTheme.TextMuted);
        RefreshTimeLeft();

        // Daily progress: claimed coins fill the bar; each threshold opens a chest, the last one rare.
        var max = rows.BarMaximum;
        var bar = MetaUi.Bar(w, questBody!, "DailyBar", MetaUi.Top, new Vector2(0f, -350f), new Vector2(860f, 56f), UiTheme.Gold, (float)quests.DailyCoins / max);
        UiBuild.Label(w, bar.Transform.Parent!, "Coins", $"{Number(quests.DailyCoins)} / {Number(max)}", 38f, UiTheme.Text);
        for (var i = 0; i < rows.chestThresholds.Count; i++)
        {
            var index = i;
            float x = -430f + 860f * rows.chestThresholds[i] / max;
            bool opened = quests.openedChestIndexesList.Contains(i);
            bool can = quests.CanOpenChest(rows, i);
            bool rare = i == rows.RareChestIndex;
            var button = MetaUi.Button(w, questBody!, "DailyChest" + i, "", MetaUi.Top, new Vector2(x, -255f), new Vector2(110f, 110f),
                rare ? UiStyle.Primary : UiStyle.Gold, () => OpenDailyChest(index));
            MetaUi.Icon(w, button.Transform, "Icon", opened ? GameIcons.Check : GameIcons.Chest, MetaUi.Middle, Vector2.Zero, 80f,
                opened ? UiTheme.Success : UiTheme.Text);
            MetaUi.SetUsable(button, can, rare ? UiStyle.Primary : UiStyle.Gold);
            MetaUi.Text(w, questBody!, "Threshold" + i, Number(rows.chestThresholds[i]), MetaUi.Top, new Vector2(x, -410f), new Vector2(140f, 44f), 34f, UiTheme.TextMuted);
            DailyChestButtons.Add(button);
        }

        for (var i = 0; i < rows.questDataList.Count; i++) QuestRow(rows.questDataList[i], i, quests);
    }

    void QuestRow(QuestData quest, int index, DailyQuestMetaData quests)
    {
        var w = World;
        var row = MetaUi.Box(w, questBody!, "Quest_" + quest.questType, MetaUi.Top, new Vector2(0f, -560f - index * 205f), new Vector2(920f, 190f), UiStyle.Secondary);
        var progress = Math.Min(quests.GetPropertyByType(quest.questType), quest.requiredAmount);
        MetaUi.Text(w, row.Transform, "Text", quest.Text(), new Vector2(0f, 1f), new Vector2(330f, -50f), new Vector2(600f, 60f), 44f, UiTheme.Text, TextAlign.Left);
        var bar = MetaUi.Bar(w, row.Transform, "Progress", new Vector2(0f, 0f), new Vector2(300f, 55f), new Vector2(540f, 48f), UiTheme.Success, (float)progress / quest.requiredAmount);
        UiBuild.Label(w, bar.Transform.Parent!, "Count", $"{Number(progress)} / {Number(quest.requiredAmount)}", 34f, UiTheme.Text);
        MetaUi.Icon(w, row.Transform, "CoinIcon", GameIcons.Coin, new Vector2(1f, 1f), new Vector2(-230f, -45f), 54f);
        MetaUi.Text(w, row.Transform, "Reward", "x" + Number(quest.coinAmount), new Vector2(1f, 1f), new Vector2(-130f, -45f), new Vector2(140f, 56f), 42f, UiTheme.Gold, TextAlign.Left);
        bool claimed = quests.IsClaimed(quest.questType);
        bool done = progress >= quest.requiredAmount;
        var button = MetaUi.Button(w, row.Transform, "Claim", claimed ? "CLAIMED" : "CLAIM", new Vector2(1f, 0f), new Vector2(-150f, 55f), new Vector2(250f, 80f),
            UiStyle.Success, () => { if (quests.Claim(quest, playerMetaDataSO!)) RefreshQuests(); }, claimed ? GameIcons.Check : null, 40f);
        MetaUi.SetUsable(button, done && !claimed, UiStyle.Success);
        ClaimButtons.Add((quest, button));
    }

    void OpenDailyChest(int index)
    {
        var quests = dailyQuestMetaDataSO;
        var rows = dailyQuestsUIDataSO;
        if (quests == null || rows == null || Store == null || !quests.CanOpenChest(rows, index)) return;
        var type = index == rows.RareChestIndex ? EChestType.ECT_Rare3 : EChestType.ECT_Common2;
        quests.openedChestIndexesList.Add(index);
        if (Store.Open(type, 0, 0, isDaily: false) != EStorePurchase.Opened)
        {
            quests.openedChestIndexesList.Remove(index);
            return;
        }
        AnalyticsEvents.Send("Daily Objective Chest");
        questsPanel?.SetActive(false);
    }

    void RefreshTimeLeft()
    {
        if (timeLeft == null || dailyQuestMetaDataSO == null) return;
        var left = dailyQuestMetaDataSO.TimeLeft;
        timeLeft.Text = $"Time Left : {Number((int)left.TotalHours)}H {Number(left.Minutes)}M {Number(left.Seconds)}S";
    }
}
