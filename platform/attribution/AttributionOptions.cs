namespace Platform.Attribution;

public sealed class AttributionOptions
{
    /// Null: the engine's persistent data folder.
    public string? DataFolder { get; init; }

    /// Asked before each record is added to the journal: false once the data folder can no longer
    /// keep it (removed or replaced under the run). The record is then kept in memory only, unwritten.
    public Func<bool>? FolderKept { get; init; }

    /// The JSON-lines journal of everything the plugin was asked to do.
    public string FileName { get; init; } = "attribution.jsonl";
}
