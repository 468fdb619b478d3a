using Engine;
using Ulvenca.Utils.UI;
using Ulvenca.Windows;

/// Builds a level's UI: the splash, menu, change, HUD, win, failure and upgrades panels, one progress
/// bar per runner under "distanceMeter", the texts, the three countdown images and the controls.
/// Texts are left empty: they are localized at show time.
internal static class LevelUiBuilder
{
    // The level's own shades; everything else takes the standard screens' palette.
    private static readonly Color MenuShade = new(0.05f, 0.07f, 0.12f, 0.55f);
    private static readonly Color WinShade = new(0.06f, 0.3f, 0.16f, 0.85f);
    private static readonly Color FailShade = new(0.35f, 0.07f, 0.09f, 0.85f);
    private static readonly Color ShopShade = UiPalette.Faded(UiPalette.Screen, 0.95f);
    private static readonly Color Track = UiPalette.Faded(UiPalette.Track, 0.8f);

    /// The shop's column of upgrade rows.
    public const string UpgradeRows = "upgradeRows";

    public static LevelUi Build(int runnerCount, AudioClip hitClip)
    {
        var root = new Node("Canvas");
        root.AddComponent<Canvas>();
        RootScaler.AddTo(root);
        var hitSound = root.AddComponent<AudioSource>();
        hitSound.Clip = hitClip;
        hitSound.Enabled = false;
        var buttons = new Dictionary<string, Button>();

        var splash = Panel(root, "splashPanel", active: true, UiPalette.Screen);
        var splashText = Text(splash, "splashText", 0.5f, 0.5f);

        var menu = Panel(root, "menuPanel", active: false, MenuShade);
        var menuStageText = Text(menu, "menuStageText", 0.5f, 0.85f);
        menuStageText.FontSize = 60f;
        Control(menu, "playButton", 0.5f, 0.35f, buttons, text: "play").TargetImage!.Color = UiPalette.Positive;
        var soundButton = Control(menu, "soundButton", 0.15f, 0.9f, buttons);
        var soundsOnText = Text(soundButton.Node, "soundsOnText", 0.5f, 0.5f, 240f);
        Control(menu, "upgradesButton", 0.5f, 0.2f, buttons, text: "upgrades");
        var progress = Control(menu, "progressButton", 0.85f, 0.9f, buttons, text: "progress");
        ProgressBadge(progress.Node);
        Control(menu, "privacyButton", 0.15f, 0.1f, buttons, text: "privacy");
        Control(menu, "changeButton", 0.85f, 0.1f, buttons, text: "change");
        Control(menu, "quitButton", 0.85f, 0.2f, buttons, text: "quit");
        var change = Panel(root, "changePanel", active: false, Color.clear);
        Control(change, "returnButton", 0.05f, 0.95f, buttons, text: "back");

        var hud = Panel(root, "uIPanel", active: false, Color.clear);
        var levelText = Text(hud, "levelText", 0.5f, 0.95f);
        var distanceText = Text(hud, "distanceText", 0.2f, 0.88f, 400f);
        var livesText = Text(hud, "currentLivesText", 0.8f, 0.88f, 400f);
        var meter = Element(hud, "distanceMeter", 0.5f, 0.8f, new Vector2(600f, 40f));
        // One track: every runner's handle moves along it.
        meter.AddComponent<Image>().Color = Track;
        var sliders = new List<Slider>(runnerCount);
        for (var i = 0; i < runnerCount; i++)
        {
            var bar = Element(meter, "slider " + i, 0.5f, 0.5f, new Vector2(600f, 20f));
            var slider = bar.AddComponent<Slider>();
            slider.MinValue = 0f;
            slider.MaxValue = 100f;
            var handle = Element(bar, "Handle", 0f, 0.5f, new Vector2(20f, 20f)).AddComponent<Image>();
            handle.Sprite = DrawnPictures.Badge();
            slider.HandleImage = handle;
            sliders.Add(slider);
        }

        var win = Panel(root, "winPanel", active: false, WinShade);
        ResultContents(win, "nextLevelButton", "next_level", "win", buttons);
        var fail = Panel(root, "failPanel", active: false, FailShade);
        ResultContents(fail, "replayButton", "replay", "fail", buttons);

        var upgrades = Panel(root, "upgradesPanel", active: false, ShopShade);
        var coinsText = Text(upgrades, "coinsText", 0.5f, 0.9f);
        coinsText.Color = UiPalette.Gold;
        coinsText.FontSize = 56f;
        var rows = Element(upgrades, UpgradeRows, 0.5f, 0.5f, new Vector2(800f, 500f));
        var column = rows.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 40f;
        column.ChildAlignment = Alignment.MiddleCenter;
        UpgradeRow(rows, "speedUpgrade", buttons);
        UpgradeRow(rows, "lifeUpgrade", buttons);
        Control(upgrades, "closeButton", 0.9f, 0.9f, buttons, text: "back");

        var countdown = Element(root, "getSetGo", 0.5f, 0.5f, new Vector2(300f, 300f));
        var images = new Node[3];
        string[] names = ["ready", "set", "go"];
        for (var i = 0; i < images.Length; i++)
        {
            images[i] = Element(countdown, names[i], 0.5f, 0.5f, new Vector2(300f, 300f));
            var step = images[i].AddComponent<Image>();
            step.Color = i == 2 ? UiPalette.Positive : UiPalette.Gold;
            // Three, two, one.
            step.Sprite = DrawnPictures.Number(images.Length - i);
            images[i].SetActive(false);
        }

        return new LevelUi
        {
            Root = root,
            HitSound = hitSound,
            SplashPanel = splash,
            SplashText = splashText,
            MenuPanel = menu,
            ChangePanel = change,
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

    // The mark on the progress button while a reward waits to be claimed; taps pass through it.
    private static void ProgressBadge(Node button)
    {
        // A dot inside the button's upper right corner.
        var badge = Element(button, "progressBadge", 1f, 1f, new Vector2(28f, 28f));
        ((LayoutRect)badge.Transform).AnchoredPosition = new Vector2(-22f, -22f);
        var dot = badge.AddComponent<Image>();
        dot.RaycastTarget = false;
        dot.Color = UiPalette.Close;
        dot.Sprite = DrawnPictures.Badge();
        badge.AddComponent<Ulvenca.ProgressTracker.UI.ProgressNotificator>();
    }

    private static void ResultContents(Node panel, string leaveButton, string leaveText, string prefix, Dictionary<string, Button> buttons)
    {
        var coins = Text(panel, "coinsEarnedText", 0.5f, 0.6f);
        coins.Color = UiPalette.Gold;
        coins.FontSize = 64f;
        Text(panel, "distanceText", 0.5f, 0.7f).FontSize = 56f;
        Control(panel, "multiplyRewardButton", 0.5f, 0.4f, buttons, prefix + "/multiplyRewardButton", "multiply_reward").TargetImage!.Color = UiPalette.Gold;
        Control(panel, leaveButton, 0.5f, 0.25f, buttons, text: leaveText);
    }

    private static void UpgradeRow(Node rows, string name, Dictionary<string, Button> buttons)
    {
        var row = Element(rows, name, 0.5f, 0.5f, new Vector2(800f, 150f));
        row.AddComponent<Image>().Color = UiPalette.Row;
        Label(Text(row, "Name", 0.2f, 0.5f, 280f), name == "speedUpgrade" ? "upgrade_speed" : "upgrade_lives").Alignment = Alignment.MiddleLeft;
        Text(row, "UpgradeCurrentText", 0.45f, 0.5f, 160f);
        var button = Control(row, "UpgradeButton", 0.75f, 0.5f, buttons, name + "/UpgradeButton");
        Text(button.Node, "UpgradeCostText", 0.5f, 0.5f, 240f);
    }

    private static Node Panel(Node root, string name, bool active, Color shade)
    {
        var panel = Element(root, name, 0f, 0f, Vector2.zero);
        var rect = (LayoutRect)panel.Transform;
        rect.AnchorMin = Vector2.zero;
        rect.AnchorMax = Vector2.one;
        panel.AddComponent<Image>().Color = shade;
        panel.SetActive(active);
        return panel;
    }

    private static Label Text(Node parent, string name, float x, float y, float width = 800f)
    {
        var label = Element(parent, name, x, y, new Vector2(width, 80f)).AddComponent<Label>();
        label.Color = UiPalette.Text;
        label.Alignment = Alignment.MiddleCenter;
        label.FontSize = 44f;
        return label;
    }

    /// The label shows the text of the localization key.
    private static Label Label(Label label, string key)
    {
        label.AddComponent<LocalizedUIText>().key = key;
        return label;
    }

    /// A button; with a text key it carries a label showing that text.
    private static Button Control(Node parent, string name, float x, float y, Dictionary<string, Button> buttons, string? key = null,
        string? text = null)
    {
        var node = Element(parent, name, x, y, new Vector2(240f, 90f));
        node.AddComponent<Image>().Color = UiPalette.Button;
        var button = node.AddComponent<Button>();
        buttons.Add(key ?? name, button);
        if (text == null) return button;
        var label = Label(Text(node, "Label", 0.5f, 0.5f, 240f), text);
        label.FontSize = 36f;
        return button;
    }

    /// A UI node anchored at a point of its parent (fractions), of the given size.
    private static Node Element(Node parent, string name, float x, float y, Vector2 size)
    {
        var node = new Node(name);
        var rect = node.AddComponent<LayoutRect>();
        rect.SetParent(parent.Transform, keepWorldPosition: false);
        rect.AnchorMin = new Vector2(x, y);
        rect.AnchorMax = new Vector2(x, y);
        rect.SizeOffset = size;
        rect.AnchoredPosition = Vector2.zero;
        return node;
    }
}
