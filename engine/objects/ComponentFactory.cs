using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// Makes components through their parameterless constructor (public or not), so declared
/// initialisers run. The runtime's activator keeps what it needs per class and then calls the
/// constructor as fast as a compiled call does; compiling one would only cost the start-up.
internal static class ComponentFactory
{
    private static readonly ConcurrentDictionary<Type, Maker> Makers = new();

    public static Component Create(Type type) => Makers.GetOrAdd(type, static t => new Maker(t)).Make();

    private sealed class Maker
    {
        private readonly Type _type;

        public Maker(Type type)
        {
            if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
                throw new ArgumentException($"{type.Name} has no parameterless constructor.", nameof(type));
            _type = type;
        }

        public Component Make() => (Component)Activator.CreateInstance(_type, nonPublic: true)!;
    }
}
