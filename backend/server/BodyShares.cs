namespace Backend.Server;

/// The bytes the request bodies being read may hold, in two shares of the server's bound: a small
/// one for the calls that showed no ticket (logins), each of whose bodies holds its whole bound
/// while it is read, and the rest for the calls of players who showed one. Nobody without a ticket
/// can so keep a player's call from being read.
internal sealed class BodyShares(long bound, long ticketless)
{
    public BodyBudget Ticketless { get; } = new(ticketless);

    public BodyBudget Ticketed { get; } = new(bound - ticketless);

    public long Held => Ticketless.Held + Ticketed.Held;
}
