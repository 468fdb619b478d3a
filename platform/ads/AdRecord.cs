namespace Platform.Ads;

/// One request the network was given, at the engine's real time.
public sealed record AdRecord(float Time, AdFormat Format, AdCall Call, string UnitId);
