/*
 * Alternates between two states held in rotate. While it is set, OnFrame eases the gloves toward
 * the yaw in value; within a degree of it, SpinThenTurn clears the flag, and OnFrame spins them
 * freely until the routine sets it again.
 */
using System.Collections;
using Engine;

/// Boxing gloves that turn to a yaw, spin for two seconds, then settle 90 degrees further on.
public sealed class glovesObs : Behaviour
{
    private const float SettledDegrees = 1f;
    private static readonly WaitSeconds Spin = new(1.5f);
    private static readonly WaitSeconds SpinOn = new(0.5f);

    public bool rotate = true;
    public int value = -90;
    public float speed = -60f;

    protected override void OnFrame()
    {
        var t = Transform;
        if (!rotate)
        {
            t.Rotate(new Vector3(0f, speed * Time.DeltaTime, 0f));
            return;
        }
        var target = Quaternion.Euler(0f, value, 0f);
        t.Rotation = Quaternion.Slerp(t.Rotation, target, 3f * Time.DeltaTime);
        if (Quaternion.Angle(t.Rotation, target) < SettledDegrees) StartRoutine(SpinThenTurn());
    }

    private IEnumerator SpinThenTurn()
    {
        rotate = false;
        yield return Spin;
        yield return SpinOn;
        // The target keeps falling, -90 to -180 to -270 and on, since Euler accepts angles past a
        // full turn.
        value -= 90;
        rotate = true;
    }
}
