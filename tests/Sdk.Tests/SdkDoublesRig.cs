using Engine;
using Sdk.Tests.Doubles;
using Ulvenca.Core;
using VelmoranthSDK;
using VelmoranthSDK.Lottery;

namespace Sdk.Tests;

/// A fresh world with a captured log, after every piece of process-wide state has been reset.
/// Use boots the SDK on test doubles: the modules a test names, in that order.
internal sealed class SdkDoublesRig : IDisposable
{
    public SdkDoublesRig()
    {
        Reset();
        World = new World(new WorldOptions { LogToConsole = false });
        World.Log.AddSink(Log);
    }

    public World World { get; }

    public CaptureLogSink Log { get; } = new();

    public VelmoranthApp App => App<VelmoranthApp>.Main;

    public FakeScripts Scripts => Module<FakeScripts>();

    public FakeWallet Wallet => Module<FakeWallet>();

    public CloudLoginDouble Auth => Module<CloudLoginDouble>();

    public FakeAds Ads => Module<FakeAds>();

    public FakeProgress Progress => Module<FakeProgress>();

    public FakeCloudConfig CloudConfig => Module<FakeCloudConfig>();

    /// Registers the boot configuration and a manifest of the given doubles (each under its one
    /// service interface), and the settings asset.
    public SdkDoublesRig Use(params Type[] doubles)
    {
        var links = doubles.Select(type =>
        {
            var service = type.GetInterfaces().First(i => i != typeof(IModule) && typeof(IModule).IsAssignableFrom(i));
            ModuleTypes.RegisterInterface(service);
            ModuleTypes.Register(type);
            return ModuleLink.Create(type, service, null, null);
        }).ToList();
        World.Resources.Register("Configs/TestManifest", new CodeManifest([.. links]));
        World.Resources.Register("Configs/BootConfig", new BootConfig { modulesManifest = Link.Create<ModuleManifestLink>("Configs/TestManifest") });
        return this;
    }

    public SdkDoublesRig WithConfig(VelmoranthConfig config)
    {
        World.Resources.Register("Configs/VelmoranthConfig", config);
        return this;
    }

    /// The doubles most tests need.
    public SdkDoublesRig UseAll() =>
        Use(typeof(FakeScripts), typeof(FakeWallet), typeof(CloudLoginDouble), typeof(FakeCloudConfig), typeof(FakeProgress), typeof(FakeAds));

    public SdkDoublesRig Started()
    {
        Velmoranth.Init();
        Assert.True(Velmoranth.Initialized);
        return this;
    }

    public IEnumerable<string> Lines(LogLevel level) => Log.Texts(level);

    public void Steps(int count, float dt = 0.1f)
    {
        for (var i = 0; i < count; i++) World.Step(dt);
    }

    public void Dispose()
    {
        Reset();
        World.Dispose();
    }

    private static T Module<T>() where T : class => App<VelmoranthApp>.Main.GetModule<T>()!;

    private static void Reset() =>
        StaticState.Reset(collect: false, () => Gate.Start = null, Velmoranth.Reset, Lottery.Reset, App<VelmoranthApp>.Forget);
}
