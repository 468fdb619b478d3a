/*
 * Asks the running server for its health over plain HTTP while the store beneath it is in good
 * order or broken in one chosen way. Each case makes a Rig on a folder of its own, upsets the
 * store through its files or its own members, and then looks at the status and, in the first test,
 * the exact body. Health sends the request and makes the checks that hold for any answer. The rig
 * must be gone before Dispose deletes the folder, which the await using in each test sees to.
 */
using System.Text.Json;
using Backend.Local;

namespace Backend.Tests.Local;

/// GET /health, as an operator's probe asks it, with no ticket: 200 while the store takes writes,
/// 503 and the reason in a few words when it cannot, and nothing more of what failed.
public sealed class HealthTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each case starts with an empty
    /// folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("backend-health-").FullName;
    private readonly HttpClient _http = new();

    public void Dispose()
    {
        _http.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private string DatabasePath => Path.Combine(_folder, "backend.db");

    [Theory]
    [InlineData("well", 200, null)]
    [InlineData("disk full", 503, "the disk is full")]
    [InlineData("database removed", 503, "the database was removed")]
    [InlineData("log lost", 503, "the database's log was lost")]
    [InlineData("database unwritable", 503, "the database cannot be written")]
    public async Task The_probe_answers_whether_the_store_takes_writes_and_if_not_why(string state, int status, string? reason)
    {
        await using var rig = await Rig.Create(Rig.Http, new LocalBackendOptions { DataDirectory = _folder });
        await rig.Login("device");
        using var reading = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        Task? heldRead = null;
        switch (state)
        {
            case "disk full":
                // Reports no free bytes for whichever folder is asked about, so the disk need not
                // really be filled.
                rig.Backend.Store.FreeBytes = _ => 0;
                break;
            case "database removed":
                File.Delete(DatabasePath);
                break;
            case "log lost":
                // A read under way keeps the store from starting its log anew.
                heldRead = Task.Run(() => rig.Backend.Store.Read(_ =>
                {
                    reading.Set();
                    // The wait is bounded so that a test that fails before release is set does not
                    // hold the read for good.
                    return release.Wait(TimeSpan.FromMinutes(1));
                }));
                // The deletion must wait until the read is known to be under way; otherwise the
                // store could start its log anew and the loss would not show.
                reading.Wait();
                File.Delete(DatabasePath + "-wal");
                break;
            case "database unwritable":
                // The files stay in place and there is room, so what is left to report is the
                // general reason that the database cannot be written.
                rig.Backend.Store.Exclusive(db => db.Execute("DROP TABLE meta"));
                break;
        }

        var (answered, body) = await Health(rig);
        // Set in every state, though only the held read waits for it. It comes before the asserts
        // so that a failing one does not leave the read open while the rig is disposed.
        release.Set();
        if (heldRead != null) await heldRead;

        Assert.Equal(status, answered);
        Assert.Equal(reason == null ? """{"status":"ok"}""" : $$"""{"status":"unavailable","reason":"{{reason}}"}""", body);
    }

    [Fact]
    public async Task The_probe_is_well_again_once_the_disk_has_room()
    {
        await using var rig = await Rig.Create(Rig.Http, new LocalBackendOptions { DataDirectory = _folder });
        var room = 0L;
        // The lambda reads the variable at each call, so setting room later changes the next
        // answer while the same server keeps running.
        rig.Backend.Store.FreeBytes = _ => room;

        var full = await Health(rig);
        room = 1L << 30;
        var again = await Health(rig);

        Assert.Equal(503, full.Status);
        Assert.Equal(200, again.Status);
    }

    /// <summary>
    /// Server is taken as not null, so the rig must have been made with Rig.Http.
    /// </summary>
    private async Task<(int Status, string Body)> Health(Rig rig)
    {
        using var response = await _http.GetAsync(new Uri(rig.Server!.BaseAddress, "health"));
        var body = await response.Content.ReadAsStringAsync();
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        // Parse throws on a body that is not JSON; the document itself is not needed.
        using (JsonDocument.Parse(body)) { }
        return ((int)response.StatusCode, body);
    }
}
