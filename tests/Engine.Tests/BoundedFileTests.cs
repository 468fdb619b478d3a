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

    [Theory]
    [InlineData(Bound, false)]
    [InlineData(Bound + 1, false)]
    [InlineData(Bound, true)]
    [InlineData(Bound + 1, true)]
    public void A_file_of_exactly_its_bound_is_read_and_one_byte_more_is_refused(int size, bool pipe)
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
