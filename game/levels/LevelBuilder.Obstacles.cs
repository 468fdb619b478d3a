using Engine;

/// The obstacles of the run sections. Whatever hurts carries an "enemy" trigger named after
/// the section's checkpoint; a laser's beam sends runners back through their LaserMethod, and
/// shows the bots' look-ahead an "enemy" where the beam would catch them.
internal sealed partial class LevelBuilder
{
    private const float ArmReach = 1.9f;
    // Half the height of a runner's body, about the height of its look-ahead ray.
    private const float RunnerHalfHeight = 1f;
    private const float BeamThickness = 0.3f;
    private const float ArmPivotOffset = 1.5f;

    private void BuildObstacles()
    {
        var obstacles = new Node("obstacles");
        for (var i = 0; i < _level.Sections.Count; i++)
        {
            var checkpoint = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var obstacle in _level.Sections[i].Obstacles)
            {
                var z = _track.SectionStart(i) + obstacle.At;
                var group = Child(obstacles, $"{obstacle.Kind} {checkpoint}", Vector3.zero);
                var floor = RunnerPoint(z).y;
                switch (obstacle.Kind)
                {
                    case ObstacleKind.Laser: Laser(group, checkpoint, z, floor, obstacle); break;
                    case ObstacleKind.Stick: Stick(group, checkpoint, z, floor, obstacle); break;
                    case ObstacleKind.SquareMover: SquareMover(group, checkpoint, z, floor, obstacle); break;
                    case ObstacleKind.Stones: Stones(group, checkpoint, z, floor, obstacle); break;
                    case ObstacleKind.Gloves: Arms(group, checkpoint, z, floor, obstacle, gloves: true); break;
                    case ObstacleKind.Punch: Arms(group, checkpoint, z, floor, obstacle, gloves: false); break;
                }
            }
        }
    }

    /// A beam across the track that slides between just above the ground and over the runners' heads.
    private void Laser(Node group, string checkpoint, float z, float floor, ObstacleDescription o)
    {
        var width = 2f * _track.HalfWidth;
        var low = Child(group, "low", new Vector3(0f, floor + 0.6f, z));
        var high = Child(group, "high", new Vector3(0f, floor + 4.6f, z));
        var emitter = Child(group, checkpoint, Vector3.Lerp(low.Transform.Position, high.Transform.Position, o.Phase));
        emitter.AddComponent<LineRenderer>().PositionCount = 2;
        var beam = emitter.AddComponent<laser>();
        beam.startPos = low.Transform;
        beam.LastPos = high.Transform;
        beam.speed = o.Speed;
        beam.directions = laser.Directions.Right;
        beam.change = o.Phase > 0.5f;
        beam.rayPos = Child(emitter, "rayPos", new Vector3(-_track.HalfWidth + 0.3f, 0f, 0f)).Transform;
        var catcher = Box(emitter, "beam", Vector3.zero, new Vector3(width, BeamThickness, BeamThickness), _materials.Obstacle);
        Trigger(catcher, "Untagged");
        catcher.AddComponent<LaserCatch>().laserObject = emitter;
        // What the bots' look-ahead sees: a ray at a runner's middle meets it exactly while the
        // beam is low enough to catch that runner. It is solid and has no body, so the runners,
        // whose bodies the track moves as kinematic ones, pass through it without an event.
        var sight = Child(emitter, checkpoint, Vector3.zero);
        sight.Tag = "enemy";
        sight.AddComponent<BoxCollider>().Size = new Vector3(width, 2f * RunnerHalfHeight + BeamThickness, BeamThickness);
        // The beam ends on the far post.
        Box(group, "post", new Vector3(_track.HalfWidth + 0.5f, floor + 2.5f, z), new Vector3(1f, 5f, 1f), _materials.Scenery)
            .AddComponent<BoxCollider>();
        Box(group, "emitter post", new Vector3(-_track.HalfWidth - 0.5f, floor + 2.5f, z), new Vector3(1f, 5f, 1f), _materials.Scenery);
    }

    /// A pillar sliding from one side of the track to the other and back.
    private void Stick(Node group, string checkpoint, float z, float floor, ObstacleDescription o)
    {
        var y = floor + 1.25f;
        var left = Child(group, "start", new Vector3(-_track.HalfWidth - 3f, y, z));
        var right = Child(group, "last", new Vector3(_track.HalfWidth + 3f, y, z));
        var pillar = Box(group, checkpoint, Vector3.Lerp(left.Transform.Position, right.Transform.Position, o.Phase),
            new Vector3(1f, 2.5f, 1f), _materials.Obstacle);
        Trigger(pillar, "enemy");
        var stick = pillar.AddComponent<stickObs>();
        stick.startPos = left.Transform;
        stick.lastPos = right.Transform;
        stick.moveSpeed = o.Speed;
        stick.change = o.Phase < 0.5f;
    }

    /// A block going round a rectangle: across the track, along its side, back across, and along
    /// the other side.
    private void SquareMover(Node group, string checkpoint, float z, float floor, ObstacleDescription o)
    {
        var y = floor + 1f;
        var outer = _track.HalfWidth + 3f;
        var ways = Child(group, "pathWays", Vector3.zero);
        Vector3[] corners =
        [
            new(-outer, y, z - 1.5f), new(outer, y, z - 1.5f), new(outer, y, z + 1.5f), new(-outer, y, z + 1.5f),
        ];
        for (var i = 0; i < corners.Length; i++) Child(ways, "way " + i, corners[i]);
        var block = Box(group, checkpoint, Vector3.Lerp(corners[0], corners[1], o.Phase), new Vector3(1.5f, 2f, 1.5f), _materials.Obstacle);
        Trigger(block, "enemy");
        var mover = block.AddComponent<squareMoveObs>();
        mover.pathWays = ways.Transform;
        mover.count = 1;
    }

    /// A stone over every lane; they drop one after another when the player comes near.
    private void Stones(Node group, string checkpoint, float z, float floor, ObstacleDescription o)
    {
        const float height = 6f;
        const float size = 1.6f;
        var row = Child(group, "stoneobs", new Vector3(0f, floor + height, z));
        var stones = row.AddComponent<stoneobs>();
        for (var lane = 0; lane < _level.RunnerCount; lane++)
        {
            var stone = Box(row, checkpoint, new Vector3(_track.LaneX(lane), 0f, 0f), new Vector3(size, size, size), _materials.Obstacle);
            Trigger(stone, "enemy");
            var drop = stone.AddComponent<DropStones>();
            drop.valueY = 0.5f * size - height;
            drop.speed = o.Speed;
            drop.Enabled = false;
        }
        _playerFollower.AddEvent(PercentAt(z - 12f)).AddAuthoredListener(stones, nameof(stoneobs.TurnOnBool));
    }

    /// An arm beside every lane reaching across it: gloves that settle and spin on the left, or a
    /// punch turning all the time on the right. An arm never reaches the next lane.
    private void Arms(Node group, string checkpoint, float z, float floor, ObstacleDescription o, bool gloves)
    {
        var side = gloves ? -1f : 1f;
        var length = ArmReach - 0.2f;
        for (var lane = 0; lane < _level.RunnerCount; lane++)
        {
            var pivot = Child(group, gloves ? "gloves" : "punch", new Vector3(_track.LaneX(lane) + side * ArmPivotOffset, floor + 1f, z));
            pivot.Transform.Rotation = Quaternion.Euler(0f, -90f * o.Phase, 0f);
            var arm = Box(pivot, checkpoint, new Vector3(-side * (0.2f + 0.5f * length), 0f, 0f), new Vector3(length, 1.2f, 0.5f), _materials.Obstacle);
            Trigger(arm, "enemy");
            if (gloves) pivot.AddComponent<glovesObs>().speed = o.Speed;
            else pivot.AddComponent<punch>();
        }
    }
}
