using Engine;
using Ulvenca.Core;
using Ulvenca.SharedData;
using Ulvenca.Utils.UI;
using static Ulvenca.ProgressTracker.UI.ScreenParts;
using static Ulvenca.Utils.UI.TemplateParts;
using static Ulvenca.SharedData.ProgressItemStatus;

namespace Ulvenca.ProgressTracker.UI;

// The quest and achievement rows: icon, texts and bar in a column, reward and claim at the right.
public static partial class ProgressScreenTemplates
{
    private const float RowWidth = 940f;
    private const float RowHeight = 260f;
    /// The column of a row's texts and bar, between its icon and its reward and claim button.
    private const float TextX = -40f;
    private const float TextWidth = 540f;
    /// The title runs on up to the reward's mark; the claim button lies below its reach.
    private const float TitleX = -22f;
    private const float TitleWidth = 576f;
    /// A row's description and progress; its title stays larger.
    private const float BodySize = 30f;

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
        row.title = Text(parent, "Title", TitleX, 69f, TitleWidth, 94f);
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
        var mark = Picture(parent, "RewardIcon", 312f, 82f, 56f, 56f);
        mark.Color = UiPalette.Dravels;
        mark.Sprite = DrawnPictures.Dravels();
        row.reward = Text(parent, "Reward", 400f, 82f, 120f, 60f);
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
