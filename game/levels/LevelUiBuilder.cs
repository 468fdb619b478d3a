using Engine;

/// Builds a level's UI: the splash, menu, HUD, win, failure and upgrades panels, one progress
/// bar per runner under "distanceMeter", the texts, the three countdown images and the controls.
/// Texts are left empty: they are localized at show time.
internal static class LevelUiBuilder
{
    /// The shop's column of upgrade rows.
    public const string UpgradeRows = "upgradeRows";

    public static LevelUi Build(int runnerCount, AudioClip hitClip)
    {
        var root = new Node("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var hitSound = root.AddComponent<AudioSource>();
        hitSound.Clip = hitClip;
        hitSound.Enabled = false;
        var buttons = new Dictionary<string, Button>();

        var splash = Panel(root, "splashPanel", active: true);
        var splashText = Text(splash, "splashText", 0.5f, 0.5f);

        var menu = Panel(root, "menuPanel", active: false);
        var menuStageText = Text(menu, "menuStageText", 0.5f, 0.85f);
        Control(menu, "playButton", 0.5f, 0.35f, buttons);
        var soundButton = Control(menu, "soundButton", 0.15f, 0.9f, buttons);
        var soundsOnText = Text(soundButton.Node, "soundsOnText", 0.5f, 0.5f);
        Control(menu, "upgradesButton", 0.5f, 0.2f, buttons);
        Control(menu, "progressButton", 0.85f, 0.9f, buttons);
        Control(menu, "privacyButton", 0.15f, 0.1f, buttons);
        Control(menu, "changeButton", 0.85f, 0.1f, buttons);
        Control(menu, "quitButton", 0.85f, 0.2f, buttons);
        Control(root, "returnButton", 0.05f, 0.95f, buttons);

        var hud = Panel(root, "uIPanel", active: false);
        var levelText = Text(hud, "levelText", 0.5f, 0.95f);
        var distanceText = Text(hud, "distanceText", 0.2f, 0.88f);
        var livesText = Text(hud, "currentLivesText", 0.8f, 0.88f);
        var meter = Element(hud, "distanceMeter", 0.5f, 0.8f, new Vector2(600f, 40f));
        var sliders = new List<Slider>(runnerCount);
        for (var i = 0; i < runnerCount; i++)
        {
            var bar = Element(meter, "slider " + i, 0.5f, 0.5f, new Vector2(600f, 20f));
            var slider = bar.AddComponent<Slider>();
            slider.MinValue = 0f;
            slider.MaxValue = 100f;
            var handle = Element(bar, "Handle", 0f, 0.5f, new Vector2(20f, 20f)).AddComponent<Image>();
            slider.HandleImage = handle;
            sliders.Add(slider);
        }

        var win = Panel(root, "winPanel", active: false);
        ResultContents(win, "nextLevelButton", "win", buttons);
        var fail = Panel(root, "failPanel", active: false);
        ResultContents(fail, "replayButton", "fail", buttons);

        var upgrades = Panel(root, "upgradesPanel", active: false);
        Text(upgrades, "coinsText", 0.5f, 0.9f);
        var rows = Element(upgrades, UpgradeRows, 0.5f, 0.5f, new Vector2(800f, 500f));
        var column = rows.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 40f;
        column.ChildAlignment = Alignment.MiddleCenter;
        UpgradeRow(rows, "speedUpgrade", buttons);
        UpgradeRow(rows, "lifeUpgrade", buttons);
        Control(upgrades, "closeButton", 0.9f, 0.9f, buttons);

        var countdown = Element(root, "getSetGo", 0.5f, 0.5f, new Vector2(300f, 300f));
        var images = new Node[3];
        string[] names = ["ready", "set", "go"];
        for (var i = 0; i < images.Length; i++)
        {
            images[i] = Element(countdown, names[i], 0.5f, 0.5f, new Vector2(300f, 300f));
            images[i].AddComponent<Image>();
            images[i].SetActive(false);
        }

        return new LevelUi
        {
            Root = root,
            HitSound = hitSound,
            SplashPanel = splash,
            SplashText = splashText,
            MenuPanel = menu,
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

    private static void ResultContents(Node panel, string leaveButton, string prefix, Dictionary<string, Button> buttons)
    {
        Text(panel, "coinsEarnedText", 0.5f, 0.6f);
        Text(panel, "distanceText", 0.5f, 0.7f);
        Control(panel, "multiplyRewardButton", 0.5f, 0.4f, buttons, prefix + "/multiplyRewardButton");
        Control(panel, leaveButton, 0.5f, 0.25f, buttons);
    }

    private static void UpgradeRow(Node rows, string name, Dictionary<string, Button> buttons)
    {
        var row = Element(rows, name, 0.5f, 0.5f, new Vector2(800f, 150f));
        Text(row, "UpgradeCurrentText", 0.2f, 0.5f);
        var button = Control(row, "UpgradeButton", 0.75f, 0.5f, buttons, name + "/UpgradeButton");
        Text(button.Node, "UpgradeCostText", 0.5f, 0.5f);
    }

    private static Node Panel(Node root, string name, bool active)
    {
        var panel = Element(root, name, 0f, 0f, Vector2.zero);
        var rect = (LayoutRect)panel.Transform;
        rect.AnchorMin = Vector2.zero;
        rect.AnchorMax = Vector2.one;
        panel.AddComponent<Image>();
        panel.SetActive(active);
        return panel;
    }

    private static Label Text(Node parent, string name, float x, float y) =>
        Element(parent, name, x, y, new Vector2(400f, 60f)).AddComponent<Label>();

    private static Button Control(Node parent, string name, float x, float y, Dictionary<string, Button> buttons, string? key = null)
    {
        var node = Element(parent, name, x, y, new Vector2(240f, 90f));
        node.AddComponent<Image>();
        var button = node.AddComponent<Button>();
        buttons.Add(key ?? name, button);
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
