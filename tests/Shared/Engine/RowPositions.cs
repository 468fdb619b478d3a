using Engine;

namespace TestSupport;

/// Finds rows by where they are on the screen, as a finger would.
internal static class RowPositions
{
    public static Rect ScreenRect(Component element) => ((LayoutRect)element.Transform).GetScreenRect();

    /// A tap at the centre of the element's screen rectangle, on whatever lies on top there.
    public static bool TapCentre(Component element) => EventSystem.ClickAt(ScreenRect(element).center);

    /// Whether the topmost element at the centre is the element or lies beneath it.
    public static bool CentreHits(Component element)
    {
        var hit = EventSystem.HitTest(ScreenRect(element).center);
        for (var t = hit == null ? null : hit.Transform; t != null; t = t.Parent)
        {
            if (t == element.Transform) return true;
        }
        return false;
    }

    /// Every row is hit at its centre and no two rows overlap (touching edges are fine).
    public static void AssertApartAndHit(IReadOnlyList<Component> rows)
    {
        Assert.NotEmpty(rows);
        for (var i = 0; i < rows.Count; i++)
        {
            Assert.True(CentreHits(rows[i]), rows[i].Name + " " + i + " is not hit at its centre");
            for (var j = i + 1; j < rows.Count; j++)
            {
                var a = ScreenRect(rows[i]);
                var b = ScreenRect(rows[j]);
                var overlap = MathF.Min(a.xMax, b.xMax) - MathF.Max(a.xMin, b.xMin) > 0.5f
                    && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.yMin, b.yMin) > 0.5f;
                Assert.False(overlap, $"rows {i} {a} and {j} {b} overlap");
            }
        }
    }
}
