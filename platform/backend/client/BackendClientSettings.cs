namespace Platform.Backend.Client;

public sealed class BackendClientSettings
{
    /// The backend title; sent with every login and, unless ServerUrl is set, names the server
    /// ("https://{TitleId}.playfabapi.com/").
    public string? TitleId { get; set; }

    /// The client library's own device identifier, sent when a device is linked.
    public string? DeviceId { get; set; }

    /// Overrides the address made from the title id, e.g. a loopback server's.
    public string? ServerUrl { get; set; }

    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// Receives the client's diagnostic lines (never a session ticket).
    public Action<string>? Log { get; set; }

    internal Uri? ResolveBaseAddress()
    {
        if (!string.IsNullOrWhiteSpace(ServerUrl))
        {
            var url = ServerUrl.Trim();
            return new Uri(url.EndsWith('/') ? url : url + "/", UriKind.Absolute);
        }
        var titleId = TitleId?.Trim();
        if (string.IsNullOrEmpty(titleId)) return null;
        // The title id becomes part of a host name: letters and digits only.
        if (!titleId.All(char.IsAsciiLetterOrDigit))
            throw new InvalidOperationException("The title id may hold only letters and digits");
        return new Uri($"https://{titleId}.playfabapi.com/");
    }
}
