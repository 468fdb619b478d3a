using Engine;

namespace Ulvenca.AnalyticsHub;

/// The back-ends' keys and switches, authored as a configuration asset so that no key is
/// written in code; the hub's template is built from it.
public sealed class AnalyticsSettings : DataAsset
{
    public string appsflyerDevKey = "";
    public string appsflyerIOSAppId = "";
    public bool trackCustomEvents = true;
    public string tenjinApiKey = "";
    public bool tenjinLogCustomEvents;
}
