using System.Runtime.InteropServices;

namespace Engine.Tests;

/// The bound of a small file of the device, at its exact edge: a file of the bound is read whole,
/// one byte more is refused unread, whether its length is known (a file) or not (a pipe).
public sealed class BoundedFileTests : IDisposable
{
    // A pipe is read a page at a time: at this bound its first page ends exactly at the edge.
    private const int Bound = 4096;

    private readonly string _folder = Directory.CreateTempSubdirectory("bounded-file-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// measured: only asked whether it is past the bound, as for a file that something else reads.
    [Theory]
    [InlineData(Bound, false, false)]
    [InlineData(Bound + 1, false, false)]
    [InlineData(Bound, true, false)]
    [InlineData(Bound + 1, true, false)]
    [InlineData(Bound, false, true)]
    [InlineData(Bound + 1, false, true)]
    [InlineData(Bound, true, true)]
    [InlineData(Bound + 1, true, true)]
    public void A_file_of_exactly_its_bound_is_read_and_one_byte_more_is_refused(int size, bool pipe, bool measured)
    {
        var path = Path.Combine(_folder, "file");
        var bytes = Enumerable.Range(0, size).Select(i => (byte)i).ToArray();
        Thread? writer = null;
        if (pipe)
        {
            Assert.Equal(0, mkfifo(path, 0b110_000_000));
            writer = new Thread(() => Feed(path, bytes)) { IsBackground = true };
            writer.Start();
        }
        else
        {
            File.WriteAllBytes(path, bytes);
        }

        if (measured)
        {
            var held = BoundedFile.Exceeds(path, Bound);
            writer?.Join();
            Assert.Equal(size <= Bound ? null : (pipe ? "" : $"{size} bytes, ") + $"more than the {Bound} bytes it may hold", held);
            return;
        }
        var read = BoundedFile.Read(path, Bound, out var tooLarge);
        writer?.Join();

        if (size <= Bound)
        {
            Assert.Equal(bytes, read);
            Assert.Equal("", tooLarge);
        }
        else
        {
            Assert.Null(read);
            Assert.EndsWith($"more than the {Bound} bytes it may hold", tooLarge);
        }
    }

    // The pipe's reader may stop before everything is written: the rest has nowhere to go.
    private static void Feed(string path, byte[] bytes)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Write);
            stream.Write(bytes);
        }
        catch (IOException)
        {
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);
}
