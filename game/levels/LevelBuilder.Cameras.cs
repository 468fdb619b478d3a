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
        var intro = CameraNode(rig, "Main Camera", new Vector3(_track.HalfWidth + 6f, 9f, -9f), new Vector3(0f, 1f, 8f), finale);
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
        var camera = CameraNode(rig, name, target + ViewOffset(kind, finish), target + new Vector3(0f, 0f, 8f), finale);
        camera.Node.SetActive(false);
        return camera;
    }

    private CameraFollow CameraNode(Node rig, string name, Vector3 position, Vector3 lookAt, FinaleParts finale)
    {
        var node = Child(rig, name, position);
        node.Tag = Camera.MainCameraTag;
        node.Transform.Rotation = Quaternion.LookRotation(lookAt - position, Vector3.up);
        node.AddComponent<Camera>().BackgroundColor = materialmanager.hexToColor(_level.Theme.SkyTop);
        node.AddComponent<ViewFit>();
        var follow = node.AddComponent<CameraFollow>();
        follow.Player = _player.Transform;
        follow.cameraRotate = finale.CameraRotate;
        follow.lastPos = finale.LastPos;
        return follow;
    }

    // Each kind of section has a view of its own, so two cameras in a row never stand together.
    private static Vector3 ViewOffset(SectionKind kind, bool finish) => finish
        ? new Vector3(8f, 10f, -16f)
        : kind switch
        {
            SectionKind.Crawl => new Vector3(0f, 7f, -12f),
            SectionKind.Swim => new Vector3(-8f, 8f, -13f),
            SectionKind.Crouch => new Vector3(7f, 7f, -13f),
            SectionKind.Ladder => new Vector3(13f, 7f, -8f),
            SectionKind.Jump => new Vector3(-12f, 6f, -9f),
            SectionKind.Slow => new Vector3(0f, 12f, -13f),
            _ => new Vector3(0f, 9f, -16f),
        };
}
