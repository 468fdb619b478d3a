namespace Backend.Rewards;

/// A player's last paid calls of one function by request id, so that a retry of one is answered
/// again instead of paid again.
internal sealed class PaidRequestsRecord
{
    /// Far more than one call's retries need.
    public const int Kept = 32;

    public List<PaidRequest> paid = [];

    public PaidRequest? Find(string requestId) => paid.Find(p => p.requestId == requestId);

    public void Remember(PaidRequest request)
    {
        paid.Add(request);
        if (paid.Count > Kept) paid.RemoveRange(0, paid.Count - Kept);
    }
}

/// One paid call: what it was asked to stake and what its answer said.
internal sealed class PaidRequest
{
    public string requestId = "";
    public int stake;
    public int reward;
    public float multiplier;
}
