/*
 * Turns an object graph into compact JSON by reflection. Serialize decodes the bytes of
 * SerializeToUtf8Bytes, which starts WriteValue at depth 0; WriteValue writes simple values itself
 * and recurses through WriteList, WriteDictionary or the members of a plain object. MembersOf
 * works out a type's names, order and getters once and keeps them in a cache shared by all calls.
 * The path passed down, such as "Player.Items[2].Name", serves only to say in an exception which
 * value failed.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// Writes plain records as compact JSON: one object per record with its public fields and public readable
/// properties in declaration order (base type members first). Nested records become objects, lists and
/// arrays become JSON arrays, dictionaries become objects with their keys as text. Enumerations are written
/// as their integer values, <c>byte[]</c> as an array of numbers. Members marked <see cref="JsonIgnoreAttribute"/>
/// are left out; <see cref="JsonPropertyNameAttribute"/> renames one.
/// </summary>
public static class JsonRecord
{
    /// <summary>
    /// The outermost value has depth 0, so a value at depth 64 is still written and one at 65
    /// throws. This stops a cyclic graph before it overflows the stack.
    /// </summary>
    private const int MaxDepth = 64;

    /// <summary>
    /// Threads that meet a new type together may each build its list, but GetOrAdd keeps one, so
    /// the factory must depend on the type alone.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, MemberAccess[]> Members = new();

    // Non-ASCII text stays as UTF-8; quotes, backslashes and control characters are escaped.
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
        SkipValidation = false,
    };

    public static string Serialize(object? value)
    {
        var bytes = SerializeToUtf8Bytes(value);
        return System.Text.Encoding.UTF8.GetString(bytes);
    }

    public static byte[] SerializeToUtf8Bytes(object? value)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes its pending bytes into the buffer, so this block has to end
        // before ToArray is called.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            WriteValue(writer, value, value?.GetType().Name ?? "value", 0);
        }
        return buffer.ToArray();
    }

    private static void WriteValue(Utf8JsonWriter w, object? value, string path, int depth)
    {
        if (depth > MaxDepth)
            throw new InvalidOperationException($"JSON serialisation of '{path}' is nested more than {MaxDepth} levels deep (is there a cycle?)");
        // Order matters: a string is also IEnumerable and would be written as a list of
        // characters, and an IDictionary is also IEnumerable, so both come before the list case.
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case char c: w.WriteStringValue(c.ToString()); return;
            case Enum e: WriteEnum(w, e); return;
            case sbyte or byte or short or ushort or int: w.WriteNumberValue(Convert.ToInt32(value, CultureInfo.InvariantCulture)); return;
            case uint u: w.WriteNumberValue(u); return;
            case long l: w.WriteNumberValue(l); return;
            case ulong ul: w.WriteNumberValue(ul); return;
            case float f:
                // Checked here so that NaN or an infinity is reported with the path of the value.
                if (!float.IsFinite(f)) throw new ArgumentException($"'{path}' is {f}, which JSON cannot represent");
                w.WriteNumberValue(f);
                return;
            case double d:
                if (!double.IsFinite(d)) throw new ArgumentException($"'{path}' is {d}, which JSON cannot represent");
                w.WriteNumberValue(d);
                return;
            case decimal m: w.WriteNumberValue(m); return;
            case DateTime dt: w.WriteStringValue(dt); return;
            case DateTimeOffset dto: w.WriteStringValue(dto); return;
            case Guid g: w.WriteStringValue(g); return;
            case IDictionary dict: WriteDictionary(w, dict, path, depth); return;
            case IEnumerable list: WriteList(w, list, path, depth); return;
        }
        // The runtime type decides the members, so an object held in a base-typed property is
        // written with its derived members too.
        var type = value.GetType();
        // Primitives without a case above, such as nint, and delegates stop here instead of being
        // written as objects made of their properties.
        if (type.IsPrimitive || type.IsPointer || value is Delegate)
            throw new ArgumentException($"'{path}' of type {type.Name} cannot be written as JSON");
        w.WriteStartObject();
        foreach (var m in MembersOf(type))
        {
            w.WritePropertyName(m.JsonName);
            WriteValue(w, m.Get(value), path + "." + m.JsonName, depth + 1);
        }
        w.WriteEndObject();
    }

    private static void WriteEnum(Utf8JsonWriter w, Enum e)
    {
        // A ulong-based enum can hold values above long.MaxValue, for which ToInt64 would
        // overflow; the other underlying types fit in a long.
        if (Type.GetTypeCode(Enum.GetUnderlyingType(e.GetType())) == TypeCode.UInt64)
            w.WriteNumberValue(Convert.ToUInt64(e, CultureInfo.InvariantCulture));
        else
            w.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture));
    }

    private static void WriteList(Utf8JsonWriter w, IEnumerable list, string path, int depth)
    {
        w.WriteStartArray();
        var i = 0;
        foreach (var item in list)
            WriteValue(w, item, path + "[" + i++.ToString(CultureInfo.InvariantCulture) + "]", depth + 1);
        w.WriteEndArray();
    }

    private static void WriteDictionary(Utf8JsonWriter w, IDictionary dict, string path, int depth)
    {
        w.WriteStartObject();
        // Enumerating through IDictionary yields DictionaryEntry items, for a generic Dictionary
        // as well.
        foreach (DictionaryEntry entry in dict)
        {
            // Enum keys are written by name, although enum values are written as numbers. Other
            // formattable keys use the invariant culture, so 1.5 becomes "1.5" on every machine.
            var key = entry.Key switch
            {
                string s => s,
                Enum e => e.ToString(),
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => entry.Key.ToString() ?? "",
            };
            w.WritePropertyName(key);
            WriteValue(w, entry.Value, path + "[" + key + "]", depth + 1);
        }
        w.WriteEndObject();
    }

    private sealed record MemberAccess(string JsonName, Func<object, object?> Get);

    private static MemberAccess[] MembersOf(Type type) => Members.GetOrAdd(type, static t =>
    {
        // Declaration order: fields and auto-properties share the field table (an auto-property through its
        // backing field), so metadata tokens of fields give the source order. Properties with hand-written
        // accessors have no field and follow in the order of the property table.
        var chain = new List<Type>();
        // The walk goes from the type up to its topmost base, leaving out object and ValueType;
        // reversing it puts base members first.
        for (var c = t; c is not null && c != typeof(object) && c != typeof(ValueType); c = c.BaseType) chain.Add(c);
        chain.Reverse();
        var result = new List<MemberAccess>();
        // Shared by the whole chain and holding the names after renaming. An overridden property
        // therefore keeps its base position, and reading it through the base declaration still
        // runs the override.
        var names = new HashSet<string>(StringComparer.Ordinal);
        // NonPublic is needed to find the private backing fields; members that are not public are
        // filtered out below. DeclaredOnly keeps each class to its own members, since the chain
        // visits the bases separately.
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var c in chain)
        {
            var ordered = new List<(int Group, int Token, MemberInfo Member)>();
            var fields = c.GetFields(Declared);
            foreach (var f in fields)
            {
                if (!f.IsPublic || f.IsDefined(typeof(JsonIgnoreAttribute))) continue;
                ordered.Add((0, f.MetadataToken, f));
            }
            foreach (var p in c.GetProperties(Declared))
            {
                // Null when the getter is missing or not public, which also leaves out a record's
                // protected EqualityContract.
                var getter = p.GetGetMethod(nonPublic: false);
                if (getter is null || getter.IsStatic || p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(JsonIgnoreAttribute))) continue;
                // The backing field of an auto-property Health is named "<Health>k__BackingField";
                // its token places the property among the fields.
                var backing = Array.Find(fields, f => f.Name == "<" + p.Name + ">k__BackingField");
                ordered.Add(backing is null ? (1, p.MetadataToken, p) : (0, backing.MetadataToken, p));
            }
            // Tokens are compared only within a group, because field and property tokens come from
            // different tables. A field A, a computed property C and an auto-property B, declared
            // in that order, are written as A, B, C.
            ordered.Sort((a, b) => a.Group != b.Group ? a.Group.CompareTo(b.Group) : a.Token.CompareTo(b.Token));
            foreach (var (_, _, member) in ordered)
            {
                var name = member.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? member.Name;
                if (!names.Add(name)) continue; // a name written once: the first declaration along the chain wins
                // Reading goes through reflection, so an exception thrown by a property getter
                // arrives wrapped in a TargetInvocationException.
                Func<object, object?> get = member switch
                {
                    FieldInfo f => f.GetValue,
                    PropertyInfo p => p.GetValue,
                    _ => throw new InvalidOperationException(),
                };
                result.Add(new MemberAccess(name, get));
            }
        }
        return result.ToArray();
    });
}
