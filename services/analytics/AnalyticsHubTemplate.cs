using Engine;
using Ulvenca.Appsflyer;
using MetricaManager = Ulvenca.AppMetricaManager.AppMetricaManager;
using TenjinModule = Ulvenca.TenjinManager.TenjinManager;

namespace Ulvenca.AnalyticsHub;

/// The hub's object template: the hub on the root and one child object per back-end, in the
/// order they are told of each event.
public static class AnalyticsHubTemplate
{
    public const string SettingsPath = "Configs/AnalyticsSettings";

    public static Node Build(AnalyticsSettings? settings) => Templates.Build(nameof(AnalyticsHub), root =>
    {
        root.AddComponent<AnalyticsHub>();
        var appsflyer = Child(root, "Appsflyer").AddComponent<AppsflyerManager>();
        var tenjin = Child(root, "Tenjin").AddComponent<TenjinModule>();
        Child(root, "AppMetrica").AddComponent<MetricaManager>();
        if (!settings) return;
        appsflyer.DevKey = settings!.appsflyerDevKey;
        appsflyer.IOSAppId = settings.appsflyerIOSAppId;
        appsflyer.TrackCustomEvents = settings.trackCustomEvents;
        tenjin.ApiKey = settings.tenjinApiKey;
        tenjin.LogCustomEvents = settings.tenjinLogCustomEvents;
    });

    /// Registers the template under the path, built on first load from the settings asset.
    public static void Register(ResourceRegistry resources, string path) =>
        resources.RegisterTemplate(path, () => Build(resources.Load<AnalyticsSettings>(SettingsPath)));

    private static Node Child(Node root, string name)
    {
        var node = new Node(name);
        node.Transform.SetParent(root.Transform);
        return node;
    }
}
