using Engine;

namespace Ulvenca.Utils.UI;

public sealed class ToolbarButton : ElementFor<ITab>
{
    public Label? nameText;

    /// Optional.
    public Image? icon;

    public Node? selectedState;

    public Node? unSelectedState;

    public bool Selected { get; private set; }

    public void SetSelected(bool selected)
    {
        Selected = selected;
        selectedState!.SetActive(selected);
        unSelectedState!.SetActive(!selected);
    }

    protected override void OnSetUp(ITab tab)
    {
        nameText!.Text = tab.Name;
        if (icon) icon!.Sprite = tab.Icon;
    }

    protected override void OnClicked()
    {
    }
}
