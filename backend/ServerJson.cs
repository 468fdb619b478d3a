using System.Text.Json;
using Wire;

namespace Backend;

/// The wire's JSON rules on the server: the client's, with the serializers of the rewards records
/// generated at build time before them.
internal static class ServerJson
{
    public static JsonSerializerOptions Options { get; } = BackendJson.CreateOptions(ServerJsonContext.Default);
}
