using Engine;
using Ulvenca.Core;
using static Core.Tests.Modules.AppRoles;

namespace Core.Tests.Modules;

[Collection(StaticStateCollection.Name)]
public sealed class AppCreationOrderTests : IDisposable
{
    private readonly ModulesRig _fixture = new();

    public AppCreationOrderTests() => ModulesRig.Register(Types);

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void The_applications_manifest_creates_core_modules_first_and_each_dependant_ahead_of_its_new_dependencies()
    {
        var ready = TestApp.Create(null, new EngineLogger(), new AppManifest(), false);

        Assert.Equal(PromiseState.Resolved, ready.CurrentState);
        Assert.Equal(AppState.ModulesInitialized, App.State);
        // The four core modules lead, with NetworkManager fifth because LocalizationManager needs
        // it. ProgressTracker, first in the manifest, then pulls in its chain, so WalletManager
        // follows PlayfabConfigManager although its own entry stands earlier.
        Assert.Equal(
        [
            "CoroutineTimer", "JsonSerializator", "ServerTimeManager", "LocalizationManager", "NetworkManager",
            "ProgressTracker", "PlayfabCloudScriptManager", "PlayfabAuthManager", "PrivacyPolicyProvider", "WindowsManager",
            "ResourcesManager", "PlayfabConfigManager", "WalletManager", "AdmobAdsManager", "AnalyticsHub",
            "AndroidNotificationsManager", "AndroidReferrerProvider", "RateUsManager", "CoroutineManager",
        ], Trace.Of("created"));
        // Start-up runs dependencies first: ResourcesManager, WindowsManager,
        // PrivacyPolicyProvider, then PlayfabAuthManager. AnalyticsHub is absent because its class
        // adds just a created line to the trace.
        Assert.Equal(
        [
            "CoroutineTimer", "JsonSerializator", "ServerTimeManager", "NetworkManager", "LocalizationManager",
            "ResourcesManager", "WindowsManager", "PrivacyPolicyProvider", "PlayfabAuthManager", "PlayfabCloudScriptManager",
            "PlayfabConfigManager", "WalletManager", "ProgressTracker", "AdmobAdsManager", "AndroidNotificationsManager",
            "AndroidReferrerProvider", "RateUsManager", "CoroutineManager",
        ], Trace.Of("init"));
        Assert.Empty(_fixture.Lines(LogLevel.Error));
        Assert.Empty(_fixture.Lines(LogLevel.Warning));
        Assert.Equal(1, TestApp.Main.OnInitCalls);
    }

    [Fact]
    public void Behaviour_modules_live_on_objects_named_after_their_class_kept_across_scenes()
    {
        TestApp.Create(null, new EngineLogger(), new AppManifest(), false);

        var timer = TestApp.Main.GetModule<CoroutineTimer>()!;
        Assert.Equal("CoroutineTimer", timer.Node.Name);
        Assert.Same(_fixture.World.Scenes.Persistent, timer.Node.Scene);
        // Asking by class and asking through the manifest's link must reach the same instance.
        Assert.Same(TestApp.Main.GetModule<AnalyticsHub>(), TestApp.Main.GetModule<IModule>(TestApp.Main.GetModuleLink<IAnalyticsManager>()));
    }
}
