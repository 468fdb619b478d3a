using Engine;
using Ulvenca.Utils.UI;
using Ulvenca.Windows;

/// Builds a level's UI, drawn over the race as the level's camera sees it: the splash, menu,
/// change, HUD, win, failure and upgrades panels, one progress bar per runner under
/// "distanceMeter", the texts, the three countdown images and the controls. Positions are in the units of the 1080 x 1920
/// screen the canvas scales from; texts that are set at show time are left empty.
internal static partial class LevelUiBuilder
{
    // The level's own shades; everything else takes the standard screens' palette.
    private static readonly Color MenuShade = UiPalette.Faded(UiPalette.Screen, 0.82f);
    private static readonly Color WinShade = new(0.05f, 0.24f, 0.13f, 0.9f);
    private static readonly Color FailShade = new(0.3f, 0.06f, 0.08f, 0.9f);
    private static readonly Color ShopShade = UiPalette.Faded(UiPalette.Screen, 0.95f);
    private static readonly Color Pill = UiPalette.Dark;
    private static readonly Color PillRim = UiPalette.Text;
    private const float PillRimWidth = 5f;
    private const float Dot = 24f;
    private const float PlayerDot = 40f;
    private const float PlayerMark = 16f;
    private static readonly Color MeterTrack = UiPalette.Dark;

    /// The smallest size a text of the level's UI shrinks to before it would be cut.
    private const float FloorSize = 24f;

    /// The shop's column of upgrade rows.
    public const string UpgradeRows = "upgradeRows";

    public static LevelUi Build(LevelDescription level, AudioClip hitClip)
    {
        var root = new Node("Canvas");
        root.AddComponent<Canvas>();
        RootScaler.AddTo(root);
        var hitSound = root.AddComponent<AudioSource>();
        hitSound.Clip = hitClip;
        hitSound.Enabled = false;
        var buttons = new Dictionary<string, Button>();

        var splash = Panel(root, "splashPanel", active: true, UiPalette.Screen);
        Key(Text(splash, "gameTitle", new Vector2(0.5f, 0.6f), Vector2.zero, new Vector2(960f, 160f), 96f), "game_title").Color = UiPalette.Gold;
        var splashText = Text(splash, "splashText", new Vector2(0.5f, 0.45f), Vector2.zero, new Vector2(800f, 100f), 44f);

        var menu = Panel(root, "menuPanel", active: false, MenuShade);
        var menuStageText = Text(menu, "menuStageText", new Vector2(0.5f, 0.72f), Vector2.zero, new Vector2(1000f, 150f), 76f);
        Control(menu, "playButton", new Vector2(0.5f, 0.45f), Vector2.zero, new Vector2(600f, 190f), buttons, UiPalette.Positive, text: "play", fontSize: 72f);
        var soundButton = Control(menu, "soundButton", Vector2.up, new Vector2(170f, -120f), new Vector2(280f, 120f), buttons, UiPalette.Secondary);
        // A drawn note, not a word: nothing to translate.
        Text(soundButton.Node, "Note", new Vector2(0f, 0.5f), new Vector2(55f, 0f), new Vector2(70f, 100f), 56f).Text = "\u266A";
        var soundsOnText = Text(soundButton.Node, "soundsOnText", new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(160f, 100f), 44f);
        var progress = Control(menu, "progressButton", Vector2.one, new Vector2(-190f, -120f), new Vector2(320f, 120f), buttons, UiPalette.Button,
            text: "progress");
        ProgressBadge(progress.Node);
        Control(menu, "upgradesButton", new Vector2(0.5f, 0.31f), new Vector2(-225f, 0f), new Vector2(420f, 130f), buttons, UiPalette.Button, text: "upgrades");
        Control(menu, "changeButton", new Vector2(0.5f, 0.31f), new Vector2(225f, 0f), new Vector2(420f, 130f), buttons, UiPalette.Button, text: "change");
        Link(menu, "privacyButton", new Vector2(60f, 80f), buttons, "privacy");
        Control(menu, "quitButton", Vector2.right, new Vector2(-180f, 110f), new Vector2(280f, 110f), buttons, UiPalette.Secondary, text: "quit");

        var change = Panel(root, "changePanel", active: false, ShopShade);
        var view = TrackView(change, level);
        Control(change, "returnButton", new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(420f, 130f), buttons, UiPalette.Secondary, text: "back");

        var hud = Panel(root, "uIPanel", active: false, null);
        var levelText = Text(PillOf(hud, "levelPill", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(700f, 100f)), "levelText",
            new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(660f, 90f), 48f);
        var distanceText = Text(PillOf(hud, "distancePill", Vector2.up, new Vector2(190f, -220f), new Vector2(300f, 100f)), "distanceText",
            new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(260f, 90f), 48f);
        var livesText = Text(PillOf(hud, "livesPill", Vector2.one, new Vector2(-190f, -220f), new Vector2(300f, 100f)), "currentLivesText",
            new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(260f, 90f), 44f);
        var meter = Element(hud, "distanceMeter", new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(760f, 40f));
        // One track: every runner's handle moves along it. Opaque, so each runner's colour reads on it
        // whatever the level shows behind.
        meter.AddComponent<Image>().Color = MeterTrack;
        var sliders = new List<Slider>(level.RunnerCount);
        for (var i = 0; i < level.RunnerCount; i++)
        {
            var bar = Element(meter, "slider " + i, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(740f, 24f));
            var slider = bar.AddComponent<Slider>();
            slider.MinValue = 0f;
            slider.MaxValue = 100f;
            // The bots' bars come first and the player's last, so the player's dot, larger and
            // marked with a light middle, is drawn over the others.
            var player = i == level.RunnerCount - 1;
            var side = player ? PlayerDot : Dot;
            var handle = Element(bar, "Handle", new Vector2(0f, 0.5f), Vector2.zero, new Vector2(side, side)).AddComponent<Image>();
            handle.Sprite = DrawnPictures.Badge();
            slider.HandleImage = handle;
            if (player)
            {
                var mark = Element(handle.Node, "mark", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(PlayerMark, PlayerMark)).AddComponent<Image>();
                mark.Sprite = DrawnPictures.Badge();
                mark.Color = UiPalette.Text;
                mark.RaycastTarget = false;
            }
            sliders.Add(slider);
        }

        var win = Panel(root, "winPanel", active: false, WinShade);
        ResultContents(win, "win_title", "nextLevelButton", "next_level", "win", buttons);
        var fail = Panel(root, "failPanel", active: false, FailShade);
        ResultContents(fail, "fail_title", "replayButton", "replay", "fail", buttons);

        var upgrades = Panel(root, "upgradesPanel", active: false, ShopShade);
        Key(Text(upgrades, "title", new Vector2(0.5f, 0.86f), Vector2.zero, new Vector2(900f, 130f), 72f), "upgrades");
        var coinsText = Text(upgrades, "coinsText", new Vector2(0.5f, 0.77f), new Vector2(60f, 0f), new Vector2(360f, 100f), 60f);
        coinsText.Color = UiPalette.Gold;
        coinsText.Alignment = Alignment.MiddleLeft;
        Coin(upgrades, new Vector2(0.5f, 0.77f), new Vector2(-170f, 0f), 80f);
        var rows = Element(upgrades, UpgradeRows, new Vector2(0.5f, 0.52f), Vector2.zero, new Vector2(920f, 400f));
        var column = rows.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 40f;
        column.ChildAlignment = Alignment.MiddleCenter;
        UpgradeRow(rows, "speedUpgrade", buttons);
        UpgradeRow(rows, "lifeUpgrade", buttons);
        Control(upgrades, "closeButton", new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(420f, 130f), buttons, UiPalette.Secondary, text: "back");

        var images = Countdown(root);

        return new LevelUi
        {
            Root = root,
            HitSound = hitSound,
            SplashPanel = splash,
            SplashText = splashText,
            MenuPanel = menu,
            ChangePanel = change,
            TrackView = view,
            HudPanel = hud,
            WinPanel = win,
            FailPanel = fail,
            UpgradesPanel = upgrades,
            DistanceMeter = meter,
            Sliders = sliders,
            GetSetGoImages = images,
            LevelText = levelText,
            MenuStageText = menuStageText,
            DistanceText = distanceText,
            CurrentLivesText = livesText,
            SoundsOnText = soundsOnText,
            Buttons = buttons,
        };
    }

    private static Node[] Countdown(Node root)
    {
        var countdown = Element(root, "getSetGo", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(420f, 420f));
        var images = new Node[3];
        string[] names = ["ready", "set", "go"];
        for (var i = 0; i < images.Length; i++)
        {
            images[i] = Element(countdown, names[i], new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(420f, 420f));
            var step = images[i].AddComponent<Image>();
            step.Color = i == 2 ? UiPalette.Positive : UiPalette.Gold;
            // Three, two, one.
            step.Sprite = DrawnPictures.Number(images.Length - i);
            images[i].SetActive(false);
        }
        return images;
    }

    /// A coin before a count of coins.
    private static void Coin(Node parent, Vector2 anchor, Vector2 offset, float size)
    {
        var coin = Element(parent, "coin", anchor, offset, new Vector2(size, size)).AddComponent<Image>();
        coin.Color = UiPalette.Gold;
        coin.Sprite = DrawnPictures.Coin();
    }

    // The mark on the progress button while a reward waits to be claimed; taps pass through it.
    private static void ProgressBadge(Node button)
    {
        // A dot inside the button's upper right corner.
        var badge = Element(button, "progressBadge", Vector2.one, new Vector2(-24f, -24f), new Vector2(32f, 32f));
        var dot = badge.AddComponent<Image>();
        dot.RaycastTarget = false;
        dot.Color = UiPalette.Close;
        dot.Sprite = DrawnPictures.Badge();
        badge.AddComponent<Ulvenca.ProgressTracker.UI.ProgressNotificator>();
    }

    private static void ResultContents(Node panel, string title, string leaveButton, string leaveText, string prefix, Dictionary<string, Button> buttons)
    {
        Key(Text(panel, "title", new Vector2(0.5f, 0.76f), Vector2.zero, new Vector2(960f, 150f), 88f), title);
        Text(panel, "distanceText", new Vector2(0.5f, 0.66f), Vector2.zero, new Vector2(600f, 90f), 56f);
        var coins = Text(panel, "coinsEarnedText", new Vector2(0.5f, 0.58f), new Vector2(70f, 0f), new Vector2(360f, 110f), 80f);
        coins.Color = UiPalette.Gold;
        coins.Alignment = Alignment.MiddleLeft;
        Coin(panel, new Vector2(0.5f, 0.58f), new Vector2(-170f, 0f), 100f);
        Control(panel, "multiplyRewardButton", new Vector2(0.5f, 0.42f), Vector2.zero, new Vector2(600f, 150f), buttons, UiPalette.Gold,
            prefix + "/multiplyRewardButton", "multiply_reward", 52f, UiPalette.OnGold);
        Control(panel, leaveButton, new Vector2(0.5f, 0.28f), Vector2.zero, new Vector2(600f, 150f), buttons, UiPalette.Button, text: leaveText, fontSize: 52f);
    }

    private static void UpgradeRow(Node rows, string name, Dictionary<string, Button> buttons)
    {
        var row = Element(rows, name, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(920f, 180f));
        row.AddComponent<Image>().Color = UiPalette.Row;
        var label = Key(Text(row, "Name", new Vector2(0f, 0.5f), new Vector2(190f, 0f), new Vector2(340f, 120f), 48f),
            name == "speedUpgrade" ? "upgrade_speed" : "upgrade_lives");
        label.Alignment = Alignment.MiddleLeft;
        Text(row, "UpgradeCurrentText", new Vector2(0.5f, 0.5f), new Vector2(-10f, 0f), new Vector2(140f, 120f), 60f).Color = UiPalette.Gold;
        var button = Control(row, "UpgradeButton", new Vector2(1f, 0.5f), new Vector2(-180f, 0f), new Vector2(320f, 130f), buttons, UiPalette.Button,
            name + "/UpgradeButton");
        var cost = Text(button.Node, "UpgradeCostText", new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(220f, 110f), 52f);
        var coin = Element(button.Node, "coin", new Vector2(0f, 0.5f), new Vector2(54f, 0f), new Vector2(60f, 60f)).AddComponent<Image>();
        coin.Color = UiPalette.Gold;
        coin.Sprite = DrawnPictures.Coin();
        coin.RaycastTarget = false;
        coin.AddComponent<PriceCoin>().price = cost;
    }

    /// A panel over the safe area, whose controls stay clear of notches and bars, over a shade of
    /// the whole screen that takes the taps meant for what lies beneath.
    /// With no shade (the HUD) the level shows through and the panel takes no taps of its own.
    private static Node Panel(Node root, string name, bool active, Color? shade)
    {
        var panel = Element(root, name, Vector2.zero, Vector2.zero, Vector2.zero);
        Stretch(panel);
        panel.AddComponent<SafeAreaFit>();
        if (shade is { } color)
        {
            var cover = Element(panel, "shade", Vector2.zero, Vector2.zero, Vector2.zero);
            cover.AddComponent<Image>().Color = color;
            cover.AddComponent<ScreenCover>();
        }
        panel.SetActive(active);
        return panel;
    }

    /// A dark plate in a light rim under a HUD text, so the pill reads on whatever the level shows:
    /// on a dark sky by its rim, on a light one by its plate.
    private static Node PillOf(Node parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var pill = Element(parent, name, anchor, offset, size);
        pill.AddComponent<Image>().Color = PillRim;
        var plate = Element(pill, "plate", Vector2.zero, Vector2.zero, Vector2.zero);
        var rect = (LayoutRect)plate.Transform;
        rect.AnchorMin = Vector2.zero;
        rect.AnchorMax = Vector2.one;
        rect.SizeOffset = new Vector2(-2f * PillRimWidth, -2f * PillRimWidth);
        plate.AddComponent<Image>().Color = Pill;
        return pill;
    }

    /// A centred text in the text colour that shrinks to fit, down to the floor size.
    private static Label Text(Node parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize)
    {
        var label = Element(parent, name, anchor, offset, size).AddComponent<Label>();
        label.Color = UiPalette.Text;
        label.Alignment = Alignment.MiddleCenter;
        label.FontSize = fontSize;
        label.MinFontSize = FloorSize;
        return label;
    }

    /// The label shows the text of the localization key.
    private static Label Key(Label label, string key)
    {
        label.AddComponent<LocalizedUIText>().key = key;
        return label;
    }

    /// A button; with a text key it carries a label showing that text.
    private static Button Control(Node parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Dictionary<string, Button> buttons,
        Color color, string? key = null, string? text = null, float fontSize = 44f, Color? textColor = null)
    {
        var node = Element(parent, name, anchor, offset, size);
        node.AddComponent<Image>().Color = color;
        var button = node.AddComponent<Button>();
        buttons.Add(key ?? name, button);
        if (text == null) return button;
        var label = Key(Text(node, "Label", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(size.x - 40f, size.y - 20f), fontSize), text);
        label.Color = textColor ?? UiPalette.Text;
        return button;
    }

    /// A control that reads as a link: underlined text in the link colour, as wide as the text,
    /// standing at the lower left.
    private static void Link(Node parent, string name, Vector2 offset, Dictionary<string, Button> buttons, string text)
    {
        var node = Element(parent, name, Vector2.zero, offset, new Vector2(300f, 70f));
        ((LayoutRect)node.Transform).Pivot = Vector2.zero;
        var label = Key(node.AddComponent<Label>(), text);
        label.Color = UiPalette.Link;
        label.FontSize = 40f;
        label.Alignment = Alignment.MiddleLeft;
        var fitter = node.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        buttons.Add(name, node.AddComponent<Button>());
        var underline = Element(node, "Underline", new Vector2(0.5f, 0f), Vector2.zero, new Vector2(0f, 4f));
        var rect = (LayoutRect)underline.Transform;
        rect.AnchorMin = Vector2.zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        underline.AddComponent<Image>().Color = UiPalette.Link;
    }

    private static void Stretch(Node node)
    {
        var rect = (LayoutRect)node.Transform;
        rect.AnchorMin = Vector2.zero;
        rect.AnchorMax = Vector2.one;
        rect.SizeOffset = Vector2.zero;
        rect.AnchoredPosition = Vector2.zero;
    }

    /// A UI node anchored at a point of its parent (fractions), moved by the offset, of the given size.
    private static Node Element(Node parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var node = new Node(name);
        var rect = node.AddComponent<LayoutRect>();
        rect.SetParent(parent.Transform, keepWorldPosition: false);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.SizeOffset = size;
        rect.AnchoredPosition = offset;
        return node;
    }
}
