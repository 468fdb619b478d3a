namespace Platform.Ads;

/// Targeting of a load; the simulated network reads none.
public sealed class AdRequest
{
}
