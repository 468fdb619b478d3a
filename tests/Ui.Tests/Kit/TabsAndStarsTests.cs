/*
 * Checks two widgets that fill an ElementSet from data: a toolbar with one selected button and a
 * bar of lit and unlit stars. Each test builds its nodes and template element in code, calls SetUp
 * and reads the created elements back from the set. The toolbar test also listens to SelectedTab,
 * so the order of its calls decides the list expected at the end.
 */
using Engine;
using Ulvenca.Utils.UI;

namespace Ui.Tests.Kit;

[Collection(StaticStateCollection.Name)]
public sealed class TabsAndStarsTests
{
    private sealed record Tab(string Name, Sprite Icon) : ITab;

    [Fact]
    public void A_toolbar_selects_one_button_and_publishes_every_selection()
    {
        using var w = new KitRig();
        var (bar, set) = MakeToolbar(w);
        var heard = new List<int>();
        // -1 stands for no selection before SetUp. The listener is added after this check and so
        // hears the 0 that SetUp selects.
        Assert.Equal(-1, bar.SelectedTab.Value);
        bar.SelectedTab.OnValueChanged += heard.Add;
        Tab[] tabs = [new("Global", new Sprite("globe")), new("Friends", new Sprite("people")), new("Week", new Sprite("clock"))];

        bar.SetUp(tabs, 0);
        var buttons = set.GetActiveElements<ToolbarButton>().Select(b => b!).ToArray();

        Assert.Equal(["Global", "Friends", "Week"], buttons.Select(b => b.nameText!.Text));
        Assert.Equal(["globe", "people", "clock"], buttons.Select(b => b.icon!.Sprite!.Name));
        Assert.Equal([true, false, false], buttons.Select(b => b.Selected));

        bar.SetSelected(1);
        // Selecting the same tab again leaves the buttons alone but is still published, which
        // gives the second 1 in the list.
        bar.SetSelected(1);
        Assert.Equal([false, true, false], buttons.Select(b => b.Selected));
        Assert.Equal([false, true, false], buttons.Select(b => b.selectedState!.ActiveSelf));
        Assert.Equal([true, false, true], buttons.Select(b => b.unSelectedState!.ActiveSelf));

        // A click takes the same path as SetSelected: the button's index is selected and
        // published.
        EventSystem.Click(buttons[2].Node);
        Assert.Equal([false, false, true], buttons.Select(b => b.Selected));

        // There is no button 7, so none stays selected, yet the value is published as given.
        bar.SetSelected(7);
        Assert.All(buttons, b => Assert.False(b.Selected));
        Assert.Equal([0, 1, 1, 2, 7], heard);
    }

    /// <summary>
    /// Rows cover the normal case, no stars lit, more current than total, and a zero or negative
    /// total, which shows nothing. For (2, 5) the first two stars are on and three are off.
    /// </summary>
    [Theory]
    [InlineData(2, 5, "++---")]
    [InlineData(0, 3, "---")]
    [InlineData(7, 3, "+++")]
    [InlineData(1, 0, "")]
    [InlineData(1, -2, "")]
    public void A_star_bar_shows_total_stars_with_the_first_current_on(int current, int total, string expected)
    {
        using var w = new KitRig();
        var barRect = KitRig.Box("stars", w.Canvas.Transform, 500f, 100f);
        var bar = barRect.AddComponent<StarBar>();
        var set = barRect.AddComponent<ElementSet>();
        var star = KitRig.Box("star", barRect, 50f, 50f).AddComponent<StarElement>();
        // This child is what a star switches on or off, so its ActiveSelf tells lit from unlit.
        star.activeStar = KitRig.Box("on", star.Transform, 50f, 50f).Node;
        set.element = star;
        bar.starsSet = set;

        // Four lit stars come first, so the second SetUp must also hide surplus stars and switch
        // off lit ones.
        bar.SetUp((4, 4));
        bar.SetUp((current, total));

        var shown = set.GetActiveElements<StarElement>().Select(s => s!.activeStar!.ActiveSelf ? '+' : '-');
        Assert.Equal(expected, string.Concat(shown));
        // The value keeps the pair as passed, so (7, 3) is not cut to (3, 3) even though three
        // stars are shown.
        Assert.Equal((current, total), bar.Value);
    }

    /// <summary>
    /// The set shares the toolbar's node and is not assigned to it, unlike starsSet on the star
    /// bar, so the two components must stay together.
    /// </summary>
    private static (Toolbar Bar, ElementSet Set) MakeToolbar(KitRig w)
    {
        var barRect = KitRig.Box("toolbar", w.Canvas.Transform, 600f, 100f);
        var bar = barRect.AddComponent<Toolbar>();
        var set = barRect.AddComponent<ElementSet>();
        var tab = KitRig.Box("tab", barRect, 200f, 100f);
        tab.AddComponent<Image>();
        var button = tab.AddComponent<ToolbarButton>();
        button.nameText = KitRig.Box("name", tab, 200f, 50f).AddComponent<Label>();
        button.icon = KitRig.Box("icon", tab, 50f, 50f).AddComponent<Image>();
        // The two state boxes are opposites: selecting a button shows one and hides the other.
        button.selectedState = KitRig.Box("on", tab, 200f, 100f).Node;
        button.unSelectedState = KitRig.Box("off", tab, 200f, 100f).Node;
        set.element = button;
        return (bar, set);
    }
}
