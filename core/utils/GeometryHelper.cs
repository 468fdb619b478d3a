using Engine;

namespace Ulvenca.Core;

public static class GeometryHelper
{
    /// Degrees.
    public static float LookRotation2D(Vector2 from, Vector2 to, float offset) =>
        offset + MathF.Atan2(from.y - to.y, from.x - to.x) * 57.29578f;
}
