/*
 * Checks that a stateful behaviour module reads its state on first access, makes and stores a
 * default when there is no record, and writes later changes only through SaveState. The
 * constructor builds an app whose factory hands out one MemoryRecords and sets up a Keeper with
 * that app. The tests seed and inspect the same store directly, so a record has to be in place
 * before State is first read.
 */
using Engine;
using Ulvenca.Core;

namespace Core.Tests.Modules;

[Collection(StaticStateCollection.Name)]
public sealed class StatefullBehaviourModuleTests : IDisposable
{
    private readonly ModulesRig _fixture = new();
    private readonly MemoryRecords _records = new();
    private readonly Keeper _keeper;

    public StatefullBehaviourModuleTests()
    {
        // Has to precede Init: the factory's link names these two types, and type names resolve
        // only once registered.
        ModulesRig.Register(typeof(ISerializator), typeof(MemoryRecords));
        var app = new TestApp();
        app.Init(null, new EngineLogger(), new SingleFactory(_records), false);
        _keeper = new Node("Keeper").AddComponent<Keeper>();
        // Called by hand because the Keeper is not among the modules the factory lists, so the app
        // would not set it up.
        _keeper.SetUp(app);
    }

    public void Dispose() => _fixture.Dispose();

    [Serializable]
    public sealed class KeeperState
    {
        public int level = 1;
    }

    private sealed class Keeper : StatefullBehaviourModule<KeeperState>;

    [Fact]
    public void Without_a_stored_record_the_default_is_made_and_written()
    {
        var state = _keeper.State;

        Assert.Equal(1, state.level);
        Assert.Equal("""{"level":1}""", _records.Stored["KeeperState"]);
        Assert.Equal(1, _records.Writes);
    }

    [Fact]
    public void A_stored_record_is_loaded_once_and_nothing_is_written_until_saved()
    {
        _records.Stored["KeeperState"] = """{"level":7}""";

        var state = _keeper.State;
        // Changes only the object in memory; the store keeps level 7 until SaveState runs, which
        // is why no write is counted below.
        state.level = 8;

        Assert.Same(state, _keeper.State);
        Assert.Equal(0, _records.Writes);
        Assert.Equal(1, _records.Reads);

        _keeper.SaveState();
        Assert.Equal("""{"level":8}""", _records.Stored["KeeperState"]);
    }

    private sealed class SingleFactory(IModule module) : IModuleFactory
    {
        public T? CreateModule<T>() where T : class => module as T;

        /// <summary>
        /// Ignores which link is asked for, which is enough because GetModuleLinks offers a single
        /// one.
        /// </summary>
        public IModule? CreateModule(ModuleLink link) => module;

        public IEnumerable<ModuleLink> GetModuleLinks() => [ModuleLink.Create(typeof(MemoryRecords), typeof(ISerializator), null, null)];
    }

    /// A record store over a dictionary, counting reads and writes.
    private sealed class MemoryRecords : Module, ISerializator
    {
        public Dictionary<string, string> Stored { get; } = new();

        public int Reads { get; private set; }

        public int Writes { get; private set; }

        public T? Deserialize<T>() => (T?)Deserialize(typeof(T));

        public object? Deserialize(Type type)
        {
            Reads++;
            // A missing record still counts as a read, and the null result leads the module to
            // make its default.
            return Stored.TryGetValue(type.Name, out var json) ? JsonRecords.FromJson(json, type) : null;
        }

        public T Deserialize<T>(T objectToOverwrite) => objectToOverwrite;

        public void Serialize<T>(T data, bool overwrite) => Serialize(data!, typeof(T), overwrite);

        public void Serialize(object data, Type type, bool overwrite)
        {
            Writes++;
            // Records are keyed by the short type name, so two state types with equal names in
            // different namespaces would overwrite each other.
            Stored[type.Name] = JsonRecords.ToJson(data);
        }

        public bool Exists<T>() => Exists(typeof(T));

        public bool Exists(Type type) => Stored.ContainsKey(type.Name);

        public void Delete<T>() => Delete(typeof(T));

        public void Delete(Type type) => Stored.Remove(type.Name);
    }
}
