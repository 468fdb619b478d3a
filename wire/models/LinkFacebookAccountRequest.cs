/*
 * Carries the token to link; a null ForceLink is left out.
 */
namespace Wire.Models;

public sealed class LinkFacebookAccountRequest
{
    public string? AccessToken;
    public bool? ForceLink;
}
