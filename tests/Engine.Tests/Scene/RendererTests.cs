/*
 * Checks the renderers' material copies, the choice of the main camera and the resizing of a line.
 * The material tests tell apart SharedMaterial, which hands out the assigned object, and Material,
 * whose first read replaces it with a copy owned by that renderer. The order of reads therefore
 * matters: reading Material too early would change what SharedMaterial gives.
 */
namespace Engine.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class RendererTests
{
    [Fact]
    public void A_renderer_copies_its_material_on_first_use_and_keeps_the_copy()
    {
        using var w = new WorldRig();
        var shared = new Material("runner");
        var a = new Node("a").AddComponent<SkinnedMeshRenderer>();
        var b = new Node("b").AddComponent<SkinnedMeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        var own = a.Material;
        own.Color = Color.red;
        own.MainTextureOffset = new Vector2(0.24f, -0.5f);

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        // The copy takes the place of the shared material on this renderer, while b still holds
        // the original.
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal("runner (Instance)", own.Name);
        Assert.Equal(Color.white, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.red, a.Materials[0].Color);
    }

    [Fact]
    public void An_instantiated_renderer_makes_its_own_copy_again()
    {
        using var w = new WorldRig();
        var renderer = new Node("tile").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("tile");
        var first = renderer.Material;

        var clone = EngineObject.Instantiate(renderer);

        // The clone starts out with the first renderer's copy as its shared material, and its own
        // first read of Material makes another.
        Assert.Same(first, clone.SharedMaterial);
        Assert.NotSame(first, clone.Material);
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_or_marked_main()
    {
        using var w = new WorldRig();
        new Node("side").AddComponent<Camera>();
        var tagged = new Node("intro") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.Main);

        // The tag alone is not enough: a disabled camera is passed over, which leaves the choice
        // to the marked one.
        tagged.Enabled = false;
        var marked = new Node("race").AddComponent<Camera>();
        marked.IsMain = true;

        Assert.Same(marked, Camera.Main);
    }

    [Fact]
    public void A_line_keeps_its_points_when_resized()
    {
        using var w = new WorldRig();
        var line = new Node("laser").AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.SetPosition(1, new Vector3(0f, 0f, 7f));

        line.PositionCount = 3;

        // The new third point is zero, as is the first, which was never set.
        Assert.Equal([Vector3.zero, new Vector3(0f, 0f, 7f), Vector3.zero], line.GetPositions());
    }
}
