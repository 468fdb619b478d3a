/*
 * Tests ElementSet, which shows a list of values as rows cloned from one template row. MakeSet
 * builds a set with a TextRow template; the tests fill it through SetUp, then read back its rows
 * and values, or the errors it logged. TextRow counts its own inits, shows and clicks, which tells
 * a reused row from a new one and a single handler call from a repeated one.
 */
using Engine;
using Ulvenca.Utils.UI;

namespace Ui.Tests.Kit;

[Collection(StaticStateCollection.Name)]
public sealed class ElementSetTests
{
    [Fact]
    public void Fills_reuse_rows_in_order_hide_the_rest_and_clone_only_when_short()
    {
        using var w = new KitRig();
        var (set, template) = MakeSet(w);

        set.SetUp<TextRow, string>(["a", "b", "c", "d", "e"]);
        // Kept to compare by reference after the later fills, which must reuse these same objects.
        var firstRows = Enumerable.Range(0, 5).Select(i => set.GetElementAt<TextRow>(i)!).ToArray();
        set.SetUp<TextRow, string>(["x", "y"]);

        Assert.Equal(2, set.ActiveElementsCount);
        Assert.Equal(["x", "y"], set.GetActiveElements<TextRow>().Select(r => r!.Value));
        Assert.Same(firstRows[0], set.GetElementAt<TextRow>(0));
        Assert.All(firstRows[2..], r => Assert.False(r.Node.ActiveSelf));
        // The template stays hidden while rows are shown, so it is a source for clones and not a
        // row itself.
        Assert.False(template.Node.ActiveSelf);

        set.SetUp<TextRow, string>(["1", "2", "3", "4", "5", "6"]);

        var rows = Enumerable.Range(0, 6).Select(i => set.GetElementAt<TextRow>(i)!).ToArray();
        Assert.Equal(firstRows, rows[..5]);
        Assert.Equal([1, 1, 1, 1, 1, 1], rows.Select(r => r.Inits));
        // The fills had 5, 2 and 6 values: rows 0 and 1 were shown in all three, rows 2 to 4 in
        // the first and third, and row 5 only in the last. Reuse shows a row again without a
        // second init.
        Assert.Equal([3, 3, 2, 2, 2, 1], rows.Select(r => r.Shows));
        Assert.Equal(["1", "2", "3", "4", "5", "6"], set.GetActiveElements<TextRow>().Select(r => r!.Value));
        Assert.All(rows, r => Assert.Same(set.Transform, r.Transform.Parent));
        Assert.False(template.Node.ActiveSelf);

        // An empty list is a valid fill: it hides all the rows and leaves the template hidden.
        set.SetUp<TextRow, string>([]);

        Assert.Equal(0, set.ActiveElementsCount);
        Assert.All(rows, r => Assert.False(r.Node.ActiveSelf));
        Assert.False(template.Node.ActiveSelf);
    }

    [Fact]
    public void A_click_handler_passed_on_every_fill_runs_once_and_a_disabled_row_ignores_clicks()
    {
        using var w = new KitRig();
        var (set, _) = MakeSet(w);
        var recorder = new ClickRecorder();

        // Each pass turns recorder.Add into a new delegate, equal to the last but not the same
        // object. Handlers that piled up would record "a" three times for one click.
        for (var i = 0; i < 3; i++) set.SetUp<TextRow, string>(["a", "b"], recorder.Add);
        var a = set.GetElementAt<TextRow>(0)!;
        var b = set.GetElementAt<TextRow>(1)!;
        b.Interactable = false;
        EventSystem.Click(a.Node);
        EventSystem.Click(b.Node);

        Assert.Equal(["a"], recorder.Clicked);
        Assert.Equal((1, 0), (a.Clicks, b.Clicks));
    }

    [Fact]
    public void A_missing_template_or_row_type_is_logged_and_leaves_the_set_as_it_was()
    {
        using var w = new KitRig();
        var (set, _) = MakeSet(w);
        set.SetUp<TextRow, string>(["a", "b"]);

        // The template carries a TextRow but no OtherRow, so this fill must stop before it touches
        // the rows.
        set.SetUp<OtherRow, int>([1, 2, 3], (_, _) => { });
        set.element = null;
        set.SetUp<TextRow, string>(["c"]);

        Assert.Equal(
        [
            "Cannot init ElementSet <b>set</b> for type <b>OtherRow</b>!  <b>row</b> does not have this component attached!",
            "Cannot init ElementSet <b>set</b>, element source is null!",
        ], w.Errors);
        // Neither failed fill may hide or rewrite the rows of the last good one.
        Assert.Equal(["a", "b"], set.GetActiveElements<TextRow>().Select(r => r!.Value));
    }

    [Fact]
    public void Row_lookups_check_the_index_and_the_type_and_the_active_walk_is_lazy()
    {
        using var w = new KitRig();
        var (set, _) = MakeSet(w);
        set.SetUp<TextRow, string>(["a", "b", "c"]);

        // With three rows, 3 is the first index out of range and throws; a wrong row type at a
        // valid index gives null instead.
        Assert.Throws<ArgumentOutOfRangeException>(() => set.GetElementAt<TextRow>(3));
        Assert.Null(set.GetElementAt<StarElement>(0));

        var seen = new List<string>();
        foreach (var row in set.GetActiveElements<TextRow>())
        {
            seen.Add(row!.Value);
            // Hides the third row while the walk is still at the first. A list taken up front
            // would yield "c" as well.
            set.GetElementAt<TextRow>(2)!.Node.SetActive(false);
        }
        Assert.Equal(["a", "b"], seen);
    }

    private static (ElementSet Set, TextRow Template) MakeSet(KitRig w)
    {
        var setRect = KitRig.Box("set", w.Canvas.Transform, 400f, 800f);
        var set = setRect.AddComponent<ElementSet>();
        // The template sits under the set itself, the same parent the clones are expected to have.
        var row = KitRig.TopRow("row", setRect, 50f);
        row.AddComponent<Image>();
        var template = row.AddComponent<TextRow>();
        set.element = template;
        return (set, template);
    }
}
