using System.Globalization;
using Engine;
using Ulvenca.Core;
using VelmoranthSDK.Lottery;
using VelmoranthSDK.Lottery.Models;

namespace VelmoranthSDK.Demo;

using Lottery = VelmoranthSDK.Lottery.Lottery;

/// A test screen for the rewards SDK: it starts the facade and the lotteries, shows the Dravels
/// balance and calls one facade operation per button; Space and A enrol in test instant lotteries.
/// Its test quests, achievement and lotteries are its own title's (DemoTitleData.json beside it),
/// seeded where it runs; the game's title data holds none of them.
public sealed class ExampleGame : Behaviour
{
    public const string TestQuest = "test_quest";
    public const string TestAchievement = "test_achievement";
    public const string TestLottery = "test";
    public const string TestLottery3 = "test3";

    public Node? loadingObject;
    public Node? mainScreen;
    public Label? dravelsAmountText;
    public Label? errorText;
    public Button? incrementQuestButton;
    public Button? incrementAchievementButton;
    public Button? showProgressButton;
    public Button? watchRewardedAdButton;
    public Button? watchInterstitialAdButton;
    public Button? toggleBanner;
    public Button? retryButton;
    public Button? showRateUs;
    public Button? spendDravel;

    private IStatefulEvent<bool>? _connected;
    private IStatefulEvent<int>? _dravels;
    private bool _followsLotteries;

    protected override void OnStart()
    {
        incrementQuestButton!.Clicked.AddListener(IncrementTestQuests);
        incrementAchievementButton!.Clicked.AddListener(IncrementTestAchievement);
        showProgressButton!.Clicked.AddListener(Velmoranth.OpenInterface);
        watchRewardedAdButton!.Clicked.AddListener(WatchRewardedAd);
        watchInterstitialAdButton!.Clicked.AddListener(WatchInterstitialAd);
        toggleBanner!.Clicked.AddListener(ToggleBanner);
        retryButton!.Clicked.AddListener(Velmoranth.Reconnect);
        spendDravel!.Clicked.AddListener(SpendDravel);
        showRateUs!.Clicked.AddListener(ShowRateUs);
        _connected = Velmoranth.Connected;
        _connected.OnValueChanged += Connected_OnValueChanged;
        Init();
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Space)) Enroll(TestLottery3);
        if (Input.GetKeyDown(Key.A)) Enroll(TestLottery);
    }

    // The facade and the lottery events outlive this screen.
    protected override void OnDestroyed()
    {
        if (_connected != null) _connected.OnValueChanged -= Connected_OnValueChanged;
        if (_dravels != null) _dravels.OnValueChanged -= ShowDravels;
        if (_followsLotteries) InstantLotteryHandler.OnInstantLotteryChanged -= OnInstantLotteryChanged;
    }

    private void Init()
    {
        retryButton!.Node.SetActive(false);
        mainScreen!.SetActive(false);
        loadingObject!.SetActive(true);
        errorText!.Node.SetActive(false);
        Velmoranth.Init(OnVelmoranthInitialized, OnVelmoranthFailed);
    }

    private void FollowLotteries()
    {
        if (!this || _followsLotteries) return;
        _followsLotteries = true;
        InstantLotteryHandler.OnInstantLotteryChanged += OnInstantLotteryChanged;
    }

    private static void OnInstantLotteryChanged(InstantLotteryState state) => Log.Info("changed: " + JsonRecords.ToJson(state));

    private void OnVelmoranthInitialized()
    {
        if (!this) return;
        loadingObject!.SetActive(false);
        mainScreen!.SetActive(true);
        _dravels = Velmoranth.Dravels;
        ShowDravels(_dravels.Value);
        _dravels.OnValueChanged += ShowDravels;
        Log.Info("VELMORANTH: Initialized successfully!");
        // Only now: the lotteries start the facade themselves, and a second start after a failed
        // one would replace the failure's message with "Disconnected".
        Lottery.Init().Done(FollowLotteries);
    }

    private void OnVelmoranthFailed(Exception e)
    {
        Log.Error("VELMORANTH: Intialization failed: " + e.Message);
        if (!this) return;
        mainScreen!.SetActive(false);
        loadingObject!.SetActive(false);
        errorText!.Text = e.Message;
        errorText.Node.SetActive(true);
        retryButton!.Node.SetActive(true);
    }

    private void Connected_OnValueChanged(bool connected)
    {
        if (!this) return;
        loadingObject!.SetActive(false);
        if (connected)
        {
            errorText!.Node.SetActive(false);
            retryButton!.Node.SetActive(false);
            mainScreen!.SetActive(true);
            return;
        }
        errorText!.Text = "Disconnected";
        errorText.Node.SetActive(true);
        retryButton!.Node.SetActive(true);
        mainScreen!.SetActive(false);
    }

    private void ShowDravels(int amount)
    {
        if (this) dravelsAmountText!.Text = amount.ToString(CultureInfo.InvariantCulture);
    }

    private static void WatchRewardedAd() =>
        Velmoranth.ShowRewardedAd(null, true).Done(rewarded => Velmoranth.ShowMessage(string.Format(CultureInfo.InvariantCulture, "rewarded: {0}", rewarded)));

    private static void WatchInterstitialAd() =>
        Velmoranth.ShowInterstitialAfterRewardedAdRefused(null).Done(() =>
            Velmoranth.ShowMessage("interstitial shown").Catch(e => Velmoranth.ShowMessage(e == null ? string.Empty : e.Message)));

    private static void ToggleBanner() => Velmoranth.SetBannerShown(!Velmoranth.IsBannerShown.Value);

    private static void SpendDravel() =>
        Velmoranth.SpendDravels(1).Done(spent => Log.Info(string.Format(CultureInfo.InvariantCulture, "spent: {0}", spent)));

    private static void ShowRateUs() => Velmoranth.ShowRateUsWindow();

    private void IncrementTestQuests() =>
        WhileOff(incrementQuestButton!, () => Velmoranth.IncrementQuest(TestQuest, 1), "Quest incremented!");

    private void IncrementTestAchievement() =>
        WhileOff(incrementAchievementButton!, () => Velmoranth.IncrementAchievement(TestAchievement, 1), "Achievement incremented!");

    /// The button stays off until the operation settles, so a second press cannot repeat it.
    private static void WhileOff(Button button, Func<IPromise> operation, string done)
    {
        button.Interactable = false;
        operation().Then(() => Log.Info(done), Log.Exception).Always(() =>
        {
            if (button) button.Interactable = true;
        });
    }

    private static void Enroll(string id) =>
        Lottery.Instant.Enroll(id).Done(result =>
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} {1}", result.type, result.rewardAmount));
            if (Lottery.Instant.IsLocked(TestLottery, out var progress))
                Log.Error(string.Format(CultureInfo.InvariantCulture, "locked: {0}, {1}", progress.current, progress.target));
            else
                Log.Error("not locked");
        });
}
