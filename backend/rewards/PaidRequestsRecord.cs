namespace Backend.Rewards;

/// Where an earlier version listed a player's last paid spends or rolls by request id; read only to
/// take its ids over (RequestAnswers).
internal sealed class PaidRequestsRecord
{
    public List<AnsweredRequest> paid = [];
}
