namespace Engine;

/// The simple forms the engine draws for pictures that no file provides.
public enum DrawnShape
{
    /// A disc in the first colour (or the tint), the text in its middle.
    Disc,

    /// A disc with a darker ring inside its rim.
    Coin,

    /// Three quarters of a ring, as a turning spinner shows.
    Arc,

    /// A five-pointed star.
    Star,

    /// The outline of a five-pointed star: a star not (yet) won.
    StarOutline,

    /// A rounded square with a tick in it: a box that is checked.
    Check,

    /// A rounded card with three ticked lines: a task list.
    Checklist,

    /// A cup on a stem and a base.
    Trophy,

    /// Bands of the colours from the top down, across the whole rectangle: a flag.
    Stripes,

    /// A field of the first colour crossed by the second through its middle: a flag.
    Cross,

    /// A cut gem, flat on top and pointed below, with its facets marked.
    Gem,
}
