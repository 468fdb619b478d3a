namespace Ulvenca.Utils.UI;

/// A row of total stars, the first current of them on.
public sealed class StarBar : ElementFor<(int current, int total)>
{
    public ElementSet? starsSet;

    protected override void OnSetUp((int current, int total) value)
    {
        var (current, total) = value;
        starsSet!.SetUp<StarElement, bool>(Enumerable.Range(0, Math.Max(total, 0)).Select(i => i < current));
    }

    protected override void OnClicked()
    {
    }
}
