using Engine;
using static Ulvenca.Utils.UI.TemplateParts;

namespace Ulvenca.Utils.UI;

// From the top: title, tabs, mode buttons, the list; the player's row at the bottom.
public static partial class ScreenTemplates
{
    private const float EntryHeight = 110f;
    private const float ListWidth = 1040f;
    /// The player's own row: a deep blue that the gold position and the light texts read on.
    private static readonly Color PlayerShade = new(0.12f, 0.2f, 0.4f, 1f);

    private static Node BuildLeaderboardWindow()
    {
        var window = FullScreen<LeaderboardWindow>(nameof(LeaderboardWindow));
        var body = Stretch((LayoutRect)Child(window.LayoutRect, "Body", 0f, 0f, 0f, 0f).Transform);
        var title = Text(body, "Title", 0f, -60f, 700f, 100f, "#leaderboard");
        title.FontSize = 48f;
        AtTop(title.LayoutRect);
        window.toolbar = Tabs(body);
        // One of the two is shown at a time: each offers the other mode.
        window.globalLeaderboardsButton = Tint(Button(body, "GlobalButton", 0f, -320f, 400f, 100f, "#global_leaderboard"), UiPalette.Secondary);
        window.friendsOnlyLeaderboardButton = Tint(Button(body, "FriendsButton", 0f, -320f, 400f, 100f, "#friends_leaderboard"), UiPalette.Secondary);
        AtTop(window.globalLeaderboardsButton.LayoutRect);
        AtTop(window.friendsOnlyLeaderboardButton.LayoutRect);
        window.globalLeaderboardsButton.Node.SetActive(false);
        window.elements = EntryList(body);
        window.playerEntry = PlayerRow(body);
        window.loadingPanel = LoadingPanel(body, 900f, 600f);
        window.closeButton = CloseButton(window);
        // In the body's corner, so it stays by the board whichever layout stands.
        window.closeButton.LayoutRect.SetParent(body, false);
        Landscape(window, body, title);
        return window.Node;
    }

    /// Across a landscape screen: the title, the tabs and the mode buttons in a column at the left,
    /// the list and the player's row beside them, the cross in the board's corner.
    private static void Landscape(LeaderboardWindow window, LayoutRect body, Label title)
    {
        const float column = -540f;
        const float list = 340f;
        var landscape = window.AddComponent<LandscapeLayout>();
        landscape.body = body;
        landscape.size = new Vector2(1800f, 1200f);
        landscape.poses =
        [
            LandscapePose.At(title, new Vector2(column, -90f), new Vector2(640f, 100f)),
            LandscapePose.Centred(window.toolbar!, new Vector2(column, 440f), new Vector2(640f, 120f)),
            LandscapePose.At(window.globalLeaderboardsButton!, new Vector2(column, -350f), new Vector2(400f, 100f)),
            LandscapePose.At(window.friendsOnlyLeaderboardButton!, new Vector2(column, -350f), new Vector2(400f, 100f)),
            // From under the cross's band down to the player's row.
            LandscapePose.Centred(window.elements!, new Vector2(list, 27f), new Vector2(ListWidth, 914f)),
            LandscapePose.At(window.playerEntry!, new Vector2(list, 40f), new Vector2(ListWidth, EntryHeight)),
            LandscapePose.At(window.loadingPanel!.Transform, new Vector2(list, 27f), new Vector2(900f, 600f)),
        ];
    }

    private static Toolbar Tabs(Transform parent)
    {
        var node = Child(parent, "Tabs", 0f, -130f, 0f, 120f);
        AcrossTop((LayoutRect)node.Transform);
        Row(node, 12f);
        var set = node.AddComponent<ElementSet>();
        var toolbar = node.AddComponent<Toolbar>();
        toolbar.tabsSet = set;
        var tab = Child(node.Transform, "Tab", 0f, 0f, 300f, 120f);
        tab.AddComponent<Image>().Color = UiPalette.Row;
        var button = tab.AddComponent<ToolbarButton>();
        var selected = Child(tab.Transform, "Selected", 0f, 0f, 300f, 120f);
        selected.AddComponent<Image>().Color = UiPalette.Button;
        button.selectedState = selected;
        var unselected = Child(tab.Transform, "Unselected", 0f, 0f, 300f, 120f);
        unselected.AddComponent<Image>().Color = UiPalette.Row;
        button.unSelectedState = unselected;
        button.nameText = Text(tab.Transform, "Name", 0f, 0f, 280f, 100f);
        tab.SetActive(false);
        set.element = button;
        return toolbar;
    }

    /// A scroll view from below the mode buttons down to the player's row.
    private static InfiniteElementSet EntryList(Transform parent)
    {
        // As wide as the rows are laid out for, whatever the screen's width.
        var view = Child(parent, "Entries", 0f, -110f, ListWidth, -560f);
        var viewRect = (LayoutRect)view.Transform;
        viewRect.AnchorMin = new Vector2(0.5f, 0f);
        viewRect.AnchorMax = new Vector2(0.5f, 1f);
        var scroll = view.AddComponent<ScrollView>();
        var content = (LayoutRect)Child(view.Transform, "Content", 0f, 0f, 0f, 0f).Transform;
        AcrossTop(content);
        scroll.Content = content;
        var set = view.AddComponent<InfiniteElementSet>();
        set.scrollRect = scroll;
        set.spacing = 10f;
        var row = EntryRow(view.Transform, "Entry");
        AcrossTop(row.LayoutRect);
        row.Node.SetActive(false);
        set.element = row;
        return set;
    }

    private static LeaderboardEntryView PlayerRow(Transform parent)
    {
        var row = EntryRow(parent, "PlayerEntry");
        row.GetComponent<Image>()!.Color = PlayerShade;
        var rect = row.LayoutRect;
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.SizeOffset = new Vector2(ListWidth, EntryHeight);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(0f, 40f);
        row.Node.SetActive(false);
        return row;
    }

    /// Full width of its parent, EntryHeight high; the caller anchors it.
    private static LeaderboardEntryView EntryRow(Transform parent, string name)
    {
        var node = Child(parent, name, 0f, 0f, 0f, EntryHeight);
        node.AddComponent<Image>().Color = UiPalette.Row;
        var row = node.AddComponent<LeaderboardEntryView>();
        row.position = Text(node.Transform, "Position", -410f, 0f, 170f, 90f);
        row.position.Color = UiPalette.Gold;
        var avatar = Child(node.Transform, "Avatar", -270f, 0f, 90f, 90f);
        avatar.AddComponent<RawImage>();
        var image = avatar.AddComponent<DownloadabeRawImage>();
        var spinner = Spinner(avatar.Transform, 0f, 0f);
        ((LayoutRect)spinner.Transform).SizeOffset = new Vector2(60f, 60f);
        image.loadingIcon = spinner.Transform;
        row.avatar = image;
        row.displayName = Text(node.Transform, "DisplayName", -20f, 0f, 380f, 90f);
        row.displayName.Alignment = Alignment.MiddleLeft;
        row.score = Text(node.Transform, "Score", 275f, 0f, 180f, 90f);
        row.score.Alignment = Alignment.MiddleRight;
        row.valueIcon = Child(node.Transform, "ValueIcon", 410f, 0f, 60f, 60f).AddComponent<Image>();
        row.valueIcon.Color = UiPalette.Gold;
        row.valueIcon.Sprite = DrawnPictures.Coin();
        return row;
    }

    /// Centred at the top of the parent, keeping its offset from there.
    private static void AtTop(LayoutRect rect)
    {
        rect.AnchorMin = new Vector2(0.5f, 1f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
    }

    /// Stretched across the top of the parent, hanging from its upper edge.
    private static void AcrossTop(LayoutRect rect)
    {
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = Vector2.one;
        rect.Pivot = new Vector2(0.5f, 1f);
    }
}
