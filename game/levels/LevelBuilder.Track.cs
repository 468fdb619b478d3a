using Engine;

/// The track's ground and its zones: the checkpoints, the mode zones' triggers, the water's "swim" and "run" triggers and the bots' random stops.
internal sealed partial class LevelBuilder
{
    private const float WaterTriggerInset = 2f;

    /// The track's surface bends with the runners' path at least this often, in units along it.
    private const float SurfaceStep = 1.5f;

    /// The ground behind the start line, where the cameras stand as the race starts.
    private const float StartApron = 24f;

    private readonly List<double> _checkpoints = new();

    /// Where what the runners pass under lies: just over their heads, so they show beneath it.
    private const float Overhead = 2.3f;
    private const float RoofBeamSpacing = 2f;

    /// The crawl's low roof: beams across every lane from one end of the zone to the other, with
    /// the runners crawling beneath seen between them.
    private void Roof(Node ground, string name, float from, float to, float height)
    {
        var beams = Math.Max(2, (int)MathF.Floor((to - from) / RoofBeamSpacing) + 1);
        for (var i = 0; i < beams; i++)
        {
            var z = from + (to - from) * i / (beams - 1);
            Box(ground, name, new Vector3(0f, height + Overhead, z), new Vector3(2f * _track.HalfWidth, 0.2f, 0.35f), _materials.Scenery);
        }
    }

    private void BuildTrack()
    {
        var ground = new Node("ground");
        var width = 2f * _track.HalfWidth;
        var start = _playerFollower.EvaluatePosition(0.0);
        var apron = Child(ground, "start apron", Vector3.zero);
        apron.AddComponent<MeshFilter>().Mesh = TrackSurface.Build("start apron", [start - StartApron * Vector3.forward, start], _track.HalfWidth, 0.5f, true, false);
        apron.AddComponent<MeshRenderer>().SharedMaterial = _materials.Ground;
        for (var i = 0; i < _level.Sections.Count; i++)
        {
            var section = _level.Sections[i];
            var from = _track.SectionStart(i);
            var to = _track.SectionEnd(i);
            var mid = 0.5f * (from + to);
            var height = _track.Height(from);
            var name = $"section {i + 1} {section.Kind}";
            // The start apron goes on into the first stretch.
            var (first, last) = (false, i == _level.Sections.Count - 1);
            switch (section.Kind)
            {
                case SectionKind.Swim:
                    Surface(ground, name, from, to, 2f, _materials.Water, first, last);
                    break;
                case SectionKind.Slow:
                    Surface(ground, name, from, to, 0.5f, _materials.Treadmill, first, last).AddComponent<threadmill>();
                    break;
                case SectionKind.Jump:
                    Surface(ground, name, from, from + 4f, 0.5f, _materials.Ground, first, true);
                    Surface(ground, name + " landing", to - 4f, to, 0.5f, _materials.Ground, true, last);
                    break;
                case SectionKind.Ladder:
                    Surface(ground, name, from, to, 0.5f, _materials.Ground, first, last);
                    Box(ground, name + " wall", new Vector3(0f, height + 0.5f * TrackLayout.LadderRise, mid), new Vector3(width, TrackLayout.LadderRise, 1f), _materials.Scenery);
                    break;
                default:
                    Surface(ground, name, from, to, 0.5f, _materials.Ground, first, last);
                    if (section.Kind == SectionKind.Crawl) Roof(ground, name + " roof", from, to, height);
                    if (section.Kind == SectionKind.Crouch)
                        Box(ground, name + " bars", new Vector3(0f, height + Overhead, mid), new Vector3(width, 0.15f, 0.15f), _materials.Scenery);
                    break;
            }
        }
    }

    /// The stretch of track from one z to another, under the feet of the runners as their
    /// followers carry them, across every lane.
    private Node Surface(Node parent, string name, float from, float to, float depth, Material material, bool closeStart, bool closeEnd)
    {
        var start = PercentAt(from);
        var end = PercentAt(to);
        var steps = Math.Max(1, (int)MathF.Ceiling((to - from) / SurfaceStep));
        var along = new Vector3[steps + 1];
        for (var i = 0; i <= steps; i++) along[i] = _playerFollower.EvaluatePosition(start + (end - start) * i / steps);
        var node = Child(parent, name, Vector3.zero);
        node.AddComponent<MeshFilter>().Mesh = TrackSurface.Build(name, along, _track.HalfWidth, depth, closeStart, closeEnd);
        node.AddComponent<MeshRenderer>().SharedMaterial = material;
        return node;
    }

    private void BuildZones()
    {
        var zones = new Node("zones");
        for (var i = 0; i < _level.Sections.Count; i++)
        {
            var section = _level.Sections[i];
            var from = _track.SectionStart(i);
            var to = _track.SectionEnd(i);
            _checkpoints.Add(i == 0 ? 0.0 : PercentAt(from));
            switch (section.Kind)
            {
                case SectionKind.Swim:
                    WaterEdge(zones, $"water {i + 1} in", "swim", from + WaterTriggerInset);
                    WaterEdge(zones, $"water {i + 1} out", "run", to - WaterTriggerInset);
                    break;
                case SectionKind.Run:
                    break;
                default:
                    Zone(zones, $"{section.Kind} zone {i + 1}", section.Kind, from + TrackLayout.ZoneInset, to - TrackLayout.ZoneInset);
                    break;
            }
        }
        BuildRandomStops();
    }

    /// A trigger over the zone's stretch of every lane, high enough for the ladder's rise.
    private void Zone(Node zones, string name, SectionKind kind, float from, float to)
    {
        var low = MathF.Min(RunnerPoint(from).y, RunnerPoint(to).y);
        var high = MathF.Max(RunnerPoint(from).y, RunnerPoint(to).y) + TrackLayout.JumpHeight + 2.5f;
        var zone = Child(zones, name, new Vector3(0f, 0.5f * (low + high), 0.5f * (from + to)));
        zone.Transform.LocalScale = new Vector3(2f * _track.HalfWidth, high - low, to - from);
        Trigger(zone, "Untagged");
        zone.AddComponent<ModeZone>().kind = kind;
    }

    private void WaterEdge(Node zones, string name, string tag, float z)
    {
        var point = RunnerPoint(z);
        var edge = Child(zones, name, new Vector3(0f, point.y + 1f, z));
        edge.Transform.LocalScale = new Vector3(2f * _track.HalfWidth, 4f, 0.6f);
        Trigger(edge, tag);
    }

    // Each bot stops now and then on open track, every BotStopSpacing units of it, counted
    // across the run sections from a start of its own.
    private void BuildRandomStops()
    {
        var spacing = _level.BotStopSpacing;
        if (spacing <= 0f) return;
        for (var bot = 0; bot < _bots.Count; bot++)
        {
            var random = new LevelRandom(_level.Number * 131 + bot);
            var next = random.Range(0f, spacing);
            var counted = 0f;
            for (var i = 0; i < _level.Sections.Count; i++)
            {
                if (_level.Sections[i].Kind != SectionKind.Run) continue;
                var from = _track.SectionStart(i) + LevelDesigner.StopLeadIn;
                var usable = _track.SectionEnd(i) - LevelDesigner.StopLeadOut - from;
                if (usable <= 0f) continue;
                for (; next < counted + usable; next += spacing * random.Range(0.7f, 1.3f))
                    _botFollowers[bot].AddEvent(PercentAt(from + next - counted)).AddAuthoredListener(_bots[bot], nameof(enemyscript.RandomStop));
                counted += usable;
            }
        }
    }
}
