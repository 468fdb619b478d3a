/*
 * Checks the canvas scaler by comparing one layout in reference units with what reaches the
 * screen. The first test runs a corner button through layout, hit testing, the rendered picture
 * and the text dump, and expects the same factor in each. The second switches one canvas between
 * modes and takes readings after each switch. Both use static facades and so run in the serial
 * collection.
 */
using SkiaSharp;

namespace Engine.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class CanvasScalerTests
{
    [Theory]
    // screen -> the canvas in reference units: the whole 1080 x 1920 fits, the longer side grows
    [InlineData(720, 1280, 1080f, 1920f)]
    [InlineData(1080, 1920, 1080f, 1920f)]
    [InlineData(1080, 2400, 1080f, 2400f)]
    [InlineData(1440, 1080, 2560f, 1920f)]
    [InlineData(1536, 2048, 1440f, 1920f)]
    public void A_scaled_root_holds_the_whole_reference_and_maps_layout_taps_pictures_and_text_by_one_factor(
        int width, int height, float canvasWidth, float canvasHeight)
    {
        using var w = new WorldRig();
        w.World.Screen.Width = width;
        w.World.Screen.Height = height;
        var canvas = UiScene.RootCanvas();
        canvas.GetComponent<CanvasScaler>()!.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // A button in the upper right corner, 10 units in from both edges.
        var button = UiScene.Element("corner", canvas.Transform, Vector2.one, Vector2.one, new Vector2(300f, 120f), new Vector2(-160f, -70f));
        button.AddComponent<Image>().Color = Color.white;
        button.AddComponent<Button>();
        var text = UiScene.Element("text", button, Vector2.zero, Vector2.one, Vector2.zero).AddComponent<Label>();
        text.Text = "Change";
        text.FontSize = 36f;
        // With the label out of the hit test, points over the button resolve to the button's node
        // and not to its child.
        text.RaycastTarget = false;
        // Width alone gives the factor because both axes share it: 1440 x 1080 gives 1440 / 2560 =
        // 0.5625, the same as 1080 / 1920.
        var factor = width / canvasWidth;

        var screenRect = button.GetScreenRect();
        using var picture = SKBitmap.Decode(ScreenCapture.Png());

        Assert.Equal(factor, canvas.ScaleFactor, 4);
        Assert.Equal(canvasWidth, canvas.LayoutRect.Size.x, 2);
        Assert.Equal(canvasHeight, canvas.LayoutRect.Size.y, 2);
        // The centre lies 160 units in from the right and half the width is 150, so the left edge
        // is 310 in; vertically 70 + 60 gives 130.
        Assert.Equal((canvasWidth - 310f) * factor, screenRect.x, 2);
        Assert.Equal((canvasHeight - 130f) * factor, screenRect.y, 2);
        Assert.Equal(300f * factor, screenRect.width, 2);
        Assert.Equal(120f * factor, screenRect.height, 2);
        Assert.Equal(button.Node, EventSystem.HitTest(screenRect.center));
        Assert.Equal(button.Node, EventSystem.HitTest(new Vector2(screenRect.xMax - 1f, screenRect.yMax - 1f)));
        Assert.Null(EventSystem.HitTest(new Vector2(screenRect.xMin - 2f, screenRect.yMin - 2f)));
        // Picture rows count down from the top while screen y counts up from the bottom, hence the
        // flip.
        Assert.Equal(SKColors.White, picture.GetPixel((int)(screenRect.xMin + 2f), height - 1 - (int)(screenRect.yMin + 2f)));
        // The font size is scaled and then rounded to whole pixels: 36 becomes 24 at 720 wide, and
        // 20.25 becomes 20 at 1440 x 1080.
        Assert.Contains($"\"Change\" {MathF.Round(36f * factor, MidpointRounding.AwayFromZero)} UpperLeft", ScreenCapture.Dump());
    }

    [Fact]
    public void A_root_with_a_scaler_in_constant_pixel_size_or_switched_off_works_in_screen_pixels()
    {
        using var w = new WorldRig();
        w.World.Screen.Width = 720;
        w.World.Screen.Height = 1280;
        var canvas = UiScene.RootCanvas();
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        var panel = UiScene.Element("panel", canvas.Transform, Vector2.zero, Vector2.one, Vector2.zero);
        var column = panel.AddComponent<VerticalLayoutGroup>();
        column.ControlChildWidth = true;
        var row = UiScene.Centered("row", panel, 100f, 100f);

        var constant = (canvas.LayoutRect.Size, row.GetScreenRect().width);
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // The row is 1080 units wide yet still covers 720 pixels, as the factor is 2/3.
        var scaled = (canvas.LayoutRect.Size, row.GetScreenRect().width, row.Size.x);
        scaler.Enabled = false;
        var off = (canvas.LayoutRect.Size, row.GetScreenRect().width);

        Assert.Equal((new Vector2(720f, 1280f), 720f), constant);
        Assert.Equal((new Vector2(1080f, 1920f), 720f, 1080f), scaled);
        Assert.Equal((new Vector2(720f, 1280f), 720f), off);
    }
}
