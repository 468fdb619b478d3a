/*
 * Interpolates linearly between two ends: from 2 to 6, 0.25 gives 3.
 */
using Engine;

namespace Ulvenca.Utils;

[Serializable]
public struct FloatMap
{
    public float from;
    public float to;

    /// t is clamped to 0..1.
    public readonly float Evaluate(float t) => from + (to - from) * MathUtil.Clamp01(t);
}
