using Engine;

/// The camera chain: the introduction camera travels to the start camera, and each section that
/// changes the view hands over to a camera of its own when the player gets there.
internal sealed partial class LevelBuilder
{
    /// A hand-over freezes the player where its last stride took it, and a runner frozen inside
    /// a slow or jump zone could not start again. Into a zone the hand-over comes this far before
    /// the section's checkpoint, so even the fastest stride stops short of the zone; into open
    /// track it comes just after the checkpoint.
    private const float ZoneLead = 1f;
    private const float CameraLead = 0.3f;

    private void BuildCameras(FinaleParts finale)
    {
        var rig = new Node("cameras");
        var zones = new Node("cameraZones");
        var intro = CameraNode(rig, "Main Camera", new Vector3(_track.HalfWidth + 6f, 9f, -9f), new Vector3(0f, 1f, 8f), finale, 70f);
        intro.mainCamera = true;
        var chain = new List<CameraFollow> { intro };
        Chain(chain, SectionCamera(rig, "camera 1", 0f, SectionKind.Run, finish: false, finale));
        for (var i = 1; i < _level.Sections.Count; i++)
        {
            var section = _level.Sections[i];
            if (!section.CameraChange) continue;
            var z = section.Kind == SectionKind.Run ? _track.SectionStart(i) + CameraLead : _track.SectionStart(i) - ZoneLead;
            var finish = i == _level.Sections.Count - 1;
            var zone = Child(zones, "cameraZone " + (i + 1), RunnerPoint(z, _track.LaneX(_track.PlayerLane))).AddComponent<CameraZone>();
            zone.sectionCamera = chain[^1];
            _playerFollower.AddEvent(PercentAt(z)).AddAuthoredListener(zone, nameof(CameraZone.Pass));
            Chain(chain, SectionCamera(rig, "camera " + chain.Count, z, section.Kind, finish, finale));
        }
    }

    private static void Chain(List<CameraFollow> chain, CameraFollow next)
    {
        chain[^1].nextCamera = next.Transform;
        chain.Add(next);
    }

    private CameraFollow SectionCamera(Node rig, string name, float z, SectionKind kind, bool finish, FinaleParts finale)
    {
        var target = RunnerPoint(z, _track.LaneX(_track.PlayerLane));
        var view = ViewOf(kind, finish, first: z == 0f);
        var camera = CameraNode(rig, name, target + view.Offset, target + view.Look, finale, view.Across);
        camera.Node.SetActive(false);
        return camera;
    }

    private CameraFollow CameraNode(Node rig, string name, Vector3 position, Vector3 lookAt, FinaleParts finale, float across = 0f)
    {
        var node = Child(rig, name, position);
        node.Tag = Camera.MainCameraTag;
        node.Transform.Rotation = Quaternion.LookRotation(lookAt - position, Vector3.up);
        node.AddComponent<Camera>().BackgroundColor = materialmanager.hexToColor(_level.Theme.SkyTop);
        var fit = node.AddComponent<ViewFit>();
        fit.widthAngle = across > 0f ? across : StartAcross(position, lookAt);
        fit.heightAngle = LowestView;
        var follow = node.AddComponent<CameraFollow>();
        follow.Player = _player.Transform;
        follow.cameraRotate = finale.CameraRotate;
        follow.lastPos = finale.LastPos;
        return follow;
    }

    /// Degrees up and down a view keeps at least, on a wide screen: the player, low in the
    /// picture, stays inside its lower edge.
    private const float LowestView = 62f;

    /// Degrees across that keep the whole start line in view, with a runner's width to spare at
    /// either end: the first picture of a race shows every runner.
    private float StartAcross(Vector3 position, Vector3 lookAt)
    {
        var forward = (lookAt - position).normalized;
        var player = _track.LaneX(_track.PlayerLane);
        // With an even number of runners the player's lane is one off the middle.
        var farthest = MathF.Max(player - _track.LaneX(0), _track.LaneX(_level.RunnerCount - 1) - player) + 1f;
        var depth = Vector3.Dot(RunnerPoint(0f, player) + Vector3.up - position, forward);
        return 2f * MathF.Atan(farthest / depth) * 180f / MathF.PI;
    }

    /// Where a camera stands and looks from the player's feet, and the degrees across it keeps
    /// (0: the start line's). Each kind of section has a view of its own, so two cameras in a row
    /// never stand together; each stands close behind and above the player and looks ahead over
    /// it, so the player runs large in the lower part of the picture and the way ahead fills the rest.
    private static (Vector3 Offset, Vector3 Look, float Across) ViewOf(SectionKind kind, bool finish, bool first) => first
        ? (new Vector3(0f, 6.5f, -9f), new Vector3(0f, 2.5f, 16f), 0f)
        : finish
        ? (new Vector3(3f, 5f, -8f), new Vector3(0f, 3.5f, 14f), 56f)
        : kind switch
        {
            SectionKind.Crawl => (new Vector3(0f, 4.5f, -7f), new Vector3(0f, 3f, 14f), 50f),
            SectionKind.Swim => (new Vector3(-3f, 4.5f, -7f), new Vector3(0f, 3f, 14f), 52f),
            SectionKind.Crouch => (new Vector3(3f, 4.5f, -7f), new Vector3(0f, 3f, 14f), 52f),
            SectionKind.Ladder => (new Vector3(6f, 4.5f, -6f), new Vector3(0f, 4f, 10f), 56f),
            SectionKind.Jump => (new Vector3(-6f, 4f, -6f), new Vector3(0f, 3.5f, 10f), 56f),
            SectionKind.Slow => (new Vector3(0f, 6f, -7f), new Vector3(0f, 3f, 14f), 50f),
            _ => (new Vector3(0f, 5f, -8f), new Vector3(0f, 3.5f, 14f), 50f),
        };
}
