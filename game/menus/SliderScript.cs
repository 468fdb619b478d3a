using Engine;

/// One runner's race-progress bar: how far the runner is from the start marker, as the crow
/// flies, out of the distance between the start and finish markers.
public sealed class SliderScript : Behaviour
{
    public Slider? mainSlider;
    public float platformDistance;
    public Transform? PlatformA;
    public Transform? PlatformB;
    public Transform? Player;

    protected override void OnCreated()
    {
        if (!mainSlider) mainSlider = GetComponent<Slider>();
        mainSlider!.WholeNumbers = false;
        mainSlider.MinValue = 0f;
        mainSlider.MaxValue = 100f;
    }

    /// The handle takes the runner's colour and keeps its own alpha.
    public void SetupColor()
    {
        var handle = mainSlider!.HandleImage;
        var mesh = Player!.GetComponentInChildren<SkinnedMeshRenderer>();
        var colour = mesh!.SharedMaterials[0]!.Color;
        handle!.Color = new Color(colour.r, colour.g, colour.b, handle.Color.a);
    }

    protected override void OnFrame()
    {
        if (!Player)
        {
            canvasmanager.Instance!.SetupSliders();
            return;
        }
        var start = PlatformA!.Position;
        platformDistance = Vector3.Distance(start, PlatformB!.Position);
        mainSlider!.Value = Vector3.Distance(start, Player!.Position) / platformDistance * mainSlider.MaxValue;
    }
}
