/*
 * Checks the leaderboard window: its tabs, its scrolling rows, the player's own row, the switch
 * between global and friends mode, and the layout on wide screens. Rig supplies the tab texts,
 * Open shows the window with FakeBoard instances, and the tests choose when and in which order the
 * fetches are answered. Much of the work is about answers that arrive after the player has moved
 * on. Tabs, Rows, PlayerRow, Modes and ModeButtons reduce the window and the boards to short
 * values that can be compared at once.
 */
using Engine;
using Ulvenca.Core;
using Ulvenca.Utils.UI;

namespace Ui.Tests.Screens;

[Collection(StaticStateCollection.Name)]
public sealed class LeaderboardWindowTests
{
    [Fact]
    public void The_first_tab_shows_its_current_entries_at_once_and_a_tab_without_entries_waits_for_its_fetch()
    {
        var coins = new FakeBoard("lb_coins").With("Ann", "Bob");
        coins.Player = FakeBoard.Entry(42, "Me");
        var levels = new FakeBoard("lb_levels");
        var wins = new FakeBoard("lb_wins").With("Cy");
        // This board holds a row but is marked out of date, so choosing its tab must start a fetch
        // and show the loading panel instead of the old "Cy".
        wins.InSync = false;
        using var rig = Rig();
        var window = Open(rig, coins, levels, wins);
        var first = (Tabs(window), Rows(window), window.loadingPanel!.ActiveSelf, PlayerRow(window));

        Click(rig, window, 1);
        // The last two values show that choosing the tab started one fetch, and that it was in
        // global mode.
        var waiting = (Rows(window), window.loadingPanel.ActiveSelf, PlayerRow(window), levels.Fetches.Count, levels.Fetches[0].friends);
        levels.Answer(0, "Dee", "Eve", "Fay");
        var answered = (Rows(window), window.loadingPanel.ActiveSelf);
        Click(rig, window, 0);
        var back = Rows(window);
        Click(rig, window, 2);

        Assert.Equal(("Coins,Levels,Wins", "Ann,Bob", false, "42 Me"), first);
        Assert.Equal(("", true, "hidden", 1, false), waiting);
        Assert.Equal(("Dee,Eve,Fay", false), answered);
        Assert.Equal("Ann,Bob", back);
        // Coins was in sync throughout, so neither opening the window nor returning to its tab may
        // fetch it.
        Assert.Empty(coins.Fetches);
        Assert.Single(wins.Fetches);
        Assert.Equal(("", true), (Rows(window), window.loadingPanel.ActiveSelf));
    }

    [Fact]
    public void The_player_row_waits_for_its_fetched_entry_and_stays_hidden_when_that_fetch_fails()
    {
        var coins = new FakeBoard("lb_coins").With("Ann");
        var levels = new FakeBoard("lb_levels").With("Bob");
        using var rig = Rig();
        var window = Open(rig, coins, levels);
        // The board has rows but no player entry, so the window asks for one by itself: one player
        // fetch is open and the row is hidden.
        var before = (PlayerRow(window), coins.PlayerFetches.Count);

        coins.AnswerPlayer(0, "Me", 7);
        var fetched = PlayerRow(window);
        coins.Player = FakeBoard.Entry(3, "Me");
        // No fetch is answered here; the event alone must make the window read the board's new
        // entry.
        coins.RaisePlayerEntryUpdated();
        var updated = PlayerRow(window);
        Click(rig, window, 1);
        levels.PlayerFetches[0].Reject(new InvalidOperationException(""));

        Assert.Equal(("hidden", 1), before);
        Assert.Equal("7 Me", fetched);
        Assert.Equal("3 Me", updated);
        Assert.Equal("hidden", PlayerRow(window));
    }

    /// <summary>
    /// The three numbers are the order in which the boards answer. Tab 0 stays selected, so with 1,
    /// 0, 2 the answers before and after its own must not show up in the list.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(2, 1, 0)]
    [InlineData(1, 0, 2)]
    public void Friends_mode_links_an_unlinked_account_first_then_refetches_every_board_and_the_list_shows_the_selected_one(
        int firstAnswer, int secondAnswer, int lastAnswer)
    {
        var social = new FakeSocial(linked: false);
        FakeBoard[] boards = [new FakeBoard("lb_coins").With("Ann"), new FakeBoard("lb_levels").With("Bob"), new FakeBoard("lb_wins").With("Cy")];
        using var rig = Rig(social);
        var window = Open(rig, boards);

        rig.Click(window.friendsOnlyLeaderboardButton!);
        // While the link is unanswered, nothing has been fetched and the global rows are still
        // shown.
        var linking = (social.Calls.Count, boards.Sum(b => b.Fetches.Count), Rows(window));
        social.LastLink.Resolve(FakeSocial.Named("Ann"));
        // The boards were in sync, yet each gets one friends fetch, because its rows belonged to
        // the other mode. The list is emptied at once so that no global rows appear under friends
        // mode.
        var fetching = (Modes(boards), Rows(window), window.loadingPanel!.ActiveSelf, ModeButtons(window));
        foreach (var i in new[] { firstAnswer, secondAnswer, lastAnswer }) boards[i].Answer(0, "friend of " + i);

        Assert.Equal((1, 0, "Ann"), linking);
        // The visible button is the one that leads to the other mode, so friends mode shows the
        // global button and hides its own.
        Assert.Equal(("friends,friends,friends", "", true, (true, false)), fetching);
        Assert.Equal("friend of 0", Rows(window));
        Assert.False(window.loadingPanel.ActiveSelf);
        Click(rig, window, 2);
        Assert.Equal("friend of 2", Rows(window));
        // Answer has marked the board as in sync, so choosing its tab later uses those rows and
        // adds no second fetch.
        Assert.Single(boards[2].Fetches);
    }

    [Fact]
    public void A_refused_link_leaves_the_screen_and_the_global_mode_as_they_were()
    {
        var social = new FakeSocial(linked: false);
        var coins = new FakeBoard("lb_coins").With("Ann");
        var levels = new FakeBoard("lb_levels");
        using var rig = Rig(social);
        var window = Open(rig, coins, levels);

        rig.Click(window.friendsOnlyLeaderboardButton!);
        social.LastLink.Reject(new InvalidOperationException(""));
        // Levels has no current rows, so choosing it starts a fetch, and the mode of that fetch
        // reveals which mode the window really kept.
        Click(rig, window, 1);

        Assert.Equal((false, true), ModeButtons(window));
        Assert.Empty(coins.Fetches);
        Assert.Equal("global", Modes(levels));
    }

    [Fact]
    public void Opening_the_window_again_keeps_the_friends_mode_and_forgets_the_boards_of_the_last_show()
    {
        // The account is already linked, so the click goes straight to friends mode, and Calls has
        // to stay empty.
        var social = new FakeSocial(linked: true);
        var old = new FakeBoard("lb_coins").With("Ann");
        using var rig = Rig(social);
        var window = Open(rig, old);
        rig.Click(window.friendsOnlyLeaderboardButton!);
        old.Answer(0, "Bob");
        rig.Click(window.closeButton!);

        var fresh = new FakeBoard("lb_levels");
        Open(rig, fresh);
        old.Player = FakeBoard.Entry(1, "Old me");
        // A window still listening to the board of the last show would now display "1 Old me". The
        // new board has no player entry, so the row must stay hidden.
        old.RaisePlayerEntryUpdated();

        Assert.Empty(social.Calls);
        Assert.Equal("friends", Modes(old));
        Assert.Equal("friends", Modes(fresh));
        Assert.Equal((true, false), ModeButtons(window));
        Assert.Equal("Levels", Tabs(window));
        Assert.Equal("hidden", PlayerRow(window));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_empty_answer_shows_no_rows_and_a_failed_one_leaves_the_loading_panel(bool fails, bool loading)
    {
        var coins = new FakeBoard("lb_coins");
        using var rig = Rig();
        var window = Open(rig, coins);

        // Answer(0) without names resolves with an empty list, which counts as an answer and
        // removes the loading panel. A rejection brings no rows and leaves the panel up.
        if (fails) coins.Fetches[0].answer.Reject(new InvalidOperationException("PLAYFAB: Cannot get leaderboard"));
        else coins.Answer(0);
        rig.Steps(2);

        Assert.Equal("", Rows(window));
        Assert.Equal(loading, window.loadingPanel!.ActiveSelf);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_window_without_boards_shows_nothing_and_waits_for_nothing()
    {
        using var rig = Rig();
        // No boards are passed, so the window gets an empty array, not null.
        var window = Open(rig);
        rig.Steps(2);

        Assert.Equal(("", "", false, "hidden"), (Tabs(window), Rows(window), window.loadingPanel!.ActiveSelf, PlayerRow(window)));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_late_answer_for_a_tab_no_longer_selected_leaves_the_list_and_the_player_row_alone()
    {
        var coins = new FakeBoard("lb_coins").With("Ann");
        coins.Player = FakeBoard.Entry(5, "Me");
        var levels = new FakeBoard("lb_levels");
        using var rig = Rig();
        var window = Open(rig, coins, levels);

        // Opens the list fetch and the player fetch of Levels, which are then left unanswered
        // while the selection goes back to Coins.
        Click(rig, window, 1);
        Click(rig, window, 0);
        levels.Answer(0, "Bob");
        // This also raises the board's update event, so both the event and the answer of the
        // unselected board must leave the row at "5 Me".
        levels.AnswerPlayer(0, "Me", 9);

        Assert.Equal("Ann", Rows(window));
        Assert.Equal("5 Me", PlayerRow(window));
        Assert.False(window.loadingPanel!.ActiveSelf);
    }

    [Fact]
    public void A_late_answer_of_the_mode_switched_away_from_leaves_the_list_of_the_new_mode()
    {
        var levels = new FakeBoard("lb_levels");
        using var rig = Rig(new FakeSocial(linked: true));
        var window = Open(rig, levels);

        rig.Click(window.friendsOnlyLeaderboardButton!);
        // Fetch 0 is the global one from opening the window and fetch 1 the friends one from the
        // click, so the newer fetch is answered first.
        levels.Answer(1, "Friend");
        // Resolved directly, because Answer would also replace the board's rows with Stranger, and
        // the test is about the late answer alone.
        levels.Fetches[0].answer.Resolve([FakeBoard.Entry(1, "Stranger")]);

        Assert.Equal("global,friends", Modes(levels));
        Assert.Equal("Friend", Rows(window));
    }

    [Fact]
    public void A_row_shows_rank_name_score_avatar_and_icon_and_the_rows_follow_the_scroll_every_frame()
    {
        var coins = new FakeBoard("lb_coins");
        // Forty rows are more than the list shows at once, so there is something to scroll. The
        // score is 1234 times the position, which gives the first row 1234, shown as "1,23K".
        coins.Players.AddRange(Enumerable.Range(1, 40).Select(i => FakeBoard.Entry(i, "P" + i, 1234 * i)));
        var avatar = new Texture2D(8, 8) { Name = "avatar" };
        coins.Players[0].Avatar = Promise<Texture2D>.Resolved(avatar);
        coins.Players[0].ValueIcon = new Sprite("cup");
        coins.InSync = true;
        using var rig = Rig();
        var window = Open(rig, coins);
        var top = window.elements!.GetElementAt<LeaderboardEntryView>(0)!;
        var look = (top.position!.Text, top.displayName!.Text, top.score!.Text, top.avatar!.Image.Texture, top.valueIcon!.Sprite!.Name);

        window.elements.scrollRect!.Content!.AnchoredPosition = new Vector2(0f, 1200f);
        // The rows are moved in the frame update, so one step has to pass before the new offset
        // has an effect.
        rig.Steps(1);

        Assert.Equal(("1", "P1", "1,23K", avatar, "cup"), look);
        // The pivot counts from zero: index 9 is the tenth entry, which is "P10" in the next line.
        Assert.Equal(9, window.elements.CurrentPivot);
        Assert.Equal("P10", ((LeaderboardEntryView)window.elements.VisibleElements[0]!).displayName!.Text);
    }

    [Fact]
    public void A_row_whose_score_decoded_from_the_largest_statistic_shows_it_clamped()
    {
        var coins = new FakeBoard("lb_coins").With("Max");
        // Set after With, whose entries start with a score of 0.
        coins.Players[0].Score = BigNumber.FromCompressedInt(int.MaxValue);
        using var rig = Rig();
        var window = Open(rig, coins);

        Assert.Equal("999,99zz", window.elements!.GetElementAt<LeaderboardEntryView>(0)!.score!.Text);
    }

    [Theory]
    [InlineData(0, "Ann,Bob,Cy,Dee,Eve")]
    [InlineData(1, "Fay")]
    [InlineData(2, "Gus,Hal")]
    public void A_tap_at_the_centre_of_a_tab_chooses_it_and_every_listed_row_lies_apart_under_its_own_centre(int tab, string rows)
    {
        FakeBoard[] boards =
        [
            new FakeBoard("lb_coins").With("Ann", "Bob", "Cy", "Dee", "Eve"), new FakeBoard("lb_levels").With("Fay"),
            new FakeBoard("lb_wins").With("Gus", "Hal"),
        ];
        using var rig = Rig();
        var window = Open(rig, boards);
        var tabs = window.toolbar!.tabsSet!.GetActiveElements<ToolbarButton>().Select(b => (Component)b!).ToList();

        RowPositions.AssertApartAndHit(tabs);
        // Taps at the tab's position instead of clicking the component, so a tab covered by
        // something else would not be chosen.
        Assert.True(RowPositions.TapCentre(tabs[tab]));
        rig.Settle();

        Assert.Equal(tab, window.toolbar.SelectedTab.Value);
        Assert.Equal(rows, Rows(window));
        RowPositions.AssertApartAndHit(window.elements!.GetActiveElements<LeaderboardEntryView>().Select(r => (Component)r!).ToList());
    }

    [Theory]
    [InlineData(1440, 1080)]
    [InlineData(1920, 1080)]
    public void Across_a_landscape_screen_the_board_takes_the_width_with_larger_texts_and_its_cross_by_the_list(int width, int height)
    {
        var coins = new FakeBoard("lb_coins").With("Ann", "Bob", "Cy");
        coins.Player = FakeBoard.Entry(42, "Me");
        using var rig = Rig();
        // The screen size is set before the window opens, so the window is laid out for it from
        // the start.
        rig.World.Screen.Width = width;
        rig.World.Screen.Height = height;
        var window = Open(rig, coins, new FakeBoard("lb_levels").With("Dee"));
        var rows = window.elements!.GetActiveElements<LeaderboardEntryView>().Select(r => (Component)r!).ToList();
        var title = RowPositions.ScreenRect(window.Transform.Find("Body/Title")!);
        // The rectangle of the first row stands for the list in the checks below. On a screen 1440
        // wide, the stretch from the title's left edge to this row's right edge must measure 1080
        // to 1440.
        var list = RowPositions.ScreenRect(rows[0]);
        var cross = RowPositions.ScreenRect(window.closeButton!);
        // Its drawn size is scaled by the ratio of screen width to layout width to get pixels. A
        // font size of 40 in a rectangle 400 wide that covers 300 pixels would count as 30.
        var name = ((LeaderboardEntryView)rows[0]).displayName!;

        // From the title at the left to the rows at the right, most of the screen's width.
        Assert.InRange(list.xMax - title.xMin, width * 0.75f, width);
        Assert.True(title.xMax < list.xMin, $"{title} {list}");
        // Scaled from the portrait layout, the names stood at 20 px.
        Assert.InRange(name.DrawnFontSize * RowPositions.ScreenRect(name).width / name.LayoutRect.Rect.width, 26f, 40f);
        // The cross stands over the list's corner, not in the screen's.
        Assert.InRange(cross.center.x - list.xMax, -cross.width, cross.width);
        // The lower edge of the cross may touch the upper edge of the first row or lie above it by
        // at most the cross's own height.
        Assert.InRange(cross.yMin - list.yMax, 0f, cross.height);
        RowPositions.AssertApartAndHit([.. rows, window.playerEntry!, window.closeButton!, window.friendsOnlyLeaderboardButton!]);
    }

    /// <summary>
    /// The boards return their id as title, so without these texts the tabs could not read "Coins",
    /// "Levels" and "Wins". Modules such as FakeSocial are passed on to the rig.
    /// </summary>
    private static ScreensRig Rig(params object[] modules)
    {
        var rig = new ScreensRig(modules);
        rig.Local.Text("lb_coins", "Coins").Text("lb_levels", "Levels").Text("lb_wins", "Wins");
        return rig;
    }

    /// <summary>
    /// Settles the rig before returning, so the first snapshot of a test shows a finished opening.
    /// The boards appear as tabs in the order given.
    /// </summary>
    private static LeaderboardWindow Open(ScreensRig rig, params ILeaderboard[] boards)
    {
        rig.Manager.Show<LeaderboardWindow, IEnumerable<ILeaderboard>>(boards);
        rig.Settle();
        return rig.Get<LeaderboardWindow>();
    }

    /// <summary>
    /// The index counts the active tab buttons from zero; ElementAt throws when there is no such
    /// tab.
    /// </summary>
    private static void Click(ScreensRig rig, LeaderboardWindow window, int tab) =>
        rig.Click(window.toolbar!.tabsSet!.GetActiveElements<ToolbarButton>().ElementAt(tab)!);

    private static string Tabs(LeaderboardWindow window) =>
        string.Join(",", window.toolbar!.tabsSet!.GetActiveElements<ToolbarButton>().Select(b => b!.nameText!.Text));

    private static string Rows(LeaderboardWindow window) =>
        string.Join(",", window.elements!.GetActiveElements<LeaderboardEntryView>().Select(r => r!.displayName!.Text));

    /// <summary>
    /// The node is checked first, because a hidden row may still hold the texts of an earlier
    /// entry.
    /// </summary>
    private static string PlayerRow(LeaderboardWindow window)
    {
        var row = window.playerEntry!;
        return row.Node.ActiveSelf ? row.position!.Text + " " + row.displayName!.Text : "hidden";
    }

    /// <summary>
    /// Joins the fetches board by board and, within a board, oldest first. The result tells nothing
    /// about the order in which different boards were asked.
    /// </summary>
    private static string Modes(params FakeBoard[] boards) =>
        string.Join(",", boards.SelectMany(b => b.Fetches).Select(f => f.friends ? "friends" : "global"));

    /// <summary>
    /// Tells which buttons are visible, not which mode is on: (false, true) is the look of global
    /// mode.
    /// </summary>
    private static (bool global, bool friends) ModeButtons(LeaderboardWindow window) =>
        (window.globalLeaderboardsButton!.Node.ActiveSelf, window.friendsOnlyLeaderboardButton!.Node.ActiveSelf);
}
