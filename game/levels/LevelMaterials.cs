using Engine;

/// The shared materials of a level scene; the colour theme colours them at the start.
internal sealed class LevelMaterials
{
    public Material Ground { get; } = new("ground");
    public Material Obstacle { get; } = new("obstacle");
    public Material Water { get; } = new("water");
    public Material Sky { get; } = new("sky");
    public Material Scenery { get; } = new("scenery");
    public Material Treadmill { get; } = new("treadmill");
}
