namespace Engine.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class RayCastTests
{
    private static BoxCollider Box(string name, Vector3 position, bool trigger = false)
    {
        var node = new Node(name);
        node.Transform.Position = position;
        var box = node.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        return box;
    }

    [Fact]
    public void A_ray_returns_the_nearest_hit_with_point_normal_and_distance()
    {
        using var w = new TestWorld();
        Box("far", new Vector3(0f, 0f, 10f));
        var near = Box("near", new Vector3(0f, 0f, 5f));

        Assert.True(Physics.RayCast(Vector3.zero, Vector3.forward * 3f, out var hit));

        Assert.Same(near, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0f, 0f, 4.5f), hit.Point);
        Assert.Equal(Vector3.back, hit.Normal);
        Assert.False(Physics.RayCast(Vector3.zero, Vector3.forward, 4f));
    }

    [Fact]
    public void Triggers_are_hit_unless_left_out()
    {
        using var w = new TestWorld();
        var zone = Box("zone", new Vector3(0f, 0f, 3f), trigger: true);
        var wall = Box("wall", new Vector3(0f, 0f, 6f));

        Assert.True(Physics.RayCast(Vector3.zero, Vector3.forward, out var withTriggers));
        Assert.True(Physics.RayCast(Vector3.zero, Vector3.forward, out var solidOnly, includeTriggers: false));

        Assert.Same(zone, withTriggers.Collider);
        Assert.Same(wall, solidOnly.Collider);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void A_collider_that_contains_the_origin_is_skipped(string shape)
    {
        using var w = new TestWorld();
        var around = PhysicsScene.Body(shape, Vector3.zero, "around");
        around.IsKinematic = true;
        var wall = Box("wall", new Vector3(0f, 0f, 4f));

        Assert.True(Physics.RayCast(Vector3.zero, Vector3.forward, out var hit));

        Assert.Same(wall, hit.Collider);
        Assert.Equal(3.5f, hit.Distance, 4);
    }

    [Theory]
    [InlineData("sphere", 4.5f)]
    [InlineData("capsule", 4.5f)]
    public void Round_shapes_are_hit_on_their_surface(string shape, float distance)
    {
        using var w = new TestWorld();
        var target = PhysicsScene.Body(shape, new Vector3(0f, 0f, 5f), "target");
        target.IsKinematic = true;

        Assert.True(Physics.RayCast(new Vector3(0f, 0.2f, 0f), Vector3.forward, out var hit));

        Assert.True(MathF.Abs(hit.Distance - distance) < 0.05f, $"distance {hit.Distance}");
        Assert.True(hit.Normal.z < -0.9f);
    }

    [Fact]
    public void A_static_collider_moved_by_its_transform_is_cast_against_at_its_new_place()
    {
        using var w = new TestWorld();
        var wall = Box("wall", new Vector3(0f, 0f, 4f));
        Assert.True(Physics.RayCast(Vector3.zero, Vector3.forward, out var before));

        wall.Transform.Position = new Vector3(0f, 0f, 8f);
        Physics.SyncTransforms();
        Assert.True(Physics.RayCast(Vector3.zero, Vector3.forward, out var synced));
        wall.Transform.LocalScale = new Vector3(1f, 1f, 3f);
        w.World.Step(0.02f);
        Assert.True(Physics.RayCast(Vector3.zero, Vector3.forward, out var stepped));

        Assert.Equal(3.5f, before.Distance, 4);
        Assert.Equal(7.5f, synced.Distance, 4);
        Assert.Equal(6.5f, stepped.Distance, 4);
    }
}
