using Engine;
using Platform.Ads;
using Ulvenca.Core;
using VelmoranthSDK;

namespace Host;

/// The engine world of a run: the device as the options describe it, the game's resources and
/// scenes, the ad network and the backend, started at the loader scene.
internal sealed class HostWorld : IDisposable
{
    // The production package the title's data names; the SDK checks it at the login.
    private const string PackageId = "com.ulvenca.run";

    private readonly FolderLock _folderLock;

    private HostWorld(World world, HostBackend backend, ProblemLogSink problemLog, FolderLock folderLock)
    {
        _folderLock = folderLock;
        World = world;
        Backend = backend;
        ProblemLog = problemLog;
    }

    public World World { get; }

    public HostBackend Backend { get; }

    /// The engine's problems on their way to the operator's problem output.
    public ProblemLogSink ProblemLog { get; }

    /// Writes the start line to the output once the backend is reached, runs beforeFirstScene, then
    /// loads the loader scene. Null when the data folder or the backend's folder cannot be used, or
    /// another run holds the data folder; the reason is one line on the problem output.
    public static HostWorld? Start(HostOptions options, TextWriter output, TextWriter problems, Func<string>? startLine = null,
        Action? beforeFirstScene = null)
    {
        var (held, unusable) = DataFolder.Take(options.DataPath);
        if (held == null)
        {
            problems.WriteLine(unusable);
            return null;
        }
        // The database opens while the world starts.
        var opening = HostBackend.Open(options, BuildList.ResourcesFolder);
        World? world = null;
        try
        {
            world = new World(new WorldOptions
            {
                DataPath = options.DataPath,
                Seed = options.GameSeed,
                RealTime = options.RealTime,
                LogToConsole = false,
            });
            var problemLog = new ProblemLogSink(problems);
            world.Log.AddSink(problemLog);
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
            HostBackend backend;
            try
            {
                backend = opening.Take(problemLog.Tell, world.Preferences);
            }
            catch (UnusableFolderException e)
            {
                problems.WriteLine(e.Message);
                world.Dispose();
                held.Dispose();
                return null;
            }
            if (startLine != null) output.WriteLine(startLine());
            beforeFirstScene?.Invoke();
            BuildList.Register(world);
            world.RegisterStartupHook(Dispatcher.Initialize);
            world.RegisterStartupHook(Promise.Init);
            world.RunStartupHooks();
            world.Scenes.Load(0);
            return new HostWorld(world, backend, problemLog, held);
        }
        catch
        {
            opening.Dispose();
            world?.Dispose();
            held.Dispose();
            throw;
        }
    }

    /// The line that says why the application cannot start, once its start has failed; else null.
    public string? CannotStart()
    {
        if (Velmoranth.InitError is not { } error) return null;
        if (error is not FileNotFoundException { FileName: { Length: > 0 } path }) return "cannot start: " + error.Message;
        return "cannot start: " + (World.Resources.ProblemWith(path) ?? Path.Combine(BuildList.ResourcesFolder, path + ".json") + " is missing");
    }

    /// Quits as the application does, saves the preferences, waits until they are written and tells
    /// what the engine still had to say.
    public void Quit()
    {
        World.SendQuit();
        World.Preferences.Save();
        World.Preferences.Flush();
        ProblemLog.Flush();
    }

    /// What of the run's state is not on disk, once it has quit; null when all of it is.
    public string? NotSaved()
    {
        var parts = new List<string>();
        if (World.Preferences.Unsaved is { Count: > 0 } keys) parts.Add($"{string.Join(", ", keys)} ({World.PreferencesFileName})");
        if (Backend.Embedded is { FailedCalls: > 0 and var calls }) parts.Add($"the changes of {calls} backend call{(calls == 1 ? "" : "s")} ({HostBackend.DatabaseFile})");
        return parts.Count == 0 ? null : string.Join("; ", parts);
    }

    public void Dispose()
    {
        Backend.Dispose();
        World.Dispose();
        // The backend's last counts come as it closes.
        ProblemLog.Finish();
        // Last: the embedded backend kept in the folder is closed by now.
        _folderLock.Dispose();
    }
}
