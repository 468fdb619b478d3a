using Engine;

namespace Ulvenca.Utils.UI;

/// The colours the standard screens are drawn in: light text on dark slate panels, blue buttons,
/// green for what accepts or pays, gold for rewards and stars.
public static class UiPalette
{
    public static readonly Color Screen = new(0.09f, 0.11f, 0.17f, 1f);
    public static readonly Color Window = new(0.14f, 0.17f, 0.26f, 1f);
    public static readonly Color Row = new(0.21f, 0.25f, 0.37f, 1f);
    public static readonly Color Track = new(0.08f, 0.09f, 0.13f, 1f);
    public static readonly Color Text = new(0.95f, 0.95f, 0.97f, 1f);
    public static readonly Color Muted = new(0.62f, 0.66f, 0.78f, 1f);
    public static readonly Color Button = new(0.24f, 0.55f, 1f, 1f);
    public static readonly Color Secondary = new(0.36f, 0.4f, 0.52f, 1f);
    public static readonly Color Positive = new(0.2f, 0.77f, 0.42f, 1f);
    public static readonly Color Close = new(0.9f, 0.28f, 0.3f, 1f);
    public static readonly Color Gold = new(1f, 0.79f, 0.2f, 1f);
    public static readonly Color Dark = new(0.1f, 0.1f, 0.12f, 1f);

    /// A colour laid over another: the same hue with the given alpha.
    public static Color Faded(Color color, float alpha) => new(color.r, color.g, color.b, alpha);
}
