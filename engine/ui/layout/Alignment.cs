namespace Engine;

/// Where content sits inside a rectangle: a layout group's children, a label's lines.
public enum Alignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public static class AlignmentExtensions
{
    /// 0 at the left edge, 0.5 in the middle, 1 at the right edge.
    public static float Horizontal(this Alignment alignment) => (int)alignment % 3 * 0.5f;

    /// 0 at the top edge, 0.5 in the middle, 1 at the bottom edge.
    public static float Vertical(this Alignment alignment) => (int)alignment / 3 * 0.5f;
}
