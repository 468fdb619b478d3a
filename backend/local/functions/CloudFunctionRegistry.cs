/*
 * Maps function names, matched by exact case, to the handlers that CloudScript looks up through
 * TryGet, and is filled one by one or by an ICloudFunctionSet.
 */
using System.Collections.Concurrent;

namespace Backend.Local;

public sealed class CloudFunctionRegistry
{
    private readonly ConcurrentDictionary<string, CloudFunctionHandler> _handlers = new(StringComparer.Ordinal);

    /// <summary>
    /// A copy taken at the call; later registrations do not show in it.
    /// </summary>
    public IReadOnlyCollection<string> Names => _handlers.Keys.ToArray();

    /// Throws when the name is taken: two handlers for one name is a wiring mistake.
    public void Register(string name, CloudFunctionHandler handler)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(handler);
        // TryAdd checks and adds in one step, so of two concurrent registrations of a name exactly
        // one succeeds.
        if (!_handlers.TryAdd(name, handler))
            throw new InvalidOperationException($"A cloud function named \"{name}\" is already registered");
    }

    public void Register(ICloudFunctionSet set) => set.Register(this);

    public bool Contains(string name) => _handlers.ContainsKey(name);

    internal bool TryGet(string name, out CloudFunctionHandler handler) => _handlers.TryGetValue(name, out handler!);
}
