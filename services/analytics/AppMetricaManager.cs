using Engine;
using Ulvenca.Services;

namespace Ulvenca.AppMetricaManager;

/// A back-end that does nothing.
public sealed class AppMetricaManager : SilentAnalyticsManager
{
    [Serialized] private EngineObject? appMetrica = null;

    public EngineObject? AppMetrica => appMetrica;
}
