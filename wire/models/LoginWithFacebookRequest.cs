/*
 * Mirrors the custom-identifier login, with an access token in place of CustomId.
 */
namespace Wire.Models;

public sealed class LoginWithFacebookRequest
{
    public string? AccessToken;
    public bool? CreateAccount;
    public string? TitleId;
    public GetPlayerCombinedInfoRequestParams? InfoRequestParameters;
}
