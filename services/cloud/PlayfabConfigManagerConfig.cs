using Ulvenca.Core;

namespace Ulvenca.Playfab;

public sealed class PlayfabConfigManagerConfig : ModuleConfig
{
    /// The assets kept in step with the backend's title data.
    public ConfigAssetLink[] configsToSync = [];

    /// Seconds of unscaled time between the end of one pass and the next; 0 or less: one pass only.
    public float autoSyncFrequency = 30f;
}
