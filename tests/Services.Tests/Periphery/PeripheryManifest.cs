/*
 * Describes the application that PeripheryAppTests boots: a manifest with one serialized module
 * link per service, each filtered to an interface, and the boot class that starts it.
 */
using Engine;
using Ulvenca.Core;

namespace Services.Tests.Periphery;

internal sealed class PeripheryManifest : BaseModuleManifest
{
    [Serialized, LinkInterfaceFilter(typeof(ISerializator))] private ModuleLink serializator = new();
    [Serialized, LinkInterfaceFilter(typeof(ILocalizationManager))] private ModuleLink local = new();
    [Serialized, LinkInterfaceFilter(typeof(ITimer))] private ModuleLink timer = new();
    [Serialized, LinkInterfaceFilter(typeof(IAdsManager))] private ModuleLink ads = new();
    [Serialized, LinkInterfaceFilter(typeof(IAnalyticsManager))] private ModuleLink analytics = new();
    [Serialized, LinkInterfaceFilter(typeof(INotificationsManager))] private ModuleLink notifications = new();
    [Serialized, LinkInterfaceFilter(typeof(IInstallReferrerProvider))] private ModuleLink referrer = new();
}

/// <summary>
/// Closing AppBoot over BootedApp is what lets the test reach the running application through
/// BootedApp.Main.
/// </summary>
internal sealed class PeripheryBoot : AppBoot<BootedApp>;
