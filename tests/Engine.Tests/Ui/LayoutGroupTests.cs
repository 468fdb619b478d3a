/*
 * Checks the column, row and grid layout groups, the content size fitter, and how they work with
 * clipping, clicks and instantiation. Most tests put children in the 400 x 600 parent from Parent
 * and compare screen rectangles with values worked out by hand. Reading GetScreenRect is usually
 * enough to get an up-to-date layout; Canvas.UpdateLayouts is called where a layout must exist
 * before the next step. Screen y grows upwards, so a child further down a column has a smaller y.
 */
namespace Engine.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class LayoutGroupTests
{
    // The parent is 400 x 600, centred on the 1080 x 1920 screen: its upper left corner is at (340, 1260).
    private static readonly Padding Pad = new(10f, 20f, 30f, 40f);

    [Theory]
    // group, alignment -> screen rect (x, y) of the 100 x 50 child and of the 200 x 60 child
    [InlineData(true, Alignment.UpperLeft, 350f, 1180f, 350f, 1115f)]
    [InlineData(true, Alignment.MiddleCenter, 485f, 972.5f, 435f, 907.5f)]
    [InlineData(true, Alignment.LowerRight, 620f, 765f, 520f, 700f)]
    [InlineData(false, Alignment.UpperLeft, 350f, 1180f, 455f, 1170f)]
    [InlineData(false, Alignment.MiddleCenter, 382.5f, 940f, 487.5f, 935f)]
    [InlineData(false, Alignment.LowerRight, 415f, 700f, 520f, 700f)]
    public void Children_follow_one_another_inside_the_padding_with_the_spacing_and_the_alignment(
        bool vertical, Alignment alignment, float firstX, float firstY, float secondX, float secondY)
    {
        using var w = new WorldRig();
        var parent = Parent();
        var group = vertical ? (LinearLayoutGroup)parent.AddComponent<VerticalLayoutGroup>() : parent.AddComponent<HorizontalLayoutGroup>();
        // The padding runs left, right, top, bottom, which leaves an inner area of 370 x 530 from
        // (350, 700) to (720, 1230).
        group.Padding = Pad;
        group.Spacing = 5f;
        // Alignment moves the children as one block: in the centred column the block is 50 + 5 +
        // 60 = 115 high around y = 965, so its top is 1022.5 and the first child starts at 972.5.
        group.ChildAlignment = alignment;
        var first = UiScene.Centered("first", parent, 100f, 50f);
        // This child starts with other anchors, another pivot and an offset, all of which the
        // group has to override for the expected position to hold.
        var second = UiScene.Element("second", parent, Vector2.one, Vector2.one, new Vector2(200f, 60f), new Vector2(-300f, 7f));
        second.Pivot = Vector2.zero;

        Assert.Equal(new Rect(firstX, firstY, 100f, 50f), first.GetScreenRect());
        Assert.Equal(new Rect(secondX, secondY, 200f, 60f), second.GetScreenRect());
        // Along the group's direction sizes and spacing add up, across it the largest child
        // counts, and padding is added to both: the column is 200 + 30 wide and 50 + 5 + 60 + 70
        // high.
        Assert.Equal(vertical ? new Vector2(230f, 185f) : new Vector2(335f, 130f), group.GetPreferredSize());
    }

    [Fact]
    public void Adding_removing_moving_hiding_and_resizing_children_lays_the_group_out_again()
    {
        using var w = new WorldRig();
        var parent = Parent();
        parent.AddComponent<VerticalLayoutGroup>();
        var a = UiScene.Centered("a", parent, 100f, 100f);
        var b = UiScene.Centered("b", parent, 100f, 100f);
        var c = UiScene.Centered("c", parent, 100f, 100f);
        // Gives the distance from the parent's top edge down to the child's top edge, so 0 is
        // flush with the top.
        float Top(LayoutRect r) => 1260f - r.GetScreenRect().yMax;

        // Each reading is taken right after its change and with no explicit layout call, so a
        // change that fails to mark the group for layout shows up as an old position.
        var start = (Top(a), Top(b), Top(c));
        // An inactive child takes up no room, and the other two close the gap.
        a.Node.SetActive(false);
        var withoutA = (Top(b), Top(c));
        a.Node.SetActive(true);
        c.SetAsFirstSibling();
        var cFirst = (Top(c), Top(a), Top(b));
        // The first child shrinks from 100 to 30, which moves the others up by 70.
        c.SizeOffset = new Vector2(100f, 30f);
        var cSmaller = (Top(a), Top(b));
        EngineObject.Destroy(a.Node);
        // Destruction takes effect with the frame, so the gap closes only after this step.
        w.Steps(1);
        var aGone = Top(b);
        var d = UiScene.Centered("d", parent, 100f, 100f);

        Assert.Equal((0f, 100f, 200f), start);
        Assert.Equal((0f, 100f), withoutA);
        Assert.Equal((0f, 100f, 200f), cFirst);
        Assert.Equal((30f, 130f), cSmaller);
        Assert.Equal(30f, aGone);
        // The new child goes to the end: 30 for c and 100 for b put it at 130.
        Assert.Equal(130f, Top(d));
    }

    [Fact]
    public void A_group_moved_under_a_parent_of_another_size_is_laid_out_for_its_new_area()
    {
        using var w = new WorldRig();
        var canvas = UiScene.RootCanvas();
        var small = UiScene.Centered("small", canvas.Transform, 200f, 200f);
        var big = UiScene.Centered("big", canvas.Transform, 600f, 200f);
        var bar = UiScene.Element("bar", small, Vector2.zero, Vector2.one, Vector2.zero);
        bar.AddComponent<HorizontalLayoutGroup>().ChildAlignment = Alignment.MiddleCenter;
        var item = UiScene.Centered("item", bar, 100f, 50f);
        // Lays the bar out at 200 wide first, so that there is an old result which the move has to
        // replace.
        Canvas.UpdateLayouts();

        bar.SetParent(big, false);

        // In the 600 wide bar the item needs a left gap of 250 instead of the earlier 50, which
        // puts it at 240 + 250 = 490.
        Assert.Equal(new Rect(490f, 935f, 100f, 50f), item.GetScreenRect());
    }

    /// <summary>
    /// The equal share is (530 - 10) / 2 = 260; an axis that is not controlled keeps the child's
    /// own size.
    /// </summary>
    [Theory]
    // control width, control height -> sizes of the two children (inner area 370 x 530, spacing 10)
    [InlineData(false, false, 100f, 50f, 200f, 60f)]
    [InlineData(true, false, 370f, 50f, 370f, 60f)]
    [InlineData(false, true, 100f, 260f, 200f, 260f)]
    [InlineData(true, true, 370f, 260f, 370f, 260f)]
    public void A_column_that_sizes_its_children_gives_them_the_inner_width_across_and_equal_shares_down(
        bool controlWidth, bool controlHeight, float firstWidth, float firstHeight, float secondWidth, float secondHeight)
    {
        using var w = new WorldRig();
        var (first, second) = SizedPair(vertical: true, Pad, 10f, controlWidth, controlHeight);

        Assert.Equal((new Vector2(firstWidth, firstHeight), new Vector2(secondWidth, secondHeight)), (first.Size, second.Size));
        // 1230 is the parent's top less the top padding of 30; the second child follows after the
        // first one's height and the gap.
        Assert.Equal(1230f - firstHeight - 10f, second.GetScreenRect().yMax);
    }

    [Theory]
    // The parent is 400 x 600: padding or gaps wider than that leave the sized children nothing, never less.
    [InlineData(true, 250f, 350f, 0f, 0f, 0f)]
    [InlineData(false, 250f, 350f, 0f, 0f, 0f)]
    [InlineData(true, 0f, 0f, 700f, 400f, 0f)]
    [InlineData(false, 0f, 0f, 500f, 0f, 600f)]
    public void A_group_whose_padding_or_spacing_exceeds_its_size_gives_its_children_no_negative_size(
        bool vertical, float sidePadding, float topPadding, float spacing, float width, float height)
    {
        using var w = new WorldRig();
        // Both axes are controlled, and only an axis that runs out drops to zero: a 700 gap in the
        // 600 high column takes the height but leaves the full width of 400.
        var (first, second) = SizedPair(vertical, new Padding(sidePadding, sidePadding, topPadding, topPadding), spacing, true, true);

        Assert.Equal((new Vector2(width, height), new Vector2(width, height)), (first.Size, second.Size));
    }

    /// <summary>
    /// A column count of 0 fits as many cells as the width allows: three need 350 of the 370, four
    /// would need 470.
    /// </summary>
    [Theory]
    // column count -> cells per row; the inner width 370 holds 3 cells of 110 with gaps of 10
    [InlineData(0, 3)]
    [InlineData(2, 2)]
    public void A_grid_puts_cells_of_one_size_row_after_row(int columnCount, int perRow)
    {
        using var w = new WorldRig();
        var parent = Parent();
        var grid = parent.AddComponent<GridLayoutGroup>();
        grid.Padding = Pad;
        grid.CellSize = new Vector2(110f, 80f);
        grid.Spacing = new Vector2(10f, 20f);
        grid.ColumnCount = columnCount;
        // The cells start at 30 x 30, so the expected 110 x 80 can come only from the grid.
        var cells = Enumerable.Range(0, 5).Select(i => UiScene.Centered("cell" + i, parent, 30f, 30f)).ToList();

        var rects = cells.Select(c => c.GetScreenRect()).ToList();

        for (var i = 0; i < cells.Count; i++)
        {
            // One step is a cell plus its gap, 120 across and 100 down; with three per row, cell 4
            // is in column 1 of row 1, at (470, 1050).
            Assert.Equal(new Rect(350f + i % perRow * 120f, 1230f - 80f - i / perRow * 100f, 110f, 80f), rects[i]);
        }
        // Rounds up so that a partly filled row counts: five cells make two rows of three or three
        // rows of two.
        var rows = (cells.Count + perRow - 1) / perRow;
        // The last gap in each direction is taken off and the padding added, so three columns and
        // two rows give 380 x 250.
        Assert.Equal(new Vector2(perRow * 120f - 10f + 30f, rows * 100f - 20f + 70f), grid.GetPreferredSize());
    }

    [Fact]
    public void A_fitter_grows_its_content_with_the_rows_and_the_group_above_places_it_at_its_new_size()
    {
        using var w = new WorldRig();
        var parent = Parent();
        var outer = parent.AddComponent<VerticalLayoutGroup>();
        outer.Spacing = 10f;
        // The list starts with no height, so what is measured later comes from the fitter.
        var list = UiScene.Centered("list", parent, 300f, 0f);
        var column = list.AddComponent<VerticalLayoutGroup>();
        column.Padding = Padding.All(5f);
        var fitter = list.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        var below = UiScene.Centered("below", parent, 300f, 50f);

        for (var i = 0; i < 3; i++) UiScene.Centered("row" + i, list, 300f, 40f);
        // Three rows of 40 and padding of 5 at both ends make 130, and the outer spacing of 10
        // puts the next element at 140.
        var three = (list.GetScreenRect().height, 1260f - below.GetScreenRect().yMax);
        // The change has to travel up two levels: the list shrinks to 90, then the outer group
        // moves the element below it to 100.
        list.Transform.GetChild(0).Node.SetActive(false);
        var two = (list.GetScreenRect().height, 1260f - below.GetScreenRect().yMax);

        Assert.Equal((130f, 140f), three);
        Assert.Equal((90f, 100f), two);
    }

    [Fact]
    public void A_click_at_the_centre_of_each_laid_out_row_reaches_that_row()
    {
        using var w = new WorldRig();
        var parent = Parent();
        parent.AddComponent<VerticalLayoutGroup>().Spacing = 4f;
        var rows = Enumerable.Range(0, 4).Select(i =>
        {
            var row = UiScene.Centered("row" + i, parent, 300f, 60f);
            row.AddComponent<Image>();
            row.AddComponent<PointerProbe>();
            return row;
        }).ToList();

        // Clicking by point ties the laid-out rectangles to the hit test; a row left at its old
        // place would miss its click or take another's.
        foreach (var row in rows) Assert.True(EventSystem.ClickAt(row.GetScreenRect().center));

        Assert.All(rows, row => Assert.Equal([row.Name + " click"], row.GetComponent<PointerProbe>()!.Events));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rows_that_grew_past_a_viewport_or_a_mask_take_the_pointer_only_where_they_can_be_seen(bool scrollView)
    {
        using var w = new WorldRig();
        var parent = Parent();
        var content = UiScene.Element("content", parent, new Vector2(0f, 1f), Vector2.one, Vector2.zero);
        content.Pivot = new Vector2(0.5f, 1f);
        content.AddComponent<VerticalLayoutGroup>();
        // Eight rows of 100 make the content 800 high, 200 more than the parent shows.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        if (scrollView)
        {
            var view = parent.AddComponent<ScrollView>();
            view.Content = content;
        }
        else
        {
            parent.AddComponent<RectMask>();
        }
        var rows = Enumerable.Range(0, 8).Select(i =>
        {
            var row = UiScene.Centered("row" + i, content, 400f, 100f);
            row.AddComponent<Image>();
            return row;
        }).ToList();

        // GetScreenRect ignores clipping, so a hidden row still has a centre to test; rows 6 and 7
        // have theirs 650 and 750 below the top, outside the 600.
        var seen = rows.Select(r => EventSystem.HitTest(r.GetScreenRect().center) == r.Node).ToList();
        // Moving the content up by 200 takes the centres of rows 0 and 1 above the top edge and
        // brings row 7 to 550.
        content.AnchoredPosition = new Vector2(0f, 200f);
        var afterScroll = rows.Select(r => EventSystem.HitTest(r.GetScreenRect().center) == r.Node).ToList();

        Assert.Equal(800f, content.GetScreenRect().height);
        Assert.Equal([true, true, true, true, true, true, false, false], seen);
        Assert.Equal([false, false, true, true, true, true, true, true], afterScroll);
    }

    [Fact]
    public void An_instantiated_template_and_rows_cloned_into_it_are_laid_out()
    {
        using var w = new WorldRig();
        var canvas = UiScene.RootCanvas();
        var template = Templates.Build("list", root =>
        {
            var rect = root.AddComponent<LayoutRect>();
            rect.SizeOffset = new Vector2(400f, 600f);
            var group = root.AddComponent<VerticalLayoutGroup>();
            group.Spacing = 10f;
            group.ChildAlignment = Alignment.UpperCenter;
            UiScene.Centered("row", rect, 200f, 50f);
        });

        var list = EngineObject.Instantiate(template, canvas.Transform);
        var row = list.Transform.GetChild(0);
        // The row is cloned from the live instance, not from the template, and joins the group as
        // its last child.
        var clone = EngineObject.Instantiate(row.Node, list.Transform);

        // The 400 wide list starts at x = 340, so a centred 200 wide row starts at 440; the clone
        // is lower by a row and a gap, 60 in all.
        Assert.Equal(new Rect(440f, 1210f, 200f, 50f), ((LayoutRect)row).GetScreenRect());
        Assert.Equal(new Rect(440f, 1150f, 200f, 50f), ((LayoutRect)clone.Transform).GetScreenRect());
    }

    /// A 100 x 50 and a 200 x 60 child in a group of the 400 x 600 parent, laid out.
    private static (LayoutRect First, LayoutRect Second) SizedPair(bool vertical, Padding padding, float spacing, bool controlWidth, bool controlHeight)
    {
        var parent = Parent();
        var group = vertical ? (LinearLayoutGroup)parent.AddComponent<VerticalLayoutGroup>() : parent.AddComponent<HorizontalLayoutGroup>();
        group.Padding = padding;
        group.Spacing = spacing;
        group.ControlChildWidth = controlWidth;
        group.ControlChildHeight = controlHeight;
        var first = UiScene.Centered("first", parent, 100f, 50f);
        var second = UiScene.Centered("second", parent, 200f, 60f);
        // Callers read Size straight away, so the group must have sized its children before the
        // pair is returned.
        Canvas.UpdateLayouts();
        return (first, second);
    }

    private static LayoutRect Parent() => UiScene.Centered("parent", UiScene.RootCanvas().Transform, 400f, 600f);
}
