using Engine;

namespace Host.Autopilot;

/// The lines that tell the player's progress as done (a level change, a purchase, a reward, a
/// claim, an answer given once): what they tell is on disk before they are printed, so a run
/// killed the moment after goes on from there.
internal static class Told
{
    /// A line whose saves could not go through (a full disk) says so, naming what stayed in memory.
    public static void Done(TextWriter output, string line)
    {
        Preferences.Flush();
        var unsaved = SeenDatabase.Players(Preferences.Current.Unsaved).ToList();
        output.WriteLine(unsaved.Count == 0 ? line : $"{line}; not saved: {string.Join(", ", unsaved)}");
    }
}
