using Engine;
using Ulvenca.Core;
using Ulvenca.SharedData;
using Ulvenca.Utils.UI;
using static Ulvenca.ProgressTracker.UI.ScreenParts;
using static Ulvenca.Utils.UI.TemplateParts;
using static Ulvenca.SharedData.ProgressItemStatus;

namespace Ulvenca.ProgressTracker.UI;

/// The progress window's template with its quest and achievement rows, registered under the
/// windows folder; the top of the stack calls Register once, before the windows manager starts.
public static class ProgressScreenTemplates
{
    public const string Folder = "Windows/";

    private const float RowWidth = 940f;
    private const float RowHeight = 260f;
    /// The column of a row's texts and bar, between its icon and its reward and claim button.
    private const float TextX = -40f;
    private const float TextWidth = 540f;
    /// A row's description and progress; its title stays larger.
    private const float BodySize = 30f;

    public static void Register(ResourceRegistry resources) =>
        resources.RegisterTemplate(Folder + nameof(ProgressTrackerWindow), BuildProgressTrackerWindow);

    private static Node BuildProgressTrackerWindow()
    {
        var window = PopUp<ProgressTrackerWindow>(nameof(ProgressTrackerWindow), 1000f, 1700f, TapOutside.Closes);
        var rect = window.LayoutRect;

        var tabs = Child(rect, "Tabs", 0f, 760f, 960f, 110f);
        Row(tabs, 30f);
        // The window tints the tabs in its selected and unselected colours: light labels read on both.
        window.selectedColor = UiPalette.Button;
        window.unselectedColor = UiPalette.Row;
        window.questsButton = Tint(Button(tabs.Transform, "QuestsButton", 0f, 0f, 440f, 110f, "#quests"), UiPalette.Row, UiPalette.Text);
        window.achievementsButton = Tint(Button(tabs.Transform, "AchievementsButton", 0f, 0f, 440f, 110f, "#achievements"), UiPalette.Row, UiPalette.Text);
        window.closeReconnectButton = Tint(Button(rect, "CloseButton", 0f, -780f, 320f, 100f, "#close"), UiPalette.Secondary);
        Balance(rect, -330f, -780f);

        window.questsPanel = Group(rect, "QuestsPanel", 0f, -10f, 960f, 1400f);
        window.questsSet = List(window.questsPanel.Transform, "Quests", QuestRow);
        window.achievementsPanel = Group(rect, "AchievementsPanel", 0f, -10f, 960f, 1400f);
        window.achievementsSet = List(window.achievementsPanel.Transform, "Achievements", AchievementRow);
        // The quests tab comes first until the player picks the other one.
        window.achievementsPanel.Interactable = false;

        window.loadingIcon = Group(rect, "LoadingIcon", 0f, 0f, 120f, 120f);
        // It fades out but stays on top: it must not catch taps meant for the rows.
        var spinner = window.loadingIcon.AddComponent<Image>();
        spinner.RaycastTarget = false;
        spinner.Color = UiPalette.Muted;
        spinner.Sprite = DrawnPictures.Spinner();
        window.loadingIcon.AddComponent<Rotator>();
        return window.Node;
    }

    /// The player's Dravels, which the rows pay, beside their mark.
    private static void Balance(Transform parent, float x, float y)
    {
        var node = Child(parent, "Balance", x, y, 280f, 100f);
        var mark = Picture(node.Transform, "Mark", -100f, 0f, 64f, 64f);
        mark.Color = UiPalette.Dravels;
        mark.Sprite = DrawnPictures.Dravels();
        var amount = Text(node.Transform, "Amount", 40f, 0f, 200f, 90f);
        amount.Alignment = Alignment.MiddleLeft;
        amount.Color = UiPalette.Dravels;
        amount.FontSize = 44f;
        node.AddComponent<WalletView>().amountText = amount;
    }

    private static ElementSet List(Transform panel, string name, Func<Transform, Element> row)
    {
        var node = ScrollList(panel, name, 0f, 0f, 960f, 1400f, 12f);
        var set = node.AddComponent<ElementSet>();
        set.element = row(node.Transform);
        set.element.Node.SetActive(false);
        return set;
    }

    private static QuestView QuestRow(Transform list)
    {
        var node = Child(list, nameof(QuestView), 0f, 0f, RowWidth, RowHeight);
        node.AddComponent<Image>().Color = UiPalette.Row;
        var row = node.AddComponent<QuestView>();
        var parts = Fill(row, node.Transform, DrawnPictures.Quest());
        row.cooldownText = Text(node.Transform, "CooldownText", 350f, -40f, 220f, 80f);
        row.cooldownText.Color = UiPalette.Muted;
        row.elements =
        [
            Status(Active, parts.Progress),
            Status(Completed, parts.Progress, row.claimButton!.Node),
            Status(Rewarded, parts.Claimed),
            Status(OnCooldown, row.cooldownText.Node),
        ];
        return row;
    }

    private static AchievementView AchievementRow(Transform list)
    {
        var node = Child(list, nameof(AchievementView), 0f, 0f, RowWidth, RowHeight);
        node.AddComponent<Image>().Color = UiPalette.Row;
        var row = node.AddComponent<AchievementView>();
        var parts = Fill(row, node.Transform, DrawnPictures.Achievement());
        row.starBar = Stars(node.Transform);
        row.elements =
        [
            Status(Active, parts.Progress),
            Status(Completed, parts.Progress, row.claimButton!.Node),
            Status(Rewarded, parts.Claimed),
        ];
        return row;
    }

    /// The parts every row has; returns the progress group and the claimed mark for the status lists.
    private static (Node Progress, Node Claimed) Fill<TConfig, TData>(BaseProgressView<TConfig, TData> row, Transform parent, Sprite icon)
        where TConfig : ProgressItemConfig
        where TData : class, IProgressData
    {
        row.icon = Picture(parent, "Icon", -390f, 0f, 140f, 140f);
        row.icon.Color = UiPalette.Muted;
        row.defaultIcon = icon;
        // A title too long for one line takes two rather than shrink to the size of the text under it.
        row.title = Text(parent, "Title", TextX, 69f, TextWidth, 94f);
        row.title.Alignment = Alignment.MiddleLeft;
        row.title.FontSize = ListTitles.Size;
        row.title.MinFontSize = ListTitles.Floor;
        row.description = Text(parent, "Description", TextX, -20f, TextWidth, 72f);
        row.description.Alignment = Alignment.MiddleLeft;
        row.description.Color = UiPalette.Muted;
        row.description.FontSize = BodySize;
        var progress = Child(parent, "Progress", TextX, -90f, TextWidth, 44f);
        progress.AddComponent<Image>().Color = UiPalette.Track;
        row.progressBar = Picture(progress.Transform, "Fill", 0f, 0f, TextWidth, 44f);
        row.progressBar.Color = UiPalette.Positive;
        row.progressText = Text(progress.Transform, "ProgressText", 0f, 0f, TextWidth, 44f);
        row.progressText.FontSize = BodySize;
        // Rewards are paid in Dravels.
        var mark = Picture(parent, "RewardIcon", 300f, 82f, 56f, 56f);
        mark.Color = UiPalette.Dravels;
        mark.Sprite = DrawnPictures.Dravels();
        row.reward = Text(parent, "Reward", 390f, 82f, 120f, 60f);
        row.reward.Color = UiPalette.Dravels;
        row.claimButton = Disableable(Tint(Button(parent, "ClaimButton", 350f, -40f, 220f, 90f, "#claim"), UiPalette.Positive));
        var loading = Picture(parent, "ClaimLoading", 350f, -40f, 80f, 80f);
        loading.Color = UiPalette.Muted;
        loading.Sprite = DrawnPictures.Spinner();
        loading.AddComponent<Rotator>();
        loading.Node.SetActive(false);
        row.claimLoading = loading.Node;
        var claimed = Text(parent, "Claimed", 350f, -40f, 220f, 80f, "#claimed");
        claimed.Color = UiPalette.Good;
        return (progress, claimed.Node);
    }

    private static StarBar Stars(Transform parent)
    {
        // Between the reward and the claim button.
        var node = Child(parent, "StarBar", 350f, 22f, 220f, 32f);
        Row(node, 6f);
        var bar = node.AddComponent<StarBar>();
        bar.starsSet = node.AddComponent<ElementSet>();
        var star = Child(node.Transform, nameof(StarElement), 0f, 0f, 30f, 30f);
        var off = star.AddComponent<Image>();
        off.Color = UiPalette.Muted;
        off.Sprite = DrawnPictures.EmptyStar();
        var element = star.AddComponent<StarElement>();
        var on = Picture(star.Transform, "On", 0f, 0f, 30f, 30f);
        on.Color = UiPalette.Gold;
        on.Sprite = DrawnPictures.Star();
        element.activeStar = on.Node;
        star.SetActive(false);
        bar.starsSet.element = element;
        return bar;
    }
}
