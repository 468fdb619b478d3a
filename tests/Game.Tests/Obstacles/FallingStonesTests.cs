/*
 * Checks a sequence that releases falling stones one by one, and the drop of a single stone. Build
 * makes the sequence with disabled stones as its children, RecordReleases steps the world and
 * notes when each becomes enabled, and AssertApart checks the gaps between those times. The last
 * test enables a stone by hand and follows its whole path. Each test creates its rig before it
 * builds nodes.
 */
using Engine;

namespace Game.Tests.Obstacles;

[Collection(StaticStateCollection.Name)]
public sealed class FallingStonesTests
{
    /// <summary>
    /// Expected pause in seconds. It isn't passed to the sequence, so it must match the delay the
    /// sequence uses itself.
    /// </summary>
    private const float Wait = 0.2f;

    private static (stoneobs Sequence, DropStones[] Stones) Build(int count)
    {
        var sequence = new Node("stones").AddComponent<stoneobs>();
        var stones = new DropStones[count];
        for (var i = 0; i < count; i++)
        {
            var stone = ObstacleRig.Child(sequence.Node, $"stone{i}", new Vector3(i * 2f, 0f, 0f)).AddComponent<DropStones>();
            stone.valueY = -5f;
            // Off before the first step, so that becoming enabled can serve as the sign of
            // release.
            stone.Enabled = false;
            stones[i] = stone;
        }
        return (sequence, stones);
    }

    /// Steps until every stone was enabled (or 5 s passed) and gives the time each was released.
    private static float[] RecordReleases(ObstacleRig w, DropStones[] stones, Action<float>? everyFrame = null)
    {
        // NaN marks a stone not yet released, so a stone that never comes on stays visible to
        // AssertApart.
        var released = Enumerable.Repeat(float.NaN, stones.Length).ToArray();
        w.StepUntil(() =>
        {
            everyFrame?.Invoke(w.Now);
            for (var i = 0; i < stones.Length; i++)
                if (float.IsNaN(released[i]) && stones[i].Enabled) released[i] = w.Now;
            return released.All(t => !float.IsNaN(t));
        }, maxSeconds: 5f);
        return released;
    }

    private static void AssertApart(float[] released)
    {
        Assert.DoesNotContain(float.NaN, released);
        for (var i = 1; i < released.Length; i++)
        {
            var gap = released[i] - released[i - 1];
            // With steps of 0.02 s a gap may run from 0.2 to 0.24 s, as a release can land only on
            // a frame.
            Assert.InRange(gap, Wait - 1e-4f, Wait + 2 * ObstacleRig.Dt + 1e-4f);
        }
    }

    [Fact]
    public void Three_stones_are_released_a_wait_apart_in_child_order_and_then_nothing_more()
    {
        using var w = new ObstacleRig();
        var (sequence, stones) = Build(3);
        w.Step();

        sequence.TurnOnBool();
        var released = RecordReleases(w, stones);

        AssertApart(released);
        Assert.Equal(3, w.Log.Texts(LogLevel.Info).Count(t => t == "Hello"));

        // Two seconds outlast the last stone's fall and return, 0.5 s down and 0.25 s up. Arming
        // the finished sequence after that must release nothing.
        w.StepFor(2f);
        sequence.TurnOnBool();
        w.StepFor(1f);
        Assert.Equal(3, sequence.childNo);
        Assert.Equal(3, w.Log.Texts(LogLevel.Info).Count(t => t == "Hello"));
        Assert.Empty(w.Errors);
        Assert.All(stones, s => Assert.False(s.Enabled));
    }

    [Fact]
    public void Arming_again_while_a_release_waits_keeps_the_pace_and_stops_at_the_last_stone()
    {
        using var w = new ObstacleRig();
        var (sequence, stones) = Build(3);
        w.Step();

        sequence.TurnOnBool();
        var armedAt = w.Now;
        var released = RecordReleases(w, stones, now =>
        {
            // A runner entering the trigger in the middle of every wait.
            if (now - armedAt >= 0.1f) sequence.TurnOnBool();
        });
        w.StepFor(1f);

        AssertApart(released);
        Assert.Equal(3, sequence.childNo);
        Assert.Equal(3, w.Log.Texts(LogLevel.Info).Count(t => t == "Hello"));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_disabled_stone_waits_then_drops_to_its_height_returns_and_switches_itself_off()
    {
        using var w = new ObstacleRig();
        var (_, stones) = Build(1);
        var stone = stones[0];
        stone.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        stone.valueY = -3f;

        w.StepFor(1f);
        Assert.Equal(new Vector3(1f, 2f, 3f), stone.Transform.LocalPosition);

        // From y 2 to -3 takes 0.5 s and the way back 0.25 s. The return may end up to 0.1 below
        // the start, but the stone must then stay where it stopped.
        stone.Enabled = true;
        var lowest = float.MaxValue;
        var enabledAt = w.Now;
        Assert.True(w.StepUntil(() =>
        {
            lowest = MathF.Min(lowest, stone.Transform.LocalPosition.y);
            return !stone.Enabled;
        }));

        // 5 units down at 10 per second, then back at 20 per second.
        Assert.InRange(w.Now - enabledAt, 0.75f - 2 * ObstacleRig.Dt, 0.75f + 3 * ObstacleRig.Dt);
        Assert.InRange(lowest, -3f, -3f + 0.1f);
        var end = stone.Transform.LocalPosition;
        Assert.Equal(1f, end.x, 4);
        Assert.Equal(3f, end.z, 4);
        Assert.InRange(end.y, 2f - 0.1f, 2f);
        w.StepFor(0.5f);
        Assert.Equal(end, stone.Transform.LocalPosition);
    }
}
