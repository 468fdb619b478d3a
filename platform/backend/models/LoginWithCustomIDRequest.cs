using System.Text.Json.Serialization;

namespace Platform.Backend.Models;

[JsonConverter(typeof(LoginWithCustomIDRequestConverter))]
public sealed class LoginWithCustomIDRequest
{
    public string? CustomId;
    public bool? CreateAccount;
    public string? TitleId;
    public GetPlayerCombinedInfoRequestParams? InfoRequestParameters;
}
