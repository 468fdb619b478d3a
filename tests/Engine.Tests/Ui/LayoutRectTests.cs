/*
 * Pins how a LayoutRect turns anchors, size offset, pivot and anchored position into a size and a
 * place, and how writes to positions, parents and sizes feed back into them. Each test opens a
 * WorldRig first, builds a small tree through UiScene under a 1080x1920 canvas and reads the
 * results straight back. The shared collection keeps xUnit from running these tests beside others
 * of that collection.
 */
namespace Engine.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class LayoutRectTests
{
    [Theory]
    // anchors min x, y, max x, y; size offset; anchored position -> size; screen rect x, y
    [InlineData(0f, 0f, 1f, 1f, -20f, -40f, 0f, 0f, 380f, 160f, 350f, 880f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 100f, 50f, 10f, -5f, 100f, 50f, 500f, 930f)]
    [InlineData(0f, 1f, 1f, 1f, 0f, 30f, 0f, 0f, 400f, 30f, 340f, 1045f)]
    [InlineData(0.25f, 0f, 0.75f, 0.5f, 10f, 0f, 0f, 0f, 210f, 100f, 435f, 860f)]
    public void Size_and_place_follow_the_anchors_and_the_parent(float minX, float minY, float maxX, float maxY,
        float offsetX, float offsetY, float posX, float posY, float width, float height, float screenX, float screenY)
    {
        using var w = new WorldRig();
        var canvas = UiScene.RootCanvas();
        var parent = UiScene.Centered("parent", canvas.Transform, 400f, 200f);

        // Size is the anchor span times the parent's size plus the offset. Fourth case: 0.5 * 400
        // + 10 = 210 wide and 0.5 * 200 + 0 = 100 high. The parent spans 340..740 by 860..1060 on
        // screen, so the child's centre lies at 540,910 and its lower left corner at 435,860.
        var child = UiScene.Element("child", parent, new Vector2(minX, minY), new Vector2(maxX, maxY),
            new Vector2(offsetX, offsetY), new Vector2(posX, posY));

        Assert.Equal(new Vector2(1080f, 1920f), canvas.LayoutRect.Size);
        Assert.Equal(new Vector2(width, height), child.Size);
        var screen = child.GetScreenRect();
        Assert.Equal(new Vector2(screenX, screenY), screen.position);
        Assert.Equal(new Vector2(width, height), screen.size);
    }

    [Fact]
    public void A_parent_that_changes_size_moves_and_resizes_its_anchored_children()
    {
        using var w = new WorldRig();
        var canvas = UiScene.RootCanvas();
        var parent = UiScene.Centered("parent", canvas.Transform, 400f, 200f);
        var bar = UiScene.Element("bar", parent, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 30f));
        bar.Pivot = new Vector2(0.5f, 1f);

        parent.SizeOffset = new Vector2(600f, 400f);

        Assert.Equal(new Vector2(600f, 30f), bar.Size);
        // Measured from the parent's centre to the bar's pivot: the parent is now 400 high, so its
        // top edge, where the bar hangs, lies 200 up.
        Assert.Equal(new Vector2(0f, 200f), (Vector2)bar.LocalPosition);
        Assert.Equal(Vector2.zero, bar.AnchoredPosition);
    }

    [Fact]
    public void Local_and_world_positions_write_through_to_the_anchored_position()
    {
        using var w = new WorldRig();
        var canvas = UiScene.RootCanvas();
        var parent = UiScene.Centered("parent", canvas.Transform, 400f, 200f);
        var child = UiScene.Element("child", parent, Vector2.zero, Vector2.zero, new Vector2(50f, 50f));

        child.LocalPosition = new Vector3(0f, 0f, 3f);
        // Local 0,0 is the parent's centre while the child is anchored to the parent's lower left
        // corner, so the distance is half of 400x200.
        Assert.Equal(new Vector2(200f, 100f), child.AnchoredPosition);
        Assert.Equal(3f, child.LocalPosition.z);

        // Taken before the move: SetParent without a second argument keeps the world position,
        // although the anchors now refer to the canvas.
        var world = child.Position;
        child.SetParent(canvas.Transform);
        Assert.Equal(world, child.Position);
        child.SetHeight(80f);
        Assert.Equal(80f, child.Height);
    }

    [Fact]
    public void A_plain_transform_replaced_by_a_layout_rect_keeps_its_place()
    {
        using var w = new WorldRig();
        var canvas = UiScene.RootCanvas();
        var node = new Node("label");
        node.Transform.SetParent(canvas.Transform, false);
        node.Transform.LocalPosition = new Vector3(12f, 34f, 0f);

        // Adding the Label swaps the node's plain Transform for a LayoutRect, so node.Transform
        // has to be read again afterwards.
        node.AddComponent<Label>();

        var rect = Assert.IsType<LayoutRect>(node.Transform);
        Assert.Equal(new Vector3(12f, 34f, 0f), rect.LocalPosition);
        Assert.Same(canvas.Transform, rect.Parent);
    }
}
