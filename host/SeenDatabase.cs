using System.Globalization;
using Backend.Local;
using Engine;

namespace Host;

/// How far the device has seen the embedded backend's database go: its commit count, noted among
/// the device's preferences so that every save carries it. A database found behind that count has
/// lost commits the device saw (a log cut short or damaged after a kill, an older copy put back),
/// which SQLite cannot tell from a sound one.
internal sealed class SeenDatabase(LocalBackend backend)
{
    public const string Key = "BackendCommitsSeen";

    private long _noted = -1;

    /// Notes the count as it stands; a save made after this carries it. Main thread.
    public void Note(IPreferenceStore device)
    {
        var commits = backend.Commits;
        if (commits == _noted) return;
        _noted = commits;
        device.SetString(Key, commits.ToString(CultureInfo.InvariantCulture));
    }

    /// The keys of the player's own state among the unsaved ones: the note is the host's.
    public static IEnumerable<string> Players(IReadOnlyList<string> unsaved) => unsaved.Where(key => key != Key);

    /// The line telling that the database opened is behind what the device saw of it; null when it
    /// is not, or when it kept no count (a new one, or one of an earlier version).
    public static string? Behind(IPreferenceStore device, LocalBackend backend, string database, string? account)
    {
        if (backend.CommitsAtOpen is not { } had) return null;
        if (!long.TryParse(device.GetString(Key), NumberStyles.None, CultureInfo.InvariantCulture, out var seen) || had >= seen) return null;
        var whose = account == null ? "the account's changes" : $"the changes to account {account}";
        return $"backend database {database} is behind what this device saw of it ({had} commits, {seen} seen): {whose} since then are lost; playing on from what it holds";
    }
}
