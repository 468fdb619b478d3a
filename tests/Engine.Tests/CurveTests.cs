/*
 * Checks how a curve is evaluated from its keys: by cubic Hermite interpolation between two keys,
 * and by holding the end values outside them. A Keyframe takes time, value, incoming tangent and
 * outgoing tangent in that order.
 */
namespace Engine.Tests;

public sealed class CurveTests
{
    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    [InlineData(5f)]
    public void Empty_curve_evaluates_to_zero(float time)
    {
        Assert.Equal(0f, new Curve().Evaluate(time));
    }

    [Fact]
    public void Keys_give_their_values_and_the_ends_are_held_outside()
    {
        // The keys are passed out of time order (1, 0, 2) on purpose, so the constructor has to
        // sort them.
        var curve = new Curve(new Keyframe(1f, 3f, 5f, -2f), new Keyframe(0f, 1f, 4f, 4f), new Keyframe(2f, -1f, 7f, 7f));

        Assert.Equal([1f, 3f, -1f], new[] { 0f, 1f, 2f }.Select(curve.Evaluate));
        Assert.Equal(1f, curve.Evaluate(-10f));
        Assert.Equal(-1f, curve.Evaluate(10f));
        Assert.Equal(4f, new Curve(new Keyframe(0.3f, 4f)).Evaluate(0.9f));
    }

    /// <summary>
    /// With flat tangents the value is 3t^2 - 2t^3, so t = 0.25 gives 0.1875 - 0.03125 = 0.15625.
    /// In the last row each tangent adds 0.25 at the middle: 2 * 0.125 and -2 * -0.125.
    /// </summary>
    [Theory]
    // Flat tangents: smooth-step between the keys.
    [InlineData(1f, 0f, 0f, 0.5f, 0.5f)]
    [InlineData(1f, 0f, 0f, 0.25f, 0.15625f)]
    // The tangents alone lift the middle of a curve whose keys are both 0.
    [InlineData(0f, 2f, -2f, 0.5f, 0.5f)]
    public void Between_keys_the_curve_is_cubic_hermite(float endValue, float outTangent, float inTangent, float time, float expected)
    {
        var curve = new Curve(new Keyframe(0f, 0f, 0f, outTangent), new Keyframe(1f, endValue, inTangent, 0f));

        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void Linear_curve_and_added_keys_stay_in_time_order()
    {
        var curve = Curve.Linear(0f, 0f, 2f, 1f);

        Assert.Equal(0.25f, curve.Evaluate(0.5f), 5);
        // AddKey returns the index at which the key was inserted. A time that is already taken
        // gives -1 and leaves the keys as they were.
        Assert.Equal(1, curve.AddKey(1f, 2f));
        Assert.Equal(-1, curve.AddKey(1f, 9f));
        Assert.Equal([0f, 1f, 2f], curve.keys.Select(k => k.time));
    }
}
