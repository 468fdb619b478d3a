using System.Text;
using System.Text.Json.Nodes;
using Backend.Local;

namespace Backend.Tests.Local;

/// Calls handed straight to a backend object, JSON in and out, as a client would write them.
internal static class Direct
{
    /// The ticket of a custom-id login that makes the account when it is new.
    public static string Login(LocalBackend backend, string customId, string title = "T3ST")
    {
        var (status, answer) = Call(backend, "LoginWithCustomID", null,
            new JsonObject { ["TitleId"] = title, ["CustomId"] = customId, ["CreateAccount"] = true });
        Assert.True(status == 200, answer.ToJsonString());
        return (string)answer["data"]!["SessionTicket"]!;
    }

    /// The HTTP status and the whole envelope.
    public static (int Status, JsonNode Answer) Call(LocalBackend backend, string call, string? ticket, JsonObject body)
    {
        var answer = backend.Handle(call, ticket, Encoding.UTF8.GetBytes(body.ToJsonString()));
        return (answer.StatusCode, JsonNode.Parse(answer.Body.Span)!);
    }
}
