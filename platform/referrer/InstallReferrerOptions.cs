namespace Platform.Referrer;

/// What the install-referrer service reports. The default is a store install without a campaign.
public sealed class InstallReferrerOptions
{
    public string Referrer { get; set; } = "utm_source=google-play&utm_medium=organic";

    /// The service reports 0 seconds, the epoch, when it does not know.
    public DateTime ReferrerClickTime { get; set; } = DateTime.UnixEpoch;

    public DateTime InstallTime { get; set; } = DateTime.UnixEpoch;

    /// Null or empty: no error.
    public string? Error { get; set; }

    public bool IsException { get; set; }
}
