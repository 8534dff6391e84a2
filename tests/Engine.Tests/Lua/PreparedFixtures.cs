/*
 * Supplies the .NET types that Lua tests call, together with the attributed partial class that
 * names them for the binding generator. Calc, Meter, Vec and Gear offer small members with
 * predictable results, so a wrong overload, argument or conversion shows in the value returned.
 * Ledger and Sequences instead turn the argument they received into text, which exposes the host
 * types chosen for keys and elements. Sequences hands its elements to Ledger.Show, so a change to
 * that format alters the text of both classes.
 */
using System.Collections;
using System.Globalization;
using Engine.Lua;

namespace Engine.Tests.Lua.Prepared;

// Prepared Lua bindings of the test fixtures below. To give one more type prepared bindings, add one line
//     [LuaBind(typeof(TheType))]
// to this list; the generator writes the bindings at build time, and TestBindingList.Register(state)
// hands them to a state. A static class of extension methods listed here also puts its operations on
// the types it extends.
[LuaBind(typeof(Calc))]
[LuaBind(typeof(Meter))]
[LuaBind(typeof(Vec))]
[LuaBind(typeof(MeterExtensions))]
[LuaBind(typeof(Gear))]
[LuaBind(typeof(List<int>))]
[LuaBind(typeof(Ledger))]
[LuaBind(typeof(Sequences))]
[LuaBind(typeof(Engine.Tests.Lua.Copies.CopiedResults))]
internal static partial class TestBindingList
{
}

public static class Calc
{
    public static int Add(int a, int b) => a + b;
    public static long Wide(long a) => a;
    /// <summary>
    /// Each overload returns the name of its parameter type, so the caller sees which one was
    /// picked: 1 gives int, 1.5 gives double.
    /// </summary>
    public static string Kind(int x) => "int";
    public static string Kind(string x) => "string";
    public static string Kind(double x) => "double";
    public static string Kind(Meter m) => "meter";
    /// <summary>
    /// Takes bytes, not a string, so a text with a zero byte inside, such as a\0b, can be compared
    /// after the round trip.
    /// </summary>
    public static byte[] Echo(byte[] b) => b;
    public static int Sum(int[] xs) => xs.Sum();
    public static int Apply(Func<int, int> f, int x) => f(x);
    /// <summary>
    /// Scaled(2) uses the default factor and gives 20; Scaled(2, 3) gives 6.
    /// </summary>
    public static int Scaled(int x, int factor = 10) => x * factor;
    public static string Version = "1";
    public static string Channel => "store";
    public static void Boom() => throw new InvalidOperationException("prepared boom");
    /// <summary>
    /// Builds a new list per call, so a script that adds to it does not change what the next call
    /// returns.
    /// </summary>
    public static List<int> Numbers() => new() { 1, 2, 3 };
}

public class Meter
{
    public Meter()
    {
    }

    public Meter(int start) => Value = start;

    public int Value { get; set; }
    public int Doubled => Value * 2;
    public readonly string Unit = "m";
    public string Note = "";

    /// <summary>
    /// The setter is public to C#; this attribute is what makes an assignment from Lua fail as
    /// read-only.
    /// </summary>
    [LuaReadOnly]
    public string Serial { get; set; } = "S-1";

    /// <summary>
    /// The value of the assignment is the new total: a meter at 4 returns 7 for Step(3).
    /// </summary>
    public int Step(int by) => Value += by;
    public int Shift(Gear gear) => Value += (int)gear;
    public Vec Where() => new(Value, -Value);
    public event Action<int>? Stepped;
    public void Fire() => Stepped?.Invoke(Value);
}

/// <summary>
/// Left out of the binding list, so its inherited members can be served by the bindings of Meter
/// while Extra has none.
/// </summary>
public class LongMeter : Meter
{
    public int Extra => 5;
}

public struct Vec
{
    public Vec(int x, int y)
    {
        X = x;
        Y = y;
    }

    public int X;
    public int Y;
    public int Dot(Vec o) => X * o.X + Y * o.Y;
}

/// <summary>
/// The values skip 2, so High must arrive as 3 and cannot be mistaken for its position in the list.
/// </summary>
public enum Gear
{
    Low = 1,
    High = 3,
}

public static class MeterExtensions
{
    public static string Describe(this Meter m, string prefix) => prefix + m.Value;
}

/// <summary>Dictionary parameters; each method shows what it received, element types included.</summary>
public static class Ledger
{
    public static string Plain(Dictionary<string, object?>? values) => Show(values);
    public static string Counts(IDictionary<string, int> counts) => Show(counts);
    public static string Names(IReadOnlyDictionary<int, string> names) => Show(names);
    /// <summary>
    /// Nested maps show both key types: a holding 5 mapped to true becomes {a={5L=true}}, with
    /// string keys unquoted and long keys tagged.
    /// </summary>
    public static string Flags(Dictionary<string, Dictionary<long, bool>> flags) => Show(flags);
    public static string Pick(List<int> xs) => "list";
    public static string Pick(Dictionary<string, int> map) => "map";

    /// <summary>Entries in enumeration order; numbers tagged with their host type (L long, i int, d double).</summary>
    public static string Show(object? v) => v switch
    {
        null => "nil",
        string s => "'" + s + "'",
        bool b => b ? "true" : "false",
        long n => n.ToString(CultureInfo.InvariantCulture) + "L",
        int n => n.ToString(CultureInfo.InvariantCulture) + "i",
        double d => d.ToString("R", CultureInfo.InvariantCulture) + "d",
        IDictionary d => "{" + string.Join(", ", Entries(d).Select(e => (e.Key is string k ? k : Show(e.Key)) + "=" + Show(e.Value))) + "}",
        IList list => "[" + string.Join(", ", list.Cast<object?>().Select(Show)) + "]",
        _ => v.GetType().Name,
    };

    /// <summary>
    /// Reads Entry from the dictionary's own enumerator. A LINQ cast to DictionaryEntry would go
    /// through IEnumerable, where Dictionary yields KeyValuePair values, and would throw.
    /// </summary>
    private static IEnumerable<DictionaryEntry> Entries(IDictionary d)
    {
        var e = d.GetEnumerator();
        while (e.MoveNext()) yield return e.Entry;
    }
}

/// <summary>Sequence parameters; each method shows the host type it received, then the elements.</summary>
public static class Sequences
{
    public static string Ints(List<int>? xs) => Show(xs);
    public static string IntArray(int[] xs) => Show(xs);
    public static string Longs(List<long> xs) => Show(xs);
    public static string LongArray(long[] xs) => Show(xs);
    public static string Doubles(List<double> xs) => Show(xs);
    public static string DoubleArray(double[] xs) => Show(xs);
    public static string Floats(List<float> xs) => Show(xs);
    public static string Texts(List<string?> xs) => Show(xs);
    public static string TextArray(string?[]? xs) => Show(xs);
    public static string Flags(List<bool> xs) => Show(xs);
    /// <summary>
    /// IReadOnlyList&lt;int&gt; does not derive from IList, so the cast holds only if the object
    /// passed in implements both.
    /// </summary>
    public static string Counts(IReadOnlyList<int> xs) => Show((IList)xs);
    public static string Groups(Dictionary<string, List<int>> groups) => Ledger.Show(groups);
    public static string Joined(List<int> xs) => string.Join(",", xs);
    public static string JoinedShorts(List<short> xs) => string.Join(",", xs);

    /// <summary>
    /// The type name tells lists from arrays: a List&lt;int&gt; of 1 and 2 gives List`1[1i, 2i], an
    /// int[] gives Int32[][1i, 2i]. Floats are tagged here because Ledger.Show has no case for them
    /// and would print just the type name Single.
    /// </summary>
    private static string Show(IList? xs) => xs == null
        ? "nil"
        : xs.GetType().Name + "[" + string.Join(", ", xs.Cast<object?>().Select(v => v is float f ? f.ToString("R", CultureInfo.InvariantCulture) + "f" : Ledger.Show(v))) + "]";
}
