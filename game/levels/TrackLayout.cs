using Engine;

/// Where a level's sections lie: each starts at a z along the track (which runs along +z from
/// the start line), lanes side by side in x, and a height profile that ladders raise and jumps
/// arc over. Heights are those of the runners' feet.
internal sealed class TrackLayout
{
    /// The followers hold their runners this far above the spline.
    public const float RunnerOffset = 6.02f;

    public const float LadderRise = 3f;
    public const float JumpHeight = 1.2f;

    /// Zones begin and end this far inside their section.
    public const float ZoneInset = 1f;

    private const float PointSpacing = 1.5f;

    private readonly LevelDescription _level;
    private readonly float[] _start;
    private readonly float[] _baseHeight;

    public TrackLayout(LevelDescription level)
    {
        _level = level;
        var count = level.Sections.Count;
        _start = new float[count + 1];
        _baseHeight = new float[count + 1];
        for (var i = 0; i < count; i++)
        {
            var section = level.Sections[i];
            _start[i + 1] = _start[i] + section.Length;
            _baseHeight[i + 1] = _baseHeight[i] + (section.Kind == SectionKind.Ladder ? LadderRise : 0f);
        }
    }

    public float EndZ => _start[^1];

    /// The feet height at the end of the track, where the finale begins.
    public float EndHeight => _baseHeight[^1];

    public float HalfWidth => (_level.RunnerCount - 1) * 0.5f * _level.LaneSpacing + 2f;

    public float SectionStart(int index) => _start[index];

    public float SectionEnd(int index) => _start[index + 1];

    public float LaneX(int lane) => (lane - (_level.RunnerCount - 1) * 0.5f) * _level.LaneSpacing;

    /// The lane of the player's runner: the middle one.
    public int PlayerLane => _level.RunnerCount / 2;

    public float Height(float z)
    {
        var i = SectionAt(z);
        var section = _level.Sections[i];
        var from = _start[i] + ZoneInset;
        var to = _start[i + 1] - ZoneInset;
        var u = MathUtil.Clamp01((z - from) / (to - from));
        return section.Kind switch
        {
            SectionKind.Ladder => _baseHeight[i] + LadderRise * u * u * (3f - 2f * u),
            SectionKind.Jump => _baseHeight[i] + JumpHeight * MathF.Pow(MathF.Sin(MathF.PI * u), 2f),
            _ => _baseHeight[i],
        };
    }

    public IEnumerable<Vector3> SplinePoints(float x)
    {
        var steps = (int)MathF.Ceiling(EndZ / PointSpacing);
        for (var i = 0; i <= steps; i++)
        {
            var z = MathF.Min(EndZ, i * PointSpacing);
            yield return new Vector3(x, Height(z) - RunnerOffset, z);
        }
    }

    private int SectionAt(float z)
    {
        for (var i = 0; i < _level.Sections.Count - 1; i++)
            if (z < _start[i + 1]) return i;
        return _level.Sections.Count - 1;
    }
}
