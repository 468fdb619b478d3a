namespace Platform.Attribution;

public sealed class AttributionOptions
{
    /// Null: the engine's persistent data folder.
    public string? DataFolder { get; init; }

    /// The JSON-lines journal of everything the plugin was asked to do.
    public string FileName { get; init; } = "attribution.jsonl";
}
