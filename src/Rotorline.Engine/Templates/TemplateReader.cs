/*
 * Builds a tree of game objects from XML text by reflection, in two passes. The constructor
 * indexes the component types a template may name, and reading does not change that index, so one
 * reader serves many templates. Read parses the text, then Fill walks the elements recursively,
 * creating objects and components while SetMembers assigns their fields and properties. References
 * to other objects are only queued during that walk and are resolved at the end, when the whole
 * tree exists. Mistakes in names, values and references surface as FormatException carrying the
 * source text the caller passed in.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Xml;

namespace Rotorline.Engine;

/// <summary>
/// Reads object templates from data files: an XML tree of objects, each with its placement, its components
/// and their values, so that designers add content without compiling.
/// <code>
/// &lt;Object name="EB_Meadow" tag="EnvBlock" layer="9" active="true"
///         position="0,0,0" rotation="0,0,0" scale="1,1,1"&gt;   (rotation: Euler degrees)
///   &lt;Component type="BoxCollider"&gt;
///     &lt;Set name="Size" value="40,10,40"/&gt;                  fields or properties, by name
///     &lt;Set name="Target" value="@Bounds"/&gt;                 a reference: '@' + path of names from the root
///     &lt;Set name="Body" value="@Drone/Body:Rigidbody"/&gt;     ... and ':' + a component type's name
///     &lt;Set name="Points"&gt;&lt;Item value="0,0,1"/&gt;&lt;Item value="0,0,2"/&gt;&lt;/Set&gt;   lists and arrays
///     &lt;Set name="Settings"&gt;&lt;Set name="Power" value="3"/&gt;&lt;/Set&gt;                [Serializable] records
///   &lt;/Component&gt;
///   &lt;Object name="Bounds" .../&gt;
/// &lt;/Object&gt;
/// </code>
/// Values: numbers (invariant culture), true/false, enum names ('|' joins flags), "x,y" / "x,y,z" vectors,
/// colours as "#RRGGBB[AA]" or "r,g,b[,a]", strings as written. Component types are looked up by name among
/// the public component types of the assemblies given to the reader; nothing else can be created.
/// </summary>
public sealed class TemplateReader
{
    /// <summary>The extension of template files in the assets folder.</summary>
    public const string Extension = ".template";

    /// <summary>
    /// Each type is held under its full name and, for the first type met with a given short name,
    /// under that too. Lookup is case-sensitive.
    /// </summary>
    private readonly Dictionary<string, Type> _componentTypes = new(StringComparer.Ordinal);
    /// <summary>
    /// Short names shared by more than one type. Only the keys are consulted; Fill checks them
    /// before the main table, which still holds the first such type under that name.
    /// </summary>
    private readonly Dictionary<string, Type> _ambiguous = new(StringComparer.Ordinal);

    public TemplateReader(params Assembly[] assemblies)
    {
        // The engine's own assembly is scanned even when the caller passes none; Distinct stops a
        // second scan when the caller lists it too.
        foreach (var assembly in assemblies.Append(typeof(Component).Assembly).Distinct())
        {
            foreach (var type in assembly.GetTypes())
            {
                // Abstract and open generic types cannot be instantiated. Transform is left out
                // because placement is set through the object's attributes, so <Component
                // type="Transform"> is reported as an unknown type.
                if (!type.IsVisible || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform) || type.ContainsGenericParameters) continue;
                if (type.GetConstructor(Type.EmptyTypes) == null) continue;
                _componentTypes[type.FullName!] = type;
                // With A.Mover and B.Mover, "Mover" keeps pointing to A.Mover and is marked
                // ambiguous, while both full names go on working.
                if (_componentTypes.TryGetValue(type.Name, out var other) && other != type) _ambiguous[type.Name] = type;
                else _componentTypes[type.Name] = type;
            }
        }
    }

    /// <summary>Reads a template; a mistake throws <see cref="FormatException"/> naming the file and the element.</summary>
    public GameObject Read(string xml, string source)
    {
        XmlDocument doc;
        try
        {
            // Parser errors are rethrown below as FormatException, so callers handle a single
            // exception type for a bad template, and the parser's exception stays available as the
            // inner one.
            doc = SafeXml.Parse(xml);
        }
        catch (XmlException ex)
        {
            throw new FormatException($"{source}: not well-formed XML: {ex.Message}", ex);
        }
        var rootElement = doc.DocumentElement;
        if (rootElement == null || rootElement.Name != "Object")
            throw new FormatException($"{source}: the document must hold one <Object> element");

        // References wait here because they may point to an object or component that stands later
        // in the document and does not exist yet when the value is met.
        var pending = new List<(object Target, MemberInfo Member, XmlElement Set)>();
        var root = GameObject.CreateTemplate(Required(rootElement, "name", source));
        Fill(root, rootElement, source, pending);
        // Runs in document order after Fill has returned for the whole tree, so a path can reach
        // any object, before or after the element that names it.
        foreach (var (target, member, set) in pending) ApplyReference(root, target, member, set, source);
        return root;
    }

    /// <summary>
    /// Applies the element's attributes first, then its children in document order, calling itself
    /// for nested objects. An absent attribute leaves the value the object was created with.
    /// </summary>
    private void Fill(GameObject obj, XmlElement element, string source, List<(object, MemberInfo, XmlElement)> pending)
    {
        if (element.HasAttribute("tag")) obj.Tag = element.GetAttribute("tag");
        if (element.HasAttribute("layer")) obj.Layer = (int)Convert(typeof(int), element.GetAttribute("layer"), source, element);
        if (element.HasAttribute("position")) obj.Transform.LocalPosition = (Vector3)Convert(typeof(Vector3), element.GetAttribute("position"), source, element);
        if (element.HasAttribute("rotation")) obj.Transform.LocalRotation = VectorMath.Euler((Vector3)Convert(typeof(Vector3), element.GetAttribute("rotation"), source, element));
        if (element.HasAttribute("scale"))
        {
            var text = element.GetAttribute("scale");
            // A single number scales all three axes alike: "2" gives (2, 2, 2), while "1,2,1" is
            // read as a vector.
            obj.Transform.LocalScale = text.Contains(',', StringComparison.Ordinal)
                ? (Vector3)Convert(typeof(Vector3), text, source, element)
                : new Vector3((float)Convert(typeof(float), text, source, element));
        }
        if (element.HasAttribute("active")) obj.SetActive((bool)Convert(typeof(bool), element.GetAttribute("active"), source, element));

        foreach (XmlNode node in element.ChildNodes)
        {
            // Comments, whitespace and other text between elements are passed over; only an
            // unknown element is an error.
            if (node is not XmlElement child) continue;
            switch (child.Name)
            {
                case "Component":
                    var typeName = Required(child, "type", source);
                    // This check must precede the lookup, which would otherwise silently pick
                    // whichever of the types was scanned first.
                    if (_ambiguous.ContainsKey(typeName)) throw new FormatException($"{source}: component type '{typeName}' is ambiguous; give its full name");
                    if (!_componentTypes.TryGetValue(typeName, out var type)) throw new FormatException($"{source}: unknown component type '{typeName}' on '{obj.Name}'");
                    var component = obj.AddComponent(type);
                    SetMembers(component, child, source, pending);
                    break;
                case "Object":
                    // The child is attached to its parent's transform before it is filled, so its
                    // placement attributes are local to that parent.
                    var childObj = new GameObject(Required(child, "name", source), obj.Transform);
                    Fill(childObj, child, source, pending);
                    break;
                default:
                    throw new FormatException($"{source}: unexpected <{child.Name}> in '{obj.Name}'");
            }
        }
    }

    /// <summary>
    /// Serves components, nested records and list items alike. For each &lt;Set&gt; the first
    /// matching form wins: a reference, a written value, a list, then a nested record.
    /// </summary>
    private void SetMembers(object target, XmlElement parent, string source, List<(object, MemberInfo, XmlElement)> pending)
    {
        foreach (XmlNode node in parent.ChildNodes)
        {
            if (node is not XmlElement set) continue;
            if (set.Name != "Set") throw new FormatException($"{source}: unexpected <{set.Name}> in {target.GetType().Name}");
            var name = Required(set, "name", source);
            var member = FindMember(target.GetType(), name)
                ?? throw new FormatException($"{source}: {target.GetType().Name} has no settable '{name}'");
            var memberType = MemberType(member);
            // The '@' is tested before the member's type, so a string member cannot be given text
            // that starts with '@'.
            if (set.HasAttribute("value") && IsReference(set.GetAttribute("value")))
            {
                pending.Add((target, member, set));
                continue;
            }
            // A value attribute takes precedence: child elements of the same <Set> are then not
            // read.
            if (set.HasAttribute("value"))
            {
                SetValue(target, member, Convert(memberType, set.GetAttribute("value"), source, set));
                continue;
            }
            // A list <Set> replaces the member's collection instead of adding to it, and one
            // without items yields an empty collection, not null.
            if (ListElementType(memberType) is { } elementType)
            {
                // One reference among the items defers the whole list, since the collection is
                // built in one go. ApplyReference then resolves every item as a reference.
                if (HasReferenceItems(set))
                {
                    pending.Add((target, member, set));
                    continue;
                }
                var items = new List<object?>();
                foreach (XmlNode itemNode in set.ChildNodes)
                {
                    if (itemNode is not XmlElement item) continue;
                    if (item.Name != "Item") throw new FormatException($"{source}: <{item.Name}> in a list; use <Item value=\"...\"/>");
                    items.Add(ReadItem(elementType, item, source, pending));
                }
                SetValue(target, member, MakeCollection(memberType, elementType, items));
                continue;
            }
            // An instance the member already holds is kept, so fields the template does not
            // mention retain their defaults. A new one needs a parameterless constructor.
            if (!memberType.IsValueType && memberType != typeof(string))
            {
                // A nested record: fill the existing one or make one.
                var nested = GetValue(target, member) ?? Activator.CreateInstance(memberType)
                    ?? throw new FormatException($"{source}: cannot make a {memberType.Name} for '{name}'");
                SetMembers(nested, set, source, pending);
                SetValue(target, member, nested);
                continue;
            }
            // Only strings and value types without a value attribute get here.
            throw new FormatException($"{source}: '{name}' needs a value");
        }
    }

    /// <summary>
    /// An item is either a written value or, without that attribute, a new record filled from its
    /// own &lt;Set&gt; children. References inside such a record join the same queue.
    /// </summary>
    private object? ReadItem(Type elementType, XmlElement item, string source, List<(object, MemberInfo, XmlElement)> pending)
    {
        if (item.HasAttribute("value")) return Convert(elementType, item.GetAttribute("value"), source, item);
        var record = Activator.CreateInstance(elementType) ?? throw new FormatException($"{source}: cannot make a {elementType.Name}");
        SetMembers(record, item, source, pending);
        return record;
    }

    private static bool IsReference(string value) => value.StartsWith('@');

    private static bool HasReferenceItems(XmlElement set)
    {
        foreach (XmlNode n in set.ChildNodes)
            if (n is XmlElement e && e.HasAttribute("value") && IsReference(e.GetAttribute("value"))) return true;
        return false;
    }

    /// <summary>
    /// Second pass for one queued &lt;Set&gt;: either a single reference in its value attribute, or
    /// a list whose items are references.
    /// </summary>
    private static void ApplyReference(GameObject root, object target, MemberInfo member, XmlElement set, string source)
    {
        var memberType = MemberType(member);
        if (set.HasAttribute("value"))
        {
            SetValue(target, member, Resolve(root, set.GetAttribute("value"), memberType, source));
            return;
        }
        // Never null here, because SetMembers queues a <Set> without a value attribute only from
        // its list branch.
        var elementType = ListElementType(memberType)!;
        var items = new List<object?>();
        foreach (XmlNode n in set.ChildNodes)
            if (n is XmlElement e) items.Add(Resolve(root, e.GetAttribute("value"), elementType, source));
        SetValue(target, member, MakeCollection(memberType, elementType, items));
    }

    /// <summary>"@A/B" is the object at that path from the root ("@" alone is the root); "@A/B:Type" a component on it.</summary>
    private static object Resolve(GameObject root, string reference, Type wanted, string source)
    {
        var text = reference[1..];
        string path = text, typeName = "";
        int colon = text.LastIndexOf(':');
        if (colon >= 0)
        {
            path = text[..colon];
            typeName = text[(colon + 1)..];
        }
        var obj = path.Length == 0 || path == "." ? root : root.Transform.Find(path)?.GameObject
            ?? throw new FormatException($"{source}: no object at '{path}' for reference '{reference}'");
        // Without a type name the member's own type decides: the object itself, its transform, or
        // the first component that fits.
        if (typeName.Length == 0)
        {
            if (wanted.IsAssignableFrom(typeof(GameObject))) return obj;
            if (wanted == typeof(Transform)) return obj.Transform;
            foreach (var c in obj.Components)
                if (wanted.IsInstanceOfType(c)) return c;
            throw new FormatException($"{source}: '{path}' has no {wanted.Name} for reference '{reference}'");
        }
        foreach (var c in obj.Components)
        {
            // The name must be that of the component's actual class, not a base class, and the
            // component must also fit the member. So a reference with a type name cannot fill a
            // GameObject member.
            var t = c.GetType();
            if ((t.Name == typeName || t.FullName == typeName) && wanted.IsInstanceOfType(c)) return c;
        }
        throw new FormatException($"{source}: '{path}' has no component '{typeName}' for reference '{reference}'");
    }

    /// <summary>
    /// Searches from the most derived class upwards, one level at a time, because reflection does
    /// not return a base class's private members when asked through a derived type. The walk stops
    /// before Component, whose own members stay out of reach.
    /// </summary>
    private static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            var prop = t.GetProperty(name, flags | BindingFlags.DeclaredOnly);
            // A property without a setter is passed over and the search goes on to fields and base
            // classes; a non-public setter is enough. Indexers are excluded because they need an
            // argument.
            if (prop != null && prop.SetMethod != null && prop.GetIndexParameters().Length == 0) return prop;
            var field = t.GetField(name, flags | BindingFlags.DeclaredOnly);
            if (field != null && !field.IsLiteral) return field;
        }
        // Enabled is declared on Component itself, where the walk stops, so it is let through here
        // as the one exception.
        if (type.IsSubclassOf(typeof(Component)))
        {
            var enabled = typeof(Component).GetProperty(nameof(Component.Enabled));
            if (name == nameof(Component.Enabled)) return enabled;
        }
        return null;
    }

    private static Type MemberType(MemberInfo m) => m is PropertyInfo p ? p.PropertyType : ((FieldInfo)m).FieldType;

    /// <summary>
    /// A property without a getter reads as null, which makes SetMembers create a new record for
    /// it.
    /// </summary>
    private static object? GetValue(object target, MemberInfo m) => m is PropertyInfo p ? (p.GetMethod != null ? p.GetValue(target) : null) : ((FieldInfo)m).GetValue(target);

    private static void SetValue(object target, MemberInfo m, object? value)
    {
        if (m is PropertyInfo p) p.SetValue(target, value);
        else ((FieldInfo)m).SetValue(target, value);
    }

    /// <summary>
    /// Only arrays and List&lt;T&gt; itself count as lists; interfaces such as IList&lt;T&gt; and
    /// classes derived from List&lt;T&gt; return null.
    /// </summary>
    private static Type? ListElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    private static object MakeCollection(Type collectionType, Type elementType, List<object?> items)
    {
        if (collectionType.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(collectionType)!;
        foreach (var item in items) list.Add(item);
        return list;
    }

    /// <summary>
    /// Turns attribute text into a boxed value of exactly the given type. Parsing uses the
    /// invariant culture, so "1.5" means the same on every machine.
    /// </summary>
    private static object Convert(Type type, string text, string source, XmlElement at)
    {
        var inv = CultureInfo.InvariantCulture;
        try
        {
            if (type == typeof(string)) return text;
            if (type == typeof(int)) return int.Parse(text, NumberStyles.Integer, inv);
            if (type == typeof(float)) return float.Parse(text, NumberStyles.Float, inv);
            if (type == typeof(double)) return double.Parse(text, NumberStyles.Float, inv);
            if (type == typeof(bool)) return bool.Parse(text);
            if (type == typeof(long)) return long.Parse(text, NumberStyles.Integer, inv);
            if (type.IsEnum)
            {
                // Each name's bits are combined: parts worth 1 and 4 give 5. Names are
                // case-sensitive, and empty text gives 0 because empty parts are dropped.
                long bits = 0;
                foreach (var part in text.Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                    bits |= System.Convert.ToInt64(Enum.Parse(type, part, ignoreCase: false), inv);
                return Enum.ToObject(type, bits);
            }
            if (type == typeof(Vector2))
            {
                var f = Floats(text, 2);
                return new Vector2(f[0], f[1]);
            }
            if (type == typeof(Vector3))
            {
                var f = Floats(text, 3);
                return new Vector3(f[0], f[1], f[2]);
            }
            // Written as three Euler degrees, like an object's rotation attribute, not as four
            // components.
            if (type == typeof(Quaternion)) return VectorMath.Euler((Vector3)Convert(typeof(Vector3), text, source, at));
            if (type == typeof(Color))
            {
                // Hex is accepted only with a leading '#'. Anything else, including a malformed
                // hex colour, goes on to the comma form and fails there if it does not fit.
                if (Color.TryParseHex(text, out var c) && text.TrimStart().StartsWith('#')) return c;
                var parts = text.Split(',');
                // Any count other than 3 or 4 asks for 4, so that Floats rejects it. "1,0,0"
                // becomes opaque red, as alpha defaults to 1.
                var f = Floats(text, parts.Length is 3 or 4 ? parts.Length : 4);
                return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
            }
            // A nullable member is read as its underlying type. Empty text is not taken as null:
            // for an int? it is an error.
            if (Nullable.GetUnderlyingType(type) is { } inner) return Convert(inner, text, source, at);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or ArgumentException)
        {
            // Adds the file, the text and the element to the bare parser message, which stays
            // available as the inner exception.
            throw new FormatException($"{source}: '{text}' is not a {type.Name} (in <{at.Name} {Describe(at)}>)", ex);
        }
        throw new FormatException($"{source}: values of type {type.Name} cannot be written in a template");
    }

    private static float[] Floats(string text, int count)
    {
        // Empty parts are kept, so a trailing comma counts: "1,2," has three parts and fails on
        // the last one.
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != count) throw new FormatException($"expected {count} numbers");
        var result = new float[count];
        for (int i = 0; i < count; i++) result[i] = float.Parse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture);
        return result;
    }

    private static string Describe(XmlElement e) => e.HasAttribute("name") ? $"name=\"{e.GetAttribute("name")}\"" : "";

    /// <summary>
    /// A missing attribute and an empty one are refused alike.
    /// </summary>
    private static string Required(XmlElement e, string attribute, string source)
        => e.HasAttribute(attribute) && e.GetAttribute(attribute).Length > 0
            ? e.GetAttribute(attribute)
            : throw new FormatException($"{source}: <{e.Name}> needs a '{attribute}'");
}
