using System.Text.Json;
using System.Text.Json.Serialization;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// Write plus read of a save-sized record (200 nested entries): the engine's serializer beside
/// System.Text.Json's serializer generated at build time (the baseline of the ratio) and its
/// reflection serializer, on the same record.
[MemoryDiagnoser]
public class JsonRecordsBench
{
    private static readonly JsonSerializerOptions ReflectionOptions = new() { IncludeFields = true };

    private BenchSave _save = null!;

    [GlobalSetup]
    public void Setup()
    {
        _save = new BenchSave();
        for (var i = 0; i < 200; i++)
        {
            _save.entries.Add(new BenchEntry
            {
                id = "quest_" + i,
                progress = i * 7,
                score = 1_000_000_000_000L + i,
                ratio = i / 3f,
                done = i % 2 == 0,
                state = (BenchState)(i % 3),
                steps = [i, i + 1, i + 2],
            });
        }
    }

    [Benchmark]
    public BenchSave? JsonRecords_WriteRead() => JsonRecords.FromJson<BenchSave>(JsonRecords.ToJson(_save));

    [Benchmark(Baseline = true)]
    public BenchSave? SystemTextJsonGenerated_WriteRead() =>
        JsonSerializer.Deserialize(JsonSerializer.Serialize(_save, BenchJsonContext.Default.BenchSave), BenchJsonContext.Default.BenchSave);

    [Benchmark]
    public BenchSave? SystemTextJsonReflection_WriteRead() =>
        JsonSerializer.Deserialize<BenchSave>(JsonSerializer.Serialize(_save, ReflectionOptions), ReflectionOptions);

    public enum BenchState
    {
        Locked,
        Active,
        Done,
    }

    [Serializable]
    public sealed class BenchSave
    {
        public string player = "player";
        public int version = 3;
        public List<BenchEntry> entries = [];
    }

    [Serializable]
    public sealed class BenchEntry
    {
        public string id = "";
        public int progress;
        public long score;
        public float ratio;
        public bool done;
        public BenchState state;
        public List<int> steps = [];
    }
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(JsonRecordsBench.BenchSave))]
internal sealed partial class BenchJsonContext : JsonSerializerContext;
