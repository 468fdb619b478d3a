using Engine;

/// A result panel: pays coins for the distance when it is shown, offers to triple them for a
/// rewarded ad, and hands the interstitial rules a refused reward when it goes away. A race
/// shows its panel once: whatever hides it and shows it again pays and reports nothing more.
public abstract class ResultMenu : Behaviour
{
    private const int CoinsPerTenMetres = 5;

    public Label coinsEarnedText = null!;
    public Label distanceText = null!;
    public Button multiplyRewardButton = null!;
    public int coinsEarned;

    private bool _paid;
    private bool _left;

    private protected static IRewardsLayer Rewards => RewardsLayer.Current;

    /// The ad placement of the tripling.
    private protected abstract string Placement { get; }

    private protected abstract bool OffersTripling();

    private protected virtual void OnTripled()
    {
    }

    /// Five coins per whole ten metres of the distance rounded up.
    public static int CoinsFor(float distance) => MathUtil.FloorToInt(MathUtil.CeilToInt(distance) / 10f) * CoinsPerTenMetres;

    public void MultiplyReward() => Rewards.ShowRewardedAd(Placement, true, OnRewardedAd);

    protected override void OnEnabled()
    {
        if (_paid) return;
        _paid = true;
        var distance = FindFirst<playerScript>()!.DistanceTraveled;
        var metres = MathUtil.CeilToInt(distance);
        coinsEarned = CoinsFor(distance);
        distanceText.Text = metres + "m";
        coinsEarnedText.Text = Rewards.GetText("coinsEarned", coinsEarned);
        GameData.Coins = SaturatingInt.Add(GameData.Coins, coinsEarned);
        multiplyRewardButton.Node.SetActive(OffersTripling());
    }

    protected override void OnDisabled()
    {
        if (_left) return;
        _left = true;
        Log.Info(GetType().Name + " OnDisable");
        Rewards.ShowInterstitialAfterRewardedAdRefused(null);
    }

    private void OnRewardedAd(bool watched)
    {
        if (!watched) return;
        GameData.Coins = SaturatingInt.Add(GameData.Coins, SaturatingInt.Add(coinsEarned, coinsEarned));
        // The ad may end after the level was left; the coins are the player's all the same.
        if (!this) return;
        multiplyRewardButton.Node.SetActive(false);
        coinsEarnedText.Text = Rewards.GetText("coinsEarned", 3 * coinsEarned);
        OnTripled();
    }
}
