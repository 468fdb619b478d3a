using System.Reflection;

namespace Ulvenca.Utils;

public sealed partial class Expose
{
    // Every type loaded when the wrapper is first used; names that name two types map to null.
    private static readonly Type[] AllTypes = LoadedTypes();
    private static readonly Dictionary<string, Type?> TypeByName = IndexByName(AllTypes);

    /// The runtime's own lookup, else a full or simple name that names one loaded type.
    public static Type? GetType(string name)
    {
        var type = Type.GetType(name);
        if (type is not null) return type;
        if (!TypeByName.TryGetValue(name, out type)) return null;
        return type ?? throw new AmbiguousMatchException(string.Format("Type '{0}' is ambigous. Use full name or assembly qualified name.", name));
    }

    public static Type GetType(IReadOnlyList<string> genericTypes) => GetType(genericTypes.Select(n => GetType(n)!).ToArray());

    /// One type, or a generic type definition followed by its type arguments.
    public static Type GetType(IReadOnlyList<Type> genericTypes)
    {
        if (genericTypes.Count == 0) throw new ArgumentException("Requires one or more Type objects", nameof(genericTypes));
        var first = genericTypes[0];
        if (genericTypes.Count == 1)
        {
            if (first.IsGenericTypeDefinition) throw new ArgumentException("Missing generic type parameter");
            return first;
        }
        if (!first.IsGenericTypeDefinition) throw new ArgumentException("Missing generic type definition");
        return first.MakeGenericType(genericTypes.Skip(1).ToArray());
    }

    private static Type[] LoadedTypes()
    {
        var types = new List<Type>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            try
            {
                types.AddRange(assembly.GetTypes());
            }
            catch (ReflectionTypeLoadException e)
            {
                types.AddRange(e.Types.OfType<Type>());
            }
        }
        return [.. types];
    }

    // A type without a namespace has equal full and simple names; it still names one type.
    private static Dictionary<string, Type?> IndexByName(Type[] types)
    {
        var byFullName = types.Where(t => t.FullName is not null).GroupBy(t => t.FullName!);
        var bySimpleName = types.GroupBy(t => t.Name);
        return byFullName.Concat(bySimpleName)
            .Select(g => (g.Key, Type: g.Count() == 1 ? g.First() : null))
            .GroupBy(p => p.Key)
            .ToDictionary(g => g.Key, g =>
            {
                var first = g.First().Type;
                return first is not null && g.All(p => p.Type == first) ? first : null;
            });
    }
}
