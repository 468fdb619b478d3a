using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// Makes components through their parameterless constructor (public or not), so declared
/// initialisers run. A class is made by the runtime's activator at first; one made often (cloned
/// templates) gets a compiled constructor call, which costs more to make than a few activations.
internal static class ComponentFactory
{
    private const int CompileAfter = 256;

    private static readonly ConcurrentDictionary<Type, Maker> Makers = new();

    public static Component Create(Type type) => Makers.GetOrAdd(type, static t => new Maker(t)).Make();

    private sealed class Maker
    {
        private readonly ConstructorInfo _ctor;
        private Func<Component>? _compiled;
        private int _made;

        public Maker(Type type)
        {
            _ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new ArgumentException($"{type.Name} has no parameterless constructor.", nameof(type));
        }

        public Component Make()
        {
            if (_compiled != null) return _compiled();
            // A race at worst compiles twice.
            if (++_made >= CompileAfter) _compiled = Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(_ctor), typeof(Component))).Compile();
            return (Component)Activator.CreateInstance(_ctor.DeclaringType!, nonPublic: true)!;
        }
    }
}
