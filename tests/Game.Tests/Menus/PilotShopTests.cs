/*
 * Runs the autopilot's shop visit on a loaded level, from the tap that opens the shop until its
 * panel hides: StepUntil calls the visit through its callback, and the visit reports each purchase
 * to the text writer.
 */
using Game.Tests.Race;
using Host.Autopilot;

namespace Game.Tests.Menus;

[Collection(StaticStateCollection.Name)]
public sealed class PilotShopTests
{
    [Fact]
    public void The_pilot_buys_the_cheaper_upgrade_while_it_can_afford_it_then_closes_the_shop_until_it_holds_that_price()
    {
        using var race = new RaceRig();
        TestLevels.Load(race, TestLevels.Of());
        race.Step();
        GameData.Coins = 500;
        GameData.LivesMax = 2;
        var told = new StringWriter();
        var shop = new ShopVisit(told);
        Assert.True(shop.Worth);
        Assert.True(RowPositions.TapCentre(race.Ui.menuPanel.Transform.Find("upgradesButton")!));

        Assert.True(race.StepUntil(() => !race.Ui.upgradesPanel.ActiveSelf, 10f, () => shop.Moves(race.Ui, race.World.Time.UnscaledTime)));

        Assert.Equal(["shop: speed 1 for 200 coins", "shop: speed 2 for 280 coins"],
            told.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        // 500 - 200 - 280 leaves 20, short of the 392 for a third speed upgrade, and lives stay at
        // 2.
        Assert.Equal((20, 2, 2), (GameData.Coins, GameData.SpeedUpgradedTimes, GameData.LivesMax));
        Assert.True(race.Ui.menuPanel.ActiveSelf);
        Assert.False(shop.Worth);
        GameData.Coins = 392;
        Assert.True(shop.Worth);
    }
}
