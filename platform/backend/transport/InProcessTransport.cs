using System.Text.Json;
using Wire;

namespace Platform.Backend.Transport;

/// Hands requests straight to an endpoint object, with optional delays and faults for tests. A rule
/// targets every call, one call name ("GetTitleData"), or one cloud function by its name.
public sealed class InProcessTransport(IBackendEndpoint endpoint) : IBackendTransport
{
    public const int Always = -1;

    private static readonly byte[] ServerErrorBody = "Internal Server Error"u8.ToArray();
    private readonly Lock _gate = new();
    private readonly List<Rule> _rules = [];
    private readonly List<string> _sent = [];

    /// Added before every answer.
    public TimeSpan Delay { get; set; }

    /// Names of the calls sent so far, in order.
    public IReadOnlyList<string> SentCalls
    {
        get
        {
            lock (_gate) return _sent.ToArray();
        }
    }

    public void InjectFault(TransportFault fault, string? target = null, int times = Always) =>
        AddRule(new Rule(fault, TimeSpan.Zero, target, times));

    public void InjectDelay(TimeSpan delay, string? target = null, int times = Always) =>
        AddRule(new Rule(null, delay, target, times));

    public void ClearFaults()
    {
        lock (_gate) _rules.Clear();
    }

    public async Task<TransportResponse> SendAsync(TransportRequest request, CancellationToken cancellationToken)
    {
        var (delay, fault) = Apply(request);
        delay += Delay;
        if (delay > TimeSpan.Zero) await Task.Delay(delay, cancellationToken).ConfigureAwait(false);
        switch (fault)
        {
            case TransportFault.Timeout:
                await Task.Delay(Timeout.Infinite, cancellationToken).ConfigureAwait(false);
                throw new OperationCanceledException(cancellationToken);
            case TransportFault.ServerError:
                return new TransportResponse(500, ServerErrorBody);
            case TransportFault.MalformedAnswer:
                var answer = endpoint.Handle(request.Call, request.SessionTicket, request.Body);
                return answer with { Body = answer.Body[..(answer.Body.Length / 2)] };
            case TransportFault.DroppedAnswer:
                endpoint.Handle(request.Call, request.SessionTicket, request.Body);
                await Task.Delay(Timeout.Infinite, cancellationToken).ConfigureAwait(false);
                throw new OperationCanceledException(cancellationToken);
            default:
                return endpoint.Handle(request.Call, request.SessionTicket, request.Body);
        }
    }

    private void AddRule(Rule rule)
    {
        if (rule.Remaining == 0 || rule.Remaining < Always) throw new ArgumentOutOfRangeException(nameof(rule.Remaining));
        lock (_gate) _rules.Add(rule);
    }

    private (TimeSpan Delay, TransportFault? Fault) Apply(TransportRequest request)
    {
        lock (_gate)
        {
            _sent.Add(request.Call);
            if (_rules.Count == 0) return (TimeSpan.Zero, null);
            string? function = null;
            var delay = TimeSpan.Zero;
            TransportFault? fault = null;
            for (var i = 0; i < _rules.Count; i++)
            {
                var rule = _rules[i];
                if (rule.Fault != null && fault != null) continue;
                if (rule.Target != null && rule.Target != request.Call)
                {
                    function ??= FunctionNameOf(request) ?? "";
                    if (rule.Target != function) continue;
                }
                if (rule.Fault != null) fault = rule.Fault;
                delay += rule.Delay;
                if (rule.Remaining != Always && --rule.Remaining == 0) _rules.RemoveAt(i--);
            }
            return (delay, fault);
        }
    }

    private static string? FunctionNameOf(TransportRequest request)
    {
        if (request.Call != "ExecuteCloudScript") return null;
        try
        {
            using var doc = JsonDocument.Parse(request.Body);
            return doc.RootElement.TryGetProperty("FunctionName", out var name) && name.ValueKind == JsonValueKind.String
                ? name.GetString()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private sealed class Rule(TransportFault? fault, TimeSpan delay, string? target, int remaining)
    {
        public TransportFault? Fault { get; } = fault;
        public TimeSpan Delay { get; } = delay;
        public string? Target { get; } = target;
        public int Remaining { get; set; } = remaining;
    }
}
