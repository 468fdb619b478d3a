namespace Platform.Ads;

/// How the simulated network behaves. The default fills every request after half a second and the
/// viewer watches every ad to the end. Settable at any time; read when a load or a show is asked for.
public sealed class AdNetworkOptions
{
    /// Seeds the draws of fill and show failures, one draw per load and per show, in call order.
    public int Seed { get; init; }

    /// Share of loads that fill, 0 to 1.
    public double FillRate { get; set; } = 1;

    /// Seconds of the engine's real time from a load request to its answer.
    public float LoadLatency { get; set; } = 0.5f;

    /// Share of shows that fail, 0 to 1.
    public double ShowFailureRate { get; set; }

    /// Seconds of the engine's real time from the opening of a full-screen ad to its end.
    public float AdDuration { get; set; } = 1f;

    public ViewerChoice Viewer { get; set; } = ViewerChoice.WatchToEnd;
}
