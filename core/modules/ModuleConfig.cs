using Engine;

namespace Ulvenca.Core;

/// Base of every module configuration asset.
public class ModuleConfig : DataAsset
{
    public bool enableDebugLog;
}
