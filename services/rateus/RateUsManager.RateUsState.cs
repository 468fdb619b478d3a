namespace Ulvenca.RateUsManager;

public sealed partial class RateUsManager
{
    /// Kept in the record store under "RateUsState".
    [Serializable]
    public sealed class RateUsState
    {
        public bool wasGameRated;
    }
}
