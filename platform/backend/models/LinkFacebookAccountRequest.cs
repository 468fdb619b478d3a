namespace Platform.Backend.Models;

public sealed class LinkFacebookAccountRequest
{
    public string? AccessToken;
    public bool? ForceLink;
}
