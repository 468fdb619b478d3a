namespace Engine.Tests;

public sealed class Vector3SlerpTests
{
    private const float H = 0.70710677f;

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 0.5f, H, H, 0f)]
    // The length goes linearly from 2 to 4 while the direction turns.
    [InlineData(2f, 0f, 0f, 0f, 4f, 0f, 0.5f, 3f * H, 3f * H, 0f)]
    [InlineData(2f, 0f, 0f, 0f, 4f, 0f, 2f, 0f, 4f, 0f)]
    [InlineData(2f, 0f, 0f, 0f, 4f, 0f, -1f, 2f, 0f, 0f)]
    [InlineData(1f, 1f, 0f, 3f, 3f, 0f, 0.5f, 2f, 2f, 0f)]
    // From the origin there is no direction: the length alone grows.
    [InlineData(0f, 0f, 0f, 0f, 0f, 4f, 0.25f, 0f, 0f, 1f)]
    public void Direction_turns_by_the_fraction_and_length_is_linear(
        float ax, float ay, float az, float bx, float by, float bz, float t, float ex, float ey, float ez)
    {
        var result = Vector3.Slerp(new Vector3(ax, ay, az), new Vector3(bx, by, bz), t);

        Assert.Equal(ex, result.x, 4);
        Assert.Equal(ey, result.y, 4);
        Assert.Equal(ez, result.z, 4);
    }

    [Fact]
    public void Opposite_directions_turn_through_a_right_angle_halfway()
    {
        var halfway = Vector3.Slerp(new Vector3(2f, 0f, 0f), new Vector3(-4f, 0f, 0f), 0.5f);

        Assert.Equal(3f, halfway.magnitude, 4);
        Assert.Equal(0f, halfway.x, 4);
    }
}
