namespace Host.Autopilot;

internal enum LevelResult
{
    None = 0,
    Won = 1,
    Lost = 2,
}
