namespace Engine;

/// Where a camera stands and how it projects: view space has x to the camera's right, y up and
/// z along its forward axis; the picture's rows go down from the top.
internal readonly struct WorldView
{
    /// Nothing nearer than this to the camera is drawn.
    public const float Near = 0.05f;

    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly Vector3 _forward;
    private readonly float _centreX;
    private readonly float _centreY;
    private readonly float _focal;

    public WorldView(Camera camera, int width, int height)
    {
        var t = camera.Transform;
        var rotation = t.Rotation;
        Eye = t.Position;
        _right = rotation * Vector3.right;
        _up = rotation * Vector3.up;
        _forward = rotation * Vector3.forward;
        _centreX = 0.5f * width;
        _centreY = 0.5f * height;
        var half = Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f;
        _focal = _centreY / MathF.Tan(half);
    }

    public Vector3 Eye { get; }

    public Vector3 ToView(Vector3 world)
    {
        var d = world - Eye;
        return new Vector3(Vector3.Dot(d, _right), Vector3.Dot(d, _up), Vector3.Dot(d, _forward));
    }

    /// A view-space point in front of the camera to its pixel position, with z the inverse of
    /// its depth (larger is nearer), which runs straight across the picture.
    public Vector3 Project(Vector3 view)
    {
        var w = 1f / view.z;
        return new Vector3(_centreX + _focal * view.x * w, _centreY - _focal * view.y * w, w);
    }
}
