namespace Engine;

public sealed class WorldOptions
{
    /// The data folder (preferences file, device files). Null: in-memory preferences and a
    /// temporary data folder that goes with the world.
    public string? DataPath { get; init; }

    public int Seed { get; init; }

    /// Overrides the preference store the data folder would give.
    public IPreferenceStore? Preferences { get; init; }

    /// Real time since start-up follows the wall clock instead of the sum of frame times.
    public bool RealTime { get; init; }

    /// Scaled seconds per fixed step.
    public float FixedStep { get; init; } = 0.02f;

    /// Whether the world's log starts with a console sink; tests turn it off and add a capture sink.
    public bool LogToConsole { get; init; } = true;
}
