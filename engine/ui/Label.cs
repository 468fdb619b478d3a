namespace Engine;

/// A UI text. With rich text on, tags are dropped from what is shown and link tags mark link
/// regions that a pointer can click. Characters are laid out on a fixed grid (half the font
/// size wide, the font size high), wrapping at the rectangle's width; the block of lines and each
/// line sit in the rectangle as the alignment says.
public sealed class Label : Graphic
{
    [Serialized] private string _text = "";
    [Serialized] private bool _richText = true;
    [Serialized] private float _fontSize = 36f;
    [Serialized] private Alignment _alignment = Alignment.UpperLeft;
    private string? _parsedFrom;
    private bool _parsedRich;
    private string _shown = "";
    private List<LabelLink> _links = new();

    internal Label()
    {
    }

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public bool RichText
    {
        get => _richText;
        set => _richText = value;
    }

    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = MathF.Max(1f, value);
    }

    public Alignment Alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    /// The text as a screen would show it: tags removed when rich text is on.
    public string DisplayedText
    {
        get
        {
            Parse();
            return _shown;
        }
    }

    public IReadOnlyList<LabelLink> Links
    {
        get
        {
            Parse();
            return _links;
        }
    }

    /// The index of the first link with this id, or -1.
    public int FindLink(string id)
    {
        Parse();
        for (var i = 0; i < _links.Count; i++)
            if (_links[i].Id == id) return i;
        return -1;
    }

    /// The index of the link under a screen point, or -1.
    public int FindLinkAt(Vector2 screenPosition)
    {
        Parse();
        if (_links.Count == 0) return -1;
        var local = (Vector2)LayoutRect.InverseTransformPoint(UiTree.ScreenToWorld(LayoutRect, screenPosition));
        foreach (var link in _links)
            foreach (var region in GetLinkRegions(link.Index))
                if (region.Contains(local)) return link.Index;
        return -1;
    }

    /// The link's area in the label's own rectangle space, one rectangle per line it covers.
    public IReadOnlyList<Rect> GetLinkRegions(int index)
    {
        Parse();
        var link = _links[index];
        var rect = LayoutRect.Rect;
        var advance = _fontSize * 0.5f;
        var lineHeight = _fontSize;
        var perLine = rect.width >= advance ? (int)(rect.width / advance) : int.MaxValue;
        // One pass over the grid: the length of each line, and the link's run on each line it covers.
        var lengths = new List<int>();
        var runs = new List<(int Line, int Start, int End)>();
        var column = 0;
        for (var i = 0; i < _shown.Length; i++)
        {
            var newLine = _shown[i] == '\n';
            if (newLine || column >= perLine)
            {
                lengths.Add(column);
                column = 0;
                if (newLine) continue;
            }
            if (i >= link.Start && i < link.Start + link.Length)
            {
                var line = lengths.Count;
                if (runs.Count > 0 && runs[^1].Line == line) runs[^1] = (line, runs[^1].Start, column + 1);
                else runs.Add((line, column, column + 1));
            }
            column++;
        }
        lengths.Add(column);
        var blockTop = rect.yMax - (rect.height - lengths.Count * lineHeight) * _alignment.Vertical();
        var regions = new List<Rect>(runs.Count);
        foreach (var (line, start, end) in runs)
        {
            var top = blockTop - line * lineHeight;
            var left = rect.xMin + (rect.width - lengths[line] * advance) * _alignment.Horizontal();
            regions.Add(new Rect(left + start * advance, top - lineHeight, (end - start) * advance, lineHeight));
        }
        return regions;
    }

    /// The centre of the link's first region on the screen, for clicking it.
    internal bool TryGetLinkScreenPoint(int index, out Vector2 point)
    {
        point = default;
        Parse();
        if (index < 0 || index >= _links.Count) return false;
        var regions = GetLinkRegions(index);
        if (regions.Count == 0) return false;
        point = UiTree.WorldToScreen(LayoutRect, LayoutRect.TransformPoint(regions[0].center));
        return true;
    }

    private void Parse()
    {
        if (ReferenceEquals(_parsedFrom, _text) && _parsedRich == _richText) return;
        (_shown, _links) = Engine.RichText.Parse(_text, _richText);
        _parsedFrom = _text;
        _parsedRich = _richText;
    }
}
