/*
 * Turns the custom-identifier login into JSON and back, naming each member in code. Read passes
 * the object to WireTokens.Record with ReadMember as the callback that stores one member by name;
 * the nested parameters take a second Record call with ReadParameter. Write puts the members out
 * itself, in the record's declared order. Both directions must name the same members, so a new
 * field needs a case in the callback and a line in Write.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Wire.Models;

/// The custom-identifier login, written and read by hand in the form the serializer gives it
/// under the wire's rules (declared names, nulls left out): every session starts with one, and
/// the serializer's first use of this record and its nullable and nested members costs that
/// first call more than the call itself.
internal sealed class LoginWithCustomIDRequestConverter : JsonConverter<LoginWithCustomIDRequest>
{
    private const string Record = nameof(LoginWithCustomIDRequest);
    private const string Parameters = nameof(GetPlayerCombinedInfoRequestParams);

    public override LoginWithCustomIDRequest Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        WireTokens.Record<LoginWithCustomIDRequest>(ref reader, Record, options, ReadMember);

    /// <summary>
    /// Stores the value the reader stands on in the field of that name and returns true; for a name
    /// it does not know it returns false with the reader unmoved. The match is exact, case
    /// included.
    /// </summary>
    private static bool ReadMember(ref Utf8JsonReader reader, string name, LoginWithCustomIDRequest request, JsonSerializerOptions options)
    {
        switch (name)
        {
            case nameof(request.CustomId):
                request.CustomId = WireTokens.Text(ref reader, Record);
                return true;
            case nameof(request.CreateAccount):
                request.CreateAccount = WireTokens.OptionalFlag(ref reader, Record);
                return true;
            case nameof(request.TitleId):
                request.TitleId = WireTokens.Text(ref reader, Record);
                return true;
            case nameof(request.InfoRequestParameters):
                // Null is answered here, so the nested read starts only on a value that is there.
                request.InfoRequestParameters = reader.TokenType == JsonTokenType.Null
                    ? null
                    : WireTokens.Record<GetPlayerCombinedInfoRequestParams>(ref reader, Parameters, options, ReadParameter);
                return true;
            default:
                return false;
        }
    }

    public override void Write(Utf8JsonWriter writer, LoginWithCustomIDRequest value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        if (value.CustomId != null) writer.WriteString(nameof(value.CustomId), value.CustomId);
        // Only null is left out, an explicit false is sent: CustomId "a" with CreateAccount false
        // and the rest null gives {"CustomId":"a","CreateAccount":false}.
        if (value.CreateAccount is { } create) writer.WriteBoolean(nameof(value.CreateAccount), create);
        if (value.TitleId != null) writer.WriteString(nameof(value.TitleId), value.TitleId);
        if (value.InfoRequestParameters is { } parameters)
        {
            writer.WriteStartObject(nameof(value.InfoRequestParameters));
            // Plain bools have no null to leave out, so both are written even when false.
            writer.WriteBoolean(nameof(parameters.GetUserAccountInfo), parameters.GetUserAccountInfo);
            writer.WriteBoolean(nameof(parameters.GetPlayerProfile), parameters.GetPlayerProfile);
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }

    private static bool ReadParameter(ref Utf8JsonReader reader, string name, GetPlayerCombinedInfoRequestParams parameters,
        JsonSerializerOptions options)
    {
        switch (name)
        {
            case nameof(parameters.GetUserAccountInfo):
                // The field is not nullable, hence Flag and not OptionalFlag as for CreateAccount.
                parameters.GetUserAccountInfo = WireTokens.Flag(ref reader, Parameters);
                return true;
            case nameof(parameters.GetPlayerProfile):
                parameters.GetPlayerProfile = WireTokens.Flag(ref reader, Parameters);
                return true;
            default:
                return false;
        }
    }
}
