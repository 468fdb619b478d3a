using Engine;
using Host.Autopilot;
using Ulvenca.Core;
using Ulvenca.ProgressTracker.UI;
using Ulvenca.RateUsManager;
using Ulvenca.Utils.UI;
using Ulvenca.Windows;
using VelmoranthSDK;
using VelmoranthSDK.Demo;

namespace Host.Screens;

/// Walks a fresh run of the game through every window and panel a player can meet, tapping as a
/// player would where the game offers a control and opening by code the windows nothing of the
/// game opens, and hands each screen to the sink once it has come in.
internal sealed class ScreenTour
{
    private const float Frame = 1f / 60f;
    /// Frames a screen may take to come up: backend answers and animations take a few.
    private const int Patience = 60 * 30;

    private readonly HostWorld _run;
    private readonly IScreenSink _sink;
    private int _taken;

    private ScreenTour(HostWorld run, IScreenSink sink)
    {
        _run = run;
        _sink = sink;
    }

    /// Runs the whole tour in a world of its own; a screen that never comes up is an
    /// InvalidOperationException naming it.
    public static void Walk(HostOptions options, IScreenSink sink, TextWriter problems)
    {
        using var run = HostWorld.Start(options, TextWriter.Null, problems);
        new ScreenTour(run, sink).Walk();
        run.Quit();
    }

    private static IWindowsManager Windows => App.Core!.WindowsManager!;

    private static canvasmanager Ui => canvasmanager.Instance!;

    private static T Window<T>() where T : class, IWindow => Windows.GetWindow<T>()!;

    private void Walk()
    {
        Until("the splash", () => canvasmanager.Instance && Ui.splashPanel.ActiveInHierarchy, settled: false);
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
        var consent = Window<PrivacyPolicyWindow>();
        Until("the consent window", () => consent.IsShown);
        Take("privacy-consent");
        ShowPopUp("generic_error");
        Take("error-over-consent");
        Press(Window<PopUpWindow>().okayButton!.Node);
        Until("the consent window alone", () => !Window<PopUpWindow>().IsShown);
        // Switched off, accept waits for the agreement.
        Press(consent.agreementToggle!.Node);
        Take("privacy-consent-off");
        Press(consent.agreementToggle!.Node);
        Press(consent.acceptButton!.Node);
        UntilMenu();
    }

    private void Menu()
    {
        Take("menu");
        Press(Control(Ui.menuPanel, "changeButton"));
        Until("the change view", () => Ui.menuPanel.Transform.Parent!.Find("changePanel")!.Node.ActiveSelf);
        Take("change-view");
        Press(Control(Ui.menuPanel.Transform.Parent!.Node, "changePanel/returnButton"));
        UntilMenu();
        Press(Control(Ui.menuPanel, "upgradesButton"));
        Until("the shop", () => Ui.upgradesPanel.ActiveSelf);
        Take("shop");
        Press(Control(Ui.upgradesPanel, "closeButton"));
        UntilMenu();
        Velmoranth.ShowRateUsWindow();
        var rating = Window<RateUsWindow>();
        Until("the rating window", () => rating.IsShown);
        Take("rate-us");
        Press(rating.notDecidedButton!.Node);
        UntilMenu();
    }

    private void Progress()
    {
        Press(Control(Ui.menuPanel, "progressButton"));
        var window = Window<ProgressTrackerWindow>();
        Until("the quests", () => window.IsShown && window.questsSet!.GetActiveElements<QuestView>().Any());
        Take("progress-quests");
        Press(window.achievementsButton!.Node);
        Until("the achievements", () => window.achievementsSet!.GetActiveElements<AchievementView>().Any());
        Take("progress-achievements");
        Press(window.closeReconnectButton!.Node);
        UntilMenu();
    }

    private void StandardWindows()
    {
        Windows.Show<PopUpMessage, string>("#too_short");
        Until("the message", () => Window<PopUpMessage>().IsShown);
        Take("message");
        Until("the message to go", () => !Window<PopUpMessage>().IsShown);

        var dialog = Window<DialogWindow>();
        dialog.ShowDialog("#quit_question");
        Windows.Show<DialogWindow>();
        Until("the dialog", () => dialog.IsShown);
        Take("dialog");
        Press(dialog.cancelButton!.Node);
        UntilMenu();

        var work = Promise.Create();
        Windows.Show<ProcessWindow, IPromise>(work);
        var process = Window<ProcessWindow>();
        Until("the work window", () => process.IsShown);
        Take("process");
        work.Reject(new Exception("failed"));
        Step();
        Take("process-error");
        Press(process.closeButton!.Node);
        UntilMenu();

        Windows.Show<LanguageSelectorWindow, ILocalizationManager>(App.Core!.Local!);
        var languages = Window<LanguageSelectorWindow>();
        Until("the languages", () => languages.IsShown);
        Take("language");
        Press(languages.closeButton!.Node);
        UntilMenu();

        var redirect = Window<AppRedirectWindow>();
        redirect.Show();
        Until("the new-version window", () => redirect.IsShown);
        Take("app-redirect");
        redirect.Hide();
        UntilMenu();
    }

    private void Account()
    {
        var auth = App.Core!.GetModule<ICloudAuthentication>()!;
        Windows.Show<CloudManagerWindow, CloudManagerWindow.Args>(new CloudManagerWindow.Args { Manager = auth, CloudSaveType = typeof(SampleSave) });
        var account = Window<CloudManagerWindow>();
        Until("the account window", () => account.IsShown);
        Take("account");

        Press(account.changeNameButton!.Node);
        var rename = Window<EnterTextWindow>();
        Until("the rename window", () => rename.IsShown);
        Take("rename");
        Press(rename.closeButton!.Node);
        Until("the account window alone", () => !rename.IsShown);

        var now = App.Core!.ServerTime!.Now.Value;
        Windows.Show<SyncCloudSaveWindowPopUp, ICloudSave, bool>(new SampleSave(now - 90));
        var save = Window<SyncCloudSaveWindowPopUp>();
        Until("the cloud save", () => save.IsShown);
        Take("cloud-save");
        Press(save.closeButton!.Node);
        Until("the account window alone", () => !save.IsShown);
        Press(account.closeButton!.Node);
        UntilMenu();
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
        Windows.Show<LeaderboardWindow, IEnumerable<ILeaderboard>>([levels, coins]);
        var board = Window<LeaderboardWindow>();
        Until("the leaderboard", () => board.IsShown);
        Take("leaderboard");
        Press(board.closeButton!.Node);
        UntilMenu();
    }

    /// The demonstration screen stands alone: the level's canvas steps aside while it shows.
    private void Demo()
    {
        var level = Ui.Node;
        level.SetActive(false);
        var demo = EngineObject.Instantiate(Resources.Load<ExampleGame>(ExampleGameTemplate.Path)!);
        Until("the demo screen", () => demo.mainScreen!.ActiveSelf);
        Take("demo");
        EngineObject.Destroy(demo.Node);
        level.SetActive(true);
        Step();
        UntilMenu();
    }

    private void Race()
    {
        Press(Control(Ui.menuPanel, "playButton"));
        Until("the countdown", () => Ui.getSetGoImageList.Any(image => image.ActiveSelf), settled: false);
        Take("countdown");
        var game = gamemanager.Instance!;
        Until("the race", () => game.gameStart && Ui.uIPanel.ActiveSelf);
        Run(3f);
        Take("hud");

        // As the win shot ends: the win panel over the level.
        Ui.uIPanel.SetActive(false);
        Ui.winPanel.SetActive(true);
        Step();
        Take("win-panel");
        var triple = Control(Ui.winPanel, "multiplyRewardButton");
        if (triple.ActiveInHierarchy)
        {
            Press(triple);
            var loading = Window<AdLoadingWindow>();
            Until("the ad's loading window", () => loading.IsShown);
            Take("ad-loading");
            Until("the ad", () => !loading.IsShown);
        }

        Press(Control(Ui.winPanel, "nextLevelButton"));
        var rating = Window<RateUsWindow>();
        Until("the next level's rating window", () => rating.IsShown && Ui.menuPanel.ActiveSelf);
        Press(rating.notDecidedButton!.Node);
        UntilMenu();
        Press(Control(Ui.menuPanel, "playButton"));
        Until("the second race", () => gamemanager.Instance!.gameStart && Ui.uIPanel.ActiveSelf);
        Run(2f);
        // The lives run out: the failure rule shows its panel.
        GameData.CurrentLives = -1;
        Until("the failure panel", () => Ui.failPanel.ActiveSelf);
        Take("fail-panel");
    }

    /// Holds the finger down for the seconds of game time, so the runner covers some ground.
    private void Run(float seconds)
    {
        var end = _run.World.Time.ScaledTime + seconds;
        _run.World.Input.SetPointer(true, new Vector2(100f, 100f));
        while (_run.World.Time.ScaledTime < end) Step();
        _run.World.Input.SetPointer(false, new Vector2(100f, 100f));
        Step();
    }

    private void ShowPopUp(string key)
    {
        Windows.Show<PopUpWindow, string>(key);
        Until("the pop-up", () => Window<PopUpWindow>().IsShown);
    }

    private static Node Control(Node panel, string path)
    {
        var found = panel.Transform.Find(path);
        if (found == null) throw new InvalidOperationException("No " + path + " under " + panel.Name);
        return found.Node;
    }

    /// A player's tap on the middle of the control; the tour stops when something covers it.
    private void Press(Node control)
    {
        if (!Tap.On(control)) throw new InvalidOperationException("A tap on " + control.Name + " did not reach it");
        Step();
    }

    private void UntilMenu() => Until("the menu", () => Ui.initialized && Ui.menuPanel.ActiveSelf && Windows.GetTopWindow() is not { IsShown: true });

    /// Steps until the condition holds and, when settled, no window moves any more.
    private void Until(string what, Func<bool> condition, bool settled = true)
    {
        for (var i = 0; i < Patience; i++)
        {
            if (condition() && (!settled || !ShownWindows.Moving())) return;
            Step();
        }
        throw new InvalidOperationException(what + " did not come up");
    }

    private void Step()
    {
        _run.World.Step(Frame);
        _run.Backend.Settle();
    }

    private void Take(string name) => _sink.Take(++_taken, name);
}
