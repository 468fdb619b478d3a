/*
 * Checks that a spline is measured by arc length and that a follower moves its object along one,
 * with its percent, events, rotation and stop at the end. Each test first opens a SplineRig, whose
 * world must be there before the static Track and Runner helpers make nodes, and then steps frames
 * of 0.1 seconds unless told otherwise. On the default straight track of 100 units, percent p lies
 * at z = 100p and speed 10 adds 0.01 per frame. Worlds are process-wide, so the class runs in the
 * static-state collection.
 */
using Engine;

namespace Platform.Tests.Splines;

[Collection(StaticStateCollection.Name)]
public sealed class SplineTests
{
    [Fact]
    public void Length_and_positions_follow_the_arc_length()
    {
        using var w = new SplineRig();
        // The middle point lies at 30, not 50, so a percent spread evenly over the points instead
        // of the length would miss x = 40 at 0.4.
        var straight = SplineRig.Track(Vector3.zero, new Vector3(30f, 0f, 0f), new Vector3(100f, 0f, 0f));
        var bent = SplineRig.Track(Vector3.zero, new Vector3(20f, 0f, 20f), new Vector3(40f, 0f, 0f), new Vector3(60f, 5f, 30f));

        Assert.Equal(100.0, straight.Length, 3);
        Assert.Equal(50.0, straight.CalculateLength(0.25, 0.75), 3);
        Assert.True(Vector3.Distance(new Vector3(40f, 0f, 0f), straight.EvaluatePosition(0.4)) < 0.05f);
        Assert.Equal(new Vector3(60f, 5f, 30f), bent.EvaluatePosition(1.0));
        var steps = 100;
        var expected = bent.Length / steps;
        for (var i = 0; i < steps; i++)
        {
            var chord = Vector3.Distance(bent.EvaluatePosition((double)i / steps), bent.EvaluatePosition((double)(i + 1) / steps));
            // Equal percent steps must cover equal lengths. A chord is no longer than its arc, so
            // the upper bound is tight, while the lower one leaves room for the bends.
            Assert.InRange(chord, expected * 0.97, expected * 1.01);
        }
    }

    /// <summary>
    /// Ten frames of 0.1 seconds make one second: speed 10 covers 10 of 100 units, or 0.1, and half
    /// the time scale gives 0.05. Speed 400 would reach 4.0 and stops at 1.0.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 0.1)]
    [InlineData(10f, 0.5f, 0.05)]
    [InlineData(20f, 0f, 0.0)]
    [InlineData(400f, 1f, 1.0)]
    public void The_percent_advances_at_the_speed_in_scaled_time(float speed, float timeScale, double expected)
    {
        using var w = new SplineRig();
        var follower = SplineRig.Runner(speed);
        Time.TimeScale = timeScale;

        w.Steps(10);

        Assert.Equal(expected, follower.ClampedPercent, 6);
        Assert.Equal(follower.EvaluatePosition(follower.ClampedPercent), follower.Transform.Position);
    }

    [Theory]
    [InlineData(-0.3, 0.0)]
    [InlineData(0.4, 0.4)]
    [InlineData(1.7, 1.0)]
    public void The_percent_is_clamped(double set, double expected)
    {
        using var w = new SplineRig();
        var follower = SplineRig.Runner(0f);

        follower.SetPercent(set);

        Assert.Equal(expected, follower.ClampedPercent);
    }

    [Fact]
    public void Setting_the_percent_moves_only_an_enabled_follower()
    {
        using var w = new SplineRig();
        var follower = SplineRig.Runner(0f);
        follower.SetPercent(0.5);
        Assert.Equal(new Vector3(0f, 0f, 50f), follower.Transform.Position);

        follower.Enabled = false;
        // While disabled, the follower still takes the new percent but leaves the transform at z =
        // 50.
        follower.SetPercent(0.2);

        Assert.Equal(new Vector3(0f, 0f, 50f), follower.Transform.Position);
        Assert.Equal(new Vector3(0f, 0f, 20f), follower.EvaluatePosition(follower.ClampedPercent));
    }

    [Fact]
    public void Percent_events_fire_when_passed_going_forward_and_again_after_going_back()
    {
        using var w = new SplineRig();
        var follower = SplineRig.Runner(10f);
        var log = new List<string>();
        // The half steps, 0.505 and 0.255, keep rounding from moving a crossing to a neighbouring
        // frame. The later event is added first, so the log also shows that the order of adding
        // does not matter.
        follower.AddEvent(0.505).AddListener(() => log.Add($"half {Time.FrameCount}"));
        follower.AddEvent(0.255).AddListener(() => log.Add($"quarter {Time.FrameCount}"));
        follower.ReachedEnd.AddListener(() => log.Add($"end {Time.FrameCount}"));

        w.Steps(60);
        // The jump back fires nothing itself. It lands past 0.255, so the half event comes again
        // and the quarter event does not.
        follower.SetPercent(0.303);
        w.Steps(80);

        // 0.01 per frame: 0.26 at frame 26, 0.51 at 51; from 0.303, 0.513 at 81 and the end at 130.
        Assert.Equal(["quarter 26", "half 51", "half 81", "end 130"], log);
    }

    [Fact]
    public void An_event_added_by_a_listener_fires_when_it_is_passed_later()
    {
        using var w = new SplineRig();
        var follower = SplineRig.Runner(10f);
        var log = new List<string>();
        // Adds events while the follower is firing this one, so its list changes in mid-frame.
        // Frame 20 covers 0.19 to 0.20, and 0.195 lies in that stretch but behind the event being
        // fired, so it must stay silent.
        follower.AddEvent(0.2).AddListener(() =>
        {
            log.Add($"first {Time.FrameCount}");
            // Behind the follower already in this frame's stretch, and further on.
            follower.AddEvent(0.195).AddListener(() => log.Add("behind"));
            follower.AddEvent(0.4).AddListener(() => log.Add($"second {Time.FrameCount}"));
        });

        w.Steps(50);

        Assert.Equal(["first 20", "second 40"], log);
    }

    [Fact]
    public void A_running_follower_with_events_allocates_nothing_between_them()
    {
        using var w = new SplineRig();
        var follower = SplineRig.Runner(10f);
        var passed = 0;
        for (var i = 1; i < 10; i++) follower.AddEvent(i / 10.0 + 0.005).AddListener(() => passed++);
        // A full run of 1000 steps of 0.1 units passes all nine events, from 0.105 to 0.905, and
        // gets first-call allocations over with before the measurement.
        w.Steps(1000, dt: 0.01f);
        follower.SetPercent(0.0);

        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Steps(600, dt: 0.01f);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Nine from the first run, then five from 600 steps up to 0.6: those at 0.105 to 0.505.
        Assert.Equal(9 + 5, passed);
    }

    [Fact]
    public void At_the_end_the_follower_stops_writing_the_transform_until_sent_back()
    {
        using var w = new SplineRig();
        var follower = SplineRig.Runner(50f);
        // Twenty frames of 5 units cover the 100 units exactly.
        w.Steps(20);
        Assert.True(follower.IsAtEnd);
        Assert.Equal(new Vector3(0f, 0f, 100f), follower.Transform.Position);

        // Moved by hand off the track's end; frames that still wrote the transform would pull it
        // back.
        follower.Transform.Position = new Vector3(0f, 3f, 104f);
        w.Steps(5);
        Assert.Equal(new Vector3(0f, 3f, 104f), follower.Transform.Position);

        follower.SetPercent(0.9);
        Assert.False(follower.IsAtEnd);
        Assert.Equal(new Vector3(0f, 0f, 90f), follower.Transform.Position);
    }

    [Fact]
    public void The_object_faces_along_the_curve_with_its_offset_in_the_curve_frame()
    {
        using var w = new SplineRig();
        var ramp = SplineRig.Track(Vector3.zero, new Vector3(10f, 10f, 0f));
        var follower = SplineRig.Runner(0f, ramp);
        // An offset of 2 along the curve's own up, which on this 45 degree ramp points to (-1, 1,
        // 0), not straight up.
        follower.Motion.Offset = new Vector2(0f, 2f);

        follower.SetPercent(0.5);
        Assert.True(Vector3.Distance(follower.Transform.Forward, new Vector3(1f, 1f, 0f).normalized) < 1e-3f);
        Assert.True(Vector3.Distance(follower.Transform.Position, new Vector3(5f, 5f, 0f) + new Vector3(-1f, 1f, 0f).normalized * 2f) < 1e-3f);

        follower.Motion.ApplyPitch = false;
        // The rotation is reset so that the earlier heading cannot pass for the new one.
        follower.Transform.Rotation = Quaternion.identity;
        follower.SetPercent(0.6);
        Assert.True(Vector3.Distance(follower.Transform.Forward, Vector3.right) < 1e-3f, $"forward {follower.Transform.Forward}");

        follower.Motion.ApplyYaw = false;
        follower.Motion.ApplyPitch = true;
        follower.Transform.Rotation = Quaternion.identity;
        follower.SetPercent(0.7);
        // Without yaw the object must not turn towards the ramp's +x direction, so its forward x
        // stays near zero.
        Assert.True(MathF.Abs(follower.Transform.Forward.x) < 1e-3f, $"forward {follower.Transform.Forward}");
    }
}
