using Engine;

/// The shared materials of a level scene; the colour theme colours the first five at the start,
/// the rest keep their own colours in every theme.
internal sealed class LevelMaterials
{
    public Material Ground { get; } = new("ground");
    public Material Obstacle { get; } = new("obstacle");
    public Material Water { get; } = new("water");
    public Material Sky { get; } = new("sky");
    public Material Treadmill { get; } = new("treadmill");
    /// Posts, roofs, bars and walls.
    public Material Scenery { get; } = new("scenery") { Color = new Color(0.42f, 0.44f, 0.52f, 1f) };
    public Material Crown { get; } = new("crown") { Color = new Color(1f, 0.79f, 0.2f, 1f) };
    public Material Referee { get; } = new("referee") { Color = new Color(0.12f, 0.12f, 0.14f, 1f) };
    public Material Crowd { get; } = new("crowd") { Color = new Color(0.85f, 0.45f, 0.6f, 1f) };
    public Material FinishLight { get; } = new("finish light") { Color = new Color(0.96f, 0.96f, 0.96f, 1f) };
    public Material FinishDark { get; } = new("finish dark") { Color = new Color(0.1f, 0.1f, 0.12f, 1f) };
}
