using Engine;
using Platform.Ads;
using Ulvenca.Core;

namespace Host;

/// The engine world of a run: the device as the options describe it, the game's resources and
/// scenes, the ad network and the backend, started at the loader scene.
internal sealed class HostWorld : IDisposable
{
    // The production package the title's data names; the SDK checks it at the login.
    private const string PackageId = "com.ulvenca.run";

    private HostWorld(World world, HostBackend backend)
    {
        World = world;
        Backend = backend;
    }

    public World World { get; }

    public HostBackend Backend { get; }

    /// Writes the start line to the output once the backend is reached, then loads the loader scene.
    public static HostWorld Start(HostOptions options, TextWriter output, TextWriter problems, Func<string>? startLine = null)
    {
        var world = new World(new WorldOptions
        {
            DataPath = options.DataPath,
            Seed = options.GameSeed,
            RealTime = options.RealTime,
            LogToConsole = false,
        });
        try
        {
            world.Log.AddSink(new ProblemLogSink(problems));
            world.App.Identifier = PackageId;
            world.App.Platform = RuntimePlatform.Android;
            if (options.Language is { } language) world.App.SystemLanguage = language;
            if (options.Screen is var (width, height))
            {
                world.Screen.Width = width;
                world.Screen.Height = height;
            }
            world.App.UrlOpened += url => output.WriteLine($"[open url] {url}");
            world.Resources.AddFolder(BuildList.ResourcesFolder);
            // The ad network draws its fills and failures from the run's seed too.
            AdNetwork.Shared = new AdNetwork(new AdNetworkOptions { Seed = options.GameSeed });
            var backend = HostBackend.Connect(options, BuildList.ResourcesFolder, problems);
            if (startLine != null) output.WriteLine(startLine());
            BuildList.Register(world);
            world.RegisterStartupHook(Dispatcher.Initialize);
            world.RegisterStartupHook(Promise.Init);
            world.RunStartupHooks();
            world.Scenes.Load(0);
            return new HostWorld(world, backend);
        }
        catch
        {
            world.Dispose();
            throw;
        }
    }

    /// Quits as the application does and saves the preferences.
    public void Quit()
    {
        World.SendQuit();
        World.Preferences.Save();
    }

    public void Dispose()
    {
        Backend.Dispose();
        World.Dispose();
    }
}
