using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Backend.Models;

/// The custom-identifier login, written and read by hand in the form the serializer gives it
/// under the wire's rules (declared names, nulls left out): every session starts with one, and
/// the serializer's first use of this record and its nullable and nested members costs that
/// first call more than the call itself.
internal sealed class LoginWithCustomIDRequestConverter : JsonConverter<LoginWithCustomIDRequest>
{
    private const string Record = nameof(LoginWithCustomIDRequest);
    private const string Parameters = nameof(GetPlayerCombinedInfoRequestParams);

    public override LoginWithCustomIDRequest Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        WireTokens.StartObject(ref reader, Record);
        var request = new LoginWithCustomIDRequest();
        while (WireTokens.NextMember(ref reader, out var name))
        {
            switch (name)
            {
                case nameof(request.CustomId):
                    request.CustomId = WireTokens.Text(ref reader, Record);
                    break;
                case nameof(request.CreateAccount):
                    request.CreateAccount = WireTokens.OptionalFlag(ref reader, Record);
                    break;
                case nameof(request.TitleId):
                    request.TitleId = WireTokens.Text(ref reader, Record);
                    break;
                case nameof(request.InfoRequestParameters):
                    request.InfoRequestParameters = reader.TokenType == JsonTokenType.Null ? null : ReadParameters(ref reader);
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }
        return request;
    }

    public override void Write(Utf8JsonWriter writer, LoginWithCustomIDRequest value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        if (value.CustomId != null) writer.WriteString(nameof(value.CustomId), value.CustomId);
        if (value.CreateAccount is { } create) writer.WriteBoolean(nameof(value.CreateAccount), create);
        if (value.TitleId != null) writer.WriteString(nameof(value.TitleId), value.TitleId);
        if (value.InfoRequestParameters is { } parameters)
        {
            writer.WriteStartObject(nameof(value.InfoRequestParameters));
            writer.WriteBoolean(nameof(parameters.GetUserAccountInfo), parameters.GetUserAccountInfo);
            writer.WriteBoolean(nameof(parameters.GetPlayerProfile), parameters.GetPlayerProfile);
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }

    private static GetPlayerCombinedInfoRequestParams ReadParameters(ref Utf8JsonReader reader)
    {
        WireTokens.StartObject(ref reader, Parameters);
        var parameters = new GetPlayerCombinedInfoRequestParams();
        while (WireTokens.NextMember(ref reader, out var name))
        {
            switch (name)
            {
                case nameof(parameters.GetUserAccountInfo):
                    parameters.GetUserAccountInfo = WireTokens.Flag(ref reader, Parameters);
                    break;
                case nameof(parameters.GetPlayerProfile):
                    parameters.GetPlayerProfile = WireTokens.Flag(ref reader, Parameters);
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }
        return parameters;
    }
}
