using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Wire;
using Wire.Models;

namespace Backend.Local;

/// The checks behind RequestLimits, each run before the request touches storage, and the reading
/// of a body into its request.
internal static class RequestScreen
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ListFields = new();

    /// bound: RequestLimits.MaxRequestBodyBytes, or MaxTicketlessBodyBytes for a call without a ticket.
    public static void CheckBody(ReadOnlyMemory<byte> body, int bound = RequestLimits.MaxRequestBodyBytes)
    {
        if (body.Length > bound) throw BodyTooLarge(bound);
        // The reader skips unknown members without looking at their bytes; JSON is UTF-8 throughout.
        if (!System.Text.Unicode.Utf8.IsValid(body.Span))
            throw new BackendException(400, BackendErrorCode.InvalidRequest, "The request body is not UTF-8");
    }

    /// Also the HTTP server's answer to a body it stopped reading at the bound.
    public static TransportResponse BodyTooLargeAnswer(int bound = RequestLimits.MaxRequestBodyBytes) => Envelope.Error(BodyTooLarge(bound));

    /// The request a body holds: an empty body is a request with nothing set; a member given twice
    /// or a list holding null is a malformed one.
    public static TRequest Read<TRequest>(ReadOnlyMemory<byte> body) where TRequest : new()
    {
        if (body.IsEmpty) return new TRequest();
        if (RepeatedMembers.Find(body.Span) is { } repeated) throw BackendException.InvalidParams(repeated, repeated + " is given more than once");
        var request = JsonSerializer.Deserialize<TRequest>(body.Span, ServerJson.Options) ?? new TRequest();
        CheckNoNullElements(request);
        return request;
    }

    public static string Required(string? value, string member) =>
        string.IsNullOrWhiteSpace(value) ? throw BackendException.Required(member) : value;

    public static void CheckLength(string value, int max, string member)
    {
        if (value.Length > max) throw BackendException.InvalidParams(member, $"{member} must not be longer than {max} characters");
    }

    public static void CheckUserDataWrite(UpdateUserDataRequest request)
    {
        if (request.Data is { Count: > RequestLimits.MaxUserDataKeysPerWrite })
            throw BackendException.InvalidParams("Data", $"At most {RequestLimits.MaxUserDataKeysPerWrite} keys may be written at once");
        if (request.KeysToRemove is { Count: > RequestLimits.MaxUserDataKeysPerWrite })
            throw BackendException.InvalidParams("KeysToRemove", $"At most {RequestLimits.MaxUserDataKeysPerWrite} keys may be removed at once");
        foreach (var key in (request.Data?.Keys ?? Enumerable.Empty<string>()).Concat(request.KeysToRemove ?? []))
            if (key != null) CheckLength(key.Trim(), RequestLimits.MaxUserDataKeyLength, "Data");
        foreach (var value in request.Data?.Values ?? Enumerable.Empty<string?>())
        {
            if (value != null && Encoding.UTF8.GetByteCount(value) > RequestLimits.MaxUserDataValueBytes)
                throw BackendException.InvalidParams("Data", $"A user data value must not be larger than {RequestLimits.MaxUserDataValueBytes} bytes");
        }
        if (request.Permission is { } permission && !Enum.IsDefined(permission))
            throw BackendException.InvalidParams("Permission", "Permission must be Private or Public");
    }

    public static void CheckStatistics(List<StatisticUpdate> statistics)
    {
        if (statistics.Count > RequestLimits.MaxStatisticsPerCall)
            throw BackendException.InvalidParams("Statistics", $"At most {RequestLimits.MaxStatisticsPerCall} statistics may be updated at once");
    }

    private static BackendException BodyTooLarge(int bound) =>
        BackendException.InvalidParams("Body", $"The request body must not be larger than {bound} bytes");

    /// A list member holding null is a malformed request, whichever call it is.
    private static void CheckNoNullElements(object request)
    {
        var fields = ListFields.GetOrAdd(request.GetType(), type => type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>)
                && !f.FieldType.GetGenericArguments()[0].IsValueType)
            .ToArray());
        foreach (var field in fields)
        {
            if (field.GetValue(request) is IList list && list.Contains(null))
                throw BackendException.InvalidParams(field.Name, field.Name + " must not hold null");
        }
    }
}
