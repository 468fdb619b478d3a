/*
 * Checks how Gradient.Evaluate blends its separate colour and alpha keys, and what it falls back
 * to when either kind is missing.
 */
namespace Engine.Tests;

public sealed class GradientTests
{
    [Fact]
    public void Empty_gradient_is_opaque_white()
    {
        Assert.Equal(Color.white, new Gradient().Evaluate(0.3f));
    }

    [Theory]
    [InlineData(-1f, 1f, 0f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0f, 0.5f, 0.5f)]
    [InlineData(0.75f, 0.25f, 0f, 0.75f, 0.75f)]
    [InlineData(3f, 0f, 0f, 1f, 1f)]
    public void Colour_and_alpha_blend_linearly_and_hold_past_the_ends(float time, float r, float g, float b, float a)
    {
        var gradient = new Gradient();
        // The colour keys are passed latest first, so the results also depend on ordering by time.
        // At 0.75 red is 1 - 0.75 = 0.25, while blue and alpha are 0.75.
        gradient.SetKeys(
            [new GradientColorKey(Color.blue, 1f), new GradientColorKey(Color.red, 0f)],
            [new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, 1f)]);

        Assert.Equal(new Color(r, g, b, a), gradient.Evaluate(time));
    }

    [Fact]
    public void Colour_keys_alone_keep_full_alpha()
    {
        // The key colour's own alpha of 0.1 does not reach the result.
        var gradient = new Gradient { colorKeys = [new GradientColorKey(new Color(0.2f, 0.4f, 0.6f, 0.1f), 0f)] };

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), gradient.Evaluate(0.5f));
    }
}
