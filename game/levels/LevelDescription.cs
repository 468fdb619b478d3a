/// What a level scene is built from. It depends only on the level number.
/// Sections run along +z from the start line; the finale's slope follows the last one.
internal sealed class LevelDescription
{
    public required int Number { get; init; }

    /// The bots (the player runs too); each takes a name from BotNames.
    public required int BotCount { get; init; }

    public required IReadOnlyList<string> BotNames { get; init; }

    public required IReadOnlyList<SectionDescription> Sections { get; init; }

    /// Units between the bots' random stops on open track; 0 means none.
    public required float BotStopSpacing { get; init; }

    public required float FinaleRampLength { get; init; }

    public required float FinaleRampHeight { get; init; }

    /// The slope is tiled with tiles that drop away behind the runners.
    public required bool FinaleTiles { get; init; }

    public required LevelTheme Theme { get; init; }

    public float LaneSpacing { get; init; } = 4f;

    public int RunnerCount => BotCount + 1;

    public float TrackLength => Sections.Sum(s => s.Length);

    public int ObstacleCount => Sections.Sum(s => s.Obstacles.Count);
}
