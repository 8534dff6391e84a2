using System.Globalization;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine;

/// <summary>
/// Writes plain records as compact JSON: one object per record with its public fields and public readable
/// properties in declaration order (base type members first). Nested records become objects, lists and
/// arrays become JSON arrays, dictionaries become objects with their keys as text. Enumerations are written
/// as their integer values, <c>byte[]</c> as an array of numbers. Members marked <see cref="JsonIgnoreAttribute"/>
/// are left out; <see cref="JsonPropertyNameAttribute"/> renames one. This is <see cref="JsonSerializer"/>
/// with <see cref="Options"/>: use those options to read such records back.
/// </summary>
public static class JsonRecord
{
    /// <summary>The serializer options of records: fields included, declaration order, text kept as UTF-8.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    public static string Serialize(object? value) => System.Text.Encoding.UTF8.GetString(SerializeToUtf8Bytes(value));

    public static byte[] SerializeToUtf8Bytes(object? value)
    {
        try
        {
            return JsonSerializer.SerializeToUtf8Bytes(value, value?.GetType() ?? typeof(object), Options);
        }
        catch (NotRepresentableException e)
        {
            throw new ArgumentException($"'{Describe(e.Path, value)}' is {e.Value}, which JSON cannot represent", e);
        }
        catch (JsonException e)
        {
            // Nested deeper than the options allow: in a record, a cycle.
            throw new InvalidOperationException($"JSON serialisation of '{Describe(e.Path, value)}' is nested more than {Options.MaxDepth} levels deep (is there a cycle?)", e);
        }
    }

    private static string Describe(string? path, object? value)
    {
        var root = value?.GetType().Name ?? "value";
        return string.IsNullOrEmpty(path) || path == "$" ? root : root + path.TrimStart('$');
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            // Non-ASCII text stays as UTF-8; quotes, backslashes and control characters are escaped.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            WriteIndented = false,
            IncludeFields = true,
            MaxDepth = 64,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { InDeclarationOrder } },
            Converters = { new ByteArrayAsNumbers(), new FiniteSingle(), new FiniteDouble() },
        };
        options.MakeReadOnly();
        return options;
    }

    // Declaration order: fields and auto-properties share the field table (an auto-property through its
    // backing field), so metadata tokens of fields give the source order. Properties with hand-written
    // accessors have no field and follow in the order of the property table. Base types come first.
    private static void InDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2) return;
        var depth = new Dictionary<Type, int>();
        var d = 0;
        for (var c = info.Type; c is not null && c != typeof(object); c = c.BaseType) depth[c] = d++;
        (int, int, int) Key(JsonPropertyInfo p)
        {
            var member = p.AttributeProvider as MemberInfo;
            if (member?.DeclaringType is not { } declaring) return (int.MinValue, 2, 0);
            var level = -depth.GetValueOrDefault(declaring);
            if (member is FieldInfo f) return (level, 0, f.MetadataToken);
            var backing = declaring.GetField("<" + member.Name + ">k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            return backing is null ? (level, 1, member.MetadataToken) : (level, 0, backing.MetadataToken);
        }
        var ordered = info.Properties.OrderBy(Key).ToList();
        info.Properties.Clear();
        foreach (var p in ordered) info.Properties.Add(p);
    }

    /// <summary>A number JSON cannot hold (not finite), with where it was.</summary>
    private sealed class NotRepresentableException(string value) : JsonException
    {
        public string Value { get; } = value;
    }

    private sealed class FiniteSingle : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.GetSingle();

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
        {
            if (!float.IsFinite(value)) throw new NotRepresentableException(value.ToString(CultureInfo.InvariantCulture));
            writer.WriteNumberValue(value);
        }
    }

    private sealed class FiniteDouble : JsonConverter<double>
    {
        public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.GetDouble();

        public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options)
        {
            if (!double.IsFinite(value)) throw new NotRepresentableException(value.ToString(CultureInfo.InvariantCulture));
            writer.WriteNumberValue(value);
        }
    }

    private sealed class ByteArrayAsNumbers : JsonConverter<byte[]>
    {
        public override byte[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected an array of byte values");
            var bytes = new List<byte>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) bytes.Add(reader.GetByte());
            return bytes.ToArray();
        }

        public override void Write(Utf8JsonWriter writer, byte[] value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var b in value) writer.WriteNumberValue(b);
            writer.WriteEndArray();
        }
    }
}
