using Ulvenca.Core;
using Ulvenca.ProgressTracker.UI;
using Ulvenca.RateUsManager;
using Ulvenca.Utils.UI;
using VelmoranthSDK;
using VelmoranthSDK.Demo;
using static Host.Screens.TourDriver;
using Engine;

namespace Host.Screens;

/// Walks a fresh run of the game through every window and panel a player can meet, tapping as a
/// player would where the game offers a control and opening by code the windows nothing of the
/// game opens, and hands each screen to the sink once it has come in.
internal sealed class ScreenTour
{
    private readonly TourDriver _hand;
    private readonly IScreenSink _sink;
    private int _taken;
    private int _race;

    private ScreenTour(TourDriver hand, IScreenSink sink)
    {
        _hand = hand;
        _sink = sink;
    }

    /// Runs the whole tour in a world of its own; a screen that never comes up is an
    /// InvalidOperationException naming it, a stop asked for a TourStoppedException. False when
    /// the run cannot start, the reason told.
    public static bool Walk(HostOptions options, IScreenSink sink, TextWriter problems, Func<bool> stopping)
    {
        using var hand = TourDriver.Start(options, problems, stopping);
        if (hand == null) return false;
        new ScreenTour(hand, sink).Walk();
        return true;
    }

    private void Walk()
    {
        _hand.Until("the splash", () => canvasmanager.Instance && Ui.splashPanel.ActiveInHierarchy, settled: false);
        Take("splash");
        Consent();
        Menu();
        Progress();
        StandardWindows();
        Account();
        Leaderboard();
        Demo();
        Race();
    }

    private void Consent()
    {
        _hand.Until("the consent window", Shows<PrivacyPolicyWindow>);
        var consent = Window<PrivacyPolicyWindow>();
        Take("privacy-consent");
        _hand.ShowPopUp("generic_error");
        Take("error-over-consent");
        _hand.Press(Window<PopUpWindow>().okayButton!.Node);
        _hand.Until("the consent window alone", () => !Window<PopUpWindow>().IsShown);
        // Switched off, accept waits for the agreement.
        _hand.Press(consent.agreementToggle!.Node);
        Take("privacy-consent-off");
        _hand.Press(consent.agreementToggle!.Node);
        _hand.PastConsent();
    }

    private void Menu()
    {
        Take("menu");
        var level = Ui.menuPanel.Transform.Parent!.Node;
        _hand.Press(Control(Ui.menuPanel, "changeButton"));
        _hand.Until("the change view", () => Control(level, "changePanel").ActiveSelf);
        Take("change-view");
        _hand.Press(Control(level, "changePanel/returnButton"));
        _hand.UntilMenu();
        _hand.Press(Control(Ui.menuPanel, "upgradesButton"));
        _hand.Until("the shop", () => Ui.upgradesPanel.ActiveSelf);
        Take("shop");
        _hand.Press(Control(Ui.upgradesPanel, "closeButton"));
        _hand.UntilMenu();
        Velmoranth.ShowRateUsWindow();
        var rating = Window<RateUsWindow>();
        _hand.Until("the rating window", () => rating.IsShown);
        Take("rate-us");
        _hand.Press(rating.notDecidedButton!.Node);
        _hand.UntilMenu();
    }

    private void Progress()
    {
        _hand.Press(Control(Ui.menuPanel, "progressButton"));
        var window = Window<ProgressTrackerWindow>();
        // Once the list is in and the loading mark has faded out of sight.
        _hand.Until("the quests", () => window.IsShown && window.questsSet!.GetActiveElements<QuestView>().Any() && Gone(window.loadingIcon!));
        Take("progress-quests");
        _hand.Press(window.achievementsButton!.Node);
        _hand.Until("the achievements", () => window.achievementsSet!.GetActiveElements<AchievementView>().Any());
        Take("progress-achievements");
        _hand.Press(window.closeReconnectButton!.Node);
        _hand.UntilMenu();
    }

    private void StandardWindows()
    {
        Manager.Show<PopUpMessage, string>("#too_short");
        _hand.Until("the message", () => Window<PopUpMessage>().IsShown);
        Take("message");
        _hand.Until("the message to go", () => !Window<PopUpMessage>().IsShown);

        var dialog = Window<DialogWindow>();
        dialog.ShowDialog("#quit_question");
        Manager.Show<DialogWindow>();
        _hand.Until("the dialog", () => dialog.IsShown);
        Take("dialog");
        _hand.Press(dialog.cancelButton!.Node);
        _hand.UntilMenu();

        var work = Promise.Create();
        Manager.Show<ProcessWindow, IPromise>(work);
        var process = Window<ProcessWindow>();
        _hand.Until("the work window", () => process.IsShown);
        Take("process");
        work.Reject(new Exception("failed"));
        _hand.Step();
        Take("process-error");
        _hand.Press(process.closeButton!.Node);
        _hand.UntilMenu();

        Manager.Show<LanguageSelectorWindow, ILocalizationManager>(App.Core!.Local!);
        var languages = Window<LanguageSelectorWindow>();
        _hand.Until("the languages", () => languages.IsShown);
        Take("language");
        _hand.Press(languages.closeButton!.Node);
        _hand.UntilMenu();

        var redirect = Window<AppRedirectWindow>();
        redirect.Show();
        _hand.Until("the new-version window", () => redirect.IsShown);
        Take("app-redirect");
        redirect.Hide();
        _hand.UntilMenu();
    }

    private void Account()
    {
        var auth = App.Core!.GetModule<ICloudAuthentication>()!;
        Manager.Show<CloudManagerWindow, CloudManagerWindow.Args>(new CloudManagerWindow.Args { Manager = auth, CloudSaveType = typeof(SampleSave) });
        var account = Window<CloudManagerWindow>();
        _hand.Until("the account window", () => account.IsShown);

        // A player without a name yet gives one, as a player would: typed into the field, confirmed.
        _hand.Press(account.changeNameButton!.Node);
        var rename = Window<EnterTextWindow>();
        _hand.Until("the rename window", () => rename.IsShown);
        Take("rename");
        rename.textField!.Text = "Player";
        _hand.Step();
        Take("rename-typed");
        _hand.Press(rename.confirmButton!.Node);
        _hand.Until("the account window with the name", () => !rename.IsShown && account.profileNameText!.Text == "Player" && !account.loadingPanel!.ActiveSelf);
        Take("account");

        var now = App.Core!.ServerTime!.Now.Value;
        Manager.Show<SyncCloudSaveWindowPopUp, ICloudSave, bool>(new SampleSave(now - 90));
        var save = Window<SyncCloudSaveWindowPopUp>();
        _hand.Until("the cloud save", () => save.IsShown);
        Take("cloud-save");
        _hand.Press(save.closeButton!.Node);
        _hand.Until("the account window alone", () => !save.IsShown);
        _hand.Press(account.closeButton!.Node);
        _hand.UntilMenu();
    }

    private void Leaderboard()
    {
        var profile = App.Core!.GetModule<ICloudAuthentication>()!.Profile;
        var name = profile == null || string.IsNullOrEmpty(profile.DisplayName) ? "Player" : profile.DisplayName;
        var me = SampleBoard.Entry(1_234_567, name, 120);
        var levels = new SampleBoard("lb_levels", me,
            SampleBoard.Entry(1, "Vasilisa", 30),
            SampleBoard.Entry(2, "Maximilian Alexander von Hohenberg", 29),
            SampleBoard.Entry(3, "Li", 27),
            SampleBoard.Entry(12_345_678, "Konstantin Konstantinopolsky", 3));
        var coins = new SampleBoard("lb_coins", me, SampleBoard.Entry(1, "Vasilisa", 125_000));
        Manager.Show<LeaderboardWindow, IEnumerable<ILeaderboard>>([levels, coins]);
        var board = Window<LeaderboardWindow>();
        _hand.Until("the leaderboard", () => board.IsShown);
        Take("leaderboard");
        _hand.Press(board.closeButton!.Node);
        _hand.UntilMenu();
    }

    /// The demonstration screen stands alone: the level's canvas steps aside while it shows.
    private void Demo()
    {
        var level = Ui.Node;
        level.SetActive(false);
        var demo = EngineObject.Instantiate(Resources.Load<ExampleGame>(ExampleGameTemplate.Path)!);
        _hand.Until("the demo screen", () => demo.mainScreen!.ActiveSelf);
        Take("demo");
        EngineObject.Destroy(demo.Node);
        level.SetActive(true);
        _hand.Step();
        _hand.UntilMenu();
    }

    private void Race()
    {
        _race = 1;
        _hand.Press(Control(Ui.menuPanel, "playButton"));
        _hand.Until("the countdown", () => Ui.getSetGoImageList.Any(image => image.ActiveSelf), settled: false);
        Take("countdown");
        _hand.Until("the race", () => gamemanager.Instance!.gameStart && Ui.uIPanel.ActiveSelf);
        _hand.Run(3f);
        Take("hud");

        // As the win shot ends: the win panel over the level.
        Ui.uIPanel.SetActive(false);
        Ui.winPanel.SetActive(true);
        _hand.Step();
        Take("win-panel");
        var triple = Control(Ui.winPanel, "multiplyRewardButton");
        if (triple.ActiveInHierarchy)
        {
            _hand.Press(triple);
            var loading = Window<AdLoadingWindow>();
            _hand.Until("the ad's loading window", () => loading.IsShown);
            Take("ad-loading");
            _hand.Until("the ad", () => !loading.IsShown);
        }

        _race = 0;
        _hand.Press(Control(Ui.winPanel, "nextLevelButton"));
        var rating = Window<RateUsWindow>();
        _hand.Until("the next level's rating window", () => rating.IsShown && Ui.menuPanel.ActiveSelf);
        _hand.Press(rating.notDecidedButton!.Node);
        _hand.UntilMenu();
        _race = 2;
        _hand.Press(Control(Ui.menuPanel, "playButton"));
        _hand.Until("the second race", () => gamemanager.Instance!.gameStart && Ui.uIPanel.ActiveSelf);
        _hand.Run(2f);
        // The lives run out: the failure rule shows its panel.
        GameData.CurrentLives = -1;
        _hand.Until("the failure panel", () => Ui.failPanel.ActiveSelf);
        Take("fail-panel");
    }

    private void Take(string name) => _sink.Take(++_taken, name, _race);

    /// Faded below half a step of an 8-bit alpha: the picture shows nothing of it.
    private static bool Gone(CanvasGroup group) => group.Alpha < 0.5f / 255f;
}
