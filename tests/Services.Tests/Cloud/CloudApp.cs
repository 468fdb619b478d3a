using Engine;
using Ulvenca.Core;

namespace Services.Tests.Cloud;

/// The test application of the cloud modules: its manifest and boot, and two configuration
/// classes that the title data overwrites.
internal sealed class CloudApp : App<CloudApp>;

internal sealed class CloudBoot : AppBoot<CloudApp>;

internal sealed class CloudManifest : BaseModuleManifest
{
    [Serialized, LinkInterfaceFilter(typeof(ICloudAuthentication))] private ModuleLink auth = new();
    [Serialized, LinkInterfaceFilter(typeof(IWalletManager))] private ModuleLink wallet = new();
    [Serialized, LinkInterfaceFilter(typeof(ICloudScriptManager))] private ModuleLink script = new();
    [Serialized, LinkInterfaceFilter(typeof(ICloudConfigManager))] private ModuleLink cloudConfig = new();
    [Serialized, LinkInterfaceFilter(typeof(ISerializator))] private ModuleLink serializator = new();
    [Serialized, LinkInterfaceFilter(typeof(ILocalizationManager))] private ModuleLink local = new();
    [Serialized, LinkInterfaceFilter(typeof(IServerTime))] private ModuleLink serverTime = new();
    [Serialized, LinkInterfaceFilter(typeof(INetworkManager))] private ModuleLink net = new();
    [Serialized, LinkInterfaceFilter(typeof(ITimer))] private ModuleLink timer = new();
}

/// Kept in step with the title data "RaceConfig" by the remote configuration's passes.
internal sealed class RaceConfig : DataAsset
{
    public int laps = 1;
    public int bots = 1;
}

/// Read as a record from the title data "RaceSettings".
[Serializable]
internal sealed class RaceSettings
{
    public float speed = 1f;
    public string track = "";
}
