using Ulvenca.Core;

namespace Ulvenca.Utils;

/// Maps the range from1..to1 onto from2..to2, unclamped.
[Serializable]
public struct FloatMap2
{
    public float from1;
    public float to1;
    public float from2;
    public float to2;

    public readonly float Evaluate(float t) => t.Remap(from1, to1, from2, to2);
}
