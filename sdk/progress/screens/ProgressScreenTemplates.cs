using Engine;
using Ulvenca.Utils.UI;
using static Ulvenca.ProgressTracker.UI.ScreenParts;
using static Ulvenca.Utils.UI.TemplateParts;

namespace Ulvenca.ProgressTracker.UI;

/// The progress window's template with its quest and achievement rows, registered under the
/// windows folder; the top of the stack calls Register once, before the windows manager starts.
public static partial class ProgressScreenTemplates
{
    public const string Folder = "Windows/";

    public static void Register(ResourceRegistry resources) =>
        resources.RegisterTemplate(Folder + nameof(ProgressTrackerWindow), BuildProgressTrackerWindow);

    private static Node BuildProgressTrackerWindow()
    {
        var window = PopUp<ProgressTrackerWindow>(nameof(ProgressTrackerWindow), 1000f, 1700f, TapOutside.Closes);
        var body = Stretch((LayoutRect)Child(window.LayoutRect, "Body", 0f, 0f, 0f, 0f).Transform);

        // The window tints the tabs in its selected and unselected colours: light labels read on both.
        window.selectedColor = UiPalette.Button;
        window.unselectedColor = UiPalette.Row;
        window.questsButton = Tint(Button(body, "QuestsButton", -235f, 760f, 440f, 110f, "#quests"), UiPalette.Row, UiPalette.Text);
        window.achievementsButton = Tint(Button(body, "AchievementsButton", 235f, 760f, 440f, 110f, "#achievements"), UiPalette.Row, UiPalette.Text);
        window.closeReconnectButton = Tint(Button(body, "CloseButton", 0f, -780f, 320f, 100f, "#close"), UiPalette.Secondary);
        var balance = Balance(body, -330f, -780f);

        window.questsPanel = Group(body, "QuestsPanel", 0f, -10f, 960f, 1400f);
        window.questsSet = List(window.questsPanel.Transform, "Quests", QuestRow);
        window.achievementsPanel = Group(body, "AchievementsPanel", 0f, -10f, 960f, 1400f);
        window.achievementsSet = List(window.achievementsPanel.Transform, "Achievements", AchievementRow);
        // The quests tab comes first until the player picks the other one.
        window.achievementsPanel.Interactable = false;

        window.loadingIcon = Group(body, "LoadingIcon", 0f, 0f, 120f, 120f);
        // It fades out but stays on top: it must not catch taps meant for the rows.
        var spinner = window.loadingIcon.AddComponent<Image>();
        spinner.RaycastTarget = false;
        spinner.Color = UiPalette.Muted;
        spinner.Sprite = DrawnPictures.Spinner();
        window.loadingIcon.AddComponent<Rotator>();

        // Across a landscape screen: the tabs, the balance and the close button in a column at the
        // left, the list beside them as tall as the window.
        var landscape = window.AddComponent<LandscapeLayout>();
        landscape.body = body;
        landscape.size = new Vector2(1520f, 1120f);
        landscape.fitWindow = true;
        landscape.poses =
        [
            LandscapePose.At(window.questsButton, new Vector2(-500f, 445f), new Vector2(440f, 110f)),
            LandscapePose.At(window.achievementsButton, new Vector2(-500f, 315f), new Vector2(440f, 110f)),
            LandscapePose.At(balance, new Vector2(-500f, -330f), new Vector2(280f, 100f)),
            LandscapePose.At(window.closeReconnectButton, new Vector2(-500f, -470f), new Vector2(320f, 100f)),
            LandscapePose.At(window.questsPanel, new Vector2(240f, 0f), new Vector2(960f, 1040f)),
            LandscapePose.At(window.achievementsPanel, new Vector2(240f, 0f), new Vector2(960f, 1040f)),
            LandscapePose.At(window.loadingIcon, new Vector2(240f, 0f), new Vector2(120f, 120f)),
        ];
        return window.Node;
    }

    /// The player's Dravels, which the rows pay, beside their mark.
    private static WalletView Balance(Transform parent, float x, float y)
    {
        var node = Child(parent, "Balance", x, y, 280f, 100f);
        var mark = Picture(node.Transform, "Mark", -100f, 0f, 64f, 64f);
        mark.Color = UiPalette.Dravels;
        mark.Sprite = DrawnPictures.Dravels();
        var amount = Text(node.Transform, "Amount", 40f, 0f, 200f, 90f);
        amount.Alignment = Alignment.MiddleLeft;
        amount.Color = UiPalette.Dravels;
        amount.FontSize = 44f;
        var wallet = node.AddComponent<WalletView>();
        wallet.amountText = amount;
        return wallet;
    }

    private static ElementSet List(Transform panel, string name, Func<Transform, Element> row)
    {
        var node = ScrollList(panel, name, 0f, 0f, 960f, 1400f, 12f);
        // As tall as its panel, whichever layout stands.
        Stretch((LayoutRect)node.Transform.Parent!);
        var set = node.AddComponent<ElementSet>();
        set.element = row(node.Transform);
        set.element.Node.SetActive(false);
        return set;
    }
}
