/*
 * Checks how the attribution plugin records its calls, in memory through Records and on disk as a
 * journal of JSON lines. A new PluginRig for each test supplies the data folder and captures the
 * log; the test then drives the plugin through its public calls and reads the journal back as raw
 * bytes or parsed lines. Some tests plant a file at the journal's path before the first event, so
 * what the plugin does with it shows in the file, the folder and the captured warnings. The rig
 * makes a process-wide world, which is why the class belongs to the static-state collection.
 */
using System.Text.Json;
using Platform.Attribution;

namespace Platform.Tests.Plugins;

[Collection(StaticStateCollection.Name)]
public sealed class AttributionPluginTests : IDisposable
{
    /// <summary>
    /// The test runner builds a new instance of the class per test, so the world exists before a
    /// plugin is constructed and takes its default folder from it.
    /// </summary>
    private readonly PluginRig _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Initialise_start_and_events_are_kept_in_memory_and_as_json_lines_in_the_data_folder_without_the_key()
    {
        var plugin = new AttributionPlugin();

        plugin.Initialize("secret-dev-key");
        plugin.Start();
        // The null value must come through as a null entry in memory and as a JSON null in the
        // file; dropping it would fail both checks.
        plugin.SendEvent("af_purchase", new Dictionary<string, string?> { ["af_price"] = "1.5", ["af_currency"] = "EUR", ["note"] = null });

        Assert.Equal(("secret-dev-key", true, true), (plugin.DevKey, plugin.IsInitialized, plugin.IsStarted));
        Assert.Equal(
            [AttributionRecordKind.Initialize, AttributionRecordKind.Start, AttributionRecordKind.Event],
            plugin.Records.Select(r => r.Kind));
        Assert.Equal([new("af_price", "1.5"), new("af_currency", "EUR"), new KeyValuePair<string, string?>("note", null)], plugin.Records[2].Values);

        Assert.Equal(Path.Combine(_world.DataPath, "attribution.jsonl"), plugin.FilePath);
        // Read as bytes because a text read would swallow a byte-order mark and hide it from the
        // check.
        var bytes = File.ReadAllBytes(plugin.FilePath);
        // JSON lines: the file starts with the first record, not a byte-order mark.
        Assert.Equal((byte)'{', bytes[0]);
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        Assert.DoesNotContain("secret-dev-key", text);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => JsonDocument.Parse(line).RootElement).ToArray();
        Assert.Equal(["initialize", "start", "event"], lines.Select(line => line.GetProperty("kind").GetString()));
        var values = lines[2].GetProperty("values");
        Assert.Equal("af_purchase", lines[2].GetProperty("name").GetString());
        Assert.Equal(["af_price", "af_currency", "note"], values.EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.Null, values.GetProperty("note").ValueKind);
    }

    [Fact]
    public void A_journal_begun_with_a_byte_order_mark_by_an_earlier_run_loses_it_and_keeps_its_lines()
    {
        var plugin = new AttributionPlugin();
        var earlier = "{\"kind\":\"start\",\"values\":{}}\n";
        // UTF8Encoding(true) makes WriteAllText put the three-byte mark in front of the line.
        File.WriteAllText(plugin.FilePath, earlier, new System.Text.UTF8Encoding(true));

        plugin.SendEvent("later", new Dictionary<string, string?>());
        // A second event shows that a plain append still works once the mark is gone.
        plugin.SendEvent("last", new Dictionary<string, string?>());

        var bytes = File.ReadAllBytes(plugin.FilePath);
        Assert.Equal((byte)'{', bytes[0]);
        var lines = System.Text.Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(earlier.TrimEnd('\n'), lines[0]);
        // The planted line has no name and maps to null, so the expected list also proves that it
        // was kept and stays first.
        Assert.Equal([null, "later", "last"], lines.Select(line => JsonDocument.Parse(line).RootElement)
            .Select(line => line.TryGetProperty("name", out var name) ? name.GetString() : null));
    }

    /// <summary>
    /// The bound is inclusive: exactly MaxFileBytes is still appended to, one byte more is put
    /// aside.
    /// </summary>
    [Theory]
    [InlineData(AttributionPlugin.MaxFileBytes, false)]
    [InlineData(AttributionPlugin.MaxFileBytes + 1L, true)]
    [InlineData(200L * 1024 * 1024, true)]
    public void A_journal_up_to_its_bound_is_appended_to_and_a_longer_one_is_kept_aside_unread_and_begun_anew(long size, bool keptAside)
    {
        var plugin = new AttributionPlugin();
        // SetLength gives the file its size without building the content in memory.
        using (var file = File.Create(plugin.FilePath)) file.SetLength(size);

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        plugin.SendEvent("later", new Dictionary<string, string?>());
        plugin.SendEvent("last", new Dictionary<string, string?>());
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        // Reading the 200 MiB case into memory would go far past this 1 MiB limit, which still
        // leaves room for two events.
        Assert.InRange(allocated, 0, 1024 * 1024);
        var warnings = _world.Log.Texts(Engine.LogLevel.Warning);
        if (!keptAside)
        {
            Assert.Empty(warnings);
            // Growth of 10 to 1000 bytes fits two short records and rules out a truncated or
            // restarted journal.
            Assert.InRange(new FileInfo(plugin.FilePath).Length, size + 10, size + 1000);
            return;
        }
        // The end of the name is not known here, so a pattern finds it. A single match also shows
        // that the second event moved nothing.
        var aside = Assert.Single(Directory.GetFiles(_world.DataPath, "attribution.jsonl.damaged-*"));
        Assert.Equal(size, new FileInfo(aside).Length);
        Assert.Equal($"Attribution: {plugin.FilePath} holds {size} bytes, more than the {AttributionPlugin.MaxFileBytes} bytes it may hold; " +
                     $"kept as '{aside}', a new journal is begun", Assert.Single(warnings));
        Assert.Equal(["later", "last"], File.ReadAllLines(plugin.FilePath).Select(line => JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()));
    }

    [Fact]
    public void A_journal_that_cannot_be_written_is_one_warning_and_the_records_stay_in_memory()
    {
        // A plain file in the folder's place makes the journal impossible to create, whatever
        // rights the test runs with.
        var blocked = Path.Combine(_world.DataPath, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var plugin = new AttributionPlugin(new AttributionOptions { DataFolder = blocked });

        plugin.SendEvent("a", new Dictionary<string, string?>());
        plugin.SendEvent("b", new Dictionary<string, string?>());

        Assert.Equal(["a", "b"], plugin.Records.Select(r => r.EventName));
        Assert.Single(_world.Log.Texts(Engine.LogLevel.Warning));
    }
}
