/*
 * Checks how a scrolling list shows many values through a small window of reused rows. MakeList
 * builds a 500-high viewport whose template row takes 90 plus 10 spacing, a step of 100, so six
 * rows cover it. The tests move the content by hand, call UpdateElements to make the list catch
 * up, and read the outcome through Shown and Heights. The static-state collection keeps these
 * tests from running in parallel with others that share process-wide state.
 */
using Engine;
using Ulvenca.Utils.UI;

namespace Ui.Tests.Kit;

[Collection(StaticStateCollection.Name)]
public sealed class InfiniteElementSetTests
{
    [Fact]
    public void Scrolling_recycles_rows_one_step_at_a_time_and_binds_the_values_they_pass()
    {
        using var w = new KitRig();
        var (list, content) = MakeList(w);
        var values = Enumerable.Range(0, 20).Select(i => "v" + i).ToArray();
        var initCalls = 0;

        // The callback runs when a row is made, not when it is rebound, so initCalls stays at 6
        // through the later scrolling.
        list.SetUp<TextRow, string>(values, (value, row) =>
        {
            initCalls++;
            row.SetUp(value);
        });

        // 20 values at a step of 100 give 2000.
        Assert.Equal(2000f, content.Height, 3);
        Assert.Equal(["v0", "v1", "v2", "v3", "v4", "v5"], Shown(list));
        Assert.Equal([0f, -100f, -200f, -300f, -400f, -500f], Heights(list));
        // Held by reference, so that the later check can tell reused row objects from new ones.
        var first = (TextRow)list.VisibleElements[0]!;
        var second = (TextRow)list.VisibleElements[1]!;

        // 250 / 100 passes two whole steps: the pivot becomes 2, and the two top rows move below
        // the others to show v6 and v7.
        content.AnchoredPosition = new Vector2(0f, 250f);
        list.UpdateElements<TextRow, string>();

        Assert.Equal(2, list.CurrentPivot);
        Assert.Equal(["v2", "v3", "v4", "v5", "v6", "v7"], Shown(list));
        Assert.Equal([-200f, -300f, -400f, -500f, -600f, -700f], Heights(list));
        Assert.Equal(("v6", "v7"), (first.Value, second.Value));
        Assert.Equal(6, initCalls);

        // 1500 would put the pivot at 15, but six rows must still fit in 20 values, so the window
        // stops at 14.
        content.AnchoredPosition = new Vector2(0f, 1500f);
        list.UpdateElements<TextRow, string>();
        Assert.Equal(["v14", "v15", "v16", "v17", "v18", "v19"], Shown(list));

        content.AnchoredPosition = Vector2.zero;
        list.UpdateElements<TextRow, string>();
        Assert.Equal(["v0", "v1", "v2", "v3", "v4", "v5"], Shown(list));
        Assert.Equal([0f, -100f, -200f, -300f, -400f, -500f], Heights(list));
        // Six first bindings, then one for each step: 2 + 12 going down to pivot 14, and 14 coming
        // back. A jump that rebound the whole window would give another sum.
        Assert.Equal(14 + 14 + 6, list.VisibleElements.Sum(r => ((TextRow)r!).Bindings));
        Assert.Equal(6, initCalls);
    }

    [Fact]
    public void Fewer_values_than_window_rows_make_only_their_rows_and_never_recycle()
    {
        using var w = new KitRig();
        var (list, content) = MakeList(w);

        list.SetUp<TextRow, string>(["a", "b", "c"], (value, row) => row.SetUp(value));
        content.AnchoredPosition = new Vector2(0f, 250f);
        list.UpdateElements<TextRow, string>();

        // The window keeps its six slots; the three without a value hold null, and asking for one
        // by index throws.
        Assert.Equal(6, list.VisibleElements.Count);
        Assert.Equal(["a", "b", "c"], list.VisibleElements.Take(3).Select(r => ((TextRow)r!).Value));
        Assert.All(list.VisibleElements.Skip(3), Assert.Null);
        Assert.Throws<ArgumentOutOfRangeException>(() => list.GetElementAt<TextRow>(3));
        Assert.Equal(0, list.CurrentPivot);
        Assert.All(list.VisibleElements.Take(3), r => Assert.Same(content, r!.Transform.Parent));
    }

    /// <summary>
    /// Casts each slot without a null check, so it suits a list whose window is full.
    /// </summary>
    private static string[] Shown(InfiniteElementSet list) => list.VisibleElements.Select(r => ((TextRow)r!).Value).ToArray();

    private static float[] Heights(InfiniteElementSet list) => list.VisibleElements.Select(r => r!.LayoutRect.AnchoredPosition.y).ToArray();

    /// Viewport 500 high, rows 90 high with a spacing of 10.
    private static (InfiniteElementSet List, LayoutRect Content) MakeList(KitRig w)
    {
        // The template row hangs under the viewport, while the rows made from it are expected
        // under the content.
        var view = KitRig.Box("list", w.Canvas.Transform, 400f, 500f);
        var scroll = view.AddComponent<ScrollView>();
        var content = KitRig.TopRow("content", view, 0f);
        scroll.Content = content;
        var list = view.AddComponent<InfiniteElementSet>();
        list.scrollRect = scroll;
        list.spacing = 10f;
        list.element = KitRig.TopRow("row", view, 90f).AddComponent<TextRow>();
        return (list, content);
    }
}
