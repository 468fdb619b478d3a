using Engine;

namespace Ulvenca.Core;

/// The boot configuration asset at "Configs/BootConfig".
public sealed class BootConfig : DataAsset
{
    private const string ResourcesPath = "Configs/BootConfig";

    private static BootConfig? _main;

    public int buildNumber;
    public ModuleManifestLink modulesManifest = Link.Create<ModuleManifestLink>("ModuleManifest");

    /// Loaded on first use and kept.
    public static BootConfig Main
    {
        get
        {
            if (_main) return _main!;
            _main = Resources.Load<BootConfig>(ResourcesPath);
            // The file name is the resources path, so whoever catches it can say what is wrong with it.
            if (!_main) throw new FileNotFoundException("BootConfig not found! Should be at Resources/" + ResourcesPath, ResourcesPath);
            return _main!;
        }
    }

    /// Drops the kept configuration; for tests.
    internal static void Forget() => _main = null;
}
