namespace Backend.Local;

/// What the backend keeps of the data that grows with play, and for how long.
internal static class Retention
{
    /// Live tickets a player holds at once; a login beyond them ends the oldest.
    public const int LiveTicketsPerPlayer = 10;

    /// How often the tickets that expired are deleted.
    public static readonly TimeSpan ExpiredTicketsRemovedEvery = TimeSpan.FromMinutes(10);

    /// A player's newest events kept; the older ones are deleted as new ones come.
    public const int EventsPerPlayer = 1000;

    /// A player's events are trimmed at every this-many-th event of its own, so it holds at most
    /// this many less one beyond its share; one trim is cheap, one per event is not.
    public const int EventsTrimmedEvery = 64;

    /// How long the answer to a request id is kept, whatever comes after it: a retry within it is
    /// answered the same, paid or refused.
    public static readonly TimeSpan RequestIdsKept = TimeSpan.FromHours(24);

    /// The most events one trim deletes, so a database kept before these bounds shrinks a little
    /// at a time, never in one long write.
    public const int EventsDeletedAtOnce = 4096;
}
