/*
 * Creates the game's panels as scene objects under one canvas, in a single pass when the scene is
 * built, and wires the widgets into the components that drive them afterwards. Build calls one
 * builder per panel in draw order, then hands the returned panels and texts to UIManager and
 * ScreenCues. The builders rest on small helpers: Place and Stretch make rects, Image and Label
 * put graphics on them, and Button, IconButton and MenuButton combine these. A pressable button
 * gets its click listeners and an entry in PlayerInput's registry, so that it answers to a pointer
 * and to a name. The builders share one piece of changing state, the static shopOpen: the start
 * screen's builder sets it and the shop's builder uses and clears it, so the first must run before
 * the second.
 */
using System.Numerics;
using BraskTemplate;
using Splitrun.Engine.Scene;
using Splitrun.Engine.UI;
using Splitrun.Game.Input;
using Splitrun.Game.Crowd;
using Splitrun.Game.Screens;

namespace Splitrun.Game.Scene;

/// <summary>
/// Builds the screens onto the main canvas: the start, in-game, end and tutorial panels, the settings menu,
/// the UI manager and the first-run tutorial. Laid out for a portrait phone (1080x1920 canvas units),
/// anchored to the edges and the centre so that it fits any window.
/// </summary>
public static class Screens
{
    public static readonly Color Green = Color.FromBytes(46, 204, 113);
    public static readonly Color Red = Color.FromBytes(235, 77, 75);
    public static readonly Color Gold = Color.FromBytes(255, 205, 56);
    /// <summary>
    /// Black at 35% opacity, the backing for small boxes and round buttons. The full-screen shades
    /// of the end, shop and pause views use darker colours of their own.
    /// </summary>
    public static readonly Color Shade = new(0, 0, 0, 0.35f);

    /// <summary>
    /// Anchors are fractions of the parent's area, with (0, 0) at the bottom left and y pointing
    /// up. A rect anchored to Top therefore needs a negative y offset to come down into the screen,
    /// and one anchored to Bottom a positive one.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Bottom = new(0.5f, 0);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0, 1);
    private static readonly Vector2 TopRight = new(1, 1);

    /// <summary>
    /// The canvas, or an object above it, must already carry a PlayerInput, as MainCanvas.Build
    /// arranges. Every button looks for it while being built, and the build stops with an
    /// InvalidOperationException when there is none.
    /// </summary>
    public static void Build(World world, SceneObject canvas)
    {
        // Draw order, later on top: the tutorial overlay above the start screen, the end screen above all.
        var game = BuildGamePanel(world, canvas.Transform, out var levelLabel);
        // Must come before BuildShop, which needs two things from here: the money text, so the
        // shop can reach the start screen's counter, and the SHOP button left in shopOpen.
        var main = BuildMainPanel(world, canvas.Transform, out var levelName);
        var tutorial = BuildTutorialPanel(world, canvas.Transform);
        var end = BuildEndPanel(world, canvas.Transform, out var rewardText, out var rewardCoins);
        BuildShop(world, canvas.Transform, main.moneyText);
        // Built after the other panels, so that its shade lies over them and over the shop and
        // takes the presses first.
        BuildPauseView(world, canvas.Transform);

        // UIManager registers before the tutorial's creation step reads it, and hides the tutorial panel
        // in its start step before the tutorial's start step fades it in: creation order is start order.
        var manager = world.CreateObject("UIManager", canvas.Transform);
        manager.AddComponent<UIManager>(m =>
        {
            m.mainPanel = main;
            m.gamePanel = game;
            m.endPanel = end;
            m.tutorialPanel = tutorial;
        });
        // ScreenCues sets the texts that the panels aren't given as fields. They come out of the
        // builders as out parameters and meet here: the level label and name are filled when it
        // starts, the reward text and coins when the level is won.
        manager.AddComponent<ScreenCues>(c =>
        {
            c.rewardText = rewardText;
            c.rewardCoins = rewardCoins;
            c.levelLabel = levelLabel;
            c.levelName = levelName;
        });

        // ScreenCues looks this component up through the world when the level starts, and ends the
        // tutorial with KillTutorial. No reference is passed, so the object must stay in the same
        // world.
        var sample = world.CreateObject("TutorialSample", canvas.Transform);
        sample.AddComponent<CanvasGroup>();
        sample.AddComponent<TutorialSample>();
    }

    /// <summary>
    /// Texts come first, then the MainPanel component that holds them, then the START button, whose
    /// listener needs the finished component. The level name leaves through the out parameter
    /// because ScreenCues, not MainPanel, writes it.
    /// </summary>
    private static MainPanel BuildMainPanel(World world, Transform canvas, out UiText levelName)
    {
        var obj = FullPanel(world, "MainPanel", canvas);

        var level = Place(world, "LevelText", obj.Transform, Top, new Vector2(0, -250), new Vector2(1000, 170));
        var levelText = Label(level, "LEVEL 1", 130);
        // The level's name on a shade, so it reads over whatever the crowd or the road shows behind it.
        var name = Place(world, "LevelName", obj.Transform, Top, new Vector2(0, -378), new Vector2(540, 92));
        Image(name, SpriteNames.RoundedPanel, Shade, raycast: false).Type = ImageType.Sliced;
        levelName = Label(Stretch(world, "Text", name.Transform, 20, 20), "", 54);

        // The same counter box, with the same offset and size, appears in the in-game panel, the
        // win view and the shop, so the money stays in place from screen to screen. Its centre is
        // 200 left of and 110 below the corner, so its right edge is 50 from the screen's edge.
        // Move all four together, and with them the target of the flying coins in
        // BuildRewardCoins.
        var box = Place(world, "MoneyBox", obj.Transform, TopRight, new Vector2(-200, -110), new Vector2(300, 110));
        Image(box, SpriteNames.RoundedPanel, Shade, raycast: false).Type = ImageType.Sliced;
        Image(Place(world, "CoinIcon", box.Transform, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(84, 84)), SpriteNames.Coin, Color.White, raycast: false);
        var money = Stretch(world, "MoneyText", box.Transform, left: 110, right: 24);
        var moneyText = Label(money, "0", 70, TextAlignment.MiddleRight);

        BuildSettings(world, obj.Transform);

        var panel = obj.AddComponent<MainPanel>(p =>
        {
            p.levelText = levelText;
            p.moneyText = moneyText;
        });

        var start = Button(world, "StartButton", obj.Transform, Bottom, new Vector2(0, 230), new Vector2(620, 180), Green, "START", 96);
        start.OnClick.AddListener(panel.OnPressStart);
        ClickSound(start);
        Register(start, ScreenButton.Start);
        // The start prompt pulses to draw the eye.
        start.SceneObject.AddComponent<BlinkText>(b => b.fadeOut = false);

        var shop = Button(world, "ShopButton", obj.Transform, Bottom, new Vector2(0, 75), new Vector2(360, 105), Color.FromBytes(142, 68, 173), "SHOP", 60);
        ClickSound(shop);
        Register(shop, ScreenButton.Shop);
        // Only the click sound is bound so far, as the shop view doesn't exist yet. BuildShop
        // picks the button up from this field and adds the listener that opens the shop.
        shopOpen = shop;
        return panel;
    }

    /// <summary>
    /// The menu rect sits in the top left corner, where the in-game panel has its restart button.
    /// The two options hang below it at -180 and -330: each is 130 high, which leaves a gap of 20
    /// between them.
    /// </summary>
    private static void BuildSettings(World world, Transform parent)
    {
        var menu = Place(world, "Settings", parent, TopLeft, new Vector2(110, -115), new Vector2(150, 150));

        // The option buttons first: the settings button draws over them while they tuck in under it.
        var sound = IconButton(world, "SoundButton", menu.Transform, new Vector2(0, -180), 130, SpriteNames.SoundOn);
        var vibration = IconButton(world, "VibrationButton", menu.Transform, new Vector2(0, -330), 130, SpriteNames.VibrationOn);

        var settings = Place(world, "SettingsButton", menu.Transform, Centre, Vector2.Zero, new Vector2(150, 150));
        Image(settings, SpriteNames.Circle, Shade);
        var settingsButton = settings.SceneObject.AddComponent<UiButton>();
        var icon = Place(world, "SettingsIcon", settings.Transform, Centre, Vector2.Zero, new Vector2(104, 104));
        Image(icon, SpriteNames.Gear, Color.White, raycast: false);

        // The panel gets rects for what it moves and images for what it fades or swaps. The on and
        // off sprites are paired here, so a new option needs its rect, its picture and such a
        // pair.
        var panel = menu.SceneObject.AddComponent<SettingsPanel>(p =>
        {
            p.settingsIcon = icon;
            p.settingsButton = settings;
            p.soundButton = sound.Button;
            p.vibrationButton = vibration.Button;
            p.soundImg = sound.Icon;
            p.vibrationImg = vibration.Icon;
            p.soundSprites = new SettingsSprite { on = new Sprite(SpriteNames.SoundOn), off = new Sprite(SpriteNames.SoundOff) };
            p.vibrationSprites = new SettingsSprite { on = new Sprite(SpriteNames.VibrationOn), off = new Sprite(SpriteNames.VibrationOff) };
        });

        settingsButton.OnClick.AddListener(panel.OnPressSettingsButton);
        ClickSound(settingsButton);
        Register(settingsButton, ScreenButton.Settings);
        // IconButton returns the rect rather than the button component, so it is fetched back
        // here. It can't be null, since IconButton adds a UiButton to that same object.
        var soundButton = sound.Button.SceneObject.GetComponent<UiButton>()!;
        // Toggle first, then the click: switching sound on is heard, switching it off is not.
        soundButton.OnClick.AddListener(panel.OnPressSoundButton);
        ClickSound(soundButton);
        Register(soundButton, ScreenButton.Sound);
        var vibrationButton = vibration.Button.SceneObject.GetComponent<UiButton>()!;
        vibrationButton.OnClick.AddListener(panel.OnPressVibrationButton);
        ClickSound(vibrationButton);
        Register(vibrationButton, ScreenButton.Vibration);
    }

    /// <summary>
    /// Built first of the panels, so it draws beneath the others. Apart from the restart button,
    /// its graphics let presses through to the full-screen press area below, which is what keeps
    /// swipes working during play.
    /// </summary>
    private static GamePanel BuildGamePanel(World world, Transform canvas, out UiText levelLabel)
    {
        var obj = FullPanel(world, "GamePanel", canvas);

        // Child 1's child 0 carries the money text: the panel finds it by that path.
        var coins = Place(world, "CoinPanel", obj.Transform, TopRight, new Vector2(-200, -110), new Vector2(300, 110));
        Image(coins, SpriteNames.RoundedPanel, Shade, raycast: false).Type = ImageType.Sliced;
        Image(Place(world, "CoinIcon", coins.Transform, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(84, 84)), SpriteNames.Coin, Color.White, raycast: false);
        // The order of creation makes the path: CoinIcon is child 0 of the coin panel, MoneyBox is
        // child 1, and MoneyText is child 0 of MoneyBox. Adding anything before MoneyBox, or
        // before the text in it, makes the path lead to another object.
        var moneyBox = Stretch(world, "MoneyBox", coins.Transform, left: 110, right: 24);
        var money = Stretch(world, "MoneyText", moneyBox.Transform, left: 0, right: 0);
        Label(money, "0", 70, TextAlignment.MiddleRight);

        var restart = Place(world, "RestartButton", obj.Transform, TopLeft, new Vector2(110, -115), new Vector2(150, 150));
        Image(restart, SpriteNames.Circle, Shade);
        restart.SceneObject.AddComponent<UiButton>();
        Image(Place(world, "RestartIcon", restart.Transform, Centre, Vector2.Zero, new Vector2(96, 96)), SpriteNames.Restart, Color.White, raycast: false);
        // Only the click sound is bound here. GamePanel receives the button's rect as
        // restartButtonRect below.
        ClickSound(restart.SceneObject.GetComponent<UiButton>()!);
        Register(restart.SceneObject.GetComponent<UiButton>()!, ScreenButton.Restart);

        levelLabel = Label(Place(world, "LevelLabel", obj.Transform, Top, new Vector2(0, -110), new Vector2(500, 110)), "LEVEL 1", 72);
        BuildProgress(world, obj.Transform);
        BuildCrowdCounter(world, obj.Transform);
        BuildPickupPopups(world, obj.Transform);

        var tuto1 = Hint(world, "Tuto1", obj.Transform, "SWIPE LEFT TO SPLIT");
        var left = HintHand(world, "LeftHandle", obj.Transform, SpriteNames.ArrowLeft, -1);
        var right = HintHand(world, "RightHandle", obj.Transform, SpriteNames.ArrowRight, +1);
        var tuto2 = Hint(world, "Tuto2", obj.Transform, "SWIPE RIGHT TO MERGE");
        var tuto3 = Hint(world, "Tuto3", obj.Transform, "PICK THE RIGHT SIZE!");

        var panel = obj.AddComponent<GamePanel>(p =>
        {
            p.coinPanelRect = coins;
            p.restartButtonRect = restart;
            p.Tuto1 = tuto1;
            p.LeftHandle = left;
            p.RightHandle = right;
            p.Tuto2 = tuto2;
            p.Tuto3 = tuto3;
        });
        // Sits on the same object as the panel and keeps a reference to it, so it has to be added
        // after the panel exists.
        obj.AddComponent<HintGoals>(g => g.panel = panel);
        return panel;
    }

    /// <summary>The "+N" and flying coins of pick-ups, a handful of each to reuse.</summary>
    private static void BuildPickupPopups(World world, Transform panel)
    {
        // Both arrays have this length and are filled in the same loop, so texts[i] and coins[i]
        // always exist together for any i from 0 to 7.
        const int Kept = 8;
        // A holder as large as the panel, so positions measured from its centre are positions from
        // the panel's centre, and the pooled pieces stay out of the panel's own list of children.
        var holder = Stretch(world, "PickupPopups", panel, 0, 0);
        var texts = new UiRect[Kept];
        var coins = new UiRect[Kept];
        for (int i = 0; i < Kept; i++)
        {
            texts[i] = Place(world, "Plus", holder.Transform, Centre, Vector2.Zero, new Vector2(200, 90));
            Label(texts[i], "+1", 64).Color = Gold;
            coins[i] = Place(world, "FlyingCoin", holder.Transform, Centre, Vector2.Zero, new Vector2(72, 72));
            Image(coins[i], SpriteNames.Coin, Color.White, raycast: false);
        }

        holder.SceneObject.AddComponent<PickupPopups>(p =>
        {
            p.texts = texts;
            p.coins = coins;
        });
    }

    /// <summary>The crowd's size in a bubble that follows the crowd's heads.</summary>
    private static void BuildCrowdCounter(World world, Transform panel)
    {
        // The counter sits on a holder that stays active: the bubble itself hides while no crowd shows.
        var holder = Stretch(world, "CrowdCounter", panel, 0, 0);
        var bubble = Place(world, "CrowdCount", holder.Transform, Centre, Vector2.Zero, new Vector2(150, 90));
        Image(bubble, SpriteNames.RoundedPanel, new Color(0.08f, 0.1f, 0.18f, 0.7f), raycast: false).Type = ImageType.Sliced;
        // Inset by 8 on either side, which leaves 134 of the bubble's 150 units for the number.
        var label = Label(Stretch(world, "Number", bubble.Transform, 8, 8), "0", 60);
        holder.SceneObject.AddComponent<CrowdCounter>(c =>
        {
            c.bubble = bubble;
            c.label = label;
        });
        bubble.SceneObject.SetActive(false);
    }

    /// <summary>The way to the finish under the level title: a bar between the level's number and the next one's.</summary>
    private static LevelProgress BuildProgress(World world, Transform panel)
    {
        // The row is 640 wide and the badges are 92 each, flush with its ends, so their inner
        // edges lie 228 from the middle. The track reaches 240, so 12 units of it run under each
        // badge. The badges are created after the bar to cover those ends; a narrower track would
        // show a gap.
        var row = Place(world, "LevelProgress", panel, Top, new Vector2(0, -205), new Vector2(640, 92));
        // A light rim, as on the badges, so the empty track reads over a dark sky as over a light road.
        Image(Place(world, "Rim", row.Transform, Centre, Vector2.Zero, new Vector2(488, 46)), SpriteNames.RoundedPanel, new Color(1, 1, 1, 0.8f), raycast: false);
        var track = Place(world, "Track", row.Transform, Centre, Vector2.Zero, new Vector2(480, 36));
        Image(track, SpriteNames.RoundedPanel, new Color(0.1f, 0.12f, 0.2f, 0.55f), raycast: false);
        var fillRect = Stretch(world, "Fill", track.Transform, 0, 0);
        var fill = Image(fillRect, SpriteNames.RoundedPanel, Gold, raycast: false);
        // A filled image shows only the share of itself given by FillAmount: at 0.5, 240 of the
        // 480 units. It begins at 0, so the bar is empty until LevelProgress moves it.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;

        var current = LevelBadge(world, "CurrentLevel", row.Transform, -1, Gold);
        var next = LevelBadge(world, "NextLevel", row.Transform, +1, Color.FromBytes(72, 84, 112));
        return row.SceneObject.AddComponent<LevelProgress>(p =>
        {
            p.fill = fill;
            p.currentLevelText = current;
            p.nextLevelText = next;
        });
    }

    // A round badge at one end of the progress bar, with a level number on it.
    private static UiText LevelBadge(World world, string name, Transform row, int side, Color color)
    {
        // A negative side anchors the badge to the row's left end and shifts it 46 to the right; a
        // positive one anchors it to the right end and shifts it 46 to the left. As 46 is half the
        // badge's width, its outer edge meets the end of the row.
        var badge = Place(world, name, row, new Vector2(side < 0 ? 0 : 1, 0.5f), new Vector2(-side * 46, 0), new Vector2(92, 92));
        // A white rim keeps the badge clear of whatever the road or the sky shows behind it.
        Image(badge, SpriteNames.Circle, Color.White, raycast: false);
        // 78 inside 92 leaves a white rim 7 units wide all round.
        Image(Place(world, "Face", badge.Transform, Centre, Vector2.Zero, new Vector2(78, 78)), SpriteNames.Circle, color, raycast: false);
        return Label(Stretch(world, "Number", badge.Transform, 0, 0), "1", 46);
    }

    private static EndPanel BuildEndPanel(World world, Transform canvas, out UiText rewardText, out RewardCoins rewardCoins)
    {
        var obj = FullPanel(world, "EndPanel", canvas);
        // The shade takes presses too, so nothing under the end screen reacts.
        Image(Stretch(world, "Shade", obj.Transform, 0, 0).SceneObject, null, new Color(0.05f, 0.07f, 0.12f, 0.6f));

        // Added before the two containers, because Container binds the continue button to this
        // panel and writes the fail view's cause and tip into its fields.
        var panel = obj.AddComponent<EndPanel>();
        // The name decides the content as well as naming the object: Container gives a reward row
        // to "Success" alone, and the cause and the tip to any other name. That is also why the
        // reward text is known not to be null further down.
        panel.success = Container(world, "Success", obj.Transform, "LEVEL COMPLETED!", Gold, "CONTINUE", Green, panel, out var reward);
        panel.fail = Container(world, "Fail", obj.Transform, "LEVEL FAILED", Red, "TRY AGAIN", Red, panel, out _);
        rewardText = reward!;
        // The coins and the counter become children of the success view, which Container has
        // already hidden, so they show and hide with it. The view must be assigned before this
        // line reads it.
        rewardCoins = BuildRewardCoins(world, panel.success.self.Transform);
        return panel;
    }

    // Where the win view's reward row and its coin stand, in canvas units from the middle.
    private static readonly Vector2 RewardRow = new(0, -500);
    /// <summary>
    /// The width serves twice: it sizes the row, and it gives the row's left edge, from which the
    /// start of the coins' flight is worked out.
    /// </summary>
    private static readonly Vector2 RewardRowSize = new(420, 130);
    /// <summary>
    /// Distance from the row's left edge to the middle of its coin icon. Both the icon and the
    /// start of the flight use it, so the coins keep leaving from the icon when it changes.
    /// </summary>
    private const float RewardCoinInset = 80;

    /// <summary>The win view's money counter, where the start screen keeps it, and the coins that fly to it from the reward row.</summary>
    private static RewardCoins BuildRewardCoins(World world, Transform view)
    {
        const int Flying = 10;
        var box = Place(world, "WinMoney", view, TopRight, new Vector2(-200, -110), new Vector2(300, 110));
        Image(box, SpriteNames.RoundedPanel, Shade, raycast: false).Type = ImageType.Sliced;
        Image(Place(world, "CoinIcon", box.Transform, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(84, 84)), SpriteNames.Coin, Color.White, raycast: false);
        var money = Label(Stretch(world, "MoneyText", box.Transform, left: 110, right: 24), "0", 70, TextAlignment.MiddleRight);

        // Created after the counter box, so the coins pass in front of it as they arrive.
        var holder = Stretch(world, "RewardCoins", view, 0, 0);
        var coins = new UiRect[Flying];
        for (int i = 0; i < Flying; i++)
        {
            coins[i] = Place(world, "FlyingCoin", holder.Transform, Centre, RewardRow, new Vector2(84, 84));
            Image(coins[i], SpriteNames.Coin, Color.White, raycast: false);
        }

        var half = MainCanvas.ReferenceResolution / 2;
        return holder.SceneObject.AddComponent<RewardCoins>(r =>
        {
            r.coins = coins;
            r.counter = box;
            r.moneyText = money;
            // The middle of the row's coin icon, measured from the centre of the view: -420 / 2 +
            // 80 = -130 across, and the row's own -500 down.
            r.from = RewardRow + new Vector2(-RewardRowSize.X / 2 + RewardCoinInset, 0);
            // The middle of the counter's coin icon, on the reference canvas of 1080x1920. From
            // the right edge at 540, go 200 left to the box's centre, 150 more to its left edge
            // and 60 back to the icon: 250. Vertically 960 - 110 = 850. These numbers repeat the
            // box's placing above and must follow it.
            r.to = new Vector2(half.X - 200 - 150 + 60, half.Y - 110);
        });
    }

    // Laid out around the figure the camera keeps in the middle band (EndView): the title above it, the
    // reward or the tip and the button below it.
    private static EndPanelContainer Container(World world, string name, Transform parent, string title, Color titleColor,
        string buttonText, Color buttonColor, EndPanel panel, out UiText? rewardText)
    {
        // Everything inside is placed from the screen's centre. Between the fail view's cause,
        // whose lower edge is at 545, and its tip, whose upper edge is at -420, nothing is drawn,
        // and that leaves the figure in view.
        var self = Stretch(world, name, parent, 0, 0);
        var titleRect = Place(world, "Title", self.Transform, Centre, new Vector2(0, 720), new Vector2(1040, 200));
        Label(titleRect, title, 100).Color = titleColor;

        rewardText = null;
        if (name == "Success")
        {
            var row = Place(world, "Reward", self.Transform, Centre, RewardRow, RewardRowSize);
            Image(row, SpriteNames.RoundedPanel, Shade, raycast: false).Type = ImageType.Sliced;
            Image(Place(world, "CoinIcon", row.Transform, new Vector2(0, 0.5f), new Vector2(RewardCoinInset, 0), new Vector2(96, 96)), SpriteNames.Coin, Color.White, raycast: false);
            // Shows the win reward alone until the level is won; ScreenCues then writes the coins
            // earned in the whole level over it.
            rewardText = Label(Stretch(world, "RewardText", row.Transform, left: 140, right: 30), "+" + Coins.WinReward, 80);
        }
        else
        {
            panel.failCause = Label(Place(world, "Cause", self.Transform, Centre, new Vector2(0, 590), new Vector2(1000, 90)), FailReasons.DefaultCause, 58);
            var tip = Place(world, "Tip", self.Transform, Centre, new Vector2(0, -500), new Vector2(980, 160));
            Image(tip, SpriteNames.RoundedPanel, Shade, raycast: false).Type = ImageType.Sliced;
            Label(Place(world, "TipHeading", tip.Transform, Top, new Vector2(0, -32), new Vector2(900, 50)), "TIP", 40).Color = Gold;
            panel.failTip = Label(Place(world, "TipText", tip.Transform, Bottom, new Vector2(0, 52), new Vector2(960, 80)), FailReasons.DefaultTip, 46);
        }

        var button = Button(world, "ContinueButton", self.Transform, Centre, new Vector2(0, -720), new Vector2(600, 180), buttonColor, buttonText, 90);
        // Both outcomes call the same handler: "CONTINUE" and "TRY AGAIN" differ here in text and
        // colour only.
        button.OnClick.AddListener(panel.OnPressRestart);
        ClickSound(button);
        // Runs once for each container, so the registry receives two buttons under the same id.
        // Just one of their views is meant to show at a time, and a press by name is for the
        // visible one.
        Register(button, ScreenButton.Continue);

        // Shown only when chosen.
        self.SceneObject.SetActive(false);
        return new EndPanelContainer { self = self, title = titleRect, continueButton = button.SceneObject.GetComponent<UiRect>()! };
    }

    // The start screen's shop button, bound once the shop is built above every other panel.
    private static UiButton? shopOpen;

    /// <summary>The shop over the start screen: a card a look in three columns, the money, a line for news and the back button.</summary>
    private static void BuildShop(World world, Transform canvas, UiText startMoney)
    {
        var view = Stretch(world, "ShopView", canvas, 0, 0).SceneObject;
        Image(Stretch(world, "Shade", view.Transform, 0, 0).SceneObject, null, new Color(0.04f, 0.06f, 0.14f, 0.92f));
        Label(Place(world, "Title", view.Transform, Top, new Vector2(0, -250), new Vector2(900, 170)), "SHOP", 130).Color = Gold;

        var box = Place(world, "MoneyBox", view.Transform, TopRight, new Vector2(-200, -110), new Vector2(300, 110));
        Image(box, SpriteNames.RoundedPanel, Shade, raycast: false).Type = ImageType.Sliced;
        Image(Place(world, "CoinIcon", box.Transform, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(84, 84)), SpriteNames.Coin, Color.White, raycast: false);
        var money = Label(Stretch(world, "MoneyText", box.Transform, left: 110, right: 24), "0", 70, TextAlignment.MiddleRight);

        var looks = Shop.CrowdLooks.All;
        // These arrays run in step with the list of looks: index i is the same look in all of
        // them, in the card's object name, in its ScreenButton and in the call to Press.
        var cards = new UiRect[looks.Length];
        var states = new UiText[looks.Length];
        var prices = new SceneObject[looks.Length];
        var outlines = new SceneObject[looks.Length];
        // Added before the cards, since their listeners and the canvas's input keep a reference to
        // it. Its fields are filled at the end of the method, once the arrays are complete.
        var shop = view.AddComponent<Shop.ShopView>();
        (view.GetComponentInParent<PlayerInput>() ?? throw new InvalidOperationException("the shop outside the scene's canvas")).Shop = shop;
        for (int i = 0; i < looks.Length; i++)
        {
            var look = looks[i];
            // The integer division comes first and gives the row; the remainder gives the column.
            // With three columns, look 4 has remainder 1 and row 1, so it stands at (0, 40): the
            // middle of the second row. The -1 centres the grid for three columns only, so another
            // column count needs another offset.
            var at = new Vector2((i % Shop.ShopView.Columns - 1) * 330, 440 - i / Shop.ShopView.Columns * 400);
            // Drawn before the card at the same spot and 20 units larger each way, so 10 units of
            // gold show around the card. Cards stand 330 apart across and 400 down, which leaves
            // 14 between neighbouring outlines.
            var outline = Place(world, "Highlight", view.Transform, Centre, at, new Vector2(316, 386));
            Image(outline, SpriteNames.RoundedPanel, Gold, raycast: false).Type = ImageType.Sliced;
            outlines[i] = outline.SceneObject;

            var card = Place(world, Shop.CrowdLooks.CardName(i), view.Transform, Centre, at, new Vector2(296, 366));
            Image(card, SpriteNames.RoundedPanel, new Color(0.16f, 0.2f, 0.34f), raycast: true).Type = ImageType.Sliced;
            var button = card.SceneObject.AddComponent<UiButton>();
            // A copy for the listener to keep. The loop variable is a single variable shared by
            // all passes, so listeners that captured it would see its final value, looks.Length,
            // whichever card was pressed.
            int index = i;
            button.OnClick.AddListener(() => shop.Press(index));
            ClickSound(button);
            Register(button, ScreenButton.Look(i));
            Figure(world, card.Transform, look);
            Label(Place(world, "Name", card.Transform, Bottom, new Vector2(0, 105), new Vector2(280, 60)), look.Name, 40);
            // The price and the state text below share one strip at the foot of the card, so
            // showing both would print one over the other. The price is kept as an object, so that
            // its coin and its number can be switched together.
            var price = Place(world, "Price", card.Transform, Bottom, new Vector2(0, 45), new Vector2(220, 64));
            Image(Place(world, "CoinIcon", price.Transform, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(54, 54)), SpriteNames.Coin, Color.White, raycast: false);
            // The invariant culture keeps the number written the same way whatever the machine's
            // language settings.
            Label(Stretch(world, "PriceText", price.Transform, left: 74, right: 8), look.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), 46, TextAlignment.MiddleLeft).Color = Gold;
            prices[i] = price.SceneObject;
            states[i] = Label(Place(world, "State", card.Transform, Bottom, new Vector2(0, 45), new Vector2(280, 64)), "", 44);
            states[i].Color = Green;
            cards[i] = card;
        }

        var message = Label(Place(world, "Message", view.Transform, Bottom, new Vector2(0, 350), new Vector2(1000, 70)), "", 48);
        // Like the cards' outlines: 520x176 behind a button of 500x156, a rim of 10 units, created
        // first so that the button covers its middle.
        var backOutline = Place(world, "Highlight", view.Transform, Bottom, new Vector2(0, 210), new Vector2(520, 176));
        Image(backOutline, SpriteNames.RoundedPanel, Gold, raycast: false).Type = ImageType.Sliced;
        var back = Button(world, "ShopBackButton", view.Transform, Bottom, new Vector2(0, 210), new Vector2(500, 156), Red, "BACK", 80);
        back.OnClick.AddListener(shop.Close);
        ClickSound(back);
        Register(back, ScreenButton.ShopBack);
        // Now that the shop exists, the start screen's button can open it. The field is then
        // cleared, so it neither keeps this scene's button alive nor carries it into the next
        // build.
        shopOpen?.OnClick.AddListener(shop.Open);
        shopOpen = null;

        shop.view = view;
        shop.cards = cards;
        shop.states = states;
        shop.prices = prices;
        shop.outlines = outlines;
        shop.backOutline = backOutline.SceneObject;
        shop.moneyText = money;
        shop.message = message;
        shop.startMoneyText = startMoney;
    }

    // A stickman in the look's colour with its hat, drawn flat on a card.
    private static void Figure(World world, Transform card, Shop.CrowdLook look)
    {
        // The parts are drawn from the legs up, each over the one before. The head's centre is at
        // 135 and its height is 66, so its top is at 168, and the hats are placed against that.
        var body = look.Body;
        Image(Place(world, "Legs", card, Centre, new Vector2(0, -5), new Vector2(70, 110)), SpriteNames.RoundedPanel, body, raycast: false).Type = ImageType.Sliced;
        Image(Place(world, "Body", card, Centre, new Vector2(0, 70), new Vector2(90, 100)), SpriteNames.RoundedPanel, body, raycast: false).Type = ImageType.Sliced;
        Image(Place(world, "Head", card, Centre, new Vector2(0, 135), new Vector2(66, 66)), SpriteNames.Circle, body, raycast: false);
        // Position and size of the hat in the card's frame. A top hat reaches from 154 to 216 and
        // so sits 14 into the head; the halo begins at 178 and floats 10 above it. A new kind of
        // hat needs its own case here, or it is drawn with no size and can't be seen.
        var (at, size) = look.Hat switch
        {
            Shop.HatKind.Cap => (new Vector2(8, 167), new Vector2(84, 30)),
            Shop.HatKind.TopHat => (new Vector2(0, 185), new Vector2(56, 62)),
            Shop.HatKind.Crown => (new Vector2(0, 175), new Vector2(60, 34)),
            Shop.HatKind.PartyHat => (new Vector2(0, 185), new Vector2(30, 64)),
            Shop.HatKind.Halo => (new Vector2(0, 187), new Vector2(80, 18)),
            _ => (Vector2.Zero, Vector2.Zero),
        };
        if (look.Hat != Shop.HatKind.None)
            Image(Place(world, "Hat", card, Centre, at, size), SpriteNames.RoundedPanel, look.HatColour, raycast: false).Type = ImageType.Sliced;
    }

    /// <summary>The controls as the pause view lists them: what each does, and how.</summary>
    public static readonly (string Action, string How)[] Controls =
    {
        ("SPLIT", "drag left, Left or A, pad left"),
        ("MERGE", "drag right, Right or D, pad right"),
        ("BUTTONS", "Enter or Space, pad A"),
        ("PAUSE", "Esc, pad Start"),
        ("SHOP", "S, pad Y"),
        ("FULLSCREEN", "F11"),
        ("SCREENSHOT", "F12"),
    };

    // Above every panel: while it shows, its shade takes every press, so nothing under it reacts.
    private static void BuildPauseView(World world, Transform canvas)
    {
        var view = Stretch(world, "PauseView", canvas, 0, 0).SceneObject;
        Image(Stretch(world, "Shade", view.Transform, 0, 0).SceneObject, null, new Color(0.03f, 0.05f, 0.12f, 0.9f));
        Label(Place(world, "Title", view.Transform, Centre, new Vector2(0, 600), new Vector2(1000, 200)), "PAUSED", 140);

        // Added to the view before the buttons, since each of them calls one of its methods.
        var menu = view.AddComponent<PauseMenu>(m => m.view = view);
        (view.GetComponentInParent<PlayerInput>() ?? throw new InvalidOperationException("the pause view outside the scene's canvas")).Pause = menu;
        MenuButton(world, view.Transform, "ResumeButton", ScreenButton.Resume, 300, Green, "RESUME", "ESC").OnClick.AddListener(menu.Resume);
        MenuButton(world, view.Transform, "RetryButton", ScreenButton.Retry, 100, Gold, "RESTART", "R").OnClick.AddListener(menu.Restart);
        MenuButton(world, view.Transform, "QuitButton", ScreenButton.Quit, -100, Red, "QUIT", "Q").OnClick.AddListener(menu.Quit);

        var box = Place(world, "Controls", view.Transform, Centre, new Vector2(0, -520), new Vector2(940, 520));
        Image(box, SpriteNames.RoundedPanel, new Color(1, 1, 1, 0.08f), raycast: false).Type = ImageType.Sliced;
        Label(Place(world, "Heading", box.Transform, Top, new Vector2(0, -60), new Vector2(900, 80)), "CONTROLS", 52).Color = Gold;
        // Actions and keys are two separate text blocks that line up only because both have the
        // same number of lines, the same font size, the same height and the same vertical
        // centring. An entry that holds a line break, or is long enough to wrap, shifts its column
        // against the other.
        var actions = string.Join("\n", Controls.Select(c => c.Action));
        var hows = string.Join("\n", Controls.Select(c => c.How));
        var names = Label(Place(world, "Actions", box.Transform, new Vector2(0, 0.5f), new Vector2(175, -40), new Vector2(300, 380)), actions, 40, TextAlignment.MiddleRight);
        names.Color = new Color(0.75f, 0.82f, 1f);
        var keys = Label(Place(world, "Keys", box.Transform, new Vector2(0, 0.5f), new Vector2(650, -40), new Vector2(540, 380)), hows, 40, TextAlignment.MiddleLeft);
        keys.Bold = false;
    }

    /// <summary>A wide button of the pause view with its key on a cap at the right end.</summary>
    private static UiButton MenuButton(World world, Transform parent, string name, ScreenButton id, float y, Color color, string text, string key)
    {
        // The click sound is bound here and the caller adds the action to the returned button, so
        // the sound is first in the list of listeners. The key is only drawn on the cap: changing
        // the text does not change which key works.
        var button = Button(world, name, parent, Centre, new Vector2(0, y), new Vector2(640, 160), color, text, 80);
        ClickSound(button);
        Register(button, id);
        // The label keeps clear of the cap.
        var label = button.Transform.GetChild(0).SceneObject.GetComponent<UiRect>()!;
        // Narrows the label by 150 and moves it 45 to the left, so on a button 640 wide it keeps
        // 490 units, with 30 free on the left and 120 on the right. It is found as child 0, which
        // holds because Button creates nothing before its label.
        label.SizeDelta = new Vector2(-150, 0);
        label.AnchoredPosition = new Vector2(-45, 0);
        var cap = Place(world, "Key", button.Transform, new Vector2(1, 0.5f), new Vector2(-85, 0), new Vector2(120, 96));
        Image(cap, SpriteNames.RoundedPanel, new Color(0, 0, 0, 0.25f), raycast: false).Type = ImageType.Sliced;
        Label(cap, key, 44);
        return button;
    }

    /// <summary>
    /// The instruction is 900 wide, so a pulse to 1.1 times its size takes 990 of the 1080
    /// reference units. The non-null lookup of the CanvasGroup relies on FullPanel having added
    /// one.
    /// </summary>
    private static TutorialPanel BuildTutorialPanel(World world, Transform canvas)
    {
        var obj = FullPanel(world, "TutorialPanel", canvas);
        // An overlay that teaches, never one that takes the press meant for the game.
        obj.GetComponent<CanvasGroup>()!.BlocksRaycasts = false;
        // Room for the 1.1 pulse inside the narrowest screen.
        var instruction = Label(Place(world, "Instruction", obj.Transform, Centre, Vector2.Zero, new Vector2(900, 140)), "", 70);
        instruction.RaycastTarget = false;
        var hand = Image(Place(world, "Hand", obj.Transform, Centre, Vector2.Zero, new Vector2(220, 220)), SpriteNames.Hand, Color.White, raycast: false);
        hand.PreserveAspect = true;
        return obj.AddComponent<TutorialPanel>(p =>
        {
            p.instruction = instruction;
            p.hand = hand;
        });
    }

    /// <summary>
    /// Made hidden. The in-game panel's three hints all get this same rect, so two shown together
    /// would print over each other.
    /// </summary>
    private static SceneObject Hint(World world, string name, Transform parent, string text)
    {
        // The upper half: clear of the crowd and of the first-run tutorial below the centre.
        var rect = Place(world, name, parent, Centre, new Vector2(0, 600), new Vector2(1000, 130));
        var label = Label(rect, text, 84);
        label.RaycastTarget = false;
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }

    /// <summary>A hand with an arrow pointing the way to swipe; it pulses while shown.</summary>
    private static SceneObject HintHand(World world, string name, Transform parent, string arrow, int side)
    {
        var rect = Place(world, name, parent, Centre, new Vector2(0, 380), new Vector2(360, 220));
        // The side, -1 or +1, mirrors the picture: for the left hint the arrow stands at -110 and
        // the hand at +40, for the right hint the reverse. The hand is created second and covers
        // the arrow where they meet.
        Image(Place(world, "Arrow", rect.Transform, Centre, new Vector2(side * 110, 40), new Vector2(150, 110)), arrow, Gold, raycast: false).PreserveAspect = true;
        Image(Place(world, "Hand", rect.Transform, Centre, new Vector2(-side * 40, -20), new Vector2(190, 190)), SpriteNames.Hand, Color.White, raycast: false).PreserveAspect = true;
        rect.SceneObject.AddComponent<BlinkText>(b => b.fadeOut = false);
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }

    /// <summary>
    /// The panel's root carries no graphic, so it takes no presses itself; a panel that must block
    /// what lies under it adds its own shade. The CanvasGroup lets the whole panel be treated as
    /// one, as the tutorial does to let presses through.
    /// </summary>
    private static SceneObject FullPanel(World world, string name, Transform canvas)
    {
        var rect = Stretch(world, name, canvas, 0, 0);
        rect.SceneObject.AddComponent<CanvasGroup>();
        return rect.SceneObject;
    }

    /// <summary>
    /// Gives the button neither a sound nor a place in the registry: callers add both with
    /// ClickSound and Register, in the order their listeners need. The label must stay the first
    /// child, because MenuButton reaches it by index.
    /// </summary>
    private static UiButton Button(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, string text, float fontSize)
    {
        var rect = Place(world, name, parent, anchor, position, size);
        Image(rect, SpriteNames.RoundedPanel, color).Type = ImageType.Sliced;
        var button = rect.SceneObject.AddComponent<UiButton>();
        var label = Label(Stretch(world, "Label", rect.Transform, 0, 0), text, fontSize);
        label.RaycastTarget = false;
        return button;
    }

    /// <summary>An option button: a round shade that takes the press, and the picture the settings menu fades and swaps.</summary>
    private static (UiRect Button, UiImage Icon) IconButton(World world, string name, Transform parent, Vector2 position, float size, string sprite)
    {
        var rect = Place(world, name, parent, Centre, position, new Vector2(size, size));
        Image(rect, SpriteNames.Circle, Shade);
        rect.SceneObject.AddComponent<UiButton>();
        // The picture takes 68% of the button, 88.4 of 130 units, and lets presses through to the
        // round shade beneath, which carries the button.
        var icon = Image(Place(world, "Icon", rect.Transform, Centre, Vector2.Zero, new Vector2(size * 0.68f, size * 0.68f)), sprite, Color.White, raycast: false);
        return (rect, icon);
    }

    /// <summary>
    /// The sound plays at its place among the listeners, so whether this is called before or after
    /// adding the action matters when the action itself switches sound.
    /// </summary>
    private static void ClickSound(UiButton button) => button.OnClick.AddListener(PlayClick);

    // Into the registry of the canvas's input, where a press by name (Enter, a script, a test) finds it.
    private static void Register(UiButton button, ScreenButton id) =>
        (button.SceneObject.GetComponentInParent<PlayerInput>() ?? throw new InvalidOperationException("a button outside the scene's canvas")).Buttons.Add(id, button);

    /// <summary>
    /// The sound manager is looked up at each press, not when the button is built, so the one
    /// current at that moment plays. With none there, the press is silent.
    /// </summary>
    private static void PlayClick() => SoundManager.instance?.Play(SoundNames.Button);

    /// <summary>
    /// The position is the offset from the anchor point to the rect's centre, in canvas units.
    /// </summary>
    private static UiRect Place(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiRect.Create(world, name, parent, anchor, position, size);

    /// <summary>A rect covering its parent, inset from the left and right edges.</summary>
    private static UiRect Stretch(World world, string name, Transform parent, float left, float right)
    {
        var obj = world.CreateObject(name, parent);
        return obj.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.One;
            // The size is relative to the parent because the anchors span it, so the insets are
            // taken off the width. With left 110 and right 24 in a box 300 wide, the rect is 166
            // wide and its centre moves by (110 - 24) / 2 = 43 to the right, which leaves exactly
            // those two margins.
            r.SizeDelta = new Vector2(-(left + right), 0);
            r.AnchoredPosition = new Vector2((left - right) * 0.5f, 0);
        });
    }

    private static UiImage Image(UiRect rect, string? sprite, Color color, bool raycast = true) => Image(rect.SceneObject, sprite, color, raycast);

    /// <summary>
    /// Images take presses unless told otherwise. Decoration should pass false: over the game it
    /// would keep swipes from the press area.
    /// </summary>
    private static UiImage Image(SceneObject obj, string? sprite, Color color, bool raycast = true) =>
        obj.AddComponent<UiImage>(i =>
        {
            // Only the rounded panel has a border, the 48 units at its edges that keep their shape
            // when the image is sliced. The callers choose slicing themselves through Type. A null
            // name gives no sprite, as the full-screen shades use.
            i.Sprite = sprite is null ? null : new Sprite(sprite, Border: sprite == SpriteNames.RoundedPanel ? 48 : 0);
            i.Color = color;
            i.RaycastTarget = raycast;
        });

    /// <summary>
    /// Text is bold, white and lets presses through to whatever lies beneath; callers that want
    /// another colour or weight change it on the returned component.
    /// </summary>
    private static UiText Label(UiRect rect, string text, float fontSize, TextAlignment alignment = TextAlignment.MiddleCenter) =>
        rect.SceneObject.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Alignment = alignment;
            t.Bold = true;
            t.Color = Color.White;
            t.RaycastTarget = false;
        });
}
