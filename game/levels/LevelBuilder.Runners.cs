/*
 * Creates the runners and ties each to a spline along its lane. Runner builds what bots and player
 * share, and BuildRunners adds the scripts that differ. A follower moves the kinematic body along
 * the track; when it reaches the end, FinaleStarter enables the force component that was added
 * disabled. BuildRunners also fills _player and _playerFollower, which the cameras and the falling
 * stones use, so it must run before they are built.
 */
using Engine;
using Platform.Splines;

/// The runners: one lane and spline each, bots first under "partcipants", the player last.
internal sealed partial class LevelBuilder
{
    /// Damping of the runners' bodies once physics moves them in the finale.
    public const float RunnerDrag = 10f;

    /// <summary>
    /// Bots take these in turn, and a seventh bot would get the first colour again.
    /// </summary>
    private static readonly Color[] RunnerColours =
    [
        new(0.9f, 0.2f, 0.2f, 1f), new(0.2f, 0.7f, 0.3f, 1f), new(0.95f, 0.75f, 0.1f, 1f),
        new(0.6f, 0.3f, 0.85f, 1f), new(0.95f, 0.5f, 0.15f, 1f), new(0.3f, 0.8f, 0.85f, 1f),
    ];

    private static readonly Color PlayerColour = new(0.15f, 0.35f, 0.95f, 1f);

    private void BuildRunners()
    {
        var tracks = new Node("tracks");
        _participants = new Node("partcipants");
        // Counted apart from the lane, so skipping the player's lane leaves no gap. With the
        // player in lane 2, lanes 0, 1 and 3 hold Bot 1, Bot 2 and Bot 3.
        var bot = 0;
        for (var lane = 0; lane < _level.RunnerCount; lane++)
        {
            if (lane == _track.PlayerLane) continue;
            var runner = Runner("Bot " + (bot + 1), "AI", LaneSpline(tracks, lane), RunnerColours[bot % RunnerColours.Length], out var follower);
            Child(runner, "rayPos", new Vector3(0f, 1f, 0.8f));
            var script = runner.AddComponent<enemyscript>();
            // Index 2 is the rayPos node just added, because Runner has already made body and dust
            // children 0 and 1. Another child added in Runner would shift it.
            script.rayPos = runner.Transform.GetChild(2);
            var force = runner.AddComponent<enemyforce>();
            // Follows body, then hips, to the sphere collider; the path depends on the order in
            // which Runner creates its children.
            force.myColls = runner.Transform.GetChild(0).GetChild(0).GetComponent<Collider>();
            // Stays off during the race, while the follower moves the runner; FinaleStarter.Begin
            // turns it on.
            force.Enabled = false;
            FinaleOnArrival(runner, follower);
            _bots.Add(script);
            _botFollowers.Add(follower);
            bot++;
        }
        // Comes after the loop so that the player is the last child of the participants.
        var player = Runner("Player", "Player", LaneSpline(tracks, _track.PlayerLane), PlayerColour, out _playerFollower);
        _player = player.AddComponent<playerScript>();
        player.AddComponent<playerForce>().Enabled = false;
        FinaleOnArrival(player, _playerFollower);
    }

    private Spline LaneSpline(Node tracks, int lane)
    {
        var spline = Child(tracks, "track " + lane, Vector3.zero).AddComponent<Spline>();
        spline.SetPoints(_track.SplinePoints(_track.LaneX(lane)));
        return spline;
    }

    /// Root: follower, body, collider; child 0 the animated body (its child 0 carries the body's
    /// own collider), child 1 the running dust.
    private Node Runner(string name, string tag, Spline spline, Color colour, out SplineFollower follower)
    {
        var runner = Child(_participants, name, Vector3.zero);
        runner.Tag = tag;
        follower = runner.AddComponent<SplineFollower>();
        follower.Spline = spline;
        follower.FollowSpeed = playerScript.baseMaxSpeed;
        follower.Motion.Offset = new Vector2(0f, TrackLayout.RunnerOffset);
        follower.Motion.ApplyPitch = false;
        // Puts the runner at the start of its lane already at build time. The spline must be
        // assigned first, as the position is evaluated on it.
        runner.Transform.Position = follower.EvaluatePosition(0.0);
        var body = runner.AddComponent<RigidBody>();
        // The follower sets the position during the race, so forces must not move the body; the
        // drag has no effect until it stops being kinematic.
        body.IsKinematic = true;
        body.Drag = RunnerDrag;
        var collider = runner.AddComponent<CapsuleCollider>();
        // The node's origin is at the runner's feet, so the collider's centre is raised to the
        // middle of the body.
        collider.Center = new Vector3(0f, 1f, 0f);

        var figure = Child(runner, "body", Vector3.zero);
        figure.AddComponent<Animator>();
        // A material of its own for each runner, so that setting one colour does not tint the
        // others.
        var material = new Material(name) { Color = colour };
        figure.AddComponent<SkinnedMeshRenderer>().SharedMaterial = material;
        // Sits on a child node without runner scripts, so triggers such as LaserCatch, which look
        // for them on the collider's own node, react to the root collider and not to this one.
        var hips = Child(figure, "hips", Vector3.zero).AddComponent<SphereCollider>();
        hips.Radius = 0.35f;
        hips.Center = new Vector3(0f, 1f, 0f);
        var dust = Child(runner, "dust", Vector3.zero).AddComponent<ParticleSystem>();
        dust.Loop = true;
        return runner;
    }

    private static void FinaleOnArrival(Node runner, SplineFollower follower)
    {
        var starter = runner.AddComponent<FinaleStarter>();
        // Bots and player share this listener, since Begin enables whichever force component it
        // finds on the runner.
        follower.ReachedEnd.AddAuthoredListener(starter, nameof(FinaleStarter.Begin));
    }
}
