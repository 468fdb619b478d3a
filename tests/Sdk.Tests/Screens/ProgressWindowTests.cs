/*
 * Drives the whole progress window over a tracker double with two quests and one achievement, and
 * checks its tabs, loading icon, list refreshes, layout and balance. Each test opens the window
 * through the rig, acts by clicks, taps, screen sizes or tracker events, and reads the result from
 * the window's own components. Layout is judged in screen pixels, so template sizes and scaling
 * are both covered. Quests, wallet or screen size that a test needs from the start are set before
 * the window opens; changes made afterwards test that an open window follows them.
 */
using Engine;
using Ulvenca.ProgressTracker.UI;
using Ulvenca.SharedData;

namespace Sdk.Tests.Screens;

[Collection(StaticStateCollection.Name)]
public sealed class ProgressWindowTests : IDisposable
{
    private readonly ScreensRig _rig = new();

    public ProgressWindowTests()
    {
        // This quest is under way at 4/10 while the next is complete at 3/3, so the list starts
        // with one row that cannot be claimed and one that can.
        _rig.Tracker.Quests.Add((ScreensRig.Quest("runs"), new QuestData { id = "runs", progress = 4 }));
        _rig.Tracker.Quests.Add((ScreensRig.Quest("jumps", target: 3), new QuestData { id = "jumps", progress = 3 }));
        _rig.Tracker.Achievements.Add(ScreensRig.Achievement(steps: 2, currentStep: 0, progress: 5));
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// A hidden panel has to give up input as well as its alpha, or it would catch taps meant for
    /// the panel shown in its place; hence the three values are compared together.
    /// </summary>
    private static (float alpha, bool interactable, bool blocks) Panel(CanvasGroup group) => (group.Alpha, group.Interactable, group.BlocksInput);

    // In the window's own selected and unselected colours.
    private static string Tab(ProgressTrackerWindow window)
    {
        // A tab counts as chosen when its panel is opaque, its button has the selected colour and
        // the other button the unselected one. A half-done switch gives "mixed", which fails
        // either comparison.
        var (on, off) = (window.selectedColor, window.unselectedColor);
        return window.questsPanel!.Alpha == 1f && window.questsButton!.TargetImage!.Color == on && window.achievementsButton!.TargetImage!.Color == off
            ? "quests"
            : window.achievementsPanel!.Alpha == 1f && window.achievementsButton!.TargetImage!.Color == on && window.questsButton!.TargetImage!.Color == off
                ? "achievements"
                : "mixed";
    }

    [Fact]
    public void The_window_opens_on_the_quests_tab_switches_tabs_and_reopens_on_the_tab_last_chosen()
    {
        var window = _rig.Open();

        Assert.True(window.IsShown);
        Assert.Equal("quests", Tab(window));
        Assert.Equal((1f, true, true), Panel(window.questsPanel!));
        Assert.Equal((0f, false, false), Panel(window.achievementsPanel!));
        Assert.Equal(["Run 10 times", "Jump 3 times"], _rig.QuestRows.Select(row => row.title!.Text));

        _rig.Click(window.achievementsButton!);
        Assert.Equal("achievements", Tab(window));
        Assert.Equal((0f, false, false), Panel(window.questsPanel!));
        Assert.Equal((1f, true, true), Panel(window.achievementsPanel!));
        Assert.Equal(["5/10"], _rig.AchievementRows.Select(row => row.progressText!.Text));

        _rig.Click(window.closeReconnectButton!);
        Assert.False(window.IsShown);
        // The same window is shown again, so the tab chosen before closing is still in force; a
        // first opening gives the quests tab.
        _rig.Open();
        Assert.Equal("achievements", Tab(window));
        Assert.Empty(_rig.Errors);
    }

    [Fact]
    public void The_loading_icon_fades_out_on_unscaled_time_once_a_list_came()
    {
        // With scaled time stopped, a fade driven by scaled delta time would never move the icon.
        Time.TimeScale = 0f;
        var icon = _rig.Window.loadingIcon!;
        var before = icon.Alpha;

        // Shown directly and not through Open, which settles the window and would run past the
        // first frame of the fade.
        _rig.Manager.Show<ProgressTrackerWindow, Ulvenca.Core.IProgressTracker>(_rig.Tracker);
        _rig.Steps(1);
        var afterOneFrame = icon.Alpha;
        _rig.Steps(20);

        Assert.Equal(1f, before);
        // The fade runs at 5 alpha units a second, so one frame takes off 5 * Frame; compared to
        // three decimals.
        Assert.Equal(1f - 5f * ScreensRig.Frame, afterOneFrame, 3);
        Assert.True(icon.Alpha < 0.01f, "alpha " + icon.Alpha);
    }

    [Fact]
    public void Tracker_updates_refresh_the_lists_while_the_window_is_open()
    {
        _rig.Open();

        // The record is changed in place and another is added, but the row texts stay as they are
        // until an event is raised. The double's events carry empty records, so the window has to
        // fetch the lists again to show 7/10 and the new row.
        _rig.Tracker.Quests[0].data.progress = 7;
        _rig.Tracker.Quests.Add((ScreensRig.Quest("later"), new QuestData { id = "later" }));
        _rig.Tracker.RaiseQuest();
        _rig.Tracker.Achievements[0].data.GetCurrentStep().progress = 9;
        _rig.Tracker.RaiseAchievement();

        Assert.Equal(["7/10", "3/3", "0/10"], _rig.QuestRows.Select(row => row.progressText!.Text));
        Assert.Equal(["9/10"], _rig.AchievementRows.Select(row => row.progressText!.Text));
    }

    [Fact]
    public void Rows_tabs_and_stars_lie_apart_and_taps_at_their_centres_reach_them()
    {
        _rig.Tracker.Quests.Add((ScreensRig.Quest("swims", target: 2), new QuestData { id = "swims", progress = 2 }));
        _rig.Tracker.Achievements.Add(ScreensRig.Achievement(steps: 3, currentStep: 1, progress: 20));
        var window = _rig.Open();

        RowPositions.AssertApartAndHit([window.questsButton!, window.achievementsButton!]);
        RowPositions.AssertApartAndHit(_rig.QuestRows);
        // The claim button of the third row claims the third quest.
        Assert.True(RowPositions.TapCentre(_rig.QuestRows[2].claimButton!));
        // The third quest's claim is still pending here, as the double does not settle it; the tab
        // must switch all the same.
        Assert.True(RowPositions.TapCentre(window.achievementsButton!));
        _rig.Settle();
        RowPositions.AssertApartAndHit(_rig.AchievementRows);
        var stars = _rig.AchievementRows[1].starBar!.starsSet!.GetActiveElements<Ulvenca.Utils.UI.StarElement>().Select(s => (Component)s!).ToList();

        Assert.Equal(["quest swims"], _rig.Tracker.Claims);
        // The second achievement has three steps, so its bar holds three stars whatever number of
        // them is lit.
        Assert.Equal(3, stars.Count);
        RowPositions.AssertApartAndHit(stars);
    }

    [Fact]
    public void The_titles_of_a_list_share_one_size_larger_than_every_text_under_them()
    {
        _rig.Tracker.Quests.Add((ScreensRig.Quest("triple", target: 3), new QuestData { id = "triple" }));
        _rig.Open();

        var sizes = _rig.QuestRows.Select(row => row.title!.DrawnFontSize).ToList();

        // The long title of "triple" must not shrink alone: whatever size it needs to fit is the
        // size of the other titles too.
        Assert.Single(sizes.Distinct());
        Assert.All(_rig.QuestRows, row =>
        {
            Assert.False(row.title!.Overflows, row.title.Text);
            Assert.True(row.title.DrawnFontSize > MathF.Max(row.description!.DrawnFontSize, row.progressText!.DrawnFontSize), row.title.Text);
        });
    }

    /// The size, in screen pixels, of the smallest text the window shows.
    private static float SmallestText(Component window) => window.GetComponentsInChildren<Label>()
        .Where(label => label.DisplayedText.Length > 0)
        .Min(label => label.DrawnFontSize * RowPositions.ScreenRect(label).width / label.LayoutRect.Rect.width);

    /// <summary>
    /// Measured on the screen, so canvas scaling is included and the result compares directly with
    /// the screen's width and height in pixels.
    /// </summary>
    private static Rect Panel(ProgressTrackerWindow window) => RowPositions.ScreenRect(window.Transform.Find("Panel")!);

    [Theory]
    [InlineData(1440, 1080)]
    [InlineData(1920, 1080)]
    public void Across_a_landscape_screen_the_window_takes_the_width_and_its_texts_grow_with_it(int width, int height)
    {
        _rig.World.Screen.Width = width;
        _rig.World.Screen.Height = height;

        var window = _rig.Open();
        var panel = Panel(window);

        // The panel must span at least two thirds of the screen without leaving it: 960 to 1440 px
        // on the narrower screen, 1280 to 1920 px on the wider.
        Assert.InRange(panel.width, width * 2f / 3f, width);
        Assert.True(panel.width > panel.height, panel.ToString());
        // Scaled from the portrait layout, the smallest text stood at 17 px.
        Assert.InRange(SmallestText(window), 24f, 40f);
        RowPositions.AssertApartAndHit([window.questsButton!, window.achievementsButton!, window.closeReconnectButton!]);
        RowPositions.AssertApartAndHit(_rig.QuestRows);
    }

    [Fact]
    public void Turned_back_to_portrait_the_window_stands_as_its_template_made_it()
    {
        var portrait = Panel(_rig.Open());
        _rig.Click(_rig.Window.closeReconnectButton!);
        _rig.World.Screen.Width = 1440;
        _rig.World.Screen.Height = 1080;
        _rig.Open();
        var landscape = Panel(_rig.Window);

        // The window stays open while the screen turns, so it has to lay itself out anew within
        // the single frame that follows.
        _rig.World.Screen.Width = 1080;
        _rig.World.Screen.Height = 1920;
        _rig.Steps(1);

        // The panel is centred on a 1080 x 1920 screen: 40 + 1000 + 40 across and 110 + 1700 + 110
        // down.
        Assert.Equal(new Rect(40f, 110f, 1000f, 1700f), portrait);
        Assert.NotEqual(portrait, landscape);
        Assert.Equal(portrait, Panel(_rig.Window));
        // A row is 60 px narrower than the panel. Its width is checked apart from the panel's,
        // since the rows could keep their landscape size in a restored panel.
        Assert.Equal(940f, RowPositions.ScreenRect(_rig.QuestRows[0]).width, 2);
        RowPositions.AssertApartAndHit(_rig.QuestRows);
    }

    [Fact]
    public void Opening_twice_within_five_seconds_refreshes_the_balance_once()
    {
        _rig.Steps(48);

        _rig.Open();
        _rig.Click(_rig.Window.closeReconnectButton!);
        _rig.Open();
        // Read before the longer wait, because the double's counter keeps growing and the third
        // opening raises it to 2.
        var withinFiveSeconds = _rig.Tracker.Refreshes;
        _rig.Click(_rig.Window.closeReconnectButton!);
        _rig.Steps(41);
        _rig.Open();

        Assert.Equal(1, withinFiveSeconds);
        Assert.Equal(2, _rig.Tracker.Refreshes);
    }

    /// The drawn picture an image shows, by its form.
    private static DrawnShape? Mark(Image image) => image.Sprite != null && image.Sprite.Texture is { Form: { } form } ? form.Shape : null;

    [Fact]
    public void Rewards_and_the_balance_are_Dravels_each_shown_beside_the_Dravels_mark()
    {
        var wallet = new Doubles.WalletDouble();
        wallet.ForceRefresh(120);
        _rig.App.Modules.Add(wallet);
        // The wallet is added and the modules are initialised before the window opens, so the
        // balance view finds a wallet holding 120.
        ModulesApp.Initialize();
        var window = _rig.Open();
        var balance = window.GetComponentInChildren<Ulvenca.Utils.UI.WalletView>()!;
        var shown = balance.amountText!.Text;
        // Changed while the window is open and with no frame stepped: the view must follow the
        // wallet at once. The text "120" was copied out beforehand.
        wallet.ForceRefresh(145);

        Assert.Equal("120", shown);
        Assert.Equal("145", balance.amountText.Text);
        // Mark gives null for images without a drawn form and OfType drops those, so this demands
        // exactly one drawn mark, a gem, in the balance view.
        Assert.Equal([DrawnShape.Gem], balance.GetComponentsInChildren<Image>().Select(Mark).OfType<DrawnShape>());
        Assert.All(_rig.QuestRows, row => Assert.Equal(DrawnShape.Gem, Mark(row.Transform.Find("RewardIcon")!.GetComponent<Image>()!)));
    }
}
