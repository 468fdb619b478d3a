using System.Numerics;
using Engine;

namespace Ulvenca.Core;

public static class ExtentionMethods
{
    private static System.Random? _random;

    private static System.Random Generator => _random ??= new System.Random(Environment.TickCount);

    public static bool IsValid(this float num) => !float.IsNaN(num) && !float.IsInfinity(num);

    /// Cuts the extension of the last path segment; a path whose file has none stays as it is.
    public static string RemoveExtention(this string path)
    {
        var segmentStart = path.LastIndexOfAny(['/', '\\']) + 1;
        var dot = path.LastIndexOf('.');
        if (dot < segmentStart || dot == path.Length - 1) return path;
        return path[..dot];
    }

    public static float Remap(this float value, float from1, float to1, float from2, float to2) =>
        from2 + (value - from1) / (to1 - from1) * (to2 - from2);

    public static float Remap(this int value, float from1, float to1, float from2, float to2) =>
        Remap((float)value, from1, to1, from2, to2);

    public static void CopyToClipboard(this string str) => AppHost.Clipboard = str;

    public static Color SetAlpha(this Color color, float alpha)
    {
        color.a = alpha;
        return color;
    }

    public static float DivideFloat(BigInteger a, BigInteger b, int precision)
    {
        if (b.IsZero) return 0f;
        return (float)(a * precision / b) / precision;
    }

    /// baseValue × coefficient^exponent with the coefficient fixed to 1/precision steps; the
    /// truncating division comes last.
    public static BigInteger BigPow(float coefficient, BigInteger baseValue, int exponent, int precision)
    {
        var c = new BigInteger((long)(precision * coefficient));
        return baseValue * BigInteger.Pow(c, exponent) / BigInteger.Pow(precision, exponent);
    }

    public static IEnumerable<T?> GetValues<T>(this IEnumerable<LinkTo<T>?> links) where T : class
    {
        foreach (var link in links) yield return link is null ? null : link.Value;
    }

    /// Each item after its dependencies, depth first. Without throwOnCycle a cycle is cut at the
    /// item met twice.
    public static List<T> TopologicalSort<T>(this IEnumerable<T> source, Func<T, IEnumerable<T>> dependencies, bool throwOnCycle = false)
        where T : notnull
    {
        var sorted = new List<T>();
        var visited = new HashSet<T>();
        var done = new HashSet<T>();
        foreach (var item in source) Visit(item, dependencies, throwOnCycle, sorted, visited, done);
        return sorted;
    }

    public static List<T> DeepCopy<T>(this List<T> list) where T : IDeepCopy<T>
    {
        var copy = new List<T>(list.Capacity);
        foreach (var item in list) copy.Add(item.DeepCopy());
        return copy;
    }

    public static T? Random<T>(this IEnumerable<T> collection)
    {
        var count = collection.Count();
        if (count == 0) return default;
        var index = Generator.Next(count);
        foreach (var item in collection)
        {
            if (index-- == 0) return item;
        }
        return default;
    }

    public static void Shuffle<T>(this List<T> list) => ShuffleInPlace(list);

    public static void Shuffle<T>(this T[] array) => ShuffleInPlace(array);

    private static void ShuffleInPlace<T>(IList<T> items)
    {
        for (var n = items.Count; n > 1; n--)
        {
            var j = Generator.Next(n);
            (items[j], items[n - 1]) = (items[n - 1], items[j]);
        }
    }

    private static void Visit<T>(T item, Func<T, IEnumerable<T>> dependencies, bool throwOnCycle, List<T> sorted, HashSet<T> visited, HashSet<T> done)
        where T : notnull
    {
        if (!visited.Add(item))
        {
            if (throwOnCycle && !done.Contains(item)) throw new InvalidOperationException("Cyclic dependency found");
            return;
        }
        foreach (var dependency in dependencies(item))
        {
            if (dependency is not null) Visit(dependency, dependencies, throwOnCycle, sorted, visited, done);
        }
        sorted.Add(item);
        done.Add(item);
    }
}
