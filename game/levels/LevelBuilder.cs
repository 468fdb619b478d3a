using Engine;
using Platform.Splines;

/// Builds a level scene from its description: the track and its zones, the runners under
/// "partcipants", the obstacles, the finale's slope, the camera chain, the race manager, the
/// scenery and the UI.
internal sealed partial class LevelBuilder
{
    private readonly LevelDescription _level;
    private readonly TrackLayout _track;
    private readonly LevelMaterials _materials = new();
    private readonly Mesh _box = BoxMesh.Unit();
    private readonly List<SplineFollower> _botFollowers = new();
    private readonly List<enemyscript> _bots = new();
    private SplineFollower _playerFollower = null!;
    private playerScript _player = null!;
    private Node _participants = null!;

    private LevelBuilder(LevelDescription level)
    {
        _level = level;
        _track = new TrackLayout(level);
    }

    public static void Build(LevelDescription level) => new LevelBuilder(level).BuildScene();

    private void BuildScene()
    {
        BuildRunners();
        BuildTrack();
        BuildZones();
        BuildObstacles();
        var finale = BuildFinale();
        BuildCameras(finale);
        var ui = LevelUiBuilder.Build(_level, new AudioClip("hit", 0.5f));
        BuildManager(finale, ui);
        BuildScenery(finale);
    }

    /// The spline percent at which the player's runner stands at a z of the track; every lane
    /// has the same shape, so the same percent holds for every runner.
    private double PercentAt(float z)
    {
        double low = 0.0, high = 1.0;
        for (var i = 0; i < 40; i++)
        {
            var mid = 0.5 * (low + high);
            if (_playerFollower.EvaluatePosition(mid).z < z) low = mid;
            else high = mid;
        }
        return 0.5 * (low + high);
    }

    /// Where the player's runner stands at a z of the track, shifted sideways to a lane.
    private Vector3 RunnerPoint(float z, float x = 0f)
    {
        var p = _playerFollower.EvaluatePosition(PercentAt(z));
        return new Vector3(x, p.y, p.z);
    }

    private static Node Child(Node? parent, string name, Vector3 position)
    {
        var node = new Node(name);
        if (parent != null) node.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        node.Transform.LocalPosition = position;
        return node;
    }

    /// A box whose scale is its size, so a collider on it needs no size of its own; pictures show
    /// it in its material's colour.
    private Node Box(Node? parent, string name, Vector3 position, Vector3 size, Material material)
    {
        var node = Child(parent, name, position);
        node.Transform.LocalScale = size;
        node.AddComponent<MeshFilter>().Mesh = _box;
        node.AddComponent<MeshRenderer>().SharedMaterial = material;
        return node;
    }

    private static BoxCollider Trigger(Node node, string tag)
    {
        node.Tag = tag;
        var collider = node.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        return collider;
    }
}
