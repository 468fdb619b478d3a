using Engine;

namespace Ulvenca.Utils.UI;

public sealed class StarElement : ElementFor<bool>
{
    /// Shown while the star is on.
    public Node? activeStar;

    protected override void OnSetUp(bool on) => activeStar!.SetActive(on);

    protected override void OnClicked()
    {
    }
}
