/// The level's colours as hex strings, applied through the colour theme at its start.
internal sealed record LevelTheme(string Ground, string Obstacle, string Water, string SkyTop, string SkyBottom);
