using System.Runtime;
using Engine;

namespace Host;

/// The methods a run compiled as it started are recorded in its data folder; the next run
/// compiles them ahead, on a spare core, while its main thread starts up.
internal static class StartupJit
{
    private static bool _started;
    private static Thread? _writing;

    public const string ProfileName = "startup.jitprofile";

    /// Far above what a start records; a larger profile is kept aside unread, for the runtime reads it whole.
    public const int MaxFileBytes = 4 * 1024 * 1024;

    public static void Start(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a folder to keep it in, the run starts without the profile.
            return;
        }
        SetAsidePastBound(Path.Combine(folder, ProfileName));
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(ProfileName);
        _started = true;
    }

    /// Ends the recording and writes the profile on a thread of its own, beside what the run still
    /// does; else the runtime writes it as the process ends, in thousands of small writes.
    public static void WriteBeside()
    {
        if (!_started || _writing != null) return;
        _writing = new Thread(() => ProfileOptimization.StartProfile(null)) { IsBackground = true, Name = "Startup profile" };
        _writing.Start();
    }

    /// Waits until a profile being written is on disk.
    public static void Finish() => _writing?.Join();

    private static void SetAsidePastBound(string path)
    {
        try
        {
            if (!File.Exists(path) || BoundedFile.Exceeds(path, MaxFileBytes) is not { } held) return;
            Log.Warning($"startup profile {path} holds {held}; {DamagedFile.MoveAside(path)}, this start compiles without it");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One the run cannot even look at is left to the runtime, which starts without it.
        }
    }
}
