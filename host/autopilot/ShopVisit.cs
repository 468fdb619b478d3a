using System.Globalization;

namespace Host.Autopilot;

/// The pilot in the upgrades shop: it buys the cheaper of the two upgrades as long as it can
/// afford it, one tap at a time, then closes the shop. It remembers the cheaper price, so it
/// comes back only once it holds that many coins.
internal sealed class ShopVisit(TextWriter output)
{
    private const float Pause = 0.5f;

    private int _cheaperPrice;
    private float _nextAt = float.NaN;

    /// Whether the coins the player holds buy the cheaper upgrade at its last seen price.
    public bool Worth => GameData.Coins >= _cheaperPrice;

    /// One move while the shop is open.
    public void Moves(canvasmanager ui, float now)
    {
        if (float.IsNaN(_nextAt)) _nextAt = now + Pause;
        if (now < _nextAt) return;
        _nextAt = now + Pause;
        var shop = ui.upgradesPanel.GetComponent<UpgradesMenu>()!;
        var (row, price, lives) = Cheaper(shop);
        if (row == null)
        {
            _cheaperPrice = int.MaxValue;
            Close(ui);
            return;
        }
        _cheaperPrice = price;
        if (!row.UpgradeButton.Interactable || !Tap.On(row.UpgradeButton.Node))
        {
            Close(ui);
            return;
        }
        Told.Done(output, lives
            ? $"shop: lives {GameData.LivesMax} for {price} coins"
            : $"shop: speed {GameData.SpeedUpgradedTimes} for {price} coins");
    }

    private void Close(canvasmanager ui)
    {
        if (Tap.On(ui.upgradesPanel, "closeButton")) _nextAt = float.NaN;
    }

    // The row with the lower price, as the shop shows them; none once both say "Max".
    private static (UpgradesMenu.Upgrade? Row, int Price, bool Lives) Cheaper(UpgradesMenu shop)
    {
        var speed = Price(shop.speedUpgrade);
        var lives = Price(shop.lifeUpgrade);
        if (speed is null && lives is null) return (null, 0, false);
        return lives is null || (speed is { } s && s <= lives)
            ? (shop.speedUpgrade, speed!.Value, false)
            : (shop.lifeUpgrade, lives.Value, true);
    }

    private static int? Price(UpgradesMenu.Upgrade row) =>
        int.TryParse(row.UpgradeCostText.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var price) ? price : null;
}
