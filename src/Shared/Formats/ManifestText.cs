using System.Text;
using System.Text.RegularExpressions;

namespace Shared.Formats;

/// <summary>Raised when manifest text cannot be read or an entry cannot be written.</summary>
public sealed class ManifestFormatException : FormatException
{
    public ManifestFormatException(string message) : base(message) { }
}

/// <summary>
/// The text form shared by the catalogue and the two digest manifests: a script table literal with one
/// <c>["key"] = "value"</c> entry per line. Reading takes every match of one regular expression, left to
/// right; all other text (the table wrapper, commas, comments) is ignored.
/// </summary>
public static partial class ManifestText
{
    /// <summary>The expression every reader of manifests uses; group 1 is the key, group 2 the value.</summary>
    public const string EntryPattern = "\\[\"([^\"]+)\"\\]\\s?=\\s?\"([^\\s]+)\"";

    [GeneratedRegex(EntryPattern, RegexOptions.CultureInvariant)]
    private static partial Regex EntryRegex();

    /// <summary>
    /// Reads every entry of <paramref name="text"/> in order of occurrence. A key that occurs twice fails the
    /// whole read, so a caller never works with half a manifest.
    /// </summary>
    public static OrderedDictionary<string, string> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var entries = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        foreach (Match match in EntryRegex().Matches(text))
        {
            var key = match.Groups[1].Value;
            if (!entries.TryAdd(key, match.Groups[2].Value))
                throw new ManifestFormatException($"Manifest has the key \"{key}\" twice");
        }

        return entries;
    }

    /// <summary>Reads manifest bytes decoded as UTF-8.</summary>
    public static OrderedDictionary<string, string> Parse(ReadOnlySpan<byte> utf8) => Parse(Encoding.UTF8.GetString(utf8));

    /// <summary>
    /// Writes the entries, in the given order, as a script table literal that returns the map: one entry per
    /// line. Keys and values that the reader could not give back unchanged, or that would not be valid
    /// script string literals, are refused, as is a repeated key.
    /// </summary>
    public static string Write(IEnumerable<KeyValuePair<string, string>> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var sb = new StringBuilder("return {\n");
        foreach (var (key, value) in entries)
        {
            CheckKey(key);
            CheckValue(key, value);
            if (!seen.Add(key)) throw new ManifestFormatException($"Manifest entry \"{key}\" is given twice");
            sb.Append("  [\"").Append(key).Append("\"] = \"").Append(value).Append("\",\n");
        }

        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>Writes the entries as UTF-8 bytes without a byte-order mark.</summary>
    public static byte[] WriteUtf8(IEnumerable<KeyValuePair<string, string>> entries) => Encoding.UTF8.GetBytes(Write(entries));

    private static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0) throw new ManifestFormatException("A manifest key must not be empty");
        foreach (var c in key)
        {
            if (c == '"' || c == '\\' || char.IsControl(c))
                throw new ManifestFormatException($"Manifest key \"{key}\" holds a character that cannot be written (quote, backslash or control)");
        }
    }

    private static void CheckValue(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length == 0) throw new ManifestFormatException($"The value of manifest key \"{key}\" must not be empty");
        foreach (var c in value)
        {
            if (c == '"' || c == '\\' || char.IsWhiteSpace(c) || char.IsControl(c))
                throw new ManifestFormatException($"The value \"{value}\" of manifest key \"{key}\" holds white space, a quote, a backslash or a control character");
        }
    }
}
