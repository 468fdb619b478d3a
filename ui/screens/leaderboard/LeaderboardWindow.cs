using Engine;
using Ulvenca.Core;
using Ulvenca.Windows;

namespace Ulvenca.Utils.UI;

/// The boards of the leaderboards module, one tab each, with a switch between the global board
/// and the player's friends, the player's own row and a list that reuses a few rows.
public sealed partial class LeaderboardWindow : WindowWithArgs<IEnumerable<ILeaderboard>>
{
    public InfiniteElementSet? elements;
    public LeaderboardEntryView? playerEntry;
    public Toolbar? toolbar;
    public Node? loadingPanel;
    public Button? globalLeaderboardsButton;
    public Button? friendsOnlyLeaderboardButton;

    /// The tabs of the current show, in argument order.
    [NonSerialized] public readonly List<LeaderboardTab> leaderboards = new();
    /// Kept from one show to the next.
    [NonSerialized] public bool isCurrentlyFriendsOnly;

    private int _playerEntryFetches;

    public ILeaderboard? GetSelectedLeaderboard()
    {
        var tab = SelectedTab();
        return tab == null ? null : tab.Leaderboard;
    }

    public void SetLeaderboardTypeAsFriendsOnly(bool isFriendsOnly)
    {
        if (isFriendsOnly)
        {
            var social = AppModules.Get<IFacebookCloudAuthentication>();
            if (social != null && !social.IsLinked())
            {
                // The mode changes only with a link: a refused one leaves the screen as it was.
                social.LinkAccount().Done(_ =>
                {
                    isCurrentlyFriendsOnly = true;
                    UpdateLeaderboards();
                });
                return;
            }
        }
        isCurrentlyFriendsOnly = isFriendsOnly;
        UpdateLeaderboards();
    }

    protected override void OnStartShowing(IEnumerable<ILeaderboard> arguments)
    {
        ReleaseBoards();
        if (arguments != null)
        {
            foreach (var board in arguments)
            {
                leaderboards.Add(new LeaderboardTab(board));
                board.OnPlayerEntryUpdated += OnPlayerEntryUpdated;
            }
        }
        if (toolbar)
        {
            // Detached while the bar is filled, so the first board is shown once.
            toolbar!.SelectedTab.OnValueChanged -= OnTabSelected;
            toolbar.SetUp(leaderboards, 0);
            toolbar.SelectedTab.OnValueChanged += OnTabSelected;
            toolbar.SetSelected(0);
        }
        ListenTo(globalLeaderboardsButton, () => SetLeaderboardTypeAsFriendsOnly(false));
        ListenTo(friendsOnlyLeaderboardButton, () => SetLeaderboardTypeAsFriendsOnly(true));
    }

    protected override void OnStartHiding()
    {
        base.OnStartHiding();
        foreach (var tab in leaderboards) tab.Leaderboard.OnPlayerEntryUpdated -= OnPlayerEntryUpdated;
    }

    protected override void OnFrame()
    {
        if (elements) elements!.UpdateElements<LeaderboardEntryView, LeaderboardPlayerEntry>();
    }

    private void OnTabSelected(int index)
    {
        var tab = SelectedTab();
        if (tab != null) DisplayLeaderboard(tab);
        else ShowNothing();
    }

    private void DisplayLeaderboard(LeaderboardTab tab)
    {
        var board = tab.Leaderboard;
        ClearList();
        var entry = board.GetPlayerEntry();
        var fetch = ++_playerEntryFetches;
        if (entry != null)
        {
            ShowPlayerEntry(entry);
        }
        else
        {
            SetActive(playerEntry, false);
            board.FetchPlayerEntry().Done(fetched =>
            {
                if (fetch == _playerEntryFetches && SelectedTab() == tab) ShowPlayerEntry(fetched);
            });
        }
        if (!board.GetPlayers().Any() || !board.EntriesInSync)
        {
            FetchEntries(tab, isCurrentlyFriendsOnly);
            return;
        }
        SetActive(loadingPanel, false);
        FillList(board.GetPlayers());
    }

    private void FetchEntries(LeaderboardTab tab, bool isFriendsOnly)
    {
        ClearList();
        SetActive(loadingPanel, true);
        RequestEntries(tab, isFriendsOnly);
    }

    /// Refetches every board in the current mode; the list shows the selected board's answer.
    private void UpdateLeaderboards()
    {
        SetActive(globalLeaderboardsButton, isCurrentlyFriendsOnly);
        SetActive(friendsOnlyLeaderboardButton, !isCurrentlyFriendsOnly);
        ClearList();
        if (SelectedTab() != null) SetActive(loadingPanel, true);
        foreach (var tab in leaderboards) RequestEntries(tab, isCurrentlyFriendsOnly);
    }

    /// A board's answer reaches the list only while its board is selected and it is the board's
    /// latest request, so a slow answer of another tab or mode never overwrites the list.
    private void RequestEntries(LeaderboardTab tab, bool isFriendsOnly)
    {
        var version = ++tab.FetchVersion;
        tab.Leaderboard.FetchEntries(isFriendsOnly).Done(entries =>
        {
            if (version != tab.FetchVersion || SelectedTab() != tab) return;
            SetActive(loadingPanel, false);
            FillList(entries);
        });
    }

    private void OnPlayerEntryUpdated()
    {
        var board = GetSelectedLeaderboard();
        if (board == null || !playerEntry) return;
        var entry = board.GetPlayerEntry();
        if (entry != null) playerEntry!.SetUp(entry);
    }

    private void ShowPlayerEntry(LeaderboardPlayerEntry entry)
    {
        if (!playerEntry) return;
        playerEntry!.Node.SetActive(true);
        playerEntry.SetUp(entry);
    }

    /// Without boards there is nothing to wait for.
    private void ShowNothing()
    {
        ClearList();
        SetActive(playerEntry, false);
        SetActive(loadingPanel, false);
    }

    private LeaderboardTab? SelectedTab()
    {
        if (!toolbar) return null;
        var index = toolbar!.SelectedTab.Value;
        return index >= 0 && index < leaderboards.Count ? leaderboards[index] : null;
    }

    private void ClearList()
    {
        if (elements) elements!.Clear();
    }

    private void FillList(IEnumerable<LeaderboardPlayerEntry> entries)
    {
        if (!elements) return;
        elements!.SetUp<LeaderboardEntryView, LeaderboardPlayerEntry>(entries);
        elements.UpdateElements<LeaderboardEntryView, LeaderboardPlayerEntry>();
    }

    private void ReleaseBoards()
    {
        foreach (var tab in leaderboards) tab.Leaderboard.OnPlayerEntryUpdated -= OnPlayerEntryUpdated;
        leaderboards.Clear();
    }

    private static void ListenTo(Button? button, Action action)
    {
        if (!button) return;
        button!.Clicked.RemoveAllListeners();
        button.Clicked.AddListener(action);
    }

    private static void SetActive(Component? component, bool active)
    {
        if (component) component!.Node.SetActive(active);
    }

    private static void SetActive(Node? node, bool active)
    {
        if (node) node!.SetActive(active);
    }
}
