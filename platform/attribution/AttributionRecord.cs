namespace Platform.Attribution;

/// One call to the plugin. Values keep the order they were given in; an initialise record holds
/// the app id (never the developer key).
public sealed record AttributionRecord(
    DateTime Time,
    AttributionRecordKind Kind,
    string? EventName,
    IReadOnlyList<KeyValuePair<string, string?>> Values);
