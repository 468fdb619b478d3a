using System.Runtime;

namespace Host;

/// The methods a run compiled as it started are recorded in its data folder; the next run
/// compiles them ahead, on a spare core, while its main thread starts up.
internal static class StartupJit
{
    public const string ProfileName = "startup.jitprofile";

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
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(ProfileName);
    }
}
