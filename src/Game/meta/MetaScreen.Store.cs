/*
 * Builds the store panel and turns each configured offer into a row with a buy button.
 * RefreshStore creates the panel's fixed parts on its first call, then rebuilds the rows on every
 * call, so prices and button states follow the wallet and the daily reward. It needs the storeUI
 * node and, when there are offers, the Store object, both of which exist before BuildTabs first
 * places the panels. A press runs Buy, which hands the purchase to Store and supplies the rewarded
 * ad when Store asks for one.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

public sealed partial class MetaScreen
{
    Transform? storeList;

    /// <summary>The store's coin ad button (none without ad settings).</summary>
    public AdButtonUI? StoreAdButton { get; private set; }

    /// <summary>
    /// The step exceeds the height by 8 units, which is the gap between rows. Five rows end at 10 +
    /// 4 * 232 + 224 = 1162, inside the 1200-high list; a sixth would run past it.
    /// </summary>
    const float OfferStep = 232f, OfferHeight = 224f;

    /// <summary>Each offer's buy button, in offer order (for tests).</summary>
    public List<(StoreUIDataSO Offer, UiButton Button)> OfferButtons { get; } = new();

    void RefreshStore()
    {
        var w = World;
        if (storePanel == null)
        {
            storePanel = Window("StorePanel", "STORE", 1500f, out var body, storeUI!.Transform);
            // The coin ad strip under the header (tall enough for the count under its button), then the offers.
            var strip = MetaUi.Box(w, body, "CoinAd", MetaUi.Top, new Vector2(0f, -220f), new Vector2(920f, 140f), UiStyle.Secondary);
            MetaUi.Icon(w, strip.Transform, "Icon", GameIcons.Coin, new Vector2(0f, 0.5f), new Vector2(60f, 0f), 70f);
            MetaUi.Text(w, strip.Transform, "Title", "FREE COINS", new Vector2(0f, 0.5f), new Vector2(300f, 0f), new Vector2(380f, 70f), 46f, UiTheme.Text, TextAlign.Left);
            // Null when no ad manager was created, so Build has to create it before BuildTabs
            // triggers the first refresh.
            StoreAdButton = CoinAdButton(strip.Transform, "StoreAdButton", new Vector2(1f, 0.5f), new Vector2(-150f, 22f), new Vector2(270f, 80f));
            storeList = UiBuild.Node(w, body, "Offers", MetaUi.Top, new Vector2(0f, -290f), new Vector2(940f, 1200f)).Transform;
            storeList.GameObject.GetComponent<UiRect>()!.pivot = new Vector2(0.5f, 1f);
        }
        // Rows and OfferButtons are emptied together, so the list never keeps buttons of removed
        // rows.
        MetaUi.Clear(w, storeList!);
        OfferButtons.Clear();
        var offers = storeOffers?.offers ?? new List<StoreUIDataSO>();
        for (var i = 0; i < offers.Count; i++) OfferRow(offers[i], i);
    }

    void OfferRow(StoreUIDataSO offer, int index)
    {
        var w = World;
        var row = MetaUi.Box(w, storeList!, "Offer_" + offer.Name, MetaUi.Top, new Vector2(0f, -10f - index * OfferStep), new Vector2(920f, OfferHeight), UiStyle.Secondary);
        // Hung from its top edge, so the first offer starts under the coin strip instead of over it.
        row.GetComponent<UiRect>()!.pivot = new Vector2(0.5f, 1f);
        var well = MetaUi.Box(w, row.Transform, "IconWell", new Vector2(0f, 0.5f), new Vector2(125f, 0f), new Vector2(190f, 190f), UiStyle.Dark);
        MetaUi.Icon(w, well.Transform, "Icon", string.IsNullOrEmpty(offer.icon) ? GameIcons.Chest : offer.icon, MetaUi.Middle, Vector2.Zero, 140f, offer.chestColor);
        MetaUi.Text(w, row.Transform, "Title", offer.title, new Vector2(0f, 0.5f), new Vector2(420f, 40f), new Vector2(380f, 70f), 46f, UiTheme.Text, TextAlign.Left);
        MetaUi.Text(w, row.Transform, "Description", offer.description, new Vector2(0f, 0.5f), new Vector2(420f, -35f), new Vector2(380f, 56f), 38f, offer.chestColor, TextAlign.Left);

        var store = Store!;
        bool usable = store.CanBuy(offer);
        string label; string? icon; UiStyle style;
        // The daily flag is tested before the cost type, so a daily offer shows no price whatever
        // its costType says.
        if (offer.bIsDailyReward) { label = store.DailyUsed ? "TOMORROW" : "FREE"; icon = store.DailyUsed ? GameIcons.Clock : GameIcons.Gift; style = UiStyle.Success; }
        else switch (offer.costType)
            {
                case StoreUIDataSO.ECostType.ECT_Coin: label = Number(offer.WholeCost); icon = GameIcons.Coin; style = UiStyle.Gold; break;
                case StoreUIDataSO.ECostType.ECT_Key: label = Number(offer.WholeCost); icon = GameIcons.Key; style = UiStyle.Gold; break;
                case StoreUIDataSO.ECostType.ECT_Advertissement: label = "WATCH"; icon = GameIcons.Video; style = UiStyle.Primary; break;
                // Any other cost type counts as real money; the invariant culture keeps the
                // decimal point, as in "$ 4.99".
                default:
                    label = RealMoneyOffers.IsAvailable ? "$ " + offer.cost.ToString("0.00", CultureInfo.InvariantCulture) : RealMoneyOffers.UnavailableText;
                    icon = null; style = UiStyle.Primary; break;
            }
        // Longer labels get smaller text: "FREE" (4 characters) uses 50, "TOMORROW" (8) uses 42,
        // and anything above 8 uses 32.
        var button = MetaUi.Button(w, row.Transform, "Buy", label, new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(270f, 130f), style,
            () => Buy(offer), icon, label.Length > 8 ? 32f : label.Length > 4 ? 42f : 50f);
        MetaUi.SetUsable(button, usable, style);
        // Only coin and key offers explain a disabled button here.
        if (!usable && !offer.bIsDailyReward && offer.costType is StoreUIDataSO.ECostType.ECT_Coin or StoreUIDataSO.ECostType.ECT_Key)
            MetaUi.Text(w, row.Transform, "Short", offer.costType == StoreUIDataSO.ECostType.ECT_Coin ? "NOT ENOUGH COINS" : "NOT ENOUGH KEYS",
                new Vector2(1f, 0.5f), new Vector2(-150f, -90f), new Vector2(300f, 40f), 28f, UiTheme.Danger);
        OfferButtons.Add((offer, button));
    }

    void Buy(StoreUIDataSO offer)
    {
        var result = Store!.Buy(offer, done =>
        {
            var ads = RewardedAdManager.instance;
            // With no ad manager, or when the ad is refused, done(false) is called at once so the
            // purchase still gets its answer.
            if (ads == null || !ads.ShowRewarded(ERewardedAdType.ERAT_DailyAdChest, done)) done(false);
        });
        // The panel is checked again because the purchase may have changed which one is open.
        if (result != EStorePurchase.Opened && OpenPanel == EMetaPanel.Store) RefreshStore();
    }
}
