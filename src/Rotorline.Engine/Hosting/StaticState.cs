using System.Reflection;

namespace Rotorline.Engine;

/// <summary>Marks a static method that puts a type's static state back as it was at start; run when a host starts.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ResetOnHostStartAttribute : Attribute
{
}

/// <summary>
/// The game keeps state in statics (events, singleton caches, flags) that outlive scenes, as designed.
/// Each new host starts clean: static event fields of the swept assemblies are cleared, methods marked
/// <see cref="ResetOnHostStartAttribute"/> run, and registered reset actions (for generic types) run.
/// </summary>
public static class StaticState
{
    private static readonly object Gate = new();
    private static readonly List<Action> Resets = new();
    private static readonly HashSet<Assembly> Swept = new();
    private static readonly Dictionary<Assembly, (FieldInfo[] Events, MethodInfo[] Methods)> Plans = new();

    /// <summary>Adds an assembly whose static events and reset methods are swept at every host start.</summary>
    public static void Sweep(Assembly assembly)
    {
        lock (Gate) Swept.Add(assembly);
    }

    /// <summary>Adds an action run at every host start (for example, a generic singleton's cache).</summary>
    public static void Register(Action reset)
    {
        lock (Gate) Resets.Add(reset);
    }

    internal static void ResetAll()
    {
        Action[] resets;
        Assembly[] assemblies;
        lock (Gate)
        {
            resets = Resets.ToArray();
            assemblies = Swept.ToArray();
        }
        foreach (var assembly in assemblies)
        {
            var (events, methods) = PlanFor(assembly);
            foreach (var f in events) f.SetValue(null, null);
            foreach (var m in methods) m.Invoke(null, null);
        }
        foreach (var reset in resets) reset();
    }

    private static (FieldInfo[] Events, MethodInfo[] Methods) PlanFor(Assembly assembly)
    {
        lock (Gate)
        {
            if (Plans.TryGetValue(assembly, out var plan)) return plan;
            var events = new List<FieldInfo>();
            var methods = new List<MethodInfo>();
            const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters || type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)) continue;
                foreach (var field in type.GetFields(flags))
                {
                    if (!field.IsInitOnly && !field.IsLiteral && typeof(Delegate).IsAssignableFrom(field.FieldType))
                        events.Add(field);
                }
                foreach (var method in type.GetMethods(flags))
                {
                    if (method.GetCustomAttribute<ResetOnHostStartAttribute>() != null && method.GetParameters().Length == 0)
                        methods.Add(method);
                }
            }
            plan = (events.ToArray(), methods.ToArray());
            Plans[assembly] = plan;
            return plan;
        }
    }
}
