using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>Thrown for text that is not well-formed JSON, or not of the shape asked for.</summary>
public sealed class JsonFormatException : FormatException
{
    public JsonFormatException(string message, long line, long column, Exception? inner = null)
        : base(message, inner)
    {
        Line = line;
        Column = column;
    }

    /// <summary>1-based line of the fault (0 when not known).</summary>
    public long Line { get; }

    /// <summary>1-based byte column of the fault within its line (0 when not known).</summary>
    public long Column { get; }
}

/// <summary>
/// Reads JSON text into plain values: objects as <see cref="OrderedDictionary{TKey,TValue}"/> from text to
/// value (members in document order; a repeated name keeps its first position and its last value), arrays
/// as <see cref="List{T}"/> of values, integer numbers that fit as <see cref="long"/>, every other number as
/// <see cref="double"/>, strings, booleans and null. Comments and trailing commas are not accepted.
/// </summary>
public static class JsonText
{
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 256,
    };

    public static object? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Parse(Encoding.UTF8.GetBytes(text));
    }

    public static object? Parse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        // The reader checks the UTF-8 of strings only when it turns them into text, with an exception of
        // another kind: the whole text is checked first.
        if (!System.Text.Unicode.Utf8.IsValid(utf8))
            throw Fault(utf8, FirstInvalidUtf8(utf8), "Malformed JSON: the text is not valid UTF-8");
        var reader = new Utf8JsonReader(utf8, ReaderOptions);
        try
        {
            if (!reader.Read()) throw new JsonFormatException("Malformed JSON: the text is empty", 0, 0);
            var value = ReadValue(ref reader);
            if (reader.Read())
                throw Fault(utf8, reader.TokenStartIndex, "Malformed JSON: more text after the value");
            return value;
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? -1) + 1;
            var column = (e.BytePositionInLine ?? -1) + 1;
            throw new JsonFormatException($"Malformed JSON at line {line}, column {column}: {StripPosition(e.Message)}", line, column, e);
        }
    }

    /// <summary>Parses text whose value must be an object.</summary>
    public static OrderedDictionary<string, object?> ParseObject(string text) =>
        Parse(text) as OrderedDictionary<string, object?>
        ?? throw new JsonFormatException("JSON text is not an object", 1, 1);

    /// <summary>The object the text holds, or null when the text is malformed or holds another kind of value.</summary>
    public static OrderedDictionary<string, object?>? TryParseObject(string? text)
    {
        if (text is null) return null;
        try
        {
            return Parse(text) as OrderedDictionary<string, object?>;
        }
        catch (JsonFormatException)
        {
            return null;
        }
    }

    private static object? ReadValue(ref Utf8JsonReader r)
    {
        switch (r.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var map = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
                while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
                {
                    var name = r.GetString()!;
                    r.Read();
                    map[name] = ReadValue(ref r);
                }
                return map;
            }
            case JsonTokenType.StartArray:
            {
                var list = new List<object?>();
                while (r.Read() && r.TokenType != JsonTokenType.EndArray) list.Add(ReadValue(ref r));
                return list;
            }
            case JsonTokenType.String:
                return r.GetString();
            case JsonTokenType.Number:
            {
                var raw = r.ValueSpan; // the reader runs over one contiguous span
                var integral = raw.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0;
                if (integral && r.TryGetInt64(out var l)) return l;
                return r.GetDouble();
            }
            case JsonTokenType.True:
                return true;
            case JsonTokenType.False:
                return false;
            case JsonTokenType.Null:
                return null;
            default:
                throw new JsonException($"unexpected token {r.TokenType}", null, 0, r.TokenStartIndex);
        }
    }

    private static int FirstInvalidUtf8(ReadOnlySpan<byte> text)
    {
        var at = 0;
        while (at < text.Length)
        {
            if (System.Text.Rune.DecodeFromUtf8(text[at..], out _, out var used) != System.Buffers.OperationStatus.Done) return at;
            at += used;
        }
        return at;
    }

    private static JsonFormatException Fault(ReadOnlySpan<byte> text, long offset, string message)
    {
        long line = 1, column = 1;
        for (var i = 0; i < offset && i < text.Length; i++)
        {
            if (text[i] == (byte)'\n') { line++; column = 1; }
            else column++;
        }
        return new JsonFormatException($"{message} (line {line}, column {column})", line, column);
    }

    private static string StripPosition(string message)
    {
        var at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return at > 0 ? message[..at].TrimEnd('.', ' ') : message;
    }
}
