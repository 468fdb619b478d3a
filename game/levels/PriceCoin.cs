using Engine;

/// The coin before a price in the shop: shown while the price is a number of coins, hidden once
/// the row shows that nothing more is for sale.
internal sealed class PriceCoin : Behaviour
{
    public Label? price;

    private Image? _coin;

    protected override void OnLateFrame()
    {
        if (!_coin) _coin = GetComponent<Image>();
        var text = price ? price!.Text : "";
        _coin!.Enabled = text.Length > 0 && text.All(char.IsAsciiDigit);
    }
}
