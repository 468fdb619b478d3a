/*
 * Checks the scenery around the track: a hopping crowd, a referee who turns to the player, a
 * rotating punch arm and a scrolling treadmill. The crowd and the referee read the race manager
 * that ObstacleRig creates, so their tests change its start flag or player point and then step the
 * world. The punch and the treadmill depend on time alone and are compared with speed times
 * elapsed seconds.
 */
using Engine;

namespace Game.Tests.Obstacles;

[Collection(StaticStateCollection.Name)]
public sealed class SceneryTests
{
    private static crowd Crowd(int members)
    {
        var stand = new Node("crowd");
        for (var i = 0; i < members; i++) ObstacleRig.Child(stand, $"fan{i}", new Vector3(i * 2f, 0.5f, 0f));
        return stand.AddComponent<crowd>();
    }

    [Fact]
    public void Crowd_stands_still_until_the_race_starts_then_members_hop_one_unit_in_turn_endlessly()
    {
        using var w = new ObstacleRig();
        var stand = Crowd(3);
        w.StepFor(1f);
        // One second without the start flag must leave every member at its resting height, 0.5.
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(0.5f, stand.Transform.GetChild(i).LocalPosition.y));

        ObstacleRig.SetRaceStarted(true);
        var hoppers = new List<int>();
        var highest = new float[3];
        for (var frame = 0; frame < 600; frame++)
        {
            w.Step();
            var up = Enumerable.Range(0, 3).Where(i => stand.Transform.GetChild(i).LocalPosition.y > 0.5f).ToList();
            Assert.True(up.Count <= 1);
            foreach (var i in up)
            {
                highest[i] = MathF.Max(highest[i], stand.Transform.GetChild(i).LocalPosition.y);
                // Adds an entry only when the hopping member changes, so the many frames of one
                // hop count once.
                if (hoppers.Count == 0 || hoppers[^1] != i) hoppers.Add(i);
            }
        }

        Assert.Equal([0, 1, 2, 0, 1, 2], hoppers.Take(6));
        Assert.All(highest, h => Assert.Equal(1.5f, h, 4));
        // Up and down at 7 a second: about 0.29 s a hop.
        Assert.InRange(hoppers.Count, 600 * ObstacleRig.Dt / 0.33f, 600 * ObstacleRig.Dt / 0.27f);
        for (var i = 0; i < 3; i++)
            Assert.Equal(i * 2f, stand.Transform.GetChild(i).LocalPosition.x);
    }

    [Fact]
    public void Referee_faces_the_player_point_and_waits_without_one()
    {
        using var w = new ObstacleRig();
        var referee = new Node("referee").AddComponent<refree>();
        referee.Transform.Position = new Vector3(1f, 0f, 1f);
        w.Step();
        ObstacleRig.AssertNear(Vector3.forward, referee.Transform.Forward);

        var point = new Node("playerPos").Transform;
        // Five units along +x from the referee. A single step must complete the turn, with no
        // gradual swing.
        point.Position = new Vector3(6f, 0f, 1f);
        ObstacleRig.SetPlayerPoint(point);
        w.Step();
        ObstacleRig.AssertNear(Vector3.right, referee.Transform.Forward);

        point.Position = new Vector3(1f, 0f, -9f);
        w.Step();
        ObstacleRig.AssertNear(Vector3.back, referee.Transform.Forward);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Punch_turns_at_minus_140_degrees_a_second_about_its_own_vertical_axis()
    {
        using var w = new ObstacleRig();
        var arm = new Node("punch").AddComponent<punch>();
        // Tipped by 90 degrees so that the arm's own vertical axis differs from the world's; a
        // turn about the world axis would miss the expected pose.
        arm.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);

        w.StepFor(0.5f);

        var expected = Quaternion.Euler(90f, 0f, 0f) * Quaternion.Euler(0f, -70f, 0f);
        Assert.True(Quaternion.Angle(expected, arm.Transform.Rotation) < 0.1f);
    }

    [Fact]
    public void Treadmill_scrolls_its_own_material_copy_by_0_2_a_second()
    {
        using var w = new ObstacleRig();
        var belt = new Node("belt");
        var shared = new Material("belt");
        belt.AddComponent<MeshRenderer>().SharedMaterial = shared;
        var mill = belt.AddComponent<threadmill>();

        w.StepFor(1.5f);

        // Reads the renderer's own material. Scrolling the shared one would move every belt that
        // uses it, so its offset must still be 0 after 1.5 s, when the copy stands at -0.3.
        var offset = belt.GetComponent<MeshRenderer>()!.Material.MainTextureOffset;
        Assert.Equal(0.24f, offset.x);
        Assert.Equal(-0.3f, offset.y, 4);
        Assert.Equal(mill.scaleY, offset.y);
        Assert.Equal(0f, shared.MainTextureOffset.y);
    }
}
