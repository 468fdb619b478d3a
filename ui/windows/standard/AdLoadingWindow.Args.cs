using Ulvenca.Core;

namespace Ulvenca.Utils.UI;

public sealed partial class AdLoadingWindow
{
    public sealed class Args
    {
        public string placementId = "";
        /// Seconds of real time.
        public float delayBetweenAttempts = 2f;
        /// Retries after the first try.
        public int attemptsCount = 5;
        public IAdsManager? adsManager;
    }
}
