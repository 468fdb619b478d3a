using Engine;
using Ulvenca.Core;

namespace Ulvenca.Utils.UI;

/// A tab bar: one button per tab, one of them selected.
public sealed class Toolbar : Behaviour
{
    private readonly StatefulEvent<int> _selectedTab = new(-1);

    /// The buttons' set; the set on the toolbar's own object when left empty.
    public ElementSet? tabsSet;

    public IStatefulEvent<int> SelectedTab => _selectedTab;

    /// Fills the bar first, so the new buttons already show the selection.
    public void SetUp(IEnumerable<ITab> tabs, int selectedIndex)
    {
        if (!tabsSet) tabsSet = GetComponent<ElementSet>();
        tabsSet!.SetUp<ToolbarButton, ITab>(tabs, OnTabClicked);
        SetSelected(selectedIndex);
    }

    /// Notifies even when the index is unchanged; an index that matches no button unselects all.
    public void SetSelected(int index)
    {
        var i = 0;
        foreach (var button in tabsSet!.GetActiveElements<ToolbarButton>())
        {
            button!.SetSelected(index == i);
            i++;
        }
        _selectedTab.SetValue(index);
    }

    private void OnTabClicked(ElementFor<ITab> clicked)
    {
        var i = 0;
        foreach (var button in tabsSet!.GetActiveElements<ToolbarButton>())
        {
            if (button == clicked)
            {
                SetSelected(i);
                return;
            }
            i++;
        }
    }
}
