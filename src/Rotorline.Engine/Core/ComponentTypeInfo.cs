using System.Collections.Concurrent;
using System.Reflection;

namespace Rotorline.Engine;

/// <summary>Which hooks a component type overrides, so that only those components enter the frame lists.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        HasStart = Overrides(type, "Start");
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
        HasFixedUpdate = Overrides(type, "FixedUpdate");
        HasCollisionEnter = Overrides(type, "OnCollisionEnter", typeof(Collision));
    }

    public bool HasStart { get; }
    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasFixedUpdate { get; }

    /// <summary>Listens to collisions: a contact makes its <see cref="Collision"/> only for such a component.</summary>
    public bool HasCollisionEnter { get; }

    public static ComponentTypeInfo Get(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, parameters, null);
        return method != null && method.DeclaringType != typeof(Component);
    }
}
