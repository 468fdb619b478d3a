/*
 * Plays the cloud-function gateway from two tables, one of queued answers and one of standing
 * answers. ExecuteCloudScript records the call with its arguments as JSON text, picks the answer
 * through Next and parses it before the promise exists. Hold then delays only the delivery, so
 * changing an answer after the call does not affect a held one.
 */
using Engine;
using Ulvenca.Core;

namespace Sdk.Tests.Doubles;

/// A cloud-function gateway answering from a script: per function, queued one-off answers first,
/// then a standing one, else NoInternet. Answers are the functions' JSON text, read the way the
/// gateway reads them; held answers wait for Release.
internal sealed class ScriptDouble : StubModule, ICloudScriptManager
{
    private readonly Dictionary<string, Queue<(string? Json, CloudScriptResponseCode Code)>> _once = new();
    private readonly Dictionary<string, (string? Json, CloudScriptResponseCode Code)> _standing = new();
    private readonly List<Action> _held = new();

    public List<Call> Calls { get; } = new();

    public bool Hold { get; set; }

    public IEnumerable<string> Methods => Calls.Select(call => call.Method);

    /// <summary>
    /// A second standing answer for the same function replaces the first, while AnswerOnce adds to
    /// a queue.
    /// </summary>
    public void Answer(string method, string? json, CloudScriptResponseCode code = CloudScriptResponseCode.OK) =>
        _standing[method] = (json, code);

    public void AnswerOnce(string method, string? json, CloudScriptResponseCode code = CloudScriptResponseCode.OK)
    {
        if (!_once.TryGetValue(method, out var queue)) _once[method] = queue = new Queue<(string?, CloudScriptResponseCode)>();
        queue.Enqueue((json, code));
    }

    /// <summary>
    /// Throws when the function was never called, so a test need not check for that first.
    /// </summary>
    public Call Last(string method) => Calls.Last(call => call.Method == method);

    public void Release()
    {
        // Works on a copy because an answer may trigger another held call, which then waits for
        // the next Release.
        var held = _held.ToArray();
        _held.Clear();
        foreach (var answer in held) answer();
    }

    public IPromise<(T result, CloudScriptResponseCode code)> ExecuteCloudScript<T>(string method, object? args, bool logStreamEvent,
        bool executeLatestRevision)
    {
        // Turning the arguments into text now fixes what was sent, even if the caller changes the
        // object later.
        Calls.Add(new Call(method, args == null ? null : JsonRecords.ToJson(args), logStreamEvent, executeLatestRevision));
        var (json, code) = Next(method);
        // JSON given with a code other than OK is ignored, and the result is the default value.
        var result = code == CloudScriptResponseCode.OK && json != null ? JsonRecords.FromJson<T>(json) : default;
        var promise = Promise<(T, CloudScriptResponseCode)>.Create();
        void Settle() => promise.Resolve((result!, code));
        if (Hold) _held.Add(Settle);
        else Settle();
        return promise;
    }

    private (string?, CloudScriptResponseCode) Next(string method)
    {
        if (_once.TryGetValue(method, out var queue) && queue.Count > 0) return queue.Dequeue();
        return _standing.TryGetValue(method, out var answer) ? answer : (null, CloudScriptResponseCode.NoInternet);
    }

    public sealed record Call(string Method, string? Args, bool LogStreamEvent, bool LatestRevision);
}
