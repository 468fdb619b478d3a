namespace Engine;

/// The device identifier kept in a file of the data folder: 32 lowercase hexadecimal digits, the
/// form it is made in, written whole or not at all. A file that does not hold that form is moved
/// beside under a dated name and told in one line; the identifier is then taken again from where
/// the application still knows it, and only without that is a new one made.
internal static class DeviceIdFile
{
    /// Room for the id and white space around it; a larger file is damage, moved aside unread.
    public const int MaxBytes = 1024;

    /// stored: whether the file holds the identifier answered.
    public static string ReadOrCreate(string path, Func<string?>? recovery, out bool stored)
    {
        var problem = Read(path, out var found);
        stored = found != null;
        if (found != null) return found;
        var kept = problem == null ? null : DamagedFile.MoveAside(path);
        var known = recovery?.Invoke()?.Trim();
        var recovered = known != null && IsWellFormed(known);
        var id = recovered ? known! : Hex(Guid.NewGuid());
        stored = Write(path, id);
        var outcome = recovered ? "recovered from the application's records" : "nothing to recover it from, a new one was made";
        if (problem != null) Log.Error($"device id {path} is damaged ({problem}); {kept}; {outcome}");
        else if (recovered) Log.Warning($"device id {path} was missing; {outcome}");
        return id;
    }

    /// The identifier's text, as Guid's own "N" format writes it: its first three fields as numbers
    /// (their bytes in reverse), then its last eight bytes, in lowercase hexadecimal. Written out
    /// here because the runtime's first formatting of a GUID costs a fresh device's start over ten
    /// milliseconds.
    internal static string Hex(Guid id)
    {
        Span<byte> bytes = stackalloc byte[16];
        id.TryWriteBytes(bytes);
        Span<char> text = stackalloc char[32];
        var at = 0;
        foreach (var index in (ReadOnlySpan<int>)[3, 2, 1, 0, 5, 4, 7, 6, 8, 9, 10, 11, 12, 13, 14, 15])
        {
            text[at++] = "0123456789abcdef"[bytes[index] >> 4];
            text[at++] = "0123456789abcdef"[bytes[index] & 0xF];
        }
        return new string(text);
    }

    public static bool IsWellFormed(string id) => id.Length == 32 && id.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    // The problem with the file, or null when it is sound (stored set) or absent.
    private static string? Read(string path, out string? stored)
    {
        stored = null;
        string text;
        try
        {
            if (!File.Exists(path)) return null;
            var read = BoundedFile.ReadText(path, MaxBytes, out var tooLarge);
            if (read == null) return tooLarge;
            text = read.Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "it cannot be read: " + e.Message;
        }
        if (IsWellFormed(text))
        {
            stored = text;
            return null;
        }
        return text.Length == 0 ? "it is empty" : $"{text.Length} characters, not the 32 hexadecimal digits it is made of";
    }

    // A temporary file of its own, flushed, then renamed over the old one; false when it could not be.
    private static bool Write(string path, string id)
    {
        var temp = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(System.Text.Encoding.ASCII.GetBytes(id));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The identifier still holds for this run.
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
            Log.Warning("Cannot store the device identifier: " + e.Message);
            return false;
        }
    }
}
