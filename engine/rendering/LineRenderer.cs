namespace Engine;

/// A line through world positions (nothing is drawn; the points are kept).
public sealed class LineRenderer : Component
{
    [Serialized] private Vector3[] _positions = [];

    internal LineRenderer()
    {
    }

    /// Growing adds points at the origin; shrinking drops the last ones.
    public int PositionCount
    {
        get => _positions.Length;
        set => Array.Resize(ref _positions, Math.Max(0, value));
    }

    public Vector3 GetPosition(int index) => _positions[index];

    /// Index must be below PositionCount.
    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    public Vector3[] GetPositions() => [.. _positions];

    public void SetPositions(Vector3[] positions) => _positions = [.. positions];
}
