namespace Platform.Referrer;

/// The service's report.
public sealed record InstallReferrerInfo(
    string Referrer,
    DateTime InstallTime,
    DateTime ReferrerClickTime,
    bool IsException,
    string? Error);
