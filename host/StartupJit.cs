using System.Runtime;
using Engine;

namespace Host;

/// The methods a run compiled as it started are recorded in its data folder; the next run
/// compiles them ahead, on a spare core, while its main thread starts up.
internal static class StartupJit
{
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
    }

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
