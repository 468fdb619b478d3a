namespace Platform.Backend.Rewards;

public sealed class RewardsOptions
{
    /// An enrolment in the same instant lottery within this time of the last paid one is taken as
    /// the client's retry of it (the client sends only the lottery id) and answered again unpaid.
    /// Longer than the client's request time-out, so a retry after a lost answer is caught.
    public TimeSpan EnrolmentRetryWindow { get; set; } = TimeSpan.FromSeconds(30);
}
