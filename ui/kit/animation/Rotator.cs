using Engine;

namespace Ulvenca.Utils.UI;

/// Spins the object about its own z axis on unscaled time.
public sealed class Rotator : Behaviour
{
    /// Degrees per second.
    public float speed = 360f;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, 0f, speed * Time.UnscaledDeltaTime));
}
