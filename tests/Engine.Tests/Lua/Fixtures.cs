/*
 * Supplies the host types that Lua test scripts construct, call and assign to. Members have tiny
 * bodies with distinct results, so the value a script gets back shows which conversion, overload
 * or copy took place. Tests depend on the exact initial values and return texts here, so changing
 * one changes their expectations.
 */
using Engine.Lua;

namespace Engine.Tests.Lua.Fixtures;

public enum Shade
{
    Red = 1,
    Green = 2,
    Blue = 40,
}

/// <summary>
/// A mutable struct, so a write through one copy must not show in another.
/// </summary>
public struct Point
{
    public int X;
    public int Y;

    public Point(int x, int y)
    {
        X = x;
        Y = y;
    }

    public int Sum => X + Y;
}

public class Node
{
    public string Name { get; set; } = "node";
}

public class Counter
{
    public static int Created;

    public Counter()
    {
        Created++;
    }

    /// <summary>
    /// Chains to the parameterless constructor, so `Created` rises once here too, before `Value` is
    /// set.
    /// </summary>
    public Counter(int start) : this() => Value = start;

    public int Value;
    public readonly int Fixed = 3;
    public const int Limit = 99;

    public string Label { get; set; } = "counter";
    public int Computed => Value * 2;

    /// <summary>
    /// The setter is public to C#; the attribute is what makes an assignment from Lua fail.
    /// </summary>
    [LuaReadOnly]
    public string Locked { get; set; } = "locked";

    public Shade Shade { get; set; } = Shade.Green;
    public Point Position { get; set; } = new(1, 2);
    public List<int> Items { get; } = new() { 10, 20, 30 };
    public string[] Names { get; } = { "a", "b" };
    public Func<int, int>? Transform;
    public LuaAction<string, string>? Sink;

    public event Action<int>? Changed;

    public int Add(int a, int b) => a + b;

    /// <summary>
    /// Passes the new running total, not the step: `Bump(2)` then `Bump(3)` on a fresh counter
    /// raise 2 and 5. The argument is evaluated only while a handler is attached.
    /// </summary>
    public void Bump(int by) => Changed?.Invoke(Value += by);

    /// <summary>
    /// The overloads return their own parameter types as text, so a caller can tell which one was
    /// chosen.
    /// </summary>
    public string Pick(int x) => "int";
    public string Pick(double x) => "double";
    public string Pick(string x) => "string";
    public string Pick(int x, int y) => "int,int";
    public string Pick(Node n) => "node";
    public string Pick(bool b) => "bool";
    public string Pick(int[] xs) => "array";

    /// <summary>
    /// Requires `Transform` to be set first; a null field fails here.
    /// </summary>
    public int ApplyTransform(int x) => Transform!(x);

    public void Fail(string message) => throw new InvalidOperationException(message);

    public int Optional(int a, int b = 5) => a + b;

    internal int Hidden() => 1;

    private int Secret => 42;
}

public static class Tools
{
    public static long Twice(long v) => v * 2;
    public static long Identity(long v) => v;
    /// <summary>
    /// Lies above the range of a Lua integer, so it crosses as the same 64 bits, read as -1.
    /// </summary>
    public static ulong MaxUnsigned() => ulong.MaxValue;
    public static double Half(double v) => v / 2;
    public static float Single(float v) => v;
    public static byte[] Echo(byte[] b) => b;
    public static int Length(byte[] b) => b.Length;
    public static int Sum(int[] xs) => xs.Sum();
    public static int SumList(List<int> xs) => xs.Sum();
    public static string Join(IReadOnlyList<string> xs) => string.Join("+", xs);
    public static int ShadeValue(Shade s) => (int)s;
    public static Shade ShadeOf(int v) => (Shade)v;
    /// <summary>
    /// Changes only its by-value parameter, so the caller's point stays as it was and the moved one
    /// is the result.
    /// </summary>
    public static Point Move(Point p) { p.X += 100; return p; }
    public static int Call(Func<int, int> f, int x) => f(x);
    public static string CallText(Func<string, string, string> f) => f("a", "b");
    public static Node? SameNode(Node? n) => n;
    public static string? NullText() => null;
    /// <summary>
    /// Static, so a delegate left here outlives the Lua state it came from until it is set to null.
    /// </summary>
    public static Action<string>? Hook;
    public static void FireHook(string s) => Hook?.Invoke(s);
    /// <summary>
    /// Names the runtime type that an untyped Lua argument was converted to.
    /// </summary>
    public static string Describe(object? o) => o?.GetType().Name ?? "null";
    public static Counter MakeCounter() => new(5);

    public static void Throw() => throw new ArgumentException("bad thing");

    public static int CallBack(LuaFunction f) => f.Invoke<int>();
}

public static class NodeExtensions
{
    public static string Shout(this Node node, string suffix) => node.Name.ToUpperInvariant() + suffix;
}

/// <summary>
/// Defines arithmetic and ordering operators but no `==`, so equality in Lua has to come from
/// comparing values.
/// </summary>
public readonly struct Money
{
    public Money(long cents) => Cents = cents;

    public long Cents { get; }

    public static Money operator +(Money a, Money b) => new(a.Cents + b.Cents);
    public static Money operator -(Money a, Money b) => new(a.Cents - b.Cents);
    public static Money operator *(Money a, int k) => new(a.Cents * k);
    public static Money operator *(int k, Money a) => new(a.Cents * k);
    public static Money operator -(Money a) => new(-a.Cents);
    public static bool operator <(Money a, Money b) => a.Cents < b.Cents;
    public static bool operator >(Money a, Money b) => a.Cents > b.Cents;
    public static bool operator <=(Money a, Money b) => a.Cents <= b.Cents;
    public static bool operator >=(Money a, Money b) => a.Cents >= b.Cents;
}
