using Engine;
using Ulvenca.Core;

namespace Services.Tests.Ads;

internal sealed class AdsManifest : BaseModuleManifest
{
    [Serialized, LinkInterfaceFilter(typeof(IAdsManager))] private ModuleLink ads = new();
    [Serialized, LinkInterfaceFilter(typeof(ILocalizationManager))] private ModuleLink local = new();
    [Serialized, LinkInterfaceFilter(typeof(IResourcesManager))] private ModuleLink resourcesManager = new();
    [Serialized, LinkInterfaceFilter(typeof(IWindowsManager))] private ModuleLink windowsManager = new();
    [Serialized, LinkInterfaceFilter(typeof(ITimer))] private ModuleLink timer = new();
}

internal sealed class AdsBoot : AppBoot<BootedApp>;
