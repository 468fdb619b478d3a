/*
 * Answers cloud-function calls from per-function queues that a test fills through Answer and Fail.
 * ExecuteCloudScript records the call, takes its reply straight away and then settles the promise,
 * either at once or, while Hold is set, when Release runs. Replies are therefore matched to calls
 * in call order, even when they are delivered later.
 */
using Engine;
using Ulvenca.Core;

namespace Sdk.Tests.Doubles;

/// A cloud-function gateway that answers from queued replies (the JSON text the backend would send)
/// and records every call. A function without a queued reply answers NoInternet.
public sealed class FakeScripts : Module, ICloudScriptManager
{
    private readonly Dictionary<string, Queue<Reply>> _replies = new();

    public List<Call> Calls { get; } = new();

    /// Replies wait here until Release when set.
    public bool Hold { get; set; }

    private readonly List<Action> _held = new();

    public FakeScripts Answer(string method, string json) => Queue(method, new Reply(CloudScriptResponseCode.OK, json));

    public FakeScripts Fail(string method, CloudScriptResponseCode code) => Queue(method, new Reply(code, null));

    public int CallsOf(string method) => Calls.Count(c => c.Method == method);

    public void Release()
    {
        // The copy and the clear come first because a settled promise may lead to a new held call;
        // that one joins the emptied list and waits for the next Release, and the loop's own list
        // stays unchanged.
        var held = _held.ToList();
        _held.Clear();
        foreach (var action in held) action();
    }

    public IPromise<(T result, CloudScriptResponseCode code)> ExecuteCloudScript<T>(string method, object? args, bool logStreamEvent,
        bool executeLatestRevision)
    {
        Calls.Add(new Call(method, args, logStreamEvent, executeLatestRevision));
        var promise = Promise<(T, CloudScriptResponseCode)>.Create();
        var reply = _replies.TryGetValue(method, out var queue) && queue.Count > 0 ? queue.Dequeue() : new Reply(CloudScriptResponseCode.NoInternet, null);
        // A reply without JSON gives the default result with its code. The text is parsed inside
        // this action, so for a held call parsing happens during Release.
        Action settle = () => promise.Resolve(reply.Json == null ? (default!, reply.Code) : (JsonRecords.FromJson<T>(reply.Json)!, reply.Code));
        if (Hold) _held.Add(settle);
        else settle();
        return promise;
    }

    private FakeScripts Queue(string method, Reply reply)
    {
        if (!_replies.TryGetValue(method, out var queue)) _replies[method] = queue = new Queue<Reply>();
        queue.Enqueue(reply);
        return this;
    }

    public sealed record Call(string Method, object? Args, bool LogStreamEvent, bool ExecuteLatestRevision);

    private sealed record Reply(CloudScriptResponseCode Code, string? Json);
}
