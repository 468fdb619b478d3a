/*
 * Supplies the record types that the JSON read and write tests share. Their initialisers are
 * deliberate test values: a test tells from them whether a constructor ran, a member was skipped
 * or a null was replaced. Field order also matters, because the expected texts list members in
 * declaration order, base class first.
 */
namespace Engine.Tests;

/// Small record types for the serializer tests.
public static class JsonTestRecords
{
    public enum Mood { Calm = 0, Angry = 7 }

    public sealed class Asset : EngineObject
    {
        public int level = 1;
        public Asset? other;
    }

    [Serializable]
    public class Base
    {
        public int baseValue = 1;
        /// <summary>
        /// The only private field here that appears in the JSON, thanks to its attribute; _hidden
        /// below has none and stays out.
        /// </summary>
        [Serialized] private string _secret = "s";
        private int _hidden = 5;

        public string Secret => _secret;
        public int Hidden => _hidden;
        public void SetSecret(string value) => _secret = value;
    }

    [Serializable]
    public sealed class Derived : Base
    {
        public string? text = "t";
        public Mood mood = Mood.Angry;
        public Inner? inner;
        public List<int>? numbers;
        public string[]? names;
        public Asset? asset;
        public Vector3 position = new(1f, 2.5f, -3f);
        /// <summary>
        /// From here to the end of the class nothing reaches the JSON, each member for a reason of
        /// its own: marked as non-serialized, static, read-only, a delegate, a dictionary or a
        /// property.
        /// </summary>
        [NonSerialized] public int skipped = 9;
        public static int Shared = 3;
        public readonly int fixedValue = 4;
        public Action? callback;
        public Dictionary<string, int>? map;
        public int Property { get; set; } = 8;
    }

    /// No parameterless constructor: read records are made without running any.
    public sealed class Keyed(string key)
    {
        public string key = key;
        public int count = 5;
    }

    [Serializable]
    public sealed class Inner
    {
        public int value = 42;
        /// <summary>
        /// Contains its own type only through a list, and a null list is written as [], so a
        /// default Inner ends there and does not nest further.
        /// </summary>
        public List<Inner>? children;
    }

    [Serializable]
    public sealed class Numbers
    {
        public long l;
        public ulong ul;
        public float f;
        public double d;
    }

    [Serializable]
    public sealed class Chain
    {
        public int id;
        public Chain? next;
    }

    [Serializable]
    public sealed class Config
    {
        public int count = 3;
        public bool enabled = true;
        public float ratio = 0.5f;
        public string label = "default";
        public Inner inner = new();
        public List<string> tags = ["a"];
        public Asset? icon;

        /// <summary>
        /// Private, so a reader has to reach it by reflection for the defaults above to apply;
        /// tests use Make instead.
        /// </summary>
        private Config()
        {
        }

        public static Config Make() => new();
    }

    [Serializable]
    public struct Motion
    {
        public Vector2 a;
        public Vector3 b;
        public Quaternion c;
    }

    [Serializable]
    public sealed class Hooked : IRecordHooks
    {
        public string name = "";
        public string stamp = "";
        public Counter counter;
        public List<Hooked> children = [];
        /// <summary>
        /// The counters are kept out of the JSON, so a read record starts them at zero and they
        /// count only its own hook calls.
        /// </summary>
        [NonSerialized] public int beforeWrites;
        [NonSerialized] public int afterReads;
        [NonSerialized] public bool childrenReadFirst;

        public void OnBeforeWrite()
        {
            beforeWrites++;
            // Changes a serialized field during the hook, so the written text reveals whether the
            // hook ran first and how often.
            stamp = "w" + beforeWrites;
        }

        public void OnAfterRead()
        {
            afterReads++;
            // True for an empty list as well, so it says something only when there are children.
            childrenReadFirst = children.TrueForAll(c => c.afterReads == 1);
        }
    }

    /// Like a big number: the value is kept as text, which the hooks refresh around a write and a read.
    [Serializable]
    public struct Counter : IRecordHooks
    {
        /// <summary>
        /// The only part that is written; value is derived from it after a read and must be turned
        /// back into text before a write.
        /// </summary>
        public string stringValue;
        [NonSerialized] public long value;

        public void OnBeforeWrite() => stringValue = value.ToString(System.Globalization.CultureInfo.InvariantCulture);

        /// <summary>
        /// Missing or unparsable text gives 0 and raises no error.
        /// </summary>
        public void OnAfterRead() => value = long.TryParse(stringValue, out var v) ? v : 0;
    }
}
