/*
 * Checks obstacles that move by themselves: a mover on a square path, gloves that settle and spin,
 * a stick and a laser that shuttle between two points, and the laser's beam. Each test sets up the
 * component, steps the rig at a fixed 0.02 s and compares positions, angles or times with speed
 * multiplied by time. State flags on the components, such as count, rotate and change, tell the
 * tests which phase has been reached.
 */
using Engine;

namespace Game.Tests.Obstacles;

[Collection(StaticStateCollection.Name)]
public sealed class MovingObstacleTests
{
    private const float Dt = ObstacleRig.Dt;

    private static Transform Point(string name, Vector3 position)
    {
        var node = new Node(name);
        node.Transform.Position = position;
        return node.Transform;
    }

    [Fact]
    public void Square_mover_runs_the_first_two_legs_at_5_and_the_last_two_at_10_then_starts_over()
    {
        using var w = new ObstacleRig();
        var ways = new Node("ways");
        // The mover starts at the origin, so each of the four legs is 10 units long.
        Vector3[] corners = [new(10f, 0f, 0f), new(10f, 0f, 10f), new(0f, 0f, 10f), new(0f, 0f, 0f)];
        for (var i = 0; i < corners.Length; i++) ObstacleRig.Child(ways, $"p{i}", corners[i]);
        var mover = new Node("mover").AddComponent<squareMoveObs>();
        mover.pathWays = ways.Transform;

        // Per frame: the waypoint aimed at when it began and the speed it moved at.
        var frames = new List<(int Leg, float Speed)>();
        // Index of the frame that began with count 4, or -1 before it. The loop then records ten
        // more frames, enough to see the second lap begin.
        var wrap = -1;
        while (wrap < 0 || frames.Count - wrap <= 10)
        {
            // Read before the step, because the step may advance count and the frame would be
            // booked on the wrong leg.
            var leg = mover.count;
            var from = mover.Transform.Position;
            w.Step();
            frames.Add((leg, Vector3.Distance(from, mover.Transform.Position) / Dt));
            if (leg == 4) wrap = frames.Count - 1;
            // Stops a stuck mover from looping forever. A lap needs about 6 s, or 300 frames.
            Assert.True(frames.Count < 1000);
        }

        Assert.Same(ways.Transform.GetChild(3), mover.pathWayList[3]);
        int[] order = frames.Select(f => f.Leg).Distinct().ToArray();
        Assert.Equal([0, 1, 2, 3, 4], order);
        // Count 4 lasts a single frame in which the mover stands still while it goes back to the
        // first waypoint.
        Assert.Equal(0, frames.Single(f => f.Leg == 4).Speed);
        for (var leg = 0; leg < 4; leg++)
        {
            // Cut at the wrap, so that leg 0 of the second lap isn't counted with the first.
            var legFrames = frames.Take(wrap).Where(f => f.Leg == leg).ToList();
            var expected = leg < 2 ? 5f : 10f;
            // The fastest frame is compared because the frame that reaches a corner can be
            // shorter. A leg takes 2 s at 5 and 1 s at 10.
            Assert.InRange(legFrames.Max(f => f.Speed), expected - 0.01f, expected + 0.01f);
            // 10 units a leg; the last frame of a leg may be short.
            Assert.InRange(legFrames.Count * Dt, 10f / expected - 2 * Dt, 10f / expected + 2 * Dt);
        }
        Assert.Equal(5f, mover.moveSpeed);
        Assert.True(frames.SkipWhile(f => f.Leg != 4).Skip(1).All(f => f.Leg == 0 && f.Speed > 4.99f));
    }

    [Fact]
    public void Gloves_settle_at_minus_90_then_spin_two_seconds_then_settle_at_minus_180()
    {
        using var w = new ObstacleRig();
        var gloves = new Node("gloves").AddComponent<glovesObs>();

        // While rotate is true the gloves turn towards value; once it is false they spin freely.
        Assert.True(w.StepUntil(() => !gloves.rotate));
        Assert.True(Quaternion.Angle(gloves.Transform.Rotation, Quaternion.Euler(0f, -90f, 0f)) < 1f);

        var spinStart = w.Now;
        var before = gloves.Transform.Rotation;
        w.Step();
        // -60 degrees a second about its own vertical axis.
        Assert.True(Quaternion.Angle(gloves.Transform.Rotation, before * Quaternion.Euler(0f, -60f * Dt, 0f)) < 0.01f);

        Assert.True(w.StepUntil(() => gloves.rotate));
        Assert.InRange(w.Now - spinStart, 2f - 1e-4f, 2f + 2 * Dt);
        Assert.Equal(-180, gloves.value);
        // Two seconds of spin add -120 degrees to -90. The 3 degrees of slack cover about two
        // frames, and the gloves then turn back from -210 to the new value, -180.
        Assert.True(Quaternion.Angle(gloves.Transform.Rotation, Quaternion.Euler(0f, -210f, 0f)) < 3f);

        Assert.True(w.StepUntil(() => !gloves.rotate));
        Assert.True(Quaternion.Angle(gloves.Transform.Rotation, Quaternion.Euler(0f, -180f, 0f)) < 1f);
        Assert.Equal(-180, gloves.value);
    }

    [Fact]
    public void Stick_goes_to_its_start_first_and_laser_to_its_last_point_first()
    {
        using var w = new ObstacleRig();
        var start = Point("start", Vector3.zero);
        var last = Point("last", new Vector3(0f, 0f, 6f));
        var stick = new Node("stick").AddComponent<stickObs>();
        // Both begin halfway at z 3, so the first direction shows in the sign of the move: 3 - 1.5
        // for the stick and 3 + 2.5 for the laser.
        stick.Transform.Position = new Vector3(0f, 0f, 3f);
        (stick.startPos, stick.lastPos) = (start, last);
        var beam = new Node("laser").AddComponent<laser>();
        beam.Node.AddComponent<LineRenderer>();
        beam.Transform.Position = new Vector3(0f, 0f, 3f);
        (beam.rayPos, beam.startPos, beam.LastPos) = (beam.Transform, start, last);

        w.StepFor(0.5f);
        // The stick at 3 a second, the laser at 5.
        Assert.Equal(1.5f, stick.Transform.Position.z, 3);
        Assert.Equal(5.5f, beam.Transform.Position.z, 3);

        Assert.True(w.StepUntil(() => stick.change));
        Assert.True(stick.Transform.Position.z < 0.1f);
        w.StepFor(0.5f);
        Assert.True(stick.Transform.Position.z > 1.3f);
        // About 1.5 s have passed. The laser reached z 6 after 0.6 s and needs 1.2 s for the way
        // back, so it is still returning.
        Assert.True(beam.change);
    }

    [Fact]
    public void Laser_beam_runs_from_its_ray_point_to_what_the_ray_hits_and_stays_when_it_hits_nothing()
    {
        using var w = new ObstacleRig();
        var beam = new Node("laser").AddComponent<laser>();
        var line = beam.Node.AddComponent<LineRenderer>();
        var rayPoint = ObstacleRig.Child(beam.Node, "ray", new Vector3(0f, 1f, 0f)).Transform;
        (beam.rayPos, beam.startPos, beam.LastPos) = (rayPoint, Point("start", Vector3.zero), Point("last", new Vector3(0f, 0f, 10f)));
        beam.directions = laser.Directions.Right;
        var wall = new Node("wall");
        // Long enough in z and high enough in y that the ray at height 1 meets it all along the
        // laser's path. The near face is at 5 - 0.5 = 4.5, and at 7.5 after the move.
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 4f, 30f);
        wall.Transform.Position = new Vector3(5f, 0f, 0f);

        w.StepFor(0.4f);
        Assert.Equal(2, line.PositionCount);
        ObstacleRig.AssertNear(rayPoint.Position, line.GetPosition(0));
        ObstacleRig.AssertNear(new Vector3(4.5f, 1f, rayPoint.Position.z), line.GetPosition(1));
        Assert.True(rayPoint.Position.z > 1.9f);

        wall.Transform.Position = new Vector3(8f, 0f, 0f);
        w.Step();
        ObstacleRig.AssertNear(rayPoint.Position, line.GetPosition(0));
        ObstacleRig.AssertNear(new Vector3(7.5f, 1f, rayPoint.Position.z), line.GetPosition(1));

        // The laser travels on for five frames without a hit, yet both line points must stay, even
        // the one at the ray's origin.
        var kept = line.GetPositions();
        wall.SetActive(false);
        w.Steps(5);
        Assert.Equal(kept, line.GetPositions());
    }

    /// <summary>
    /// The expected axes belong to a laser turned 90 degrees about the vertical: its forward is
    /// world +x and its right is world -z.
    /// </summary>
    [Theory]
    [InlineData(laser.Directions.Up, 0f, 1f, 0f)]
    [InlineData(laser.Directions.Forward, 1f, 0f, 0f)]
    [InlineData(laser.Directions.Down, 0f, -1f, 0f)]
    [InlineData(laser.Directions.Right, 0f, 0f, -1f)]
    [InlineData(laser.Directions.Left, 0f, 0f, 1f)]
    public void Laser_takes_its_world_axis_once_at_start(laser.Directions direction, float x, float y, float z)
    {
        using var w = new ObstacleRig();
        var beam = new Node("laser").AddComponent<laser>();
        beam.Node.AddComponent<LineRenderer>();
        beam.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        // Start and last point are the same place, so the laser has nowhere to travel.
        var here = Point("here", Vector3.zero);
        (beam.rayPos, beam.startPos, beam.LastPos) = (beam.Transform, here, here);
        beam.directions = direction;

        w.Step();
        // Turned back after the first step. If the axis were read again, Forward would become (0,
        // 0, 1) and the Right and Left rows would change too.
        beam.Transform.Rotation = Quaternion.identity;
        w.Step();

        ObstacleRig.AssertNear(new Vector3(x, y, z), beam.dir);
    }
}
