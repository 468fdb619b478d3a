using Engine;

namespace Ulvenca.Utils.UI;

/// Scales the object along a curve, looping, on unscaled time.
public sealed class CustomLoopAnimation : Behaviour
{
    public Curve curve = Curve.Linear(0f, 0f, 1f, 1f);

    /// Seconds per loop.
    public float duration = 1f;

    /// The phase, 0 to 1.
    public float time;

    protected override void OnFrame()
    {
        Transform.LocalScale = Vector3.one * curve.Evaluate(time);
        time += Time.UnscaledDeltaTime / duration;
        // The excess is dropped: each loop starts at 0.
        if (time >= 1f) time = 0f;
    }
}
