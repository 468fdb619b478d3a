using System.Collections.Concurrent;
using Engine;
using Platform.Ads;
using Platform.Attribution;
using Platform.Notifications;
using Ulvenca.Core;
using VelmoranthSDK;

namespace Host;

/// The engine world of a run: the device as the options describe it, the game's resources and
/// scenes, the ad network and the backend, started at the loader scene.
internal sealed class HostWorld : IDisposable
{
    // The production package the title's data names; the SDK checks it at the login.
    private const string PackageId = "com.ulvenca.run";

    private readonly DataFolderHold _folder;
    private readonly ConcurrentQueue<string> _openedUrls;

    private HostWorld(World world, HostBackend backend, ProblemLogSink problemLog, DataFolderHold folder, ConcurrentQueue<string> openedUrls)
    {
        _folder = folder;
        _openedUrls = openedUrls;
        World = world;
        Backend = backend;
        ProblemLog = problemLog;
    }

    public World World { get; }

    public HostBackend Backend { get; }

    /// The engine's problems on their way to the operator's problem output.
    public ProblemLogSink ProblemLog { get; }

    /// The data folder was found gone where the run saves: nothing more of the run can be kept.
    public bool FolderLost => _folder.Lost;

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
        var problemLog = new ProblemLogSink(problems);
        var folder = new DataFolderHold(held, options.DataPath, problemLog.Tell);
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
                Preferences = new BackgroundSaveStore(new FilePreferenceStore(Path.Combine(options.DataPath, World.PreferencesFileName))
                {
                    FolderKept = folder.Kept,
                }),
            });
            world.Log.AddSink(problemLog);
            world.App.Identifier = PackageId;
            world.App.Platform = RuntimePlatform.Android;
            if (options.Language is { } language) world.App.SystemLanguage = language;
            if (options.Screen is var (width, height))
            {
                world.Screen.Width = width;
                world.Screen.Height = height;
            }
            // Told between the pilot's moves: after the answer that opened it, which waits for the disk.
            var openedUrls = new ConcurrentQueue<string>();
            world.App.UrlOpened += openedUrls.Enqueue;
            world.Resources.AddFolder(BuildList.ResourcesFolder);
            // The ad network draws its fills and failures from the run's seed too.
            AdNetwork.Shared = new AdNetwork(new AdNetworkOptions { Seed = options.GameSeed });
            // The stand-ins' files go where the preferences go, and not into a folder made anew.
            NotificationCentre.Shared = new NotificationCentre(new NotificationCentreOptions { FolderKept = folder.Kept });
            AttributionPlugin.Shared = new AttributionPlugin(new AttributionOptions { FolderKept = folder.Kept });
            HostBackend backend;
            try
            {
                // The backend's lines tell what fails with its files: once the folder is gone, only that.
                backend = opening.Take(line =>
                {
                    if (folder.Kept()) problemLog.Tell(line);
                }, world.Preferences);
            }
            catch (UnusableFolderException e)
            {
                problems.WriteLine(e.Message);
                world.Dispose();
                folder.Dispose();
                return null;
            }
            if (startLine != null) output.WriteLine(startLine());
            beforeFirstScene?.Invoke();
            BuildList.Register(world);
            world.RegisterStartupHook(Dispatcher.Initialize);
            world.RegisterStartupHook(Promise.Init);
            world.RunStartupHooks();
            world.Scenes.Load(0);
            return new HostWorld(world, backend, problemLog, folder, openedUrls);
        }
        catch
        {
            opening.Dispose();
            world?.Dispose();
            folder.Dispose();
            throw;
        }
    }

    /// Notes how far the embedded backend's database has gone, for the next save to carry.
    public void NoteSeen() => Backend.NoteSeen(World.Preferences);

    /// Writes a line for each web address the application opened since the last look.
    public void TellOpenedUrls(TextWriter output)
    {
        while (_openedUrls.TryDequeue(out var url)) output.WriteLine($"[open url] {url}");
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
        NoteSeen();
        World.Preferences.Save();
        World.Preferences.Flush();
        DiscardIfLost();
        ProblemLog.Flush();
    }

    /// What of the run's state is not on disk, once it has quit; null when all of it is.
    public string? NotSaved()
    {
        // Gone with the folder, the rest of the list is part of it.
        if (!_folder.Kept()) return $"everything the data folder held, this run's play included ({_folder.Path} is gone)";
        var parts = new List<string>();
        if (SeenDatabase.Players(World.Preferences.Unsaved).ToList() is { Count: > 0 } keys) parts.Add($"{string.Join(", ", keys)} ({World.PreferencesFileName})");
        if (Backend.Embedded is { FailedCalls: > 0 and var calls }) parts.Add($"the changes of {calls} backend call{(calls == 1 ? "" : "s")} ({HostBackend.DatabaseFile})");
        if (NotificationCentre.Shared.Unsaved) parts.Add($"the scheduled notifications ({InFolder(NotificationCentre.Shared.FilePath)})");
        if (AttributionPlugin.Shared.Unwritten is > 0 and var records)
            parts.Add($"{records} attribution record{(records == 1 ? "" : "s")} ({InFolder(AttributionPlugin.Shared.FilePath)})");
        if (World.App.DeviceIdUnsaved) parts.Add($"the device id ({AppServices.DeviceIdFileName})");
        return parts.Count == 0 ? null : string.Join("; ", parts);
    }

    private string InFolder(string path) => Path.GetRelativePath(World.App.PersistentDataPath, path);

    // With the folder gone, what the engine says of its files only repeats the loss, told already.
    private void DiscardIfLost()
    {
        if (FolderLost) ProblemLog.Discard();
    }

    public void Dispose()
    {
        Backend.Dispose();
        World.Dispose();
        DiscardIfLost();
        // The backend's last counts come as it closes.
        ProblemLog.Finish();
        // Last: the embedded backend kept in the folder is closed by now.
        _folder.Dispose();
    }
}
