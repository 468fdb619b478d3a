/*
 * Drives the rating manager and its window through a WindowedRig: a call to TryToRateUs shows the
 * window, a press on a control answers it, and the outcome is read from the promise, the stored
 * record, the opened addresses and the list of shows. The platform, stored record or missing
 * window is set up before Start, since adding the manager also initialises it. After a call or a
 * press the rig is settled where a window has to appear or close before the next step.
 */
using Engine;
using Ulvenca.Core;
using Ulvenca.RateUsManager;
using Ulvenca.Utils.UI;

namespace Services.Tests.Windowed;

[Collection(StaticStateCollection.Name)]
public sealed class RateUsTests : IDisposable
{
    private const string StorePage = "https://store.test/store/apps/details?id=" + WindowedRig.PackageId;
    private const string Unrated = "{\"wasGameRated\":false}";
    private const string Rated = "{\"wasGameRated\":true}";

    private readonly WindowedRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private RateUsWindow Window => _rig.Get<RateUsWindow>();

    /// <summary>
    /// Null means that no record was written, which a plain GetString would not tell apart from an
    /// empty one.
    /// </summary>
    private string? Record => _rig.World.Preferences.HasKey("RateUsState") ? _rig.World.Preferences.GetString("RateUsState") : null;

    private RateUsManager Start() => _rig.Add(new RateUsManager(Link.Create<ModuleConfigLink>(RateUsWindowTemplate.ConfigPath)));

    private void Press(string control) => _rig.Click(Control(control));

    /// <summary>
    /// Looks directly under the window first and then under its "Stars" child; a name found in
    /// neither place fails the test with a null reference.
    /// </summary>
    private Node Control(string name) => (Window.Transform.Find(name) ?? Window.Transform.Find("Stars/" + name))!.Node;

    /// <summary>
    /// The store opens from four stars up: Star3 does not open it, Star4 does. On another platform
    /// Star5 opens nothing and logs an error instead, yet the thanks, the record and the answer
    /// stay the same.
    /// </summary>
    [Theory]
    [InlineData("Star1", RuntimePlatform.Android, false)]
    [InlineData("Star3", RuntimePlatform.Android, false)]
    [InlineData("Star4", RuntimePlatform.Android, true)]
    [InlineData("Star5", RuntimePlatform.Android, true)]
    [InlineData("Star5", RuntimePlatform.Other, false)]
    [InlineData(nameof(RateUsWindow.ShowRatedPopup), RuntimePlatform.Android, false)]
    [InlineData(nameof(RateUsWindow.RedirectToStorePage), RuntimePlatform.Android, true)]
    public void Any_rating_thanks_the_player_and_is_remembered_and_high_ones_open_the_store_page_on_android(
        string rating, RuntimePlatform platform, bool storeOpened)
    {
        _rig.World.App.Platform = platform;
        var manager = Start();

        var first = new Outcome<bool>(manager.TryToRateUs());
        _rig.Settle();
        var asked = Window.IsShown;
        // The stars are the window's own buttons; the game's rating panel calls the two methods.
        if (rating.StartsWith("Star")) Press(rating);
        else if (rating == nameof(RateUsWindow.ShowRatedPopup)) Window.ShowRatedPopup();
        else Window.RedirectToStorePage();
        _rig.Settle();
        var later = new Outcome<bool>(manager.TryToRateUs());
        // Taken before settling: once the game is rated, a further call answers false within the
        // call and shows no window.
        var laterAtOnce = later.Settled;
        _rig.Settle();
        var thanks = _rig.Get<PopUpWindow>();

        Assert.True(asked);
        Assert.Equal((true, true), (first.Settled, first.Value));
        Assert.Equal((true, "Thank you!"), (thanks.IsShown, thanks.messageText!.Text));
        Assert.False(Window.IsShown);
        Assert.Equal(storeOpened ? [StorePage] : [], _rig.World.App.OpenedUrls);
        Assert.Equal(platform == RuntimePlatform.Android ? [] : ["Platform not supported"], _rig.Errors);
        Assert.Equal(Rated, Record);
        Assert.Equal((true, false), (laterAtOnce, later.Value));
        Assert.Equal(["RateUsWindow", "PopUpWindow #thanks"], _rig.Windows.Shows);
    }

    /// <summary>
    /// NotDecidedButton closes the window but leaves the promise pending and the record unrated, so
    /// the next call asks again. The one press on Star2 then resolves all three waiting calls.
    /// </summary>
    [Fact]
    public void Calls_left_unanswered_stay_pending_and_one_later_rating_answers_each_with_its_own_thanks()
    {
        var manager = Start();

        var first = new Outcome<bool>(manager.TryToRateUs());
        _rig.Settle();
        Press("NotDecidedButton");
        var afterNotDecided = (Window.IsShown, first.Settled, Record);
        var second = new Outcome<bool>(manager.TryToRateUs());
        _rig.Settle();
        var askedAgain = Window.IsShown;
        Press("NotDecidedButton");
        var third = new Outcome<bool>(manager.TryToRateUs());
        _rig.Settle();
        Press("Star2");

        Assert.Equal((false, false, Unrated), afterNotDecided);
        Assert.True(askedAgain);
        Assert.All([first, second, third], call => Assert.True(call.Value));
        // Three requests for the rating window, then one thanks for each resolved call. The spy
        // counts requests, so thanks that the manager merges into one showing still count as
        // three.
        Assert.Equal(
            ["RateUsWindow", "RateUsWindow", "RateUsWindow", "PopUpWindow #thanks", "PopUpWindow #thanks", "PopUpWindow #thanks"],
            _rig.Windows.Shows);
        Assert.Equal(Rated, Record);
        Assert.Empty(_rig.World.App.OpenedUrls);
        Assert.Empty(_rig.Errors);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(Unrated, false)]
    [InlineData(Rated, true)]
    public void Start_up_keeps_the_stored_record_or_writes_an_unrated_one_and_a_rated_game_is_not_asked_again(string? stored, bool rated)
    {
        if (stored != null) _rig.World.Preferences.SetString("RateUsState", stored);

        var manager = Start();
        // Read before TryToRateUs, so it holds what start-up alone kept or wrote.
        var record = Record;
        var answer = new Outcome<bool>(manager.TryToRateUs());
        var atOnce = (answer.Settled, answer.Value);
        _rig.Settle();

        Assert.Equal(stored ?? Unrated, record);
        // Value is false in both cases, so Settled tells them apart: a rated game has answered no,
        // while an unrated one is still waiting for the player.
        Assert.Equal((rated, false), atOnce);
        Assert.Equal(!rated, Window.IsShown);
        Assert.Equal(rated ? [] : ["RateUsWindow"], _rig.Windows.Shows);
    }

    [Fact]
    public void Without_a_windows_manager_the_rating_is_not_asked_and_answers_false_with_an_error_line()
    {
        _rig.RemoveWindowsManager();
        var manager = Start();

        var answer = new Outcome<bool>(manager.TryToRateUs());

        Assert.Equal((true, false), (answer.Settled, answer.Value));
        // Start-up writes the unrated record even when there is no manager to show the window.
        Assert.Equal(Unrated, Record);
        Assert.Equal(["Cannot show the rating window: IWindowsManager not found"], _rig.Errors);
    }

    [Fact]
    public void Without_a_rating_window_the_rating_is_not_asked_and_answers_false()
    {
        // A rig of its own, whose windows folder has no rating window.
        _rig.Dispose();
        using var rig = new WindowedRig(withRatingWindow: false);
        var manager = rig.Add(new RateUsManager(Link.Create<ModuleConfigLink>(RateUsWindowTemplate.ConfigPath)));

        var answer = new Outcome<bool>(manager.TryToRateUs());

        Assert.Equal((true, false), (answer.Settled, answer.Value));
        Assert.Equal(Unrated, rig.World.Preferences.GetString("RateUsState"));
        Assert.Contains(rig.Errors, line => line.Contains(nameof(RateUsWindow)));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(4, true)]
    public void The_stars_lie_apart_and_a_tap_at_a_star_s_centre_gives_that_rating(int star, bool storeOpened)
    {
        _rig.World.App.Platform = RuntimePlatform.Android;
        var manager = Start();
        var answer = new Outcome<bool>(manager.TryToRateUs());
        _rig.Settle();
        // The list counts from zero, so star 4 is stars[3] below.
        var stars = Enumerable.Range(1, 5).Select(i => (Component)Control("Star" + i).Transform).ToList();

        // Has to come before the tap, because a rating closes the window whose stars are measured.
        RowPositions.AssertApartAndHit(stars);
        Assert.True(RowPositions.TapCentre(stars[star - 1]));
        _rig.Settle();

        Assert.True(answer.Value);
        Assert.Equal(storeOpened ? [StorePage] : [], _rig.World.App.OpenedUrls);
    }
}
