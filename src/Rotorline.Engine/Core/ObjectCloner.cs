/*
 * Copies an object tree in two passes that share one map from source instance to copy. Instantiate
 * has CloneObject build objects and shallow component clones from the root down, then runs
 * FixFields over the clones to redirect references that still point at the source. FixFields takes
 * its field list from PlanFor and hands each value to Process, which looks it up in the map,
 * copies it deeply or leaves it shared. The passes cannot be merged: a reference to a component
 * further down the tree resolves only once the whole tree is mapped.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Rotorline.Engine;

/// <summary>
/// Clones an object tree: objects, transforms and components, with every field copied. References
/// inside the tree (objects, components, delegates bound to them) point into the copy; collections and
/// [Serializable] data classes are copied deeply; anything else (shared assets, services) is shared.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldPlans = new();
    private static readonly ConcurrentDictionary<Type, bool> PlainTypes = new();
    private static readonly Func<object, object> ShallowCopy = CreateShallowCopy();

    /// <summary>
    /// Position and rotation are world values. Passing null for either keeps the source's local
    /// value, which then counts relative to the new parent.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"Cannot clone destroyed object '{original.Name}'.", nameof(original));

        // Keys compare by identity, so two distinct lists or data objects that happen to be equal
        // still get separate copies, while one instance reached through two fields is copied once.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var clones = new List<(Component Source, Component Copy)>();
        var root = CloneObject(original, null, map, clones);
        foreach (var (_, copy) in clones) FixFields(copy, map);

        if (parent != null)
        {
            // SetParent below keeps local values, so world input is converted here first. With an
            // unrotated, unscaled parent at (10,0,0), a requested (12,0,0) becomes local (2,0,0).
            if (position is { } p) root.Transform.LocalPosition = parent.InverseTransformPoint(p);
            if (rotation is { } r) root.Transform.LocalRotation = Quaternion.Inverse(parent.Rotation) * r;
            root.Transform.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            if (position is { } p) root.Transform.LocalPosition = p;
            if (rotation is { } r) root.Transform.LocalRotation = r;
            // Without a current host or an active scene the copy is still returned, but belongs to
            // no scene.
            var scene = GameHost.CurrentOrNull?.Scenes.ActiveScene;
            if (scene != null)
            {
                scene.AddRoot(root);
                root.AssignScene(scene);
            }
        }
        return root;
    }

    /// <summary>
    /// Builds one object and recurses into its children, filling map and clones on the way. The
    /// component clones it leaves behind still hold source references until FixFields has run on
    /// them.
    /// </summary>
    private static GameObject CloneObject(GameObject source, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> clones)
    {
        var copy = parent == null ? GameObject.CreateTemplate(source.Name) : new GameObject(source.Name, parent);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.SetActive(source.ActiveSelf);
        var st = source.Transform;
        copy.Transform.SetLocalPositionAndRotation(st.LocalPosition, st.LocalRotation);
        copy.Transform.LocalScale = st.LocalScale;
        map[source] = copy;
        // The transform is mapped separately because the component loop skips it; without this
        // entry, fields of type Transform would keep pointing into the source tree.
        map[st] = copy.Transform;

        var components = source.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // The new object already has its own transform, filled in above. A destroyed component
            // gets no map entry, so references to it are left as they are.
            if (c is Transform || c.Destroyed) continue;
            var clone = c.CloneShallow();
            clone.ResetEngineState(copy);
            copy.AddClonedComponent(clone);
            map[c] = clone;
            clones.Add((c, clone));
        }
        for (int i = 0; i < st.ChildCount; i++) CloneObject(st.GetChild(i).GameObject, copy.Transform, map, clones);
        return copy;
    }

    private static void FixFields(object target, Dictionary<object, object> map)
    {
        foreach (var field in PlanFor(target.GetType()))
        {
            var value = field.GetValue(target);
            if (value == null) continue;
            var fixedValue = Process(value, map);
            // Reflection hands out a value-type field as a boxed copy, and Process may fix that
            // box in place and return the same reference. It must be written back even when the
            // reference is unchanged, or the fix is lost.
            if (!ReferenceEquals(fixedValue, value) || field.FieldType.IsValueType) field.SetValue(target, fixedValue);
        }
    }

    /// <summary>
    /// Returns what a field or element should hold in the copy. Each container or data object is
    /// entered in the map before its contents are processed, so a cycle finds the unfinished copy
    /// instead of recursing forever.
    /// </summary>
    private static object? Process(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
            case string:
                return value;
            case GameObject:
            case Component:
                // Objects and components outside the cloned tree are not in the map, so the copy
                // refers to the same ones as the source.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate d:
                return Rebind(d, map);
        }

        var type = value.GetType();
        if (IsPlain(type)) return value;
        if (map.TryGetValue(value, out var done)) return done;

        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            map[value] = copy;
            // An array of plain elements, such as int[], is complete after Clone; only other
            // element types need a visit per item.
            if (!IsPlain(type.GetElementType()!))
            {
                for (int i = 0; i < copy.Length; i++) copy.SetValue(Process(copy.GetValue(i), map), i);
            }
            return copy;
        }

        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>))
            {
                var source = (IList)value;
                var copy = (IList)Activator.CreateInstance(type, source.Count)!;
                map[value] = copy;
                foreach (var item in source) copy.Add(Process(item, map));
                return copy;
            }
            if (def == typeof(Dictionary<,>))
            {
                var source = (IDictionary)value;
                // The comparer is carried over so that keys match by the same rule in the copy,
                // for example case-insensitive strings.
                var comparer = type.GetProperty("Comparer")!.GetValue(value);
                var copy = (IDictionary)Activator.CreateInstance(type, comparer)!;
                map[value] = copy;
                foreach (DictionaryEntry entry in source) copy[Process(entry.Key, map)!] = Process(entry.Value, map);
                return copy;
            }
            if (def == typeof(HashSet<>) || def == typeof(Queue<>))
            {
                var copy = Activator.CreateInstance(type, value)!;
                map[value] = copy;
                return copy;
            }
        }

        if (type.IsValueType)
        {
            // A boxed struct that holds references: fix its fields on the box.
            FixFields(value, map);
            return value;
        }

        // Only a type that carries the attribute itself is copied; a subclass without it falls
        // through and stays shared.
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            var copy = ShallowCopy(value);
            map[value] = copy;
            FixFields(copy, map);
            return copy;
        }

        return value; // shared: assets, services, anything not owned by the component
    }

    /// <summary>
    /// Handles each target of a multicast delegate separately and keeps their order. With one
    /// handler bound to a cloned component and one static handler, the first is recreated on the
    /// clone and the second is reused. If no target is mapped, the same delegate comes back and
    /// FixFields has nothing to write.
    /// </summary>
    private static Delegate? Rebind(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        bool changed = false;
        foreach (var part in d.GetInvocationList())
        {
            var piece = part;
            if (part.Target != null && map.TryGetValue(part.Target, out var newTarget))
            {
                piece = Delegate.CreateDelegate(part.GetType(), newTarget, part.Method);
                changed = true;
            }
            result = Delegate.Combine(result, piece);
        }
        return changed ? result : d;
    }

    /// <summary>Fields that may need fixing: declared on the type and its bases, below the engine's own base classes.</summary>
    private static FieldInfo[] PlanFor(Type type) => FieldPlans.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Goes up level by level with DeclaredOnly because a query on the derived type does not
        // return private fields of its bases.
        for (var current = t; current != null && current != typeof(Component) && current != typeof(object); current = current.BaseType)
        {
            foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || IsPlain(f.FieldType)) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });

    /// <summary>Types whose values are copied by a plain assignment: numbers, enums, strings, and structs made only of those.</summary>
    private static bool IsPlain(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)) return true;
        if (!type.IsValueType) return false;
        // Answers are cached per struct type. A struct of three floats is plain; one with a
        // GameObject field is not, since a class other than string fails the test above.
        return PlainTypes.GetOrAdd(type, static t =>
        {
            if (Nullable.GetUnderlyingType(t) is { } inner) return IsPlain(inner);
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (f.FieldType == t) continue;
                if (!IsPlain(f.FieldType)) return false;
            }
            return true;
        });
    }

    /// <summary>
    /// MemberwiseClone is protected, so it is bound through reflection as an open delegate whose
    /// argument becomes the instance to copy. The delegate is built once, which spares a reflective
    /// invoke per copy.
    /// </summary>
    private static Func<object, object> CreateShallowCopy()
    {
        var method = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
        return method.CreateDelegate<Func<object, object>>();
    }
}
