using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Backend.Rewards;

internal static class ProgressChecksum
{
    /// Base64 of the MD5 of the engine's JSON text of the records, as the client takes it, so an
    /// unchanged copy on both sides compares equal.
    public static string Of(ProgressData data) =>
        Convert.ToBase64String(MD5.HashData(Encoding.UTF8.GetBytes(JsonRecords.ToJson(data))));
}
