/*
 * Provides the types that the Expose tests reach by reflection. ExposeProbe offers one member for
 * each kind of access, while the small types below serve constructor matching and generic type
 * checks.
 */
namespace Ui.Tests.Reflection;

internal sealed class ExposeProbe
{
    private readonly Dictionary<string, int> _scores = new();
    /// <summary>
    /// Starts at 7 so that reading 9 later proves a write arrived.
    /// </summary>
    private int _secret = 7;

    public Func<int, int>? Transform;

    public ExposeProbe()
    {
    }

    /// <summary>
    /// Private, so it can be reached from the tests only by reflection.
    /// </summary>
    private ExposeProbe(string name) => Name = name;

    public string Name { get; set; } = "probe";

    public int Secret => _secret;

    public int this[string key]
    {
        get => _scores[key];
        set => _scores[key] = value;
    }

    public int Add(int a, int b) => a + b;

    /// <summary>
    /// Overloaded with the object version; the distinct prefixes reveal which one ran.
    /// </summary>
    public string Describe(string text) => "text " + text;

    public string Describe(object? thing) => "object " + thing;

    public T Echo<T>(T value) => value;

    public void Fail() => throw new InvalidOperationException("boom");

    public static string Shout(string text) => text.ToUpperInvariant();
}

/// Built only from an object, never from a text or a number.
internal sealed class Boxed(object content)
{
    public object Content { get; } = content;
}

internal class Shelf<T>;

internal sealed class BookShelf : Shelf<string>;
