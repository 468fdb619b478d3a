using Engine;

/// Stands in for the game's loader until the levels exist: says so and quits.
internal sealed class PlaceholderLoader : Behaviour
{
    protected override void OnStart()
    {
        Log.Info("The race levels are not built yet; nothing to play.");
        AppHost.Quit();
    }
}
