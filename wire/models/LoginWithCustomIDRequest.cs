/*
 * A field added here must also be added to LoginWithCustomIDRequestConverter by hand.
 */
namespace Wire.Models;

public sealed class LoginWithCustomIDRequest
{
    public string? CustomId;
    public bool? CreateAccount;
    public string? TitleId;
    public GetPlayerCombinedInfoRequestParams? InfoRequestParameters;
}
