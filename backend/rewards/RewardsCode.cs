namespace Backend.Rewards;

/// The functions' own answer codes (the "code" member); only Ok counts as success for the client.
internal static class RewardsCode
{
    public const int Ok = 200;
    public const int InvalidRequest = 400;
    public const int NotEnoughDravels = 402;
    public const int Locked = 403;
    public const int NotFound = 404;
    public const int Conflict = 409;
    public const int Failed = 500;
}
