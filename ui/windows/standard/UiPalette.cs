using Engine;

namespace Ulvenca.Utils.UI;

/// The colours the screens are drawn in: light text on dark slate panels, blue buttons, green for
/// what accepts or pays, gold for rewards and stars. Every text colour reads at 4.5:1 or better on
/// the colours it is meant for: Text and Muted on Screen, Window and Row, Text on Button, Secondary,
/// Positive, Close, Amber and Disabled, OnGold on Gold, DisabledText on Disabled.
public static class UiPalette
{
    public static readonly Color Screen = new(0.09f, 0.11f, 0.17f, 1f);
    public static readonly Color Window = new(0.14f, 0.17f, 0.26f, 1f);
    /// The rim of a window, lighter than any panel, so a window reads apart from one below it.
    public static readonly Color Edge = new(0.42f, 0.48f, 0.64f, 1f);
    public static readonly Color Row = new(0.21f, 0.25f, 0.37f, 1f);
    public static readonly Color Track = new(0.08f, 0.09f, 0.13f, 1f);
    public static readonly Color Text = new(0.95f, 0.95f, 0.97f, 1f);
    public static readonly Color Muted = new(0.706f, 0.737f, 0.839f, 1f);
    public static readonly Color Button = new(0.114f, 0.373f, 0.816f, 1f);
    public static readonly Color Secondary = new(0.36f, 0.4f, 0.52f, 1f);
    public static readonly Color Positive = new(0.118f, 0.478f, 0.275f, 1f);
    public static readonly Color Close = new(0.776f, 0.184f, 0.212f, 1f);
    public static readonly Color Gold = new(1f, 0.79f, 0.2f, 1f);
    /// The Dravels' own light blue, their mark's and their amounts', apart from the coins' gold.
    public static readonly Color Dravels = new(0.45f, 0.85f, 1f, 1f);
    /// Text on gold.
    public static readonly Color OnGold = new(0.1f, 0.1f, 0.12f, 1f);
    /// A deep gold that light text reads on: what is done and full.
    public static readonly Color Amber = new(0.54f, 0.35f, 0f, 1f);
    public static readonly Color Dark = new(0.1f, 0.1f, 0.12f, 1f);
    /// A control that takes no taps: flat, grey and dim.
    public static readonly Color Disabled = new(0.18f, 0.2f, 0.28f, 1f);
    public static readonly Color DisabledText = new(0.647f, 0.671f, 0.737f, 1f);
    /// Text that opens a page when tapped.
    public static readonly Color Link = new(0.54f, 0.706f, 1f, 1f);
    /// Status texts on a window.
    public static readonly Color Good = new(0.357f, 0.839f, 0.541f, 1f);
    public static readonly Color Bad = new(1f, 0.58f, 0.58f, 1f);
    /// Laid over everything below a window: the layer underneath is not live.
    public static readonly Color Shade = new(0f, 0f, 0f, 0.6f);

    /// A colour laid over another: the same hue with the given alpha.
    public static Color Faded(Color color, float alpha) => new(color.r, color.g, color.b, alpha);
}
