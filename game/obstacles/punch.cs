using Engine;

/// A punching arm that turns about its own vertical axis.
public sealed class punch : Behaviour
{
    private const float DegreesPerSecond = -140f;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
}
