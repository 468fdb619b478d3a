/*
 * Checks ray casts against boxes, spheres and capsules: which collider is hit, where, and how much
 * work the search does. The small tests use distances that can be worked out by hand from unit
 * shapes. The large one builds a random but repeatable scene and compares each cast with a plain
 * search over all shapes, using BoxDistance and SphereDistance as an independent reference. The
 * static Physics calls work on the current world, so a WorldRig has to exist before the first
 * cast.
 */
namespace Engine.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class RayCastTests
{
    /// <summary>
    /// Makes a collider without a rigid body. Its default size is 1, so the face towards the origin
    /// lies 0.5 nearer than the position.
    /// </summary>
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
        using var w = new WorldRig();
        // Added first, so a search that takes the first hit it meets would return the wrong box.
        Box("far", new Vector3(0f, 0f, 10f));
        var near = Box("near", new Vector3(0f, 0f, 5f));

        // The direction has length 3, yet the distance must come out in world units: 5 - 0.5 =
        // 4.5, not a third of it.
        Assert.True(Physics.RayCast(Vector3.zero, Vector3.forward * 3f, out var hit));

        Assert.Same(near, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0f, 0f, 4.5f), hit.Point);
        Assert.Equal(Vector3.back, hit.Normal);
        // The near face is at 4.5, just beyond the limit of 4.
        Assert.False(Physics.RayCast(Vector3.zero, Vector3.forward, 4f));
    }

    [Fact]
    public void Triggers_are_hit_unless_left_out()
    {
        using var w = new WorldRig();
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
        using var w = new WorldRig();
        var around = PhysicsScene.Body(shape, Vector3.zero, "around");
        around.IsKinematic = true;
        var wall = Box("wall", new Vector3(0f, 0f, 4f));

        Assert.True(Physics.RayCast(Vector3.zero, Vector3.forward, out var hit));

        Assert.Same(wall, hit.Collider);
        // The wall's front face is at 4 - 0.5. A hit on the inside of the surrounding shape would
        // give a much smaller distance.
        Assert.Equal(3.5f, hit.Distance, 4);
    }

    [Theory]
    [InlineData("sphere", 4.5f)]
    [InlineData("capsule", 4.5f)]
    public void Round_shapes_are_hit_on_their_surface(string shape, float distance)
    {
        using var w = new WorldRig();
        var target = PhysicsScene.Body(shape, new Vector3(0f, 0f, 5f), "target");
        target.IsKinematic = true;

        // The ray passes 0.2 above the centre, so it meets the sphere at 5 - sqrt(0.25 - 0.04),
        // about 4.54, with a normal z of about -0.92. Both bounds below leave room for that.
        Assert.True(Physics.RayCast(new Vector3(0f, 0.2f, 0f), Vector3.forward, out var hit));

        Assert.True(MathF.Abs(hit.Distance - distance) < 0.05f, $"distance {hit.Distance}");
        Assert.True(hit.Normal.z < -0.9f);
    }

    [Fact]
    public void A_static_collider_moved_by_its_transform_is_cast_against_at_its_new_place()
    {
        using var w = new WorldRig();
        var wall = Box("wall", new Vector3(0f, 0f, 4f));
        Assert.True(Physics.RayCast(Vector3.zero, Vector3.forward, out var before));

        wall.Transform.Position = new Vector3(0f, 0f, 8f);
        // Brings the moved transform into the physics world without a step. The later change of
        // scale is picked up by the step instead, so both ways are covered.
        Physics.SyncTransforms();
        Assert.True(Physics.RayCast(Vector3.zero, Vector3.forward, out var synced));
        wall.Transform.LocalScale = new Vector3(1f, 1f, 3f);
        w.World.Step(0.02f);
        Assert.True(Physics.RayCast(Vector3.zero, Vector3.forward, out var stepped));

        Assert.Equal(3.5f, before.Distance, 4);
        Assert.Equal(7.5f, synced.Distance, 4);
        // Scaled by 3 along z, the wall reaches 1.5 to each side of 8.
        Assert.Equal(6.5f, stepped.Distance, 4);
    }

    /// Rays through a crowded track (a long ground, boxes and spheres spread along z, some of them
    /// triggers) find the same nearest collider as testing every collider one by one.
    [Theory]
    [InlineData(1, 40)]
    [InlineData(2, 400)]
    [InlineData(3, 1500)]
    public void Every_ray_finds_the_nearest_collider_of_all(int seed, int count)
    {
        using var w = new WorldRig();
        var random = new Rng(seed);
        var ground = Box("ground", new Vector3(0f, -0.5f, 100f));
        ground.Size = new Vector3(30f, 1f, 240f);
        // The reference list of plain shapes. A radius of 0 marks a box, and for a sphere the half
        // size is unused.
        var shapes = new List<(Collider Collider, Vector3 Centre, Vector3 Half, float Radius)> { (ground, ground.Transform.Position, ground.Size * 0.5f, 0f) };
        for (var i = 0; i < count; i++)
        {
            var centre = new Vector3(random.Range(-12f, 12f), random.Range(0f, 4f), random.Range(-10f, 210f));
            if (i % 3 == 0)
            {
                var sphere = new Node("sphere " + i).AddComponent<SphereCollider>();
                sphere.Transform.Position = centre;
                sphere.Radius = random.Range(0.2f, 1.5f);
                sphere.IsTrigger = i % 4 == 0;
                shapes.Add((sphere, centre, Vector3.zero, sphere.Radius));
            }
            else
            {
                var box = Box("box " + i, centre, trigger: i % 4 == 0);
                // Now and then a long one, across the track or along it.
                box.Size = (i % 17, i % 29) switch
                {
                    (0, _) => new Vector3(24f, 1f, 1f),
                    (_, 0) => new Vector3(1f, 1f, 60f),
                    _ => new Vector3(random.Range(0.2f, 3f), random.Range(0.2f, 3f), random.Range(0.2f, 3f)),
                };
                shapes.Add((box, centre, box.Size * 0.5f, 0f));
            }
        }
        w.World.Step(0.02f);

        for (var r = 0; r < 400; r++)
        {
            var origin = new Vector3(random.Range(-20f, 20f), random.Range(-1f, 6f), random.Range(-30f, 230f));
            // Three rays in five run along an axis, which gives directions with zero components,
            // the special case in BoxDistance.
            var direction = (r % 5) switch
            {
                0 => Vector3.right,
                1 => Vector3.back,
                2 => Vector3.down,
                _ => new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)),
            };
            // Too short to give a dependable direction.
            if (direction.sqrMagnitude < 0.01f) continue;
            var dir = direction.normalized;
            var maxDistance = r % 7 == 0 ? 15f : float.PositiveInfinity;
            var solidOnly = r % 3 == 0;
            Collider? expected = null;
            // Starts at the limit, so shapes beyond it drop out by the same comparison that finds
            // the nearest.
            var nearest = maxDistance;
            foreach (var (collider, centre, half, radius) in shapes)
            {
                if (solidOnly && collider.IsTrigger) continue;
                var distance = radius > 0f ? SphereDistance(centre, radius, origin, dir) : BoxDistance(centre, half, origin, dir);
                // The first shape found may lie exactly at the limit; after that only a strictly
                // nearer one replaces it, so on a tie the earlier shape stays.
                if (distance is { } d && d <= nearest && (expected == null || d < nearest))
                {
                    nearest = d;
                    expected = collider;
                }
            }

            // Gets the direction before normalizing, while the reference uses the unit vector, so
            // the two agree only if the cast normalizes it.
            var hit = Physics.RayCast(origin, direction, out var found, maxDistance, includeTriggers: !solidOnly);

            Assert.True(hit == (expected != null), $"ray {r} from {origin} along {dir}: expected {expected?.Name}, found {(hit ? found.Collider.Name : "nothing")}");
            if (!hit) continue;
            // Two colliders at the same distance may both be right; the distance must be the nearest.
            Assert.Equal(nearest, found.Distance, 3);
        }
    }

    /// <summary>
    /// Distance to an axis-aligned box, or null for a miss or an origin inside or on it. For each
    /// axis it takes the stretch of the ray between the two faces; the ray hits if all the
    /// stretches overlap. With the centre at z = 5, a half size of 0.5 and a ray forward from zero,
    /// z gives 4.5 to 5.5 and the answer is 4.5. The direction must have unit length for this to be
    /// a distance.
    /// </summary>
    private static float? BoxDistance(Vector3 centre, Vector3 half, Vector3 origin, Vector3 dir)
    {
        var local = origin - centre;
        if (MathF.Abs(local.x) <= half.x && MathF.Abs(local.y) <= half.y && MathF.Abs(local.z) <= half.z) return null;
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        for (var i = 0; i < 3; i++)
        {
            // Parallel to this pair of faces: dividing would give infinity or NaN. The ray misses
            // if it runs outside them, otherwise the axis sets no bound.
            if (MathF.Abs(dir[i]) < 1e-9f)
            {
                if (MathF.Abs(local[i]) > half[i]) return null;
                continue;
            }
            var t1 = (-half[i] - local[i]) / dir[i];
            var t2 = (half[i] - local[i]) / dir[i];
            tMin = MathF.Max(tMin, MathF.Min(t1, t2));
            tMax = MathF.Min(tMax, MathF.Max(t1, t2));
        }
        // A negative entry means that the box lies behind the origin.
        return tMin <= tMax && tMin >= 0f ? tMin : null;
    }

    /// <summary>
    /// Solves t * t + 2bt + c = 0 for a unit direction and returns the smaller root, the near side.
    /// For m = (0, 0.2, -5) and radius 0.5, c is 24.79, b is -5 and disc is 0.21, which gives about
    /// 4.54.
    /// </summary>
    private static float? SphereDistance(Vector3 centre, float radius, Vector3 origin, Vector3 dir)
    {
        var m = origin - centre;
        var c = m.sqrMagnitude - radius * radius;
        if (c <= 0f) return null;
        var b = Vector3.Dot(m, dir);
        var disc = b * b - c;
        // The origin is outside by now, so b > 0 means moving away from the sphere, and a negative
        // disc means passing beside it.
        if (b > 0f || disc < 0f) return null;
        return -b - MathF.Sqrt(disc);
    }

    [Fact]
    public void A_ray_across_a_long_track_looks_only_at_the_colliders_near_its_way()
    {
        using var w = new WorldRig();
        var ground = Box("ground", new Vector3(0f, -0.5f, 500f));
        ground.Size = new Vector3(30f, 1f, 1000f);
        // Even posts stand at x = -6 and odd ones at 6, one for each unit of z.
        for (var i = 0; i < 1000; i++) Box("post " + i, new Vector3(i % 2 == 0 ? -6f : 6f, 1f, i));
        w.World.Step(0.02f);
        var physics = w.World.Physics;

        // The counter keeps running, so each cast is measured as a difference.
        var before = physics.RayCandidates;
        Assert.True(Physics.RayCast(new Vector3(-10f, 1f, 500.2f), Vector3.right, out var across));
        var acrossLooked = physics.RayCandidates - before;
        before = physics.RayCandidates;
        // Starts just past post 100, which ends at z = 100.5. Post 101 is on the other side, so
        // 102 comes first. Some 450 posts lie ahead in this row, so the bound on candidates holds
        // only if the search stops soon after the nearest hit.
        Assert.True(Physics.RayCast(new Vector3(-6f, 1f, 100.6f), Vector3.forward, out var along));
        var alongLooked = physics.RayCandidates - before;

        Assert.Equal("post 500", across.Collider.Name);
        Assert.Equal("post 102", along.Collider.Name);
        Assert.InRange(acrossLooked, 1, 10);
        Assert.InRange(alongLooked, 1, 10);
    }
}
