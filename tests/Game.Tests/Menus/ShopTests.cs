/*
 * Tests the upgrade shop: its prices, its two rows for speed and lives, and what a purchase does
 * to coins and counts. Open loads a level, sets the balance and opens the shop, and Row reads a
 * row as its current value, its price and whether its button can be pressed. Purchases go through
 * clicks and taps on the buttons, and the outcome is read from the static GameData and from the
 * refreshed texts.
 */
using Engine;
using Game.Tests.Race;

namespace Game.Tests.Menus;

[Collection(StaticStateCollection.Name)]
public sealed class ShopTests
{
    /// <summary>
    /// The balance is set after the load and before the opening, so the first texts already show
    /// it; upgrade counts that those texts should reflect must be set before this call.
    /// </summary>
    private static UpgradesMenu Open(RaceRig race, int coins)
    {
        TestLevels.Load(race, TestLevels.Of());
        race.Step();
        GameData.Coins = coins;
        race.Ui.OpenUpgrades();
        return race.Ui.upgradesPanel.GetComponent<UpgradesMenu>()!;
    }

    [Fact]
    public void Prices_grow_by_the_factor_per_purchase_in_single_precision()
    {
        var row = new UpgradesMenu.Upgrade();
        // A price is the base times 1.4 to the power of the count, rounded up: 200 × 1.4^4 =
        // 768.32 gives 769.
        Assert.Equal([200, 280, 392, 549, 769, 1076, 1506, 2109, 2952, 4133, 5786],
            Enumerable.Range(0, 11).Select(n => row.Cost(n, GameData.SpeedUpgradeBaseCost)));
        // The count for lives is the maximum lives, which starts at 2, so the first life sold
        // costs 2000 × 1.4^2 = 3920.
        Assert.Equal([3920, 5488, 7684, 10757, 15060, 21083, 29516, 41323, 57851],
            Enumerable.Range(2, 9).Select(n => row.Cost(n, GameData.LifeUpgradeBaseCost)));
    }

    [Fact]
    public void Opening_shows_the_balance_the_speed_and_the_lives_with_their_prices()
    {
        using var race = new RaceRig();
        var shop = Open(race, coins: 5000);

        Assert.Equal("5000", shop.coinsText.Text);
        // The speed shown is 10 plus the purchases made, hence 11 after one and 21 after eleven.
        Assert.Equal(("10", "200", true), Row(shop.speedUpgrade));
        Assert.Equal(("2", "3920", true), Row(shop.lifeUpgrade));
    }

    [Fact]
    public void A_row_the_player_cannot_afford_is_greyed_out_and_a_purchase_spends_and_refreshes()
    {
        using var race = new RaceRig();
        GameData.SpeedUpgradedTimes = 1;
        var shop = Open(race, coins: 279);
        Assert.Equal(("11", "280", false), Row(shop.speedUpgrade));
        Assert.Equal(shop.notEnoughColor, shop.speedUpgrade.UpgradeButtonBg.Color);
        // Calls the method directly, past the greyed button: it has to refuse by itself when one
        // coin is missing.
        shop.SpeedUpgrade();
        Assert.Equal((279, 1), (GameData.Coins, GameData.SpeedUpgradedTimes));

        // The balance is changed from outside, so the shop is opened anew before its row is read;
        // coins equal to the price are enough to buy.
        race.Ui.CloseUpgrades();
        GameData.Coins = 280;
        race.Ui.OpenUpgrades();
        Assert.Equal(("11", "280", true), Row(shop.speedUpgrade));
        Assert.True(EventSystem.Click(shop.speedUpgrade.UpgradeButton.Node));

        Assert.Equal((0, 2), (GameData.Coins, GameData.SpeedUpgradedTimes));
        Assert.Equal(2, race.Preferences.GetInt("speedUpgradedTimes", -1));
        Assert.Equal("0", shop.coinsText.Text);
        Assert.Equal(("12", "392", false), Row(shop.speedUpgrade));
    }

    [Fact]
    public void The_eleventh_speed_purchase_leaves_the_row_at_max()
    {
        using var race = new RaceRig();
        var shop = Open(race, coins: 1_000_000);

        // The eleven purchases cost 19752 together, so only the limit on their number can end the
        // sale.
        for (var i = 0; i < 11; i++) Assert.True(EventSystem.Click(shop.speedUpgrade.UpgradeButton.Node));

        Assert.Equal(11, GameData.SpeedUpgradedTimes);
        Assert.Equal(("21", "Max", false), Row(shop.speedUpgrade));
        Assert.Equal(shop.maxUpgradesColor, shop.speedUpgrade.UpgradeButtonBg.Color);
        Assert.False(EventSystem.Click(shop.speedUpgrade.UpgradeButton.Node));
        Assert.Equal(11, GameData.SpeedUpgradedTimes);
    }

    [Fact]
    public void A_life_purchase_raises_the_maximum_lives()
    {
        using var race = new RaceRig();
        var shop = Open(race, coins: 4000);

        Assert.True(EventSystem.Click(shop.lifeUpgrade.UpgradeButton.Node));

        // 4000 - 3920 leaves 80, too little for the next life at 5488.
        Assert.Equal((80, 3), (GameData.Coins, GameData.LivesMax));
        Assert.Equal(("3", "5488", false), Row(shop.lifeUpgrade));
    }

    [Fact]
    public void The_rows_lie_apart_and_a_tap_at_the_centre_of_a_row_s_button_buys_that_row_s_upgrade()
    {
        using var race = new RaceRig();
        var shop = Open(race, coins: 10_000);

        RowPositions.AssertApartAndHit([shop.coinsText, shop.speedUpgrade.UpgradeButton, shop.lifeUpgrade.UpgradeButton]);
        RowPositions.AssertApartAndHit([shop.speedUpgrade.UpgradeCurrentText, shop.lifeUpgrade.UpgradeCurrentText]);
        Assert.True(RowPositions.TapCentre(shop.lifeUpgrade.UpgradeButton));
        // Taken between the two taps, to show that the first bought a life and no speed.
        var afterLife = (GameData.SpeedUpgradedTimes, GameData.LivesMax);
        Assert.True(RowPositions.TapCentre(shop.speedUpgrade.UpgradeButton));

        Assert.Equal((0, 3), afterLife);
        Assert.Equal((1, 3), (GameData.SpeedUpgradedTimes, GameData.LivesMax));
    }

    [Fact]
    public void The_back_key_closes_the_shop()
    {
        using var race = new RaceRig();
        Open(race, coins: 0);

        race.World.Input.PressKey(Key.Escape);
        race.Step();

        Assert.False(race.Ui.upgradesPanel.ActiveSelf);
        Assert.True(race.Ui.menuPanel.ActiveSelf);
    }

    [Fact]
    public void A_coin_stands_just_before_each_price_and_leaves_with_the_price_at_max()
    {
        using var race = new RaceRig();
        var shop = Open(race, coins: 1_000_000);
        race.Step();
        Image? Coin(UpgradesMenu.Upgrade row) => row.UpgradeButton.Transform.Find("coin")?.GetComponent<Image>();
        // A coin that is missing, disabled or under an inactive node counts as not shown.
        bool Shown(UpgradesMenu.Upgrade row) => Coin(row) is { } coin && coin.Enabled && coin.Node.ActiveInHierarchy;

        foreach (var row in new[] { shop.speedUpgrade, shop.lifeUpgrade })
        {
            Assert.True(Shown(row), "no coin before " + row.UpgradeCostText.Text);
            var coin = RowPositions.ScreenRect(Coin(row)!);
            var price = RowPositions.ScreenRect(row.UpgradeCostText);
            var button = RowPositions.ScreenRect(row.UpgradeButton);
            Assert.InRange(coin.center.y, price.yMin, price.yMax);
            // The coin's right edge may reach the middle of the price's rectangle at most, and its
            // left edge must not pass the button's.
            Assert.True(coin.xMax <= price.center.x && coin.xMin >= button.xMin, $"the coin at {coin} before the price at {price}");
        }
        for (var i = 0; i < 11; i++) Assert.True(EventSystem.Click(shop.speedUpgrade.UpgradeButton.Node));
        race.Step();

        Assert.Equal("Max", shop.speedUpgrade.UpgradeCostText.Text);
        Assert.False(Shown(shop.speedUpgrade));
        Assert.True(Shown(shop.lifeUpgrade));
    }

    private static (string Current, string Cost, bool Interactable) Row(UpgradesMenu.Upgrade row) =>
        (row.UpgradeCurrentText.Text, row.UpgradeCostText.Text, row.UpgradeButton.Interactable);
}
