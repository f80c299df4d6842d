using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// A bot that plays through the input a player has (demos, soak runs, screenshots): in the meta scene it
/// taps through the level-end chest, follows the first-run tutorial and presses Play once the map's intro
/// is over; at a level's end it presses next level or retry; in a level it walks the pilot over the upgrade pads while it has hammers and onto the base-upgrade sites it has the metal for (tapping their buttons), then onto the take-off pad, picks a level-up card by tapping it, flies a round over the battlefield
/// past the enemy base and back, and lands, again and again; shot down, it waits for the reset and
/// takes off again. An interstitial is closed as soon as its close button shows. A <see cref="PlayerModel"/>
/// makes it a worse or different player: a wavering stick, guns held, nothing bought, other cards, coins
/// spent on the overworld, or no input in a level at all.
/// </summary>
public sealed class AutoPilot : IInputSource
{
    static readonly Vector2 StickCenter = new(540, 640);
    // The finger stays this share of the slide radius from the joystick's base, as a thumb rests on a
    // stick: the base never moves, so the stick gives exactly the wanted direction. Pushed past the
    // radius, the dragged base would follow the finger's last jitter instead and could come to rest
    // under it, in the dead zone.
    const float StickReachOfRadius = 0.8f;

    readonly World world;
    InputSnapshot next;
    bool held;
    int waypoint;
    float sceneTime;
    Scene? scene;
    UpgradePadBase[]? pads;
    Scene? padsScene;
    int padsVisited;
    int padStartLevel;
    float padStay;
    BaseUpgrade[]? sites;
    Scene? sitesScene;
    int sitesVisited;
    float siteStay;
    // The base's one take-off pad, kept while it is shown rather than searched for on every landed frame.
    TakeOffArea? takeOff;
    int choiceFrames;
    int cardsPicked;

    // Straight at the enemy headquarters, then along the east wall (the bounds glow as the aircraft nears
    // them) and home: the first level's round, flown where a level authors no `BotRoute`.
    static readonly Vector2[] DefaultRoute = { new(0, 40), new(0, 80), new(40, 60), new(56, 20), new(-30, 40), new(-20, -20) };
    const float DefaultPassRadius = 14f;
    Vector2[] route = DefaultRoute;
    float passRadius = DefaultPassRadius;

    readonly Rng random;
    float noiseAngle;
    float noiseRedraw;

    public AutoPilot(World world) : this(world, PlayerModel.Bot, 1) { }

    /// <param name="seed">Seeds the model's own draws (steering noise, random cards), apart from the world's.</param>
    public AutoPilot(World world, PlayerModel model, int seed)
    {
        this.world = world;
        Model = model;
        random = new Rng(unchecked(seed * 7919 + 104729));
    }

    public PlayerModel Model { get; }

    /// <summary>The bot the options ask for: <c>--player</c>'s model (the plain bot without one), seeded with <c>--seed</c>; a model's aircraft kind is flown from the next level on.</summary>
    public static AutoPilot For(World world, GameOptions options)
    {
        var model = options.Player ?? PlayerModel.Bot;
        if (model.Aircraft is { } kind)
            using (world.Enter()) LevelAircraftChoice.Override = kind;
        return new AutoPilot(world, model, options.Seed);
    }

    /// <summary>The flight's last stick push: where the bot wanted to go and where its model pushed (ground plane, unit length).</summary>
    public (Vector2 Wanted, Vector2 Pushed) LastSteer { get; private set; }

    public InputSnapshot Read()
    {
        if (world.Scenes.ActiveScene != scene)
        {
            scene = world.Scenes.ActiveScene;
            var authored = world.FindObjectOfType<BotRoute>();
            route = authored is { waypoints.Length: > 0 } ? authored.waypoints : DefaultRoute;
            passRadius = authored is { waypoints.Length: > 0 } ? authored.passRadius : DefaultPassRadius;
            sceneTime = 0f;
            metaNextAction = 0f;
            metaDrag = 0;
            spentOnCards = false;
            waypoint = 0;
            held = false;
            next = default;
            // The last scene's pads, sites and take-off pad would keep that whole scene alive.
            pads = null;
            takeOff = null;
            padsScene = null;
            sites = null;
            sitesScene = null;
        }
        sceneTime += world.Time.UnscaledDeltaTime;
        next.PointerPressed = false;
        next.PointerReleased = false;

        if (!Model.Plays && GameManager.instance is { IsGameOver: false }) return next;
        if (GameManager.instance is { } level) level.playerHoldsFire = !Model.Fires;
        if (HouseAdOverlay.instance is { IsFullScreenShown: true } ad && InterstitialAdManager.instance is { IsShowing: true }) CloseAd(ad);
        else if (ChoiceUI.Current is { IsShowing: true } choice) PickCard(choice);
        else if (MetaScreen.instance is { } meta) Meta(meta);
        else if (GameManager.instance is { IsGameOver: true }) EndPanel();
        else if (GameManager.instance.Exists()) Fly(GameManager.instance);
        return next;
    }

    /// <summary>Lets go of the stick, waits for the panel to be laid out, then taps a card (a different one each time).</summary>
    void PickCard(ChoiceUI choice)
    {
        choiceFrames = held ? 0 : choiceFrames + 1;
        Lift();
        if (choiceFrames < 3 || choice.OfferedCount == 0) return;
        var index = Model.Cards switch
        {
            CardPickPolicy.First => 0,
            CardPickPolicy.Random => random.Range(0, choice.OfferedCount),
            _ => cardsPicked % choice.OfferedCount,
        };
        if (index >= choice.choiceButtons.Length || choice.choiceButtons[index] is not { } button || !button.Rect.IsLaidOut) return;
        Tap(button);
        cardsPicked++;
        choiceFrames = 0;
    }

    /// <summary>An interstitial over the game: lets go, and taps its close button as soon as it shows (a rewarded ad runs to its reward).</summary>
    void CloseAd(HouseAdOverlay ad)
    {
        Lift();
        if (ad.CloseButton is { GameObject.ActiveInHierarchy: true } close && close.Rect.IsLaidOut) Tap(close);
    }

    void Tap(UiButton button)
    {
        var r = button.Rect.ScreenRect;
        next.PointerPosition = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        next.PointerPressed = true;
        next.PointerReleased = true;
        next.PointerHeld = false;
    }


    /// <summary>
    /// The meta scene: taps through the level-end chest, follows the first-run tutorial (dragging where it
    /// asks for a drag), and once the intro is over presses the load button.
    /// </summary>
    void Meta(MetaScreen meta)
    {
        if (metaDrag > 0) { ContinueDrag(); return; }
        if (sceneTime < metaNextAction) { Lift(); return; }
        metaNextAction = sceneTime + 0.4f;
        if (meta.OpenPanel == EMetaPanel.Chest)
        {
            var size = world.ScreenSize;
            TapAt(new Vector2(size.X * 0.5f, size.Y * 0.5f));
            metaNextAction = sceneTime + 0.7f;
            return;
        }
        if (world.FindObjectOfType<MetaUITutorialController>() is { IsRunning: true } tutorial)
        {
            if (tutorial.Drag is var (from, to)) { BeginDrag(Centre(from.ScreenRect), Centre(to.ScreenRect)); return; }
            if (tutorial.Target is { } target && target.IsLaidOut) { TapAt(Centre(target.ScreenRect)); metaNextAction = sceneTime + 1.2f; }
            return;
        }
        // Once the screen has started: its wallet is loaded and its store made.
        if (Model.Meta == MetaPolicy.Spend && !spentOnCards && meta.playerMetaDataSO is { } wallet && meta.Store is { } store)
        {
            spentOnCards = true;
            var chests = meta.storeOffers is { } offers ? PlayerModel.SpendKeys(store, offers.offers) : 0;
            PlayerModel.SpendOnCards(wallet);
            if (chests > 0) return; // their chest panel first
        }
        if (OverworldManager.IsLoaded && world.FindObjectOfType<LoadLevel>() is { loadLevelButton: { interactable: true } load, LoadsIn: < 0f }
            && load.GameObject.ActiveInHierarchy && load.Transform.LocalScale.X > 0.99f && !meta.IsSliding)
            TapAt(Centre(load.Rect.ScreenRect));
    }

    /// <summary>At the level's end: the win panel's chest, then its next-level button, or the lose panel's retry, once each shows.</summary>
    void EndPanel()
    {
        Lift();
        if (UIManager.instance is not { } ui || sceneTime < metaNextAction) return;
        // A won level's chest first: the next-level button shows once its cards are out.
        var chest = ui.winPanel is { ActiveInHierarchy: true } ? world.FindObjectOfType<EndGameChestUI>()?.chestButton : null;
        var button = chest is { interactable: true, GameObject.ActiveInHierarchy: true } ? chest
            : ui.winPanel is { ActiveInHierarchy: true } ? ui.nextLevelButton
            : ui.losePanel is { ActiveInHierarchy: true } ? ui.loseLevelButton : null;
        if (button == null || !button.GameObject.ActiveInHierarchy || !button.interactable || !button.Rect.IsLaidOut) return;
        TapAt(Centre(button.Rect.ScreenRect));
        metaNextAction = sceneTime + 1f;
    }

    float metaNextAction;
    bool spentOnCards;
    int metaDrag;
    Vector2 dragFrom, dragTo;

    void BeginDrag(Vector2 from, Vector2 to)
    {
        dragFrom = from;
        dragTo = to;
        metaDrag = 1;
        next.PointerPosition = from;
        next.PointerPressed = true;
        next.PointerHeld = true;
        held = true;
    }

    void ContinueDrag()
    {
        metaDrag++;
        const int steps = 12;
        next.PointerPosition = Vector2.Lerp(dragFrom, dragTo, Math.Min(1f, (metaDrag - 2) / (float)steps));
        if (metaDrag < steps + 4) return;
        next.PointerReleased = true;
        next.PointerHeld = false;
        held = false;
        metaDrag = 0;
        metaNextAction = sceneTime + 0.6f;
    }

    static Vector2 Centre(ScreenRect r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);

    void TapAt(Vector2 p)
    {
        next.PointerPosition = p;
        next.PointerPressed = true;
        next.PointerReleased = true;
        next.PointerHeld = false;
    }

    void Fly(GameManager gm)
    {
        var pilot = gm.PlayerController;
        var aircraft = gm.PlayerAircraft;
        var input = InputManager.Instance;
        if (input == null || !input.CheckInput) { Lift(); return; }

        if (pilot != null && pilot.GameObject.ActiveInHierarchy && pilot.CanMove)
        {
            waypoint = 0; // landed: the next flight starts a new round
            if (VisitTutorialBuilding(pilot, input) || (Model.Buys && (VisitPads(gm, pilot, input) || VisitSites(pilot, input)))) return;
            if (!(takeOff.Exists() && takeOff.GameObject.ActiveInHierarchy)) takeOff = world.FindObjectOfType<TakeOffArea>();
            var pad = takeOff;
            if (pad == null) { Lift(); return; }
            var to = pad.Transform.Position - pilot.Transform.Position;
            if (to.Flat().Length() < 0.8f) Lift();
            else Push(input, to);
            return;
        }

        padsVisited = 0; // in the air: the next landing visits the pads and sites again
        sitesVisited = 0;
        var controller = gm.PlayerAircraftController;
        var landing = aircraft?.GetComponent<AircraftLandingNTakeOffSystem>();
        if (aircraft == null || controller == null || !controller.Enabled || landing == null || landing.IsInMotion || !aircraft.IsAlive || gm.IsTurningBack)
        {
            Lift();
            return;
        }
        var position = aircraft.Transform.Position;
        Vector3 target;
        if (TowerDefenceBot.TryFrontOfWave(gm, out var front)) target = front;
        else if (waypoint < route.Length)
        {
            target = new Vector3(route[waypoint].X, 0, route[waypoint].Y);
            if ((target - position).Flat().Length() < passRadius) waypoint++;
        }
        else target = landing.LandingSpotLocation?.Position ?? position;
        Steer(input, target - position);
    }

    /// <summary>The flight's push, turned by the model's noise (a new angle every interval of game time).</summary>
    void Steer(InputManager input, Vector3 worldDirection)
    {
        var wanted = new Vector2(worldDirection.X, worldDirection.Z).Normalized();
        if (Model.SteeringNoiseDegrees <= 0f)
        {
            LastSteer = (wanted, wanted);
            Push(input, worldDirection);
            return;
        }
        var now = world.Time.GameTime;
        if (now >= noiseRedraw)
        {
            noiseAngle = random.Range(-Model.SteeringNoiseDegrees, Model.SteeringNoiseDegrees);
            noiseRedraw = now + Model.NoiseInterval;
        }
        var pushed = PlayerModel.Turn(wanted, noiseAngle);
        LastSteer = (wanted, pushed);
        Push(input, new Vector3(pushed.X, 0f, pushed.Y));
    }

    /// <summary>
    /// With hammers in hand, walks onto each shown upgrade pad in turn and stands still on it until the
    /// hammers are spent, the pad's level rises or a few seconds pass; true while a pad is being visited.
    /// </summary>
    bool VisitPads(GameManager gm, PlayerController pilot, InputManager input)
    {
        if (pads == null || padsScene != scene)
        {
            padsScene = scene;
            pads = world.FindObjectsOfType<UpgradePadBase>().ToArray();
            padsVisited = 0;
        }
        while (padsVisited < pads.Length)
        {
            var pad = pads[padsVisited];
            if (gm.PlayerHammerCnt <= 0 && padStay == 0f) { padsVisited = pads.Length; break; }
            if (!pad.Exists() || !pad.GameObject.ActiveInHierarchy || !pad.IsVolumeOn || pad.Target == null) { NextPad(); continue; }
            if (padStay == 0f) padStartLevel = pad.Target.CurrentLevel;
            var to = pad.Transform.Position - pilot.Transform.Position;
            if (to.Flat().Length() > 0.8f && padStay == 0f)
            {
                Push(input, to);
                return true;
            }
            Lift();
            padStay += world.Time.UnscaledDeltaTime;
            if (gm.PlayerHammerCnt <= 0 || pad.Target.CurrentLevel > padStartLevel || padStay > 4f) NextPad();
            return true;
        }
        return false;
    }

    /// <summary>
    /// The first run's tutorial holds the take-off back until its building has a level: walks onto that
    /// building's upgrade spot and stands still there; true while the tutorial waits for the building.
    /// </summary>
    bool VisitTutorialBuilding(PlayerController pilot, InputManager input)
    {
        if (InGameTutorialManager.Instance is not { Step: ETutorialStep.Build, BuildingToTrack: { } building }) return false;
        var spot = building.GameObject.GetComponentInChildren<BuildingUpgradeCollider>();
        if (spot == null) return false;
        var to = spot.Transform.Position - pilot.Transform.Position;
        if (to.Flat().Length() > 0.8f) Push(input, to);
        else Lift();
        return true;
    }

    /// <summary>
    /// With the metal for a press, walks onto each base-upgrade site in turn, stands still until its panel
    /// is laid out and taps its button while the site can take another press (at most a few seconds per
    /// site); true while a site is being visited.
    /// </summary>
    bool VisitSites(PlayerController pilot, InputManager input)
    {
        if (sites == null || sitesScene != scene)
        {
            sitesScene = scene;
            sites = world.FindObjectsOfType<BaseUpgrade>().ToArray();
            sitesVisited = 0;
        }
        while (sitesVisited < sites.Length)
        {
            var site = sites[sitesVisited];
            if (!site.Exists() || !site.GameObject.ActiveInHierarchy || siteStay > 3f || (siteStay == 0f && !site.CanUpgrade()))
            {
                sitesVisited++;
                siteStay = 0f;
                continue;
            }
            var to = site.SitePosition - pilot.Transform.Position;
            if (to.Flat().Length() > 0.6f && siteStay == 0f)
            {
                Push(input, to);
                return true;
            }
            siteStay += world.Time.UnscaledDeltaTime;
            if (held) { Lift(); return true; }
            if (!site.CanUpgrade()) { siteStay = 3.1f; return true; }
            if (siteStay > 0.3f && site.IsPanelShown && site.upgradeButton is { } button && button.Rect.IsLaidOut && !input.HasTouch) Tap(button);
            return true;
        }
        return false;
    }

    void NextPad()
    {
        padsVisited++;
        padStay = 0f;
    }

    void Push(InputManager input, Vector3 worldDirection)
    {
        var d = new Vector2(worldDirection.X, worldDirection.Z).Normalized();
        // A new touch also when the game let go of the old one (a crash or a turn-back resets the stick).
        if (!held || !input.HasTouch)
        {
            held = true;
            next.PointerPosition = StickCenter;
            next.PointerPressed = true;
            next.PointerHeld = true;
            return;
        }
        var stickBase = new Vector2(input.joystickCenterPosition.X, input.joystickCenterPosition.Y);
        next.PointerHeld = true;
        next.PointerPosition = stickBase + d * (input.joySlideRadius * StickReachOfRadius);
    }

    void Lift()
    {
        if (!held) return;
        held = false;
        next.PointerHeld = false;
        next.PointerReleased = true;
    }
}
