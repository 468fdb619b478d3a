namespace Engine;

/// A UI text. With rich text on, tags are dropped from what is shown and link tags mark link
/// regions that a pointer can click. Lines break at blanks to fit the rectangle's width, measured
/// by the shipped font's real advances (the same measure draws the picture and places the link
/// regions); the block of lines and each line sit in the rectangle as the alignment says. With a
/// floor size below the font size the text shrinks, down to the floor, until it fits its
/// rectangle uncut; a word is cut only when even the floor size cannot hold it.
public sealed class Label : Graphic
{
    [Serialized] private string _text = "";
    [Serialized] private bool _richText = true;
    [Serialized] private float _fontSize = 36f;
    [Serialized] private float _minFontSize;
    [Serialized] private Alignment _alignment = Alignment.UpperLeft;
    [Serialized] private bool _linksStyled;
    [Serialized] private Color _linkColor;
    private string? _parsedFrom;
    private bool _parsedRich;
    private string _shown = "";
    private List<LabelLink> _links = new();
    private TextLayout? _layout;
    private string? _layoutText;
    private (float Size, float Min, Vector2 Box) _layoutKey;

    internal Label()
    {
    }

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            UiLayout.TextChanged(this);
        }
    }

    public bool RichText
    {
        get => _richText;
        set
        {
            _richText = value;
            UiLayout.TextChanged(this);
        }
    }

    /// The size the text is drawn at when it fits; the largest it is ever drawn at.
    public float FontSize
    {
        get => _fontSize;
        set
        {
            _fontSize = MathF.Max(1f, value);
            UiLayout.TextChanged(this);
        }
    }

    /// The smallest size the text may shrink to so that it fits its rectangle; 0 (or a size not
    /// below FontSize) keeps it at FontSize.
    public float MinFontSize
    {
        get => _minFontSize;
        set
        {
            _minFontSize = MathF.Max(0f, value);
            UiLayout.TextChanged(this);
        }
    }

    /// When set, the picture draws the text's links in this colour, underlined, so they read as
    /// links; null draws them as the rest of the text.
    public Color? LinkColor
    {
        get => _linksStyled ? _linkColor : null;
        set
        {
            _linksStyled = value.HasValue;
            _linkColor = value ?? default;
        }
    }

    public Alignment Alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    /// The size the text is drawn at in its rectangle: FontSize, or less when it shrank to fit.
    public float DrawnFontSize => Layout().FontSize;

    /// Whether the drawn text leaves its rectangle or had a word cut.
    public bool Overflows => DisplayedText.Length > 0 && !Layout().Fits;

    /// What the text needs at FontSize: the width of its widest paragraph on one line, and the
    /// height of its lines at the rectangle's current width (none for an empty text).
    public Vector2 GetPreferredSize()
    {
        var shown = DisplayedText;
        if (shown.Length == 0) return Vector2.zero;
        var width = TextLayout.At(shown, _fontSize, new Vector2(float.PositiveInfinity, float.PositiveInfinity), cutWords: false).Width;
        var height = TextLayout.At(shown, _fontSize, new Vector2(LayoutRect.Rect.width, float.PositiveInfinity), cutWords: true).Height;
        return new Vector2(width, height);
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
        var layout = Layout();
        var size = layout.FontSize;
        var top = layout.BlockTop(rect, _alignment);
        var regions = new List<Rect>();
        foreach (var line in layout.Lines)
        {
            var from = Math.Max(link.Start, line.Start);
            var to = Math.Min(link.Start + link.Length, line.Start + line.Length);
            if (from < to)
            {
                var left = layout.LineLeft(line, rect, _alignment) + FontMeasure.Width(_shown, line.Start, from - line.Start) * size;
                regions.Add(new Rect(left, top - layout.LineHeight, FontMeasure.Width(_shown, from, to - from) * size, layout.LineHeight));
            }
            top -= layout.LineHeight;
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

    /// The displayed text laid out in the rectangle as it stands; kept until the text, the sizes or
    /// the rectangle change.
    internal TextLayout Layout()
    {
        Parse();
        var key = (_fontSize, _minFontSize, LayoutRect.Size);
        if (_layout == null || !ReferenceEquals(_layoutText, _shown) || _layoutKey != key)
        {
            _layout = TextLayout.Of(_shown, _fontSize, _minFontSize, key.Item3);
            _layoutText = _shown;
            _layoutKey = key;
        }
        return _layout;
    }

    private void Parse()
    {
        if (ReferenceEquals(_parsedFrom, _text) && _parsedRich == _richText) return;
        (_shown, _links) = Engine.RichText.Parse(_text, _richText);
        _parsedFrom = _text;
        _parsedRich = _richText;
    }
}
