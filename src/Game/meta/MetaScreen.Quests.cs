using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

public sealed partial class MetaScreen
{
    Transform? questBody;
    UiText? timeLeft, mapCountdown;
    // The daily chests that may open: each one's glow and chest icon, animated while the panel shows.
    readonly List<(Transform Glow, Transform Icon)> attention = new();

    /// <summary>The daily chests calling for attention (for tests).</summary>
    public int AttentionCount => attention.Count;

    /// <summary>
    /// The attention rock of a daily chest <paramref name="t"/> seconds in: to 10°, back to 0°, to −10°,
    /// back to 0°, an eighth of a second each, over and over.
    /// </summary>
    public static float ChestRock(double t)
    {
        var phase = (float)(t % 0.5 / 0.125);
        var leg = (int)phase;
        var k = phase - leg;
        return leg switch { 0 => 10f * k, 1 => 10f * (1f - k), 2 => -10f * k, _ => -10f * (1f - k) };
    }

    void AnimateAttention()
    {
        if (attention.Count == 0 || questsPanel is not { ActiveInHierarchy: true }) return;
        var t = World.Time.RealTime;
        var rock = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ChestRock(t) * MathEx.Deg2Rad);
        var pulse = 1f + 0.1f * MathF.Sin((float)(t % 100.0) * 5f);
        foreach (var (glow, icon) in attention)
        {
            icon.LocalRotation = rock;
            glow.LocalScale = new Vector3(pulse, pulse, 1f);
        }
    }

    /// <summary>The text of the countdown to the next day: hours, minutes and seconds left.</summary>
    public static string Countdown(TimeSpan left) => $"{Number((int)left.TotalHours)}H {Number(left.Minutes)}M {Number(left.Seconds)}S";

    /// <summary>The map's countdown label (for tests).</summary>
    public string? MapCountdown => mapCountdown?.Text;

    /// <summary>The countdown to the next day on the map, under the quests button.</summary>
    void BuildCountdown(Transform bar)
    {
        var w = World;
        var pill = MetaUi.Box(w, bar, "NewQuestsIn", new Vector2(0f, 1f), new Vector2(170f, -616f), new Vector2(260f, 52f), UiStyle.Dark);
        MetaUi.Icon(w, pill.Transform, "Clock", GameIcons.Clock, new Vector2(0f, 0.5f), new Vector2(30f, 0f), 40f);
        mapCountdown = MetaUi.Text(w, pill.Transform, "Time", "", MetaUi.Middle, new Vector2(22f, 0f), new Vector2(200f, 46f), 32f, UiTheme.Text);
        mapExtras.Add(pill);
        RefreshCountdown();
    }

    void RefreshCountdown()
    {
        if (mapCountdown != null && dailyQuestMetaDataSO != null) mapCountdown.Text = Countdown(dailyQuestMetaDataSO.TimeLeft);
    }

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
        attention.Clear();
        var quests = dailyQuestMetaDataSO;
        var rows = dailyQuestsUIDataSO;
        if (quests == null || rows == null) return;

        timeLeft = MetaUi.Text(w, questBody!, "TimeLeft", "", MetaUi.Top, new Vector2(0f, -160f), new Vector2(900f, 50f), 40f, UiTheme.TextMuted);
        RefreshTimeLeft();

        // Daily progress: claimed coins fill the bar; each threshold opens a chest, the last one rare.
        var max = rows.BarMaximum;
        // Narrower than the rows, so the last chest, centred on the bar's end, stays inside the window.
        const float BarWidth = 760f;
        var bar = MetaUi.Bar(w, questBody!, "DailyBar", MetaUi.Top, new Vector2(0f, -350f), new Vector2(BarWidth, 56f), UiTheme.Gold, (float)quests.DailyCoins / max);
        UiBuild.Label(w, bar.Transform.Parent!, "Coins", $"{Number(quests.DailyCoins)} / {Number(max)}", 38f, UiTheme.Text);
        for (var i = 0; i < rows.chestThresholds.Count; i++)
        {
            var index = i;
            float x = BarWidth * (rows.chestThresholds[i] / (float)max - 0.5f);
            bool opened = quests.openedChestIndexesList.Contains(i);
            bool can = quests.CanOpenChest(rows, i);
            bool rare = i == rows.RareChestIndex;
            // A chest that may open calls for attention: a glow behind it and a rock from side to side.
            var glow = can && !opened ? MetaUi.Icon(w, questBody!, "Glow" + i, GameIcons.Glow, MetaUi.Top, new Vector2(x, -255f), 210f, UiTheme.Gold) : null;
            var button = MetaUi.Button(w, questBody!, "DailyChest" + i, "", MetaUi.Top, new Vector2(x, -255f), new Vector2(110f, 110f),
                rare ? UiStyle.Primary : UiStyle.Gold, () => OpenDailyChest(index));
            var icon = MetaUi.Icon(w, button.Transform, "Icon", opened ? GameIcons.Check : rare ? GameIcons.ChestRare : GameIcons.Chest, MetaUi.Middle, Vector2.Zero, 86f,
                opened ? UiTheme.Success : UiTheme.Text);
            if (glow != null) attention.Add((glow.Transform, icon.Transform));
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
        timeLeft.Text = "TIME LEFT " + Countdown(left);
    }
}
