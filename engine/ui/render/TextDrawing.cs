namespace Engine;

/// What a picture needs of a label to draw it, taken when the screen is looked at, so it can be
/// drawn later on any thread: the laid-out text, the label's own rectangle and alignment, and
/// where its links lie and in which colour.
internal sealed record TextDrawing(string Text, TextLayout Layout, Rect Own, Alignment Alignment, Color? LinkColor, IReadOnlyList<IReadOnlyList<Rect>> LinkRegions)
{
    public static TextDrawing Of(Label label)
    {
        var links = label.LinkColor == null ? [] : label.Links.Select(link => label.GetLinkRegions(link.Index)).ToArray();
        return new TextDrawing(label.DisplayedText, label.Layout(), label.LayoutRect.Rect, label.Alignment, label.LinkColor, links);
    }
}
