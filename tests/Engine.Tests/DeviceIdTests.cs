/*
 * Each test puts a device identifier file in a folder of its own, or leaves it out, and then reads
 * the identifier through AppServices. The checks cover the identifier returned, the file left
 * behind, any damaged copy set aside and the lines logged. The constructor makes a capturing hub
 * the active one, which is process-wide, and Dispose withdraws it.
 */
using System.Text.RegularExpressions;

namespace Engine.Tests;

/// The device identifier file: read only in the form the engine makes it, a damaged one kept
/// beside and reported, the identifier taken again from the application's records where it can.
[Collection(StaticStateCollection.Name)]
public sealed partial class DeviceIdTests : IDisposable
{
    /// <summary>
    /// Both constants have the valid form but differ, so a result shows whether it came from the
    /// file or from the recovery.
    /// </summary>
    private const string Kept = "0123456789abcdef0123456789abcdef";
    private const string Recovered = "fedcba9876543210fedcba9876543210";

    private readonly string _folder = Directory.CreateTempSubdirectory("device-id-").FullName;
    private readonly CaptureLogSink _log = new();
    private readonly LogHub _hub;

    public DeviceIdTests()
    {
        _hub = new LogHub(_log);
        LogHub.Active = _hub;
    }

    private string FilePath => Path.Combine(_folder, AppServices.DeviceIdFileName);

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex MadeForm();

    /// <summary>
    /// Hex must give 32 lowercase digits without dashes, as format "N" does. The rows include
    /// leading zeros, which a number format could drop, and values whose byte order would show if
    /// it were mixed up.
    /// </summary>
    [Theory]
    [InlineData("00000000-0000-0000-0000-000000000000")]
    [InlineData("0123abcd-4567-89ef-fedc-ba9876543210")]
    [InlineData("ffffffff-ffff-ffff-ffff-ffffffffffff")]
    [InlineData("8e1f0a2b-3c4d-4e5f-9a6b-7c8d9e0f1a2b")]
    public void A_new_identifier_is_written_as_the_runtime_writes_a_guid(string id) =>
        Assert.Equal(Guid.Parse(id).ToString("N"), DeviceIdFile.Hex(Guid.Parse(id)));

    public void Dispose()
    {
        LogHub.ClearActive(_hub);
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// A missing file is reported only if the records supply an identifier: with neither, a new one
    /// is made without a word. A trailing newline is no damage, but uppercase digits are. What the
    /// records return must have the valid form too, so "not-an-id-of-ours" leads to a new
    /// identifier.
    /// </summary>
    [Theory]
    // content of the file (null: no file), what the application's records know, the id used, the line
    [InlineData(Kept, Recovered, Kept, null)]
    [InlineData(Kept + "\n", null, Kept, null)]
    [InlineData(null, null, "new", null)]
    [InlineData(null, Recovered, Recovered, "device id {0} was missing; recovered from the application's records")]
    [InlineData("0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef01234567",
        Recovered, Recovered, "device id {0} is damaged (120 characters, not the 32 hexadecimal digits it is made of); kept as '{1}'; recovered from the application's records")]
    [InlineData("0123456789abc", Recovered, Recovered, "device id {0} is damaged (13 characters, not the 32 hexadecimal digits it is made of); kept as '{1}'; recovered from the application's records")]
    [InlineData("", null, "new", "device id {0} is damaged (it is empty); kept as '{1}'; nothing to recover it from, a new one was made")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF", "not-an-id-of-ours", "new",
        "device id {0} is damaged (32 characters, not the 32 hexadecimal digits it is made of); kept as '{1}'; nothing to recover it from, a new one was made")]
    public void A_damaged_or_missing_id_is_kept_beside_told_once_and_recovered_where_the_records_know_it(string? content, string? known,
        string expected, string? line)
    {
        if (content != null) File.WriteAllText(FilePath, content);
        var app = new AppServices(_folder) { DeviceIdentifierRecovery = () => known };

        var id = app.DeviceUniqueIdentifier;

        Assert.Matches(MadeForm(), id);
        // "new" marks an identifier that cannot be known beforehand. This line then compares it
        // with itself, and the next makes sure it is neither of the constants.
        Assert.Equal(expected == "new" ? id : expected, id);
        Assert.Equal(expected == "new", id is not Kept and not Recovered);
        // This instance is given no recovery, so it can return the same identifier only by reading
        // the repaired file.
        Assert.Equal(id, new AppServices(_folder).DeviceUniqueIdentifier);
        // Trimmed because a valid file that ends in a newline is left as it is.
        Assert.Equal(id, File.ReadAllText(FilePath).Trim());
        var aside = Directory.GetFiles(_folder, AppServices.DeviceIdFileName + ".damaged-*");
        // A copy is expected only when there was content and a line was logged, that is, for a
        // damaged file. It must hold the old content unchanged.
        Assert.Equal(line != null && content != null ? [content] : Array.Empty<string>(), aside.Select(File.ReadAllText));
        Assert.Equal(line == null ? [] : [string.Format(line, FilePath, aside.SingleOrDefault())], _log.Entries.Select(e => e.Text));
        // No temporary file may remain in the folder once the identifier has been written.
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void A_file_larger_than_an_id_ever_is_is_moved_aside_unread()
    {
        const long size = 200L * 1024 * 1024;
        // SetLength gives the file its size without the test having to build or write 200 MB.
        using (var file = File.Create(FilePath)) file.SetLength(size);
        var app = new AppServices(_folder) { DeviceIdentifierRecovery = () => Recovered };

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var id = app.DeviceUniqueIdentifier;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal(Recovered, id);
        // Reading the file into memory on this thread would allocate far more than 1 MB, so the
        // limit shows that it was judged by its length alone.
        Assert.InRange(allocated, 0, 1024 * 1024);
        var aside = Assert.Single(Directory.GetFiles(_folder, AppServices.DeviceIdFileName + ".damaged-*"));
        Assert.Equal(size, new FileInfo(aside).Length);
        Assert.Equal($"device id {FilePath} is damaged ({size} bytes, more than the {DeviceIdFile.MaxBytes} bytes it may hold); kept as '{aside}'; " +
                     "recovered from the application's records", Assert.Single(_log.Entries).Text);
    }
}
