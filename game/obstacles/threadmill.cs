/*
 * Lowers the texture's vertical offset by 0.2 a second on the renderer found in OnStart; scaleY
 * holds that running offset, not a scale.
 */
using Engine;

/// A treadmill surface: its texture scrolls along the track.
public sealed class threadmill : Behaviour
{
    private const float ScrollPerSecond = 0.2f;
    private const float OffsetX = 0.24f;

    public Renderer? mesh;
    public float scaleY;

    protected override void OnStart() => mesh = GetComponent<Renderer>();

    protected override void OnFrame()
    {
        scaleY -= ScrollPerSecond * Time.DeltaTime;
        mesh!.Material.MainTextureOffset = new Vector2(OffsetX, scaleY);
    }
}
