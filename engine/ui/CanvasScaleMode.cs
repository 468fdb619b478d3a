namespace Engine;

public enum CanvasScaleMode
{
    /// One unit of the canvas is one screen pixel.
    ConstantPixelSize,

    /// The canvas keeps a reference resolution's units, scaled so that the whole reference fits the
    /// screen: by the width on a screen narrower than the reference's aspect, by the height on a wider one.
    ScaleWithScreenSize,
}
