/*
 * Turns parsed YAML nodes into C# objects by reflection. TryBind picks a reader from the target
 * type, and the readers for lists, maps and records call it again for their parts, so nested
 * content binds recursively. BindFields and ReadRecord share BindRecordFields, which looks keys up
 * in a member table cached per type. Problems go to the FileContext and binding carries on with
 * the next field or item, so one pass can gather several errors. Object references are queued
 * there too, with a callback that fills in the value once it is known.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using YamlDotNet.RepresentationModel;

namespace Crownhold.Engine.Content;

/// <summary>
/// Binds YAML nodes to C# values: public fields by their exact names, numbers, bools, text, enums
/// by name, vectors, colours, lists, maps, nested records, '@asset' and '#object' references.
/// </summary>
internal sealed class ContentBinder
{
    /// <summary>
    /// Shared by all binders, since a type's fields do not change while the program runs. A table
    /// is only read once it is in here.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, ContentMember>> members = new();

    private readonly ContentDatabase database;
    /// <summary>
    /// Looked up by exact type, so a reader for a base class does not serve its subclasses.
    /// </summary>
    private readonly Dictionary<Type, ContentValueReader> readers = [];

    public ContentBinder(ContentDatabase database) => this.database = database;

    /// <summary>
    /// A second reader for the same type replaces the first. Readers go before the built-in rules,
    /// so one can also override how a number or a vector is read.
    /// </summary>
    public void AddReader(Type type, ContentValueReader reader) => readers[type] = reader;

    /// <summary>Sets the target's fields from the map's keys (except the skipped one).</summary>
    public void BindFields(YamlMappingNode map, object target, FileContext file, string? skipKey = null) =>
        BindRecordFields(map, target, file, skipKey, target.GetType().IsValueType);

    /// <summary>
    /// Reads a value of the given type. Object references cannot be known yet: they are queued with
    /// <paramref name="assignLater"/> and the value read now is null.
    /// </summary>
    public bool TryBind(YamlNode node, Type type, string label, FileContext file, bool inStruct, Action<object>? assignLater, out object? value)
    {
        // True means the value should be stored, even when it is null. False means the caller must
        // leave its target alone: either an error was reported or a reference was queued.
        value = null;
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            // A null for a nullable type is settled here and does not reach a custom reader; other
            // values go on as the underlying type.
            if (IsNull(node))
            {
                return true;
            }

            type = underlying;
        }

        // Comes before the null check below, so a custom reader for a class has to deal with null
        // nodes itself.
        if (readers.TryGetValue(type, out var reader))
        {
            return reader(node, new ContentValueContext(file, label), out value);
        }

        // Null clears any reference type, text and references included. A value type falls
        // through, and the built-in readers report null as a wrong value.
        if (!type.IsValueType && IsNull(node))
        {
            return true;
        }

        if (type == typeof(string))
        {
            if (node is YamlScalarNode s)
            {
                value = s.Value ?? string.Empty;
                return true;
            }

            return Wrong(node, label, "text", file);
        }

        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ReadPrimitive(node, type, label, file, out value);
        }

        if (type.IsEnum)
        {
            return ReadEnum(node, type, label, file, out value);
        }

        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4))
        {
            int n = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
            if (!ReadFloats(node, n, label, file, out var f))
            {
                return false;
            }

            value = n switch
            {
                2 => new Vector2(f[0], f[1]),
                3 => new Vector3(f[0], f[1], f[2]),
                _ => new Vector4(f[0], f[1], f[2], f[3]),
            };
            return true;
        }

        if (type == typeof(Quaternion))
        {
            // Rotations are written as three angles, not as the four quaternion components.
            if (!ReadFloats(node, 3, label, file, out var f, "Euler angles in degrees [x, y, z]"))
            {
                return false;
            }

            value = Rotations.Euler(f[0], f[1], f[2]);
            return true;
        }

        if (type == typeof(Color))
        {
            return ReadColor(node, label, file, out value);
        }

        if (type == typeof(LayerMask))
        {
            return ReadLayerMask(node, label, file, out value);
        }

        // Assets, scene objects and components must be caught before the record case at the end,
        // which refuses to build assets and components in place.
        if (typeof(Asset).IsAssignableFrom(type))
        {
            return ReadAsset(node, type, label, file, out value);
        }

        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
        {
            return QueueReference(node, type, label, file, inStruct, assignLater);
        }

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return ReadArray(node, type, label, file, inStruct, out value);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ReadList(node, type, label, file, inStruct, out value);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            return ReadDictionary(node, type, label, file, inStruct, out value);
        }

        return ReadRecord(node, type, label, file, inStruct, out value);
    }

    /// <summary>
    /// Builds the key table of a type on first use and caches it. Names match by exact case. The
    /// setters take the target as an object, so a struct must be passed boxed and the same box used
    /// afterwards.
    /// </summary>
    internal static Dictionary<string, ContentMember> MembersOf(Type type) => members.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, ContentMember>(StringComparer.Ordinal);
        foreach (var f in ObjectCloner.FieldsOf(t))
        {
            map[f.Name] = new ContentMember(f.FieldType, f.SetValue);
        }

        if (typeof(Component).IsAssignableFrom(t))
        {
            // Added by hand with a setter that goes through the component's own member, so content
            // can switch any component on or off.
            map["enabled"] = new ContentMember(typeof(bool), static (c, v) => ((Component)c).enabled = (bool)v!);
        }

        return map;
    });

    /// <summary>
    /// Only unquoted scalars count as null: ~ is null, while "~" or "null" in quotes stays text.
    /// </summary>
    internal static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: YamlDotNet.Core.ScalarStyle.Plain } s && (s.Value is null or "" or "~" or "null" or "Null" or "NULL");

    internal static string Describe(YamlNode node) => node switch
    {
        YamlScalarNode s => $"'{s.Value}'",
        YamlSequenceNode => "a list",
        YamlMappingNode => "a map",
        _ => "an alias",
    };

    /// <summary>
    /// Returns false in every case, so a reader can report and fail in one statement.
    /// </summary>
    internal static bool Wrong(YamlNode node, string label, string kind, FileContext file)
    {
        file.Error(node, $"{label} expects {kind}, not {Describe(node)}");
        return false;
    }

    private static bool ReadPrimitive(YamlNode node, Type type, string label, FileContext file, out object? value)
    {
        value = null;
        if (type == typeof(bool))
        {
            if (node is YamlScalarNode { Value: "true" or "True" or "TRUE" })
            {
                value = true;
                return true;
            }

            if (node is YamlScalarNode { Value: "false" or "False" or "FALSE" })
            {
                value = false;
                return true;
            }

            return Wrong(node, label, "true or false", file);
        }

        // Every primitive that reaches this point and is not a floating type is read as a whole
        // number.
        bool whole = type != typeof(float) && type != typeof(double) && type != typeof(decimal);
        if (node is not YamlScalarNode { Value: { } text })
        {
            return Wrong(node, label, whole ? "a whole number" : "a number", file);
        }

        var inv = CultureInfo.InvariantCulture;
        if (whole)
        {
            // Parsing as long first separates two errors: 300 for a byte parses and then fails the
            // conversion as out of range, while 1.5 does not parse and is reported as not whole.
            if (long.TryParse(text, NumberStyles.Integer, inv, out long l))
            {
                try
                {
                    value = Convert.ChangeType(l, type, inv);
                    return true;
                }
                catch (OverflowException)
                {
                    file.Error(node, $"{label} is out of range: {text}");
                    return false;
                }
            }

            return Wrong(node, label, "a whole number", file);
        }

        // The invariant culture keeps content the same on every machine: 1.5 and 1.5e3 are read,
        // 1,5 is refused.
        if (double.TryParse(text, NumberStyles.Float, inv, out double d))
        {
            value = Convert.ChangeType(d, type, inv);
            return true;
        }

        return Wrong(node, label, "a number", file);
    }

    private static bool ReadEnum(YamlNode node, Type type, string label, FileContext file, out object? value)
    {
        value = null;
        var names = Enum.GetNames(type);
        // Checking the names first is stricter than Enum.Parse, which also takes numbers and
        // comma-separated names. For Waveform, Saw is read, but saw and 2 are refused.
        if (node is YamlScalarNode { Value: { } text } && Array.IndexOf(names, text) >= 0)
        {
            value = Enum.Parse(type, text);
            return true;
        }

        return Wrong(node, label, "one of " + string.Join(", ", names), file);
    }

    /// <summary>
    /// The list must have exactly the wanted count. A bad item is reported at its own node, with
    /// its index in the label.
    /// </summary>
    private static bool ReadFloats(YamlNode node, int count, string label, FileContext file, out float[] result, string? kind = null)
    {
        result = new float[count];
        kind ??= count switch
        {
            2 => "a list of 2 numbers [x, y]",
            3 => "a list of 3 numbers [x, y, z]",
            _ => "a list of 4 numbers [x, y, z, w]",
        };
        if (node is not YamlSequenceNode seq || seq.Children.Count != count)
        {
            return Wrong(node, label, kind, file);
        }

        for (int i = 0; i < count; i++)
        {
            if (seq.Children[i] is not YamlScalarNode { Value: { } t } ||
                !float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out result[i]))
            {
                return Wrong(seq.Children[i], $"{label}[{i}]", "a number", file);
            }
        }

        return true;
    }

    private static bool ReadColor(YamlNode node, string label, FileContext file, out object? value)
    {
        value = null;
        const string kind = "a colour ([r, g, b, a] or \"#RRGGBBAA\")";
        if (node is YamlScalarNode { Value: { } text })
        {
            // YAML takes an unquoted # at the start of a value as a comment, so hex colours must
            // be in quotes.
            if (text.StartsWith('#') && Color.TryParseHex(text, out var c))
            {
                value = c;
                return true;
            }

            return Wrong(node, label, kind, file);
        }

        if (node is YamlSequenceNode { Children.Count: 3 or 4 } seq)
        {
            // Alpha starts at 1, so [1, 0.5, 0] gives an opaque colour.
            var f = new float[4] { 0, 0, 0, 1 };
            for (int i = 0; i < seq.Children.Count; i++)
            {
                if (seq.Children[i] is not YamlScalarNode { Value: { } t } ||
                    !float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out f[i]))
                {
                    return Wrong(seq.Children[i], $"{label}[{i}]", "a number", file);
                }
            }

            value = new Color(f[0], f[1], f[2], f[3]);
            return true;
        }

        return Wrong(node, label, kind, file);
    }

    private static bool ReadLayerMask(YamlNode node, string label, FileContext file, out object? value)
    {
        value = null;
        // A single number is the raw bit mask, not a layer: 5 means layers 0 and 2, and -1 means
        // all 32. In a list, [5] means layer 5 alone, which is mask 32.
        if (node is YamlScalarNode { Value: { } text } && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int bits))
        {
            value = new LayerMask(bits);
            return true;
        }

        if (node is not YamlSequenceNode seq)
        {
            return Wrong(node, label, "a list of layer names or numbers", file);
        }

        int mask = 0;
        bool ok = true;
        for (int i = 0; i < seq.Children.Count; i++)
        {
            if (TryReadLayer(seq.Children[i], $"{label}[{i}]", file, out int layer))
            {
                mask |= 1 << layer;
            }
            else
            {
                // Goes on after a bad entry so that each one is reported; the final false then
                // keeps the partial mask from being used.
                ok = false;
            }
        }

        value = new LayerMask(mask);
        return ok;
    }

    /// <summary>A layer by name (from the layer table) or by number 0 to 31.</summary>
    internal static bool TryReadLayer(YamlNode node, string label, FileContext file, out int layer)
    {
        layer = 0;
        if (node is not YamlScalarNode { Value: { } text })
        {
            return Wrong(node, label, "a layer name or number", file);
        }

        // Numbers are tried before names, so a layer whose name is made of digits cannot be
        // reached by that name.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out layer))
        {
            if (layer is >= 0 and < Layers.Count)
            {
                return true;
            }

            file.Error(node, $"{label}: layer {text} is not between 0 and 31");
            return false;
        }

        layer = Layers.NameToLayer(text);
        // A negative result means the name is unknown, and it must not reach the shift in
        // ReadLayerMask.
        if (layer >= 0)
        {
            return true;
        }

        layer = 0;
        file.Error(node, $"{label}: there is no layer named '{text}'");
        return false;
    }

    private bool ReadAsset(YamlNode node, Type type, string label, FileContext file, out object? value)
    {
        value = null;
        // YAML reserves @ at the start of plain text, so asset references must be in quotes.
        if (node is not YamlScalarNode { Value: { } text } s || !text.StartsWith('@'))
        {
            return Wrong(node, label, $"an asset reference (\"@path\") to a {type.Name}", file);
        }

        var asset = database.LoadReferenced(text[1..], s, file);
        // No message is added here; the loader was given the node and the file.
        if (asset is null)
        {
            return false;
        }

        // Subclasses of the field's type are accepted.
        if (!type.IsInstanceOfType(asset))
        {
            file.Error(node, $"{label} expects a {type.Name}, but '{text}' is a {asset.GetType().Name}");
            return false;
        }

        value = asset;
        return true;
    }

    /// <summary>
    /// Checks the form of a reference and queues it for later. It returns false even on success, so
    /// that the caller does not store a null; the queued callback does the storing.
    /// </summary>
    private static bool QueueReference(YamlNode node, Type type, string label, FileContext file, bool inStruct, Action<object>? assignLater)
    {
        string kind = type == typeof(SceneObject) ? "an object reference (\"#path\")" : $"a reference (\"#path\") to a {type.Name}";
        if (node is not YamlScalarNode { Value: { } text } s || !text.StartsWith('#'))
        {
            return Wrong(node, label, kind, file);
        }

        if (!file.objectFile)
        {
            file.Error(node, $"{label}: object references ('#...') work only inside scenes and templates");
            return false;
        }

        // A struct is bound in a box and then copied into its owner. A late write would change
        // only the box and be lost, so it is refused.
        if (inStruct || assignLater is null)
        {
            file.Error(node, $"{label}: object references cannot be stored inside a struct value");
            return false;
        }

        var body = text[1..];
        string? component = null;
        // The text after the last colon names a component: #Gate/Door:Hinge gives the path
        // Gate/Door and the component Hinge. Without a colon the component stays null.
        int colon = body.LastIndexOf(':');
        if (colon >= 0)
        {
            component = body[(colon + 1)..];
            body = body[..colon];
        }

        file.references.Add(new PendingReference(s, body, component, type, label, assignLater));
        return false;
    }

    private bool ReadArray(YamlNode node, Type type, string label, FileContext file, bool inStruct, out object? value)
    {
        value = null;
        var element = type.GetElementType()!;
        if (node is not YamlSequenceNode seq)
        {
            return Wrong(node, label, "a list", file);
        }

        // The array has its full length from the start, so an item that fails or is still queued
        // keeps its default value and the others keep their positions.
        var array = Array.CreateInstance(element, seq.Children.Count);
        for (int i = 0; i < seq.Children.Count; i++)
        {
            // The callback runs after the loop has moved on, so it needs its own copy of the
            // index; the loop variable is shared by all rounds.
            int index = i;
            if (TryBind(seq.Children[i], element, $"{label}[{i}]", file, inStruct, v => array.SetValue(v, index), out var item))
            {
                array.SetValue(item, i);
            }
        }

        value = array;
        return true;
    }

    private bool ReadList(YamlNode node, Type type, string label, FileContext file, bool inStruct, out object? value)
    {
        value = null;
        var element = type.GetGenericArguments()[0];
        if (node is not YamlSequenceNode seq)
        {
            return Wrong(node, label, "a list", file);
        }

        var list = (IList)Activator.CreateInstance(type)!;
        // Stands in for items that fail or are queued. Boxed value types need a real default here,
        // because a list of them does not accept null.
        var fallback = element.IsValueType ? Activator.CreateInstance(element) : null;
        for (int i = 0; i < seq.Children.Count; i++)
        {
            int index = i;
            // Adds exactly one entry per node. Skipping a failed one would shift the later
            // entries, and a queued reference would then be written to the wrong index.
            list.Add(TryBind(seq.Children[i], element, $"{label}[{i}]", file, inStruct, v => list[index] = v, out var item) ? item : fallback);
        }

        value = list;
        return true;
    }

    private bool ReadDictionary(YamlNode node, Type type, string label, FileContext file, bool inStruct, out object? value)
    {
        value = null;
        var args = type.GetGenericArguments();
        if (node is not YamlMappingNode map)
        {
            return Wrong(node, label, "a map", file);
        }

        if (args[0] != typeof(string) && !args[0].IsEnum && args[0] != typeof(int))
        {
            file.Error(node, $"{label}: maps need text, enum or whole-number keys");
            return false;
        }

        var dict = (IDictionary)Activator.CreateInstance(type)!;
        foreach (var (k, v) in map.Children)
        {
            // Keys get no callback because an entry cannot be stored before its key is known. A
            // key that reads as null, such as ~, is passed over, since a dictionary does not take
            // null keys.
            if (!TryBind(k, args[0], $"{label} key", file, inStruct, null, out var key) || key is null)
            {
                continue;
            }

            if (TryBind(v, args[1], $"{label}[{(k as YamlScalarNode)?.Value}]", file, inStruct, x => dict[key] = x, out var item))
            {
                // Setting by index lets the later entry win when two keys read as the same value,
                // as 1 and 01 do for whole numbers. A queued value has no entry until its callback
                // runs.
                dict[key] = item;
            }
        }

        value = dict;
        return true;
    }

    private bool ReadRecord(YamlNode node, Type type, string label, FileContext file, bool inStruct, out object? value)
    {
        value = null;
        if (node is not YamlMappingNode map)
        {
            return Wrong(node, label, $"a map of {type.Name} fields", file);
        }

        var concrete = type;
        string? skip = null;
        // The type key picks a subclass or an implementation of the declared type. If the declared
        // type has a field called type itself, the key is an ordinary field and no other class can
        // be chosen.
        if (map.Children.TryGetValue(new YamlScalarNode("type"), out var typeNode) && !MembersOf(type).ContainsKey("type"))
        {
            skip = "type";
            var name = (typeNode as YamlScalarNode)?.Value ?? string.Empty;
            if (!database.types.TryGet(name, out var named, out var error))
            {
                file.Error(typeNode, error);
                return false;
            }

            if (!type.IsAssignableFrom(named))
            {
                file.Error(typeNode, $"{label} expects a {type.Name}, but '{name}' is not one");
                return false;
            }

            concrete = named;
        }

        // Tests the chosen type, not the declared one: a field declared as an interface could
        // otherwise name a component. An abstract or interface field without a type key also ends
        // here.
        if (typeof(Component).IsAssignableFrom(concrete) || typeof(Asset).IsAssignableFrom(concrete) || concrete.IsAbstract || concrete.IsInterface)
        {
            file.Error(node, $"{label}: a {concrete.Name} cannot be written in place here");
            return false;
        }

        // Reflection lists no parameterless constructor for a plain struct although it can be
        // created, so only classes are asked for one.
        if (!database.types.MayCreate(concrete) || (!concrete.IsValueType && concrete.GetConstructor(Type.EmptyTypes) is null))
        {
            file.Error(node, $"{label}: {concrete.Name} is not a content type");
            return false;
        }

        // Fields that the map leaves out keep the values the new instance starts with. A struct is
        // boxed here, and the setters write into that box.
        var record = Activator.CreateInstance(concrete)!;
        // Once inside a struct, everything nested below counts as inside it too, even a class, so
        // references there are refused as well.
        BindRecordFields(map, record, file, skip, inStruct || concrete.IsValueType);
        value = record;
        return true;
    }

    /// <summary>
    /// Sets one field per key in file order. A bad key or value is reported and the loop goes on,
    /// leaving that field as it was.
    /// </summary>
    private void BindRecordFields(YamlMappingNode map, object target, FileContext file, string? skipKey, bool inStruct)
    {
        // Ties the object to its file and map before any field is set, so the place is known even
        // if the fields fail.
        database.Places.Record(target, file.file, map);
        var type = target.GetType();
        var map2 = MembersOf(type);
        foreach (var (keyNode, valueNode) in map.Children)
        {
            var key = (keyNode as YamlScalarNode)?.Value;
            if (key is null)
            {
                file.Error(keyNode, $"{type.Name} field names must be plain text");
                continue;
            }

            if (key == skipKey)
            {
                continue;
            }

            if (!map2.TryGetValue(key, out var member))
            {
                file.Error(keyNode, $"{type.Name} has no field '{key}'");
                continue;
            }

            // The label starts afresh at each record, as in VoiceSettings.pitch, rather than
            // giving the whole path from the file's root. The callback holds on to the target so
            // that a queued reference can be set on it later.
            if (TryBind(valueNode, member.type, $"{type.Name}.{key}", file, inStruct, v => member.set(target, v), out var value))
            {
                member.set(target, value);
            }
        }
    }
}

/// <summary>A field that content can set.</summary>
internal sealed record ContentMember(Type type, Action<object, object?> set);
