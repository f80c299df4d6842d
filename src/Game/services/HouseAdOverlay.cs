/*
 * Mirrors the state of the ad network into widgets that are built once in Awake and afterwards
 * only switched on, off or updated. Each Update reads the current ad, holds or releases the pause,
 * then brings the full-screen panel, the banner and the notice into line. The buttons change
 * nothing here: they call the network, and the result appears when a later Update reads its state.
 * The shown... fields remember what was last drawn, so texts and pictures are touched on a change.
 * One instance holds the slot, and a copy that fails to claim it keeps a null network and stays
 * idle.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Draws the house-ad service's ads with the interface widgets, above every other screen: a rewarded ad
/// (full screen, a real-time countdown to the reward, a close button always there), an interstitial (its
/// close button after a few seconds), the bottom banner strip (it takes the clicks inside it, so the HUD
/// keeps <see cref="BannerSafeHeight"/> free) and a short notice when no ad is ready. While a full-screen
/// ad shows, the game is held paused under <see cref="PauseReasons.Advertisement"/>; the full-screen panel
/// takes every press. Texts are set only when what they show changes.
/// </summary>
public sealed class HouseAdOverlay : Component
{
    /// <summary>
    /// Canvas order of the ads; the developer panel derives its own order from it to stay on top.
    /// </summary>
    public const int SortOrder = 1000;
    const float NoticeSeconds = 2f;

    static readonly SceneSingleton<HouseAdOverlay> slot = new();
    public static HouseAdOverlay? instance => slot.Current;

    /// <summary>
    /// Picked by message index modulo the array's length, so a longer message list reuses icons
    /// from the start.
    /// </summary>
    static readonly string[] MessageIcons =
        { GameIcons.Plane, GameIcons.Hammer, GameIcons.ChestEpic, GameIcons.Star, GameIcons.Coin };

    /// <summary>
    /// One look per house message, taken in turn with the messages: the card's colour, the disc behind the
    /// picture, a scene drawn in the disc (none: the plain disc) and the title's colour.
    /// </summary>
    internal static readonly (Color Card, Color Disc, string? Scene, Color Title)[] Creatives =
    {
        (new Color(0.14f, 0.19f, 0.37f, 1f), new Color(0.37f, 0.7f, 0.95f, 1f), GameIcons.ArtSky, UiTheme.Gold),
        (new Color(0.16f, 0.33f, 0.2f, 1f), new Color(0.62f, 0.85f, 1f, 1f), GameIcons.ArtField, UiTheme.Text),
        (new Color(0.27f, 0.15f, 0.44f, 1f), new Color(0.55f, 0.35f, 0.85f, 1f), null, UiTheme.Gold),
        (new Color(0.42f, 0.13f, 0.18f, 1f), new Color(0.95f, 0.55f, 0.2f, 1f), null, UiTheme.Gold),
        (new Color(0.1f, 0.33f, 0.38f, 1f), new Color(0.2f, 0.55f, 0.6f, 1f), null, UiTheme.Text),
    };

    /// <summary>
    /// Null when the slot was already taken or there are no platform services. Update checks it
    /// first, because the widgets exist only when it is set.
    /// </summary>
    HouseAdNetwork? ads;
    /// <summary>
    /// Parallel to sublines: the same index gives the two halves of one house message. Both are
    /// empty when the settings hold no messages.
    /// </summary>
    string[] headlines = Array.Empty<string>();
    string[] sublines = Array.Empty<string>();
    /// <summary>
    /// True while this overlay has a pause hold to give back, so it releases once after an ad and
    /// also when destroyed in the middle of one.
    /// </summary>
    bool holdingPause;
    /// <summary>
    /// Real time at which the notice ends. Game time would stand still during a pause and leave the
    /// notice up.
    /// </summary>
    double noticeUntil;

    GameObject? fullScreen;
    UiImage? fullIcon, fullCard, fullDisc, fullScene;
    UiText? fullTitle;
    UiText? fullHeadline;
    UiText? fullSubline;
    UiText? kindLabel;
    UiRect? kindTag;
    GameObject? closeButton;
    GameObject? closeWait;
    UiText? closeWaitText;
    UiImage? closeWaitRing;
    UiImage? progressFill;
    UiText? statusText;
    GameObject? banner;
    UiImage? bannerIcon;
    UiText? bannerText;
    GameObject? notice;
    /// <summary>
    /// Message drawn on the full-screen panel; -1 matches no index and so forces a redraw.
    /// </summary>
    int shownMessage = -1;
    /// <summary>
    /// Number of times the full-screen panel has appeared; it chooses the message for the current
    /// ad.
    /// </summary>
    int adsShown;
    int shownBannerMessage = -1;
    AdFormat shownFormat;
    /// <summary>
    /// Whole seconds last written to the status text, shared by both ad formats; -1 forces the text
    /// to be written again.
    /// </summary>
    int shownSeconds = -1;
    bool shownRewarded;
    bool shownCanClose;

    /// <summary>Reference pixels at the bottom of the screen that the banner covers while it shows.</summary>
    public float BannerSafeHeight => ads != null && ads.BannerFilled ? ads.Settings.bannerHeight : 0f;

    protected override void Awake()
    {
        if (!slot.Claim(this)) return;
        ads = PlatformServices.Of(World)?.Ads;
        if (ads == null) return;
        var messages = ads.Settings.houseMessages;
        headlines = new string[messages.Count];
        sublines = new string[messages.Count];
        for (var i = 0; i < messages.Count; i++)
        {
            // Splits at the first bar: "A|B|C" gives the headline "A" and the subline "B|C". A
            // message without a bar becomes a headline with an empty subline.
            var bar = messages[i].IndexOf('|');
            headlines[i] = bar < 0 ? messages[i] : messages[i][..bar];
            sublines[i] = bar < 0 ? "" : messages[i][(bar + 1)..];
        }
        Build();
    }

    protected override void Start()
    {
        // On the same run-wide object, so both live exactly as long.
        if (slot.Holds(this) && RewardedAdManager.instance is { } rewarded) rewarded.NoAdAvailable += ShowNotice;
    }

    protected override void OnDestroy()
    {
        // Must run before the slot is released, since Holds would then be false and the handler
        // would stay attached to the manager.
        if (slot.Holds(this) && RewardedAdManager.instance is { } rewarded) rewarded.NoAdAvailable -= ShowNotice;
        slot.Release(this);
        // If the overlay goes away during an ad, no further Update would release this hold.
        if (holdingPause) World.Pause.Release(PauseReasons.Advertisement);
    }

    /// <summary>Shows a short line near the bottom for a moment (for example when no ad is ready).</summary>
    public void ShowNotice() => noticeUntil = World.Time.RealTime + NoticeSeconds;

    public bool IsFullScreenShown => fullScreen != null && fullScreen.ActiveSelf;

    public bool IsBannerShown => banner != null && banner.ActiveSelf;

    /// <summary>The "no ad" notice is on screen (from the next frame) or due.</summary>
    public bool IsNoticeShown => World.Time.RealTime < noticeUntil;

    /// <summary>
    /// The widget exists from Build on, even while it is hidden, so a non-null result doesn't mean
    /// the ad can be closed yet.
    /// </summary>
    public UiButton? CloseButton => closeButton?.GetComponent<UiButton>();

    protected override void Update()
    {
        if (ads == null) return;
        // Read once, so the pause and the full-screen panel act on the same answer within a frame.
        var ad = ads.Current;
        // The pause stack is cleared by a scene load, so the hold is renewed every frame of the ad.
        if (ad != null)
        {
            World.Pause.Hold(PauseReasons.Advertisement);
            holdingPause = true;
        }
        else if (holdingPause)
        {
            World.Pause.Release(PauseReasons.Advertisement);
            holdingPause = false;
        }
        UpdateFullScreen(ad);
        UpdateBanner();
        var showNotice = World.Time.RealTime < noticeUntil;
        if (notice!.ActiveSelf != showNotice) notice.SetActive(showNotice);
    }

    /// <summary>
    /// Works in three steps: match the panel's visibility, redraw the artwork if the message or
    /// format changed, then update progress and countdown. Progress moves every frame, while the
    /// texts wait for a new whole second or state.
    /// </summary>
    void UpdateFullScreen(ShowingAd? showingAd)
    {
        var visible = showingAd != null;
        if (fullScreen!.ActiveSelf != visible)
        {
            fullScreen.SetActive(visible);
            // Forgetting the drawn values on every appearance and disappearance makes the next ad
            // draw its artwork and status afresh.
            shownSeconds = -1;
            shownMessage = -1;
            // Each ad features the next house message.
            if (visible) adsShown++;
        }
        if (showingAd is not { } ad) return;
        // The panel starts hidden, so reaching this line means adsShown is at least 1 and the
        // index can't be negative. With 5 messages, the first ad uses message 0 and the sixth uses
        // 0 again.
        var message = MessageIndex(adsShown - 1);
        // The format is compared too, because the tag's text and width depend on it even when the
        // message is the same.
        if (message != shownMessage || ad.Format != shownFormat)
        {
            shownMessage = message;
            shownFormat = ad.Format;
            fullIcon!.sprite = MessageIcons[message % MessageIcons.Length];
            var look = Creatives[message % Creatives.Length];
            fullCard!.color = look.Card;
            fullDisc!.color = look.Disc;
            fullScene!.sprite = look.Scene;
            // A look without a scene hides the picture, leaving the plain coloured disc behind the
            // icon.
            fullScene.GameObject.SetActive(look.Scene != null);
            fullTitle!.color = look.Title;
            fullHeadline!.Text = headlines.Length > 0 ? headlines[message] : "";
            fullSubline!.Text = sublines.Length > 0 ? sublines[message] : "";
            kindLabel!.Text = ad.Format == AdFormat.Rewarded ? "REWARDED AD" : "AD";
            kindTag!.sizeDelta = new Vector2(ad.Format == AdFormat.Rewarded ? 360f : 150f, 96f);
            // Moves the centre with the width so that the left edge stays at 60: a width of 360
            // gives x = 240, a width of 150 gives x = 135.
            kindTag.anchoredPosition = new Vector2(60f + kindTag.sizeDelta.X * 0.5f, -110f);
            // Both formats write to the same status text, so a new ad must not inherit the old
            // one's cached seconds.
            shownSeconds = -1;
        }
        if (closeButton!.ActiveSelf != ad.CanClose) closeButton.SetActive(ad.CanClose);
        // The test is the reverse of the one above, because the wait ring must be in the opposite
        // state. The two share one corner, and exactly one of them is active after these lines.
        if (closeWait!.ActiveSelf == ad.CanClose) closeWait.SetActive(!ad.CanClose);
        if (ad.Format == AdFormat.Rewarded)
        {
            progressFill!.fillAmount = ad.Progress;
            var seconds = ad.SecondsLeft;
            // The reward flag is compared as well, so the change to "earned" appears even if the
            // seconds stay the same.
            if (seconds != shownSeconds || ad.Rewarded != shownRewarded)
            {
                shownSeconds = seconds;
                shownRewarded = ad.Rewarded;
                statusText!.color = ad.Rewarded ? UiTheme.Success : UiTheme.Text;
                if (ad.Rewarded) statusText.Text = "REWARD EARNED!";
                else
                {
                    // The format is set again each time because the earned text or the other ad
                    // format may have replaced it; 12 seconds reads "REWARD IN 12S".
                    statusText.format = "REWARD IN {0}S";
                    statusText.SetValue(seconds);
                }
            }
        }
        else
        {
            // Rounds up, so the count reaches 0 only when the wait is over: with CloseAfter 5 and
            // Elapsed 3.2, 1.8 is left and 2 is shown. Past the limit, Max keeps it at 0.
            var wait = (int)Math.Ceiling(Math.Max(0.0, ad.CloseAfter - ad.Elapsed));
            // A wait of zero or less counts as complete, which avoids dividing by zero. Otherwise
            // 3.2 of 5 seconds fills 0.64 of the bar, and the ring takes the same value.
            progressFill!.fillAmount = ad.CloseAfter <= 0f ? 1f : (float)Math.Clamp(ad.Elapsed / ad.CloseAfter, 0.0, 1.0);
            closeWaitRing!.fillAmount = progressFill.fillAmount;
            // Also watches CanClose, so the "TAP X" text appears when closing becomes possible,
            // whatever the number does.
            if (wait != shownSeconds || ad.CanClose != shownCanClose)
            {
                shownSeconds = wait;
                shownCanClose = ad.CanClose;
                closeWaitText!.SetValue(wait);
                statusText!.color = UiTheme.Text;
                if (ad.CanClose) statusText.Text = "TAP X TO CONTINUE";
                else
                {
                    statusText.format = "YOU CAN CLOSE THIS AD IN {0}";
                    statusText.SetValue(wait);
                }
            }
        }
    }

    void UpdateBanner()
    {
        var visible = ads!.BannerFilled;
        if (banner!.ActiveSelf != visible) banner.SetActive(visible);
        if (!visible) return;
        // An empty message list would make the modulo divide by zero, so it falls back to index 0,
        // which gives an empty text and the first icon.
        var message = headlines.Length == 0 ? 0 : ads.BannerMessage % headlines.Length;
        // The cached index survives hiding, because the hidden widgets keep their text and icon;
        // the same message coming back needs no redraw.
        if (message == shownBannerMessage) return;
        shownBannerMessage = message;
        bannerText!.Text = headlines.Length > 0 ? headlines[message] : "";
        bannerIcon!.sprite = MessageIcons[message % MessageIcons.Length];
    }

    /// <summary>
    /// Wraps a running count into the message list, with 0 for an empty list. Callers must still
    /// check for an empty list before indexing the texts.
    /// </summary>
    int MessageIndex(int salt) => headlines.Length == 0 ? 0 : salt % headlines.Length;

    /// <summary>
    /// Runs once from Awake, after the messages are split. Creation order is the stacking order:
    /// banner, full-screen ad, then the notice on top. All three start hidden, and Update decides
    /// when they appear.
    /// </summary>
    void Build()
    {
        var w = World;
        var root = w.CreateObject("AdOverlayCanvas", Transform);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortOrder = SortOrder;
        canvas.fit = CanvasFit.Expand;
        root.AddComponent<UiRect>().Stretch();

        // The banner first, so a full-screen ad covers it.
        BuildBanner(w, root.Transform);
        BuildFullScreen(w, root.Transform);

        notice = UiBuild.Node(w, root.Transform, "NoAdNotice", new Vector2(0.5f, 0f), new Vector2(0f, 420f), new Vector2(640f, 110f));
        UiBuild.Image(notice, UiStyle.Dark, Color.White);
        UiBuild.Label(w, notice.Transform, "Text", "NO AD AVAILABLE", 46f, UiTheme.Text);
        notice.SetActive(false);
    }

    void BuildFullScreen(World w, Transform root)
    {
        fullScreen = UiBuild.Span(w, root, "FullScreenAd", Vector2.Zero, Vector2.One);
        // Opaque and a raycast target: nothing behind an ad can be pressed.
        UiBuild.Image(fullScreen, UiStyle.None, UiTheme.Dark, raycast: true).cornerRadius = 0f;
        var t = fullScreen.Transform;

        var glow = UiBuild.Node(w, t, "Glow", new Vector2(0.5f, 0.5f), new Vector2(0f, 200f), new Vector2(1500f, 1500f));
        UiBuild.Image(glow, UiStyle.None, UiTheme.AccentDark.WithAlpha(0.25f)).shape = UiShape.Circle;

        var tag = UiBuild.Node(w, t, "Tag", new Vector2(0f, 1f), new Vector2(240f, -110f), new Vector2(360f, 96f));
        UiBuild.Image(tag, UiStyle.Gold, Color.White);
        // Kept so UpdateFullScreen can resize and move the tag to suit the ad format.
        kindTag = tag.GetComponent<UiRect>();
        kindLabel = UiBuild.Label(w, tag.Transform, "Text", "AD", 44f, UiTheme.Text);

        closeButton = UiBuild.Node(w, t, "Close", new Vector2(1f, 1f), new Vector2(-110f, -110f), new Vector2(130f, 130f));
        var closeImage = UiBuild.Image(closeButton, UiStyle.Dark, Color.White, raycast: true);
        closeImage.shape = UiShape.Circle;
        closeImage.outlineColor = UiTheme.Text;
        // Only asks the network to close; the panel hides and the pause ends once Update finds no
        // current ad.
        closeButton.AddComponent<UiButton>().OnClick.AddListener(() => ads?.Close());
        UiBuild.Label(w, closeButton.Transform, "X", "X", 70f, UiTheme.Text);

        // Same anchor, position and size as the close button, which replaces it when the ad can be
        // closed.
        closeWait = UiBuild.Node(w, t, "CloseWait", new Vector2(1f, 1f), new Vector2(-110f, -110f), new Vector2(130f, 130f));
        var ringTrack = UiBuild.Image(closeWait, UiStyle.None, UiTheme.Track);
        ringTrack.shape = UiShape.Circle;
        var ring = UiBuild.Span(w, closeWait.Transform, "Ring", Vector2.Zero, Vector2.One);
        closeWaitRing = UiBuild.Image(ring, UiStyle.None, UiTheme.Gold);
        closeWaitRing.fill = UiFill.Radial;
        closeWaitRing.ringWidth = 12f;
        closeWaitText = UiBuild.Label(w, closeWait.Transform, "Seconds", "5", 60f, UiTheme.Text);

        var card = UiBuild.Node(w, t, "Card", new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(900f, 1040f));
        fullCard = UiBuild.Image(card, UiStyle.None, UiTheme.Panel);
        fullCard.cornerRadius = 36f;
        fullCard.outline = 6f;
        fullCard.outlineColor = UiTheme.Outline;
        var ct = card.Transform;
        var title = UiBuild.Node(w, ct, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(860f, 130f));
        fullTitle = UiBuild.Text(title, "SKYFORGE", 104f, UiTheme.Gold);
        var icon = UiBuild.Node(w, ct, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(420f, 420f));
        fullDisc = UiBuild.Image(icon, UiStyle.None, UiTheme.PanelLight);
        fullDisc.shape = UiShape.Circle;
        // Created before the icon art, so the art is drawn over the scene, and both lie over the
        // disc.
        fullScene = UiBuild.Image(UiBuild.Node(w, icon.Transform, "Scene", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(290f, 290f)), UiStyle.None, Color.White);
        var iconArt = UiBuild.Node(w, icon.Transform, "Art", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f));
        fullIcon = UiBuild.Image(iconArt, UiStyle.None, Color.White, GameIcons.Plane);
        var headline = UiBuild.Node(w, ct, "Headline", new Vector2(0.5f, 0f), new Vector2(0f, 290f), new Vector2(860f, 90f));
        fullHeadline = UiBuild.Text(headline, "", 62f, UiTheme.Text);
        var subline = UiBuild.Node(w, ct, "Subline", new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(860f, 70f));
        fullSubline = UiBuild.Text(subline, "", 44f, UiTheme.Gold);
        var play = UiBuild.Node(w, ct, "PlayNow", new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(460f, 120f));
        UiBuild.Image(play, UiStyle.Success, Color.White, raycast: true);
        // Reports the click to the network; the overlay itself neither closes the ad nor changes
        // the panel.
        play.AddComponent<UiButton>().OnClick.AddListener(() => ads?.ClickCurrent());
        UiBuild.Label(w, play.Transform, "Text", "PLAY NOW", 58f, UiTheme.Text);

        var track = UiBuild.Node(w, t, "Progress", new Vector2(0.5f, 0.5f), new Vector2(0f, -520f), new Vector2(820f, 44f));
        UiBuild.Image(track, UiStyle.Track, Color.White);
        // Spans the whole track; the visible length comes from fillAmount, not from resizing.
        var fill = UiBuild.Span(w, track.Transform, "Fill", Vector2.Zero, Vector2.One);
        progressFill = UiBuild.Image(fill, UiStyle.Primary, Color.White);
        progressFill.fill = UiFill.Horizontal;
        progressFill.shadow = 0f;
        var status = UiBuild.Node(w, t, "Status", new Vector2(0.5f, 0.5f), new Vector2(0f, -620f), new Vector2(1000f, 90f));
        statusText = UiBuild.Text(status, "", 54f, UiTheme.Text);
        fullScreen.SetActive(false);
    }

    void BuildBanner(World w, Transform root)
    {
        // The same setting feeds BannerSafeHeight, so the space reported to the HUD matches the
        // strip that is drawn.
        var height = ads!.Settings.bannerHeight;
        // Stretched across the full width with its centre at half its height, so it rests on the
        // bottom edge: a height of 160 puts the centre at 80 and covers 0 to 160.
        banner = UiBuild.Span(w, root, "Banner", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, height * 0.5f), new Vector2(0f, height));
        banner.GetComponent<UiRect>()!.keepWorldLabelsOut = true; // labels of the world stay above the strip
        UiBuild.Image(banner, UiStyle.None, UiTheme.Dark.WithAlpha(0.94f), raycast: true).cornerRadius = 0f;
        // The whole strip is the button; the PLAY box at its right end has no click handler of its
        // own.
        banner.AddComponent<UiButton>().OnClick.AddListener(() => ads?.ClickBanner());
        var bt = banner.Transform;
        var tag = UiBuild.Node(w, bt, "Tag", new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(100f, 60f));
        UiBuild.Image(tag, UiStyle.Gold, Color.White).shadow = 0f;
        UiBuild.Label(w, tag.Transform, "Text", "AD", 38f, UiTheme.Text);
        var icon = UiBuild.Node(w, bt, "Icon", new Vector2(0f, 0.5f), new Vector2(200f, 0f), new Vector2(height * 0.7f, height * 0.7f));
        bannerIcon = UiBuild.Image(icon, UiStyle.None, Color.White, GameIcons.Plane);
        // An offset of 40 with 560 less width leaves 320 free on the left for the tag and icon and
        // 240 on the right. The PLAY box begins 230 from the right edge, so the text stops 10
        // short of it.
        var text = UiBuild.Span(w, bt, "Message", new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(40f, 0f), new Vector2(-560f, 0f));
        bannerText = UiBuild.Text(text, "", 44f, UiTheme.Text);
        var play = UiBuild.Node(w, bt, "Play", new Vector2(1f, 0.5f), new Vector2(-130f, 0f), new Vector2(200f, height * 0.62f));
        UiBuild.Image(play, UiStyle.Success, Color.White).shadow = 0f;
        UiBuild.Label(w, play.Transform, "Text", "PLAY", 42f, UiTheme.Text);
        banner.SetActive(false);
    }
}
