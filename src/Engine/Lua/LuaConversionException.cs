using System.Globalization;
using System.Text;

namespace Engine.Lua;

/// <summary>
/// A value from Lua that cannot become the host value asked for (bad argument, wrong type, a member that
/// does not exist). It carries where the value sat, as a path from the outside in (argument, table keys,
/// sequence elements), and why it did not convert. Readers of nested tables add their step to the path as
/// the exception passes them; <see cref="Message"/> is put together from both only when it is asked for,
/// at the boundary: "bad argument #1: key 'a': element #2: number expected, got string".
/// </summary>
public sealed class LuaConversionException : Exception
{
    private readonly List<LuaValueStep> _path = new();
    private string? _message;

    public LuaConversionException(string reason) => Reason = reason;

    /// <summary>What was wrong with the value, without where it was.</summary>
    public string Reason { get; }

    /// <summary>Where the value was, outermost step first; empty when the error is not about one value.</summary>
    public IReadOnlyList<LuaValueStep> Path => _path;

    public override string Message => _message ??= Format();

    /// <summary>Puts <paramref name="step"/> in front of the path (the caller is one level further out) and returns this exception.</summary>
    public LuaConversionException Within(LuaValueStep step)
    {
        _path.Insert(0, step);
        _message = null;
        return this;
    }

    /// <summary>As <see cref="Within"/> for the value at stack index <paramref name="idx"/>: an argument when positive, else an unnamed value.</summary>
    internal LuaConversionException At(int idx) => Within(idx > 0 ? LuaValueStep.Argument(idx) : LuaValueStep.Value);

    private string Format()
    {
        var text = new StringBuilder();
        for (var i = 0; i < _path.Count; i++)
        {
            var step = _path[i];
            switch (step.Kind)
            {
                case LuaValueStepKind.Argument:
                    text.Append("bad argument #").Append(step.Position.ToString(CultureInfo.InvariantCulture)).Append(": ");
                    break;
                case LuaValueStepKind.Element:
                    text.Append("element #").Append(step.Position.ToString(CultureInfo.InvariantCulture)).Append(": ");
                    break;
                case LuaValueStepKind.Key:
                    text.Append("key ").Append(step.Key).Append(": ");
                    break;
                case LuaValueStepKind.Value when i == 0:
                    // Only the outermost reader names an unnamed value; inside a table it is the entry named before it.
                    text.Append("bad value: ");
                    break;
            }
        }

        return text.Append(Reason).ToString();
    }
}

public enum LuaValueStepKind
{
    /// <summary>An argument of the call, by its 1-based position.</summary>
    Argument,

    /// <summary>A value on the Lua stack with no name of its own (a result, a global, a table entry being read).</summary>
    Value,

    /// <summary>An entry of a table, by its key.</summary>
    Key,

    /// <summary>An element of a sequence, by its 1-based position.</summary>
    Element,
}

/// <summary>One step of a <see cref="LuaConversionException.Path"/>.</summary>
public readonly record struct LuaValueStep(LuaValueStepKind Kind, long Position, string? Key)
{
    public static readonly LuaValueStep Value = new(LuaValueStepKind.Value, 0, null);

    public static LuaValueStep Argument(int position) => new(LuaValueStepKind.Argument, position, null);

    public static LuaValueStep Element(long position) => new(LuaValueStepKind.Element, position, null);

    /// <summary>A table key as scripts would write it: 'name' for text, [1] for numbers and flags.</summary>
    public static LuaValueStep Keyed(string shownKey) => new(LuaValueStepKind.Key, 0, shownKey);
}
