using Engine;

/// The upgrades shop: running speed and extra lives for coins, at prices that grow by a factor
/// per purchase. The back key closes it.
public sealed partial class UpgradesMenu : Behaviour
{
    public Label coinsText = null!;
    public Color maxUpgradesColor;
    public Color notEnoughColor;
    public Upgrade speedUpgrade = new();
    public Upgrade lifeUpgrade = new();

    protected override void OnCreated()
    {
        speedUpgrade.SetColors(maxUpgradesColor, notEnoughColor);
        lifeUpgrade.SetColors(maxUpgradesColor, notEnoughColor);
        speedUpgrade.UpgradeButton.Clicked.AddListener(SpeedUpgrade);
        lifeUpgrade.UpgradeButton.Clicked.AddListener(LifeUpgrade);
    }

    protected override void OnEnabled() => Refresh();

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Escape)) canvasmanager.Instance!.CloseUpgrades();
    }

    /// No maximum is checked here: the row's disabled "Max" button is the only limit.
    public void SpeedUpgrade()
    {
        if (!Pay(speedUpgrade, GameData.SpeedUpgradedTimes, GameData.SpeedUpgradeBaseCost)) return;
        GameData.SpeedUpgradedTimes++;
        Refresh();
    }

    public void LifeUpgrade()
    {
        if (!Pay(lifeUpgrade, GameData.LivesMax, GameData.LifeUpgradeBaseCost)) return;
        GameData.LivesMax++;
        Refresh();
    }

    // Takes the row's price for its current count when the player has the coins.
    private static bool Pay(Upgrade row, int upgradedTimes, int baseCost)
    {
        var cost = row.Cost(upgradedTimes, baseCost);
        if (GameData.Coins < cost) return false;
        GameData.Coins -= cost;
        return true;
    }

    private void Refresh()
    {
        coinsText.Text = RewardsLayer.Current.GetText("coins", GameData.Coins);
        speedUpgrade.UpdateText(GameData.SpeedUpgradedTimes, GameData.SpeedUpgradeTimesMax, GameData.SpeedUpgradeBaseCost, 10);
        lifeUpgrade.UpdateText(GameData.LivesMax, GameData.LifeUpgradeTimesMax, GameData.LifeUpgradeBaseCost, 0);
    }
}
