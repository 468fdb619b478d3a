/*
 * Checks when a destroyed texture goes away and that a pixel array of the wrong length is refused.
 */
namespace Engine.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class Texture2DTests
{
    [Fact]
    public void Destroyed_texture_compares_equal_to_null_after_the_frame_and_drops_its_pixels()
    {
        using var t = new WorldRig();
        var texture = new Texture2D(2, 1, [new Color32(1, 2, 3, 4), new Color32(5, 6, 7, 8)]);

        EngineObject.Destroy(texture);
        // Destroy only marks the texture; it stays alive until the frame step below.
        Assert.True(texture);
        t.Steps(1);

        Assert.Null(texture.GetPixels());
        Assert.False(texture);
        Assert.True(texture == null);
    }

    [Fact]
    public void Pixels_must_cover_the_whole_texture()
    {
        // 2 x 2 needs four pixels.
        Assert.Throws<ArgumentException>(() => new Texture2D(2, 2, new Color32[3]));
    }
}
