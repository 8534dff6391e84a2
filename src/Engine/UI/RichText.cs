using System.Globalization;
using System.Text;

namespace Engine.UI;

/// <summary>Text styles a rich text run can carry.</summary>
[Flags]
public enum RichStyle
{
    None = 0,
    Bold = 1,
    Italic = 2,
    Underline = 4,
    Strikethrough = 8,
}

/// <summary>One piece of parsed rich text: a run of characters in one style, or an inline sprite.</summary>
public sealed record RichRun(string Text, RichStyle Style, Color? Color, float? Size, string? Link, string? Sprite)
{
    public bool IsSprite => Sprite is not null;
}

/// <summary>
/// Reads rich text markup into runs. Tags: &lt;color=#RRGGBB[AA]&gt; or &lt;color=name&gt;, &lt;size=N&gt;
/// (canvas units), &lt;size=N%&gt;, &lt;b&gt;, &lt;i&gt;, &lt;u&gt;, &lt;s&gt;, &lt;link="id"&gt; and the matching closing
/// tags, plus &lt;sprite name="gem"&gt; (or &lt;sprite=gem&gt;) for an inline image, &lt;br&gt; for a line break and
/// &lt;noparse&gt;…&lt;/noparse&gt; for text taken literally.
/// Tags nest; a tag left open lasts to the end. Anything that is not a known, well-formed tag — an unknown
/// name, a bad value, a closing tag with nothing open of its kind, a '&lt;' without '&gt;' — is shown as text.
/// </summary>
public static class RichTextParser
{
    private enum Kind { Bold, Italic, Underline, Strike, Color, Size, Link }

    private readonly record struct Open(Kind Kind, Color? Color, float? Size, string? Link);

    public static List<RichRun> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var runs = new List<RichRun>();
        var stack = new List<Open>();
        var pending = new StringBuilder();

        void Flush()
        {
            if (pending.Length == 0) return;
            var (style, color, size, link) = Current(stack);
            runs.Add(new RichRun(pending.ToString(), style, color, size, link, null));
            pending.Clear();
        }

        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch != '<')
            {
                pending.Append(ch);
                continue;
            }

            var end = text.IndexOf('>', i + 1);
            var nextOpen = text.IndexOf('<', i + 1);
            if (end < 0 || (nextOpen >= 0 && nextOpen < end))
            {
                pending.Append(ch);
                continue;
            }

            var tag = text.AsSpan(i + 1, end - i - 1).Trim();
            if (tag.Equals("noparse", StringComparison.OrdinalIgnoreCase))
            {
                // Everything up to </noparse> (or the end) is text.
                var close = text.IndexOf("</noparse>", end + 1, StringComparison.OrdinalIgnoreCase);
                pending.Append(text, end + 1, (close < 0 ? text.Length : close) - end - 1);
                i = close < 0 ? text.Length : close + "</noparse>".Length - 1;
                continue;
            }

            if (TryApply(tag, stack, out var sprite, out var lineBreak, out var push, out var pop))
            {
                if (push is not null || pop >= 0 || sprite is not null) Flush();
                if (lineBreak) pending.Append('\n');
                if (sprite is not null)
                {
                    var (style, color, size, link) = Current(stack);
                    runs.Add(new RichRun("", style, color, size, link, sprite));
                }

                if (push is { } opened) stack.Add(opened);
                if (pop >= 0) stack.RemoveAt(pop);
                i = end;
            }
            else
            {
                pending.Append(ch);
            }
        }

        Flush();
        return runs;
    }

    /// <summary>The text without markup (what a screen reader or a copy would get).</summary>
    public static string PlainText(string text)
    {
        var sb = new StringBuilder();
        foreach (var run in Parse(text)) sb.Append(run.Text);
        return sb.ToString();
    }

    private static (RichStyle, Color?, float?, string?) Current(List<Open> stack)
    {
        var style = RichStyle.None;
        Color? color = null;
        float? size = null;
        string? link = null;
        foreach (var o in stack)
        {
            switch (o.Kind)
            {
                case Kind.Bold: style |= RichStyle.Bold; break;
                case Kind.Italic: style |= RichStyle.Italic; break;
                case Kind.Underline: style |= RichStyle.Underline; break;
                case Kind.Strike: style |= RichStyle.Strikethrough; break;
                case Kind.Color: color = o.Color; break;
                case Kind.Size: size = o.Size; break;
                case Kind.Link: link = o.Link; break;
            }
        }

        return (style, color, size, link);
    }

    /// <summary>
    /// Reads one tag: what it opens (<paramref name="push"/>) or closes (<paramref name="pop"/>, an index into
    /// the stack), an inline sprite or a line break. The caller changes the stack after flushing the text before it.
    /// </summary>
    private static bool TryApply(ReadOnlySpan<char> tag, List<Open> stack, out string? sprite, out bool lineBreak, out Open? push, out int pop)
    {
        sprite = null;
        lineBreak = false;
        push = null;
        pop = -1;
        if (tag.IsEmpty) return false;

        if (tag[0] == '/')
        {
            var name = tag[1..].Trim();
            Kind? kind = KindOf(name);
            if (kind is null) return false;
            var at = stack.FindLastIndex(o => o.Kind == kind);
            if (at < 0) return false;
            pop = at;
            return true;
        }

        if (tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase))
        {
            lineBreak = true;
            return true;
        }

        var eq = tag.IndexOf('=');
        var space = tag.IndexOf(' ');
        var nameEnd = eq < 0 ? (space < 0 ? tag.Length : space) : (space >= 0 && space < eq ? space : eq);
        var tagName = tag[..nameEnd];
        var rest = tag[nameEnd..].Trim();

        if (tagName.Equals("sprite", StringComparison.OrdinalIgnoreCase))
        {
            var value = rest.StartsWith("=") ? Unquote(rest[1..]) : Attribute(rest, "name");
            if (string.IsNullOrEmpty(value)) return false;
            sprite = value;
            return true;
        }

        var simple = KindOf(tagName);
        if (simple is Kind.Bold or Kind.Italic or Kind.Underline or Kind.Strike)
        {
            if (!rest.IsEmpty) return false;
            push = new Open(simple.Value, null, null, null);
            return true;
        }

        if (!rest.StartsWith("=")) return false;
        var arg = Unquote(rest[1..]);
        switch (simple)
        {
            case Kind.Color:
                if (!TryColor(arg, out var c)) return false;
                push = new Open(Kind.Color, c, null, null);
                break;
            case Kind.Size:
                if (!TrySize(arg, stack, out var size)) return false;
                push = new Open(Kind.Size, null, size, null);
                break;
            case Kind.Link:
                if (arg.Length == 0) return false;
                push = new Open(Kind.Link, null, null, arg);
                break;
            default:
                return false;
        }

        return true;
    }

    private static Kind? KindOf(ReadOnlySpan<char> name)
    {
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) return Kind.Bold;
        if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) return Kind.Italic;
        if (name.Equals("u", StringComparison.OrdinalIgnoreCase)) return Kind.Underline;
        if (name.Equals("s", StringComparison.OrdinalIgnoreCase)) return Kind.Strike;
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) return Kind.Color;
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) return Kind.Size;
        if (name.Equals("link", StringComparison.OrdinalIgnoreCase)) return Kind.Link;
        return null;
    }

    private static string Unquote(ReadOnlySpan<char> s)
    {
        s = s.Trim();
        if (s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0]) s = s[1..^1];
        return s.ToString();
    }

    private static string? Attribute(ReadOnlySpan<char> rest, string name)
    {
        var text = rest.ToString();
        var at = text.IndexOf(name + "=", StringComparison.OrdinalIgnoreCase);
        if (at < 0) return null;
        var value = text[(at + name.Length + 1)..].Trim();
        if (value.Length > 0 && value[0] is '"' or '\'')
        {
            var close = value.IndexOf(value[0], 1);
            return close < 0 ? null : value[1..close];
        }

        var stop = value.IndexOf(' ');
        return stop < 0 ? value : value[..stop];
    }

    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = Color.Green, ["blue"] = Color.Blue,
        ["yellow"] = Color.Yellow, ["grey"] = Color.Gray, ["gray"] = Color.Gray, ["orange"] = new(1, 0.65f, 0),
        ["purple"] = new(0.63f, 0.13f, 0.94f),
    };

    private static bool TryColor(string value, out Color color)
    {
        if (value.StartsWith('#')) return Color.TryParseHex(value, out color);
        return Named.TryGetValue(value, out color);
    }

    private static bool TrySize(string value, List<Open> stack, out float size)
    {
        size = 0;
        if (value.EndsWith('%'))
        {
            // Sizes are finite: a number too large for a float reads as infinity ("5e80"), and is a bad value.
            if (!float.TryParse(value[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct) || !(pct > 0) || !float.IsFinite(pct)) return false;
            // A percentage of the size in force (of the label's own size when none is: marked negative).
            var outer = stack.FindLast(o => o.Kind == Kind.Size).Size;
            size = outer is { } o && o > 0 ? o * pct / 100f : -pct / 100f;
            return float.IsFinite(size) && size != 0;
        }

        return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size > 0 && float.IsFinite(size);
    }
}
