using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Http;

namespace Backend.Server;

/// The connections the server serves, at most Limit at once. A newcomer at the limit takes the
/// place of a connection that waits for nothing of the server's: first one that has not sent a
/// whole request yet (the one that came first), then one idle between requests (the one idle
/// longest); only when every connection is inside a call is the newcomer refused. So connections
/// that open and dawdle, however many, cannot shut out a client that comes with its request, and a
/// client kept alive keeps its connection while such dawdlers remain.
internal sealed class ConnectionRoom(int limit)
{
    // Where the process does not tell how many descriptors it may open.
    private const int UntoldLimit = 1000;
    // Connections accepted beyond the limit, to make room or be refused, each a descriptor for a moment.
    private const int NewcomerDescriptors = 16;

    private static readonly object PlaceKey = new();

    private readonly Lock _lock = new();
    private readonly LinkedList<Place> _fresh = new();
    private readonly LinkedList<Place> _idle = new();
    private int _count;

    /// As many connections as the descriptors the process may still open can hold, after a reserve
    /// for what it opens later: each assembly the runtime loads holds one, and the database's
    /// connections two each, about one connection per call running at once, so per processor.
    /// Never more than the limit given.
    public static ConnectionRoom ForThisProcess(int? given)
    {
        var reserve = 64 + 4 * Environment.ProcessorCount + NewcomerDescriptors;
        var fitting = OpenFiles.Available() - reserve;
        return new ConnectionRoom(Math.Max(1, Math.Min(given ?? int.MaxValue, fitting ?? given ?? UntoldLimit)));
    }

    public int Limit => limit;

    /// One for each socket accepted and not yet closed: the served ones and a few newcomers.
    public SemaphoreSlim Descriptors { get; } = new(limit + NewcomerDescriptors);

    public int Count
    {
        get
        {
            lock (_lock) return _count;
        }
    }

    /// Serves the connection in a place of its own, or refuses it (Kestrel then closes it).
    public async Task Serve(ConnectionContext connection, ConnectionDelegate next)
    {
        var place = Enter(connection);
        if (place == null) return;
        connection.Items[PlaceKey] = place;
        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            Leave(place);
        }
    }

    /// Runs a request on its connection's place, which is not given up meanwhile.
    public async Task Run(HttpContext context, RequestDelegate next)
    {
        var place = context.Features.Get<IConnectionItemsFeature>()?.Items.TryGetValue(PlaceKey, out var held) == true ? held as Place : null;
        if (place != null) Busy(place);
        try
        {
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            if (place != null) Idle(place);
        }
    }

    private Place? Enter(ConnectionContext connection)
    {
        var place = new Place(connection);
        Place? evicted;
        lock (_lock)
        {
            evicted = _count < limit ? null : First(_fresh) ?? First(_idle);
            if (_count >= limit && evicted == null) return null;
            if (evicted != null) evicted.Evicted = true;
            else _count++;
            _fresh.AddLast(place.Node);
        }
        evicted?.Connection.Abort(new ConnectionAbortedException("Closed to make room for a newcomer"));
        return place;
    }

    private void Busy(Place place)
    {
        lock (_lock)
        {
            place.Calls++;
            place.Node.List?.Remove(place.Node);
        }
    }

    private void Idle(Place place)
    {
        lock (_lock)
        {
            if (--place.Calls == 0 && !place.Evicted) _idle.AddLast(place.Node);
        }
    }

    private void Leave(Place place)
    {
        lock (_lock)
        {
            if (place.Evicted) return;
            place.Node.List?.Remove(place.Node);
            _count--;
        }
    }

    // Taken out of its list; its place goes to the newcomer.
    private static Place? First(LinkedList<Place> places)
    {
        var first = places.First;
        if (first == null) return null;
        places.Remove(first);
        return first.Value;
    }

    private sealed class Place
    {
        public Place(ConnectionContext connection)
        {
            Connection = connection;
            Node = new LinkedListNode<Place>(this);
        }

        public ConnectionContext Connection { get; }

        /// In the list of fresh or idle connections, or in none while a call runs on it.
        public LinkedListNode<Place> Node { get; }

        public int Calls { get; set; }

        public bool Evicted { get; set; }
    }
}
