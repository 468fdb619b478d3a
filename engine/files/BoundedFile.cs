using System.Globalization;
using System.Text;

namespace Engine;

/// Reads the small files the device keeps, each within a bound well above what the game writes
/// there. A file past its bound is damage, not data: it is never read whole to find that out, so
/// memory stays flat whatever stands in the file's place.
public static class BoundedFile
{
    /// The file's bytes; null when it holds more than maxBytes, tooLarge then saying how much.
    public static byte[]? Read(string path, int maxBytes, out string tooLarge)
    {
        tooLarge = "";
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        // A device or a pipe has no length of its own: reading stops one byte past the bound.
        var length = stream.CanSeek ? stream.Length : -1;
        if (length > maxBytes)
        {
            tooLarge = TooLarge(length, maxBytes);
            return null;
        }
        var bytes = new byte[Math.Min(maxBytes + 1L, Math.Max(length, 0) + 4096)];
        var read = 0;
        while (true)
        {
            if (read == bytes.Length)
            {
                if (read > maxBytes)
                {
                    tooLarge = TooLarge(-1, maxBytes);
                    return null;
                }
                Array.Resize(ref bytes, (int)Math.Min(maxBytes + 1L, bytes.Length * 2L));
            }
            var count = stream.Read(bytes, read, bytes.Length - read);
            if (count == 0) break;
            read += count;
        }
        return bytes.AsSpan(0, read).ToArray();
    }

    /// Whether the file holds more than maxBytes, found out without keeping what it holds: null
    /// when it is within the bound, else how much it holds.
    public static string? Exceeds(string path, int maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        if (stream.CanSeek) return stream.Length > maxBytes ? TooLarge(stream.Length, maxBytes) : null;
        var buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
        for (long read = 0; ;)
        {
            var count = stream.Read(buffer);
            if (count == 0) return null;
            if ((read += count) > maxBytes) return TooLarge(-1, maxBytes);
        }
    }

    /// The same as UTF-8 text, without the byte-order mark that File.ReadAllText drops too.
    public static string? ReadText(string path, int maxBytes, out string tooLarge)
    {
        var bytes = Read(path, maxBytes, out tooLarge);
        if (bytes == null) return null;
        var text = bytes.AsSpan();
        if (text.StartsWith(Encoding.UTF8.Preamble)) text = text[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(text);
    }

    private static string TooLarge(long length, int maxBytes) =>
        (length > 0 ? length.ToString(CultureInfo.InvariantCulture) + " bytes, " : "") +
        $"more than the {maxBytes.ToString(CultureInfo.InvariantCulture)} bytes it may hold";
}
