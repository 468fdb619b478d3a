using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Host.Tests;

/// A pseudo-terminal for a run to write to as to the operator's: closing it is the terminal's
/// window closed, after which every write of the run fails.
internal sealed class Terminal : IDisposable
{
    private const int ReadWrite = 2;
    private const int NoControllingTerminal = 0x100;
    // Else the run inherits the terminal's other side and it never closes.
    private const int CloseOnExec = 0x80000;

    private readonly FileStream _master;
    private readonly StreamReader _reader;

    private Terminal(FileStream master, string path)
    {
        _master = master;
        _reader = new StreamReader(master, Encoding.UTF8);
        Path = path;
    }

    /// The terminal's device, for the run to open.
    public string Path { get; }

    public static Terminal Open()
    {
        var fd = posix_openpt(ReadWrite | NoControllingTerminal | CloseOnExec);
        if (fd < 0) throw new InvalidOperationException("posix_openpt failed: " + Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var name = new StringBuilder(256);
        if (grantpt(fd) != 0 || unlockpt(fd) != 0 || ptsname_r(fd, name, name.Capacity) != 0)
        {
            handle.Dispose();
            throw new InvalidOperationException("the terminal could not be opened: " + Marshal.GetLastPInvokeError());
        }
        return new Terminal(new FileStream(handle, FileAccess.ReadWrite, 1), name.ToString());
    }

    /// The next line the run wrote; null once it has closed its side.
    public string? ReadLine()
    {
        try
        {
            return _reader.ReadLine();
        }
        catch (IOException)
        {
            // A terminal whose last writer has gone answers reads with an error.
            return null;
        }
    }

    /// Closes the terminal; read nothing meanwhile on another thread, or the close waits for it.
    public void Dispose()
    {
        _reader.Dispose();
        _master.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int posix_openpt(int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int grantpt(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int unlockpt(int fd);

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)]
    private static extern int ptsname_r(int fd, StringBuilder name, nint length);
}
