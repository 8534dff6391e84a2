using Engine;

/// <summary>
/// Raised when a server answer or a stored file does not have the form the code update needs. During the
/// boot it is handled like a failed request: logged with the request's URL and the reason, then the retry
/// window.
/// </summary>
public sealed class CodeUpdateException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Reads the JSON answers of the boot (tag file, server list, catalogue version answer, shutdown message).
/// Every failure names what was read (for example "the tag file https://…") and the member, so the log line
/// says which answer was wrong and how.
/// </summary>
internal static class BootAnswer
{
    /// <summary>Parses <paramref name="text"/>, which must be one JSON object.</summary>
    public static OrderedDictionary<string, object?> ParseObject(string text, string what)
    {
        object? value;
        try
        {
            value = JsonText.Parse(text);
        }
        catch (JsonFormatException e)
        {
            throw new CodeUpdateException($"{Capital(what)} is not valid JSON ({e.Message}): {Excerpt(text)}", e);
        }
        return value as OrderedDictionary<string, object?> ?? throw new CodeUpdateException($"{Capital(what)} is not a JSON object: {Excerpt(text)}");
    }

    /// <summary>The object <paramref name="value"/>, or the error naming <paramref name="what"/>.</summary>
    public static OrderedDictionary<string, object?> AsObject(object? value, string what) =>
        value as OrderedDictionary<string, object?> ?? throw new CodeUpdateException($"{Capital(what)} is not a JSON object");

    public static long Integer(OrderedDictionary<string, object?> obj, string name, string what) =>
        Member(obj, name, what) as long? ?? throw new CodeUpdateException($"The member \"{name}\" of {what} is not an integer");

    public static string Text(OrderedDictionary<string, object?> obj, string name, string what) =>
        Member(obj, name, what) as string ?? throw new CodeUpdateException($"The member \"{name}\" of {what} is not a string");

    /// <summary>The text member <paramref name="name"/>, or null when the object has no such member.</summary>
    public static string? OptionalText(OrderedDictionary<string, object?> obj, string name, string what)
    {
        if (!obj.TryGetValue(name, out var value)) return null;
        return value as string ?? throw new CodeUpdateException($"The member \"{name}\" of {what} is not a string");
    }

    private static object? Member(OrderedDictionary<string, object?> obj, string name, string what) =>
        obj.TryGetValue(name, out var value) ? value : throw new CodeUpdateException($"{Capital(what)} has no member \"{name}\"");

    /// <summary>
    /// Code and manifests come from these URLs, so they must be HTTPS like the CDN base URLs (plain HTTP
    /// only for a publisher on this machine).
    /// </summary>
    public static string SecureUrl(OrderedDictionary<string, object?> obj, string name, string what)
    {
        var url = Text(obj, name, what);
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
            return url;
        throw new CodeUpdateException($"The member \"{name}\" of {what} must be an https URL (http only for loopback): '{url}'");
    }

    public static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    /// <summary>
    /// A server answer for an information line: on one line and cut short, so the log shows what kind of
    /// answer came without keeping whole answers (server lists name every endpoint).
    /// </summary>
    public static string LogExcerpt(string text)
    {
        var line = string.Join(' ', text.Split(['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries).Select(p => p.Trim()).Where(p => p.Length > 0));
        return line.Length <= 80 ? line : line[..80] + $"… ({text.Length} characters)";
    }

    /// <summary>The start of a body for a log line; long answers (an HTML error page) are cut.</summary>
    public static string Excerpt(string text) => text.Length <= 120 ? text : text[..120] + "…";
}
