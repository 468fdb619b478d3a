using Engine;

/// Opens a level camera's view to the screen's shape: at least widthAngle degrees across (on a
/// tall screen the view opens up and down to keep them) and heightAngle up and down.
internal sealed class ViewFit : Behaviour
{
    public float widthAngle = 70f;
    public float heightAngle = 60f;

    private Camera? _camera;

    protected override void OnEnabled() => Fit();

    protected override void OnLateFrame() => Fit();

    private void Fit()
    {
        if (!_camera) _camera = GetComponent<Camera>();
        var aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;
        var across = 2f * MathF.Atan(MathF.Tan(widthAngle * MathF.PI / 360f) / aspect) * 180f / MathF.PI;
        _camera!.FieldOfView = MathF.Max(heightAngle, across);
    }
}
