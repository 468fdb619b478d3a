using Engine;
using Ulvenca.AnalyticsHub;
using Ulvenca.ProgressTracker.UI;
using Ulvenca.RateUsManager;
using Ulvenca.Utils.UI;
using Ulvenca.Windows;
using VelmoranthSDK.Demo;

namespace VelmoranthSDK;

/// The object templates the application's manifest and windows load by resources path,
/// registered once per resources registry.
public static class SdkTemplates
{
    public const string AnalyticsHubPath = "Modules/AnalyticsHub";

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ResourceRegistry, object> Registered = new();

    public static void Register(ResourceRegistry resources)
    {
        if (Registered.TryGetValue(resources, out _)) return;
        Registered.Add(resources, new object());
        WindowsManagerTemplate.Register(resources);
        StandardWindowTemplates.Register(resources);
        ScreenTemplates.Register(resources);
        RateUsWindowTemplate.Register(resources);
        ProgressScreenTemplates.Register(resources);
        ExampleGameTemplate.Register(resources);
        AnalyticsHubTemplate.Register(resources, AnalyticsHubPath);
    }
}
