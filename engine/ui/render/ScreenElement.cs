namespace Engine;

/// One graphic as the screen shows it: where it is (pixels, (0, 0) at the lower left), the part
/// left after the masks and scroll views above it, and what it looks like.
internal sealed class ScreenElement
{
    public required ScreenElementKind Kind { get; init; }
    public required Node Node { get; init; }

    /// How many listed elements it lies beneath.
    public required int Depth { get; init; }

    public required Rect Rect { get; init; }

    /// Rect less what the masks and scroll views above it clip away.
    public required Rect Visible { get; init; }

    public required Rect Clip { get; init; }

    /// The corners on the screen, turned and scaled as the element is.
    public required Vector2[] Corners { get; init; }

    public required Color Color { get; init; }

    /// The product of the canvas groups' alphas above it.
    public required float GroupAlpha { get; init; }

    public float FillAmount { get; init; } = 1f;

    /// The sprite's or texture's name.
    public string? Picture { get; init; }

    /// The form of a picture the engine draws itself.
    public DrawnForm? Form { get; init; }

    public string? Text { get; init; }

    /// The label whose text it is, laid out in its own units; read on the world's thread only.
    public Label? Label { get; init; }

    /// The label as it was laid out when the screen was looked at, for drawing on any thread.
    public TextDrawing? Drawing { get; init; }

    /// Screen pixels per unit of the label's own space.
    public float TextScale { get; init; } = 1f;

    /// The size the text is drawn at, in screen pixels.
    public float FontSize { get; init; }

    /// The text leaves its rectangle or had a word cut.
    public bool Overflows { get; init; }

    public Alignment Alignment { get; init; }

    /// The control on the node (button, slider, toggle, input), if any.
    public string? Control { get; init; }

    public bool Interactable { get; init; }
}
