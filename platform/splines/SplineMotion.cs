using Engine;

namespace Platform.Splines;

/// How a follower places its object: an offset in the spline's frame (x to the right of the
/// direction of travel, y up from the curve) and which parts of the curve's orientation apply.
[Serializable]
public sealed class SplineMotion
{
    [Serialized] private Vector2 _offset;
    [Serialized] private bool _applyYaw = true;
    [Serialized] private bool _applyPitch = true;

    public Vector2 Offset
    {
        get => _offset;
        set => _offset = value;
    }

    /// Turning about the vertical axis to face along the curve.
    public bool ApplyYaw
    {
        get => _applyYaw;
        set => _applyYaw = value;
    }

    /// Tilting up or down with the curve; off keeps the object upright (turning about the
    /// vertical axis only).
    public bool ApplyPitch
    {
        get => _applyPitch;
        set => _applyPitch = value;
    }
}
