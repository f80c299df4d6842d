using Engine;
using Engine.UI;

/// <summary>
/// One coin ad button: shows its coins and the ads left today, and is unusable once none are left. A click
/// hands the button to its action (set by <see cref="AdManager"/>); a watched ad takes one ad off, grants
/// the coins and sends "Daily Coin" (an overworld button) or "Equip Coin" (any other).
/// </summary>
public sealed class AdButtonUI : Component
{
    public UiButton? button;
    public UiText? adCoinAmountTxt;
    public UiText? dailyUsageAmountTxt;

    [ContentIgnore] public uint coinAmount;
    [ContentIgnore] public int dailyUsageAmount;

    Action<AdButtonUI>? AdFunc;
    AdManager? owner;
    bool wired;

    public int DailyUsageAmount => dailyUsageAmount;

    protected override void Start() => Wire();

    public void Init(uint earnAmount, int dailyAllowedAmount, Action<AdButtonUI> func, AdManager manager)
    {
        coinAmount = earnAmount;
        dailyUsageAmount = dailyAllowedAmount;
        AdFunc = func;
        owner = manager;
        Wire();
        Refresh();
    }

    public void AdWatchedSuccesfully()
    {
        dailyUsageAmount = Math.Max(0, dailyUsageAmount - 1);
        owner?.GrantCoins(coinAmount);
        Refresh();
        AnalyticsEvents.Send(GameObject.Name.Contains("Overworld", StringComparison.Ordinal) ? "Daily Coin" : "Equip Coin");
    }

    void Wire()
    {
        button ??= GetComponent<UiButton>();
        if (wired || button == null) return;
        wired = true;
        button.OnClick.AddListener(() => AdFunc?.Invoke(this));
    }

    void Refresh()
    {
        adCoinAmountTxt?.SetValue((long)coinAmount);
        dailyUsageAmountTxt?.SetValue(dailyUsageAmount);
        if (button != null) button.interactable = dailyUsageAmount > 0;
    }
}
