/*
 * Passes Lua tables to host methods that take lists or arrays of primitive types and compares the
 * text those methods return. Each case runs with prepared bindings and with reflection, which must
 * give the same results. Conversions holds tables that are accepted and Failures those that are
 * refused, with the position of the bad element. EitherReader runs one set of tables through an
 * int list and a short list, since these are read in different ways but must obey the same rules.
 */
using Engine.Lua;
using Engine.Tests.Lua.Prepared;

namespace Engine.Tests.Lua;

/// <summary>
/// Lua sequence tables passed where the host expects a list or an array of a primitive type, through
/// reflective access and through the generated bindings (the same fixture, with and without the prepared list).
/// </summary>
public sealed class SequenceConversionTests : BothPathsFixture
{
    /// <summary>
    /// S shortens the cases, and numbers is the host method itself, not its result; a case calls it
    /// to pass a list that already lives on the host side.
    /// </summary>
    public SequenceConversionTests() : base("S = CLR.Engine.Tests.Lua.Prepared.Sequences numbers = CLR.Engine.Tests.Lua.Prepared.Calc.Numbers") { }

    /// <summary>
    /// In the expected texts i, L, d and f mark int, long, double and float. The text
    /// '9007199254740993' must stay exact, which a detour through double would lose, since 2^53 is
    /// 9007199254740992 and the next odd number has no double. A float element beyond the type's
    /// range becomes infinity, unlike an integer one, which is an error. Groups expects a before b
    /// although the script writes b first.
    /// </summary>
    public static TheoryData<bool, string, string> Conversions => OnBothPaths(
        ("S.Ints({ 1, -2, 3 })", "List`1[1i, -2i, 3i]"),
        ("S.Ints({})", "List`1[]"),
        ("S.Ints(nil)", "nil"),
        ("S.Ints(numbers())", "List`1[1i, 2i, 3i]"),
        ("S.IntArray({ 7, 2.0 })", "Int32[][7i, 2i]"),
        ("S.IntArray({})", "Int32[][]"),
        ("S.Longs({ math.maxinteger, math.mininteger })", "List`1[9223372036854775807L, -9223372036854775808L]"),
        ("S.LongArray({ 5 })", "Int64[][5L]"),
        ("S.Doubles({ 1, 0.5 })", "List`1[1d, 0.5d]"),
        ("S.DoubleArray({ -0.25 })", "Double[][-0.25d]"),
        ("S.Floats({ 0.25, 2 })", "List`1[0.25f, 2f]"),
        ("S.Texts({ 'a', 5, '' })", "List`1['a', '5', '']"),
        ("S.TextArray({ 'x', 'y' })", "String[]['x', 'y']"),
        ("S.TextArray(nil)", "nil"),
        ("S.Flags({ true, false })", "List`1[true, false]"),
        ("S.Counts({ 4 })", "List`1[4i]"),
        ("S.Groups({ b = { 2 }, a = {} })", "{a=[], b=[2i]}"),
        // Tables whose elements are kept apart from the array part, wholly or from some key on.
        ("S.Ints({ [1] = 4, [2] = 5 })", "List`1[4i, 5i]"),
        ("S.Longs({ 1, 2, [4] = 4, [3] = 3 })", "List`1[1L, 2L, 3L, 4L]"),
        ("S.Doubles({ 1, 2.5, [4] = 4, [3] = '3' })", "List`1[1d, 2.5d, 3d, 4d]"),
        // Elements that are numbers only after conversion, in the middle of a table read in one go.
        ("S.Ints({ 1, '2', 3.0, 4 })", "List`1[1i, 2i, 3i, 4i]"),
        ("S.Floats({ '0.5', 1 })", "List`1[0.5f, 1f]"),
        // Raw access: a metatable's __index and __len are not consulted.
        ("S.Ints(setmetatable({ 1 }, { __index = function() return 7 end, __len = function() return 3 end }))", "List`1[1i]"),
        // The edges of each number type, and texts converted as Lua converts them.
        ("S.Ints({ -(1 << 31), (1 << 31) - 1, ' 0x10 ', '2.0' })", "List`1[-2147483648i, 2147483647i, 16i, 2i]"),
        ("S.Longs({ '9007199254740993', 2^53 })", "List`1[9007199254740993L, 9007199254740992L]"),
        ("S.Doubles({ '0x10', ' 2.5 ', math.maxinteger })", "List`1[16d, 2.5d, 9.223372036854776E+18d]"),
        ("S.Floats({ 0.1, 3, 1e300, -1e300 })", "List`1[0.1f, 3f, Infinityf, -Infinityf]"));

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Sequence_tables_become_new_lists_and_arrays(bool prepared, string code, string expected)
    {
        AssertConverts(prepared, code, expected);
    }

    /// <summary>
    /// Each first text is a function and its argument separated by a comma, not a finished call.
    /// Integer errors come in two kinds: 2^63 is a float too large for a 64-bit integer and has no
    /// integer representation, while 2^31 converts to one but is a step above the int maximum of
    /// 2147483647 and so is out of range. A nil before a later element is an error, not the end of
    /// the list. Nested errors name the argument, then the key, then the element.
    /// </summary>
    public static TheoryData<bool, string, string> Failures => OnBothPaths(
        ("S.Ints, { 1, 2.5 }", "bad argument #1: element #2: number has no integer representation"),
        ("S.Ints, { 1, 'x' }", "bad argument #1: element #2: number expected, got string"),
        ("S.Ints, { 1 << 31 }", "bad argument #1: element #1: integer out of range for System.Int32"),
        ("S.IntArray, { 1, nil, 3 }", "bad argument #1: element #2: System.Int32 expected, got nil"),
        ("S.LongArray, { 1, {} }", "bad argument #1: element #2: number expected, got table"),
        ("S.Doubles, { 1, true }", "bad argument #1: element #2: number expected, got boolean"),
        ("S.Floats, { 'x' }", "bad argument #1: element #1: number expected, got string"),
        ("S.Flags, { true, 1 }", "bad argument #1: element #2: boolean expected, got number"),
        ("S.TextArray, { 'a', {} }", "bad argument #1: element #2: string expected, got table"),
        ("S.Groups, { a = { 1, 'x' } }", "bad argument #1: key 'a': element #2: number expected, got string"),
        ("S.Ints, { 1, 2, [4] = 4, [3] = 'x' }", "bad argument #1: element #3: number expected, got string"),
        ("S.Longs, { 1, 2, 3, 4.5, 5 }", "bad argument #1: element #4: number has no integer representation"),
        ("S.Longs, { 2^63 }", "bad argument #1: element #1: number has no integer representation"),
        ("S.Ints, { -(1 << 31) - 1 }", "bad argument #1: element #1: integer out of range for System.Int32"),
        ("S.Ints, { 1, 2^31 }", "bad argument #1: element #2: integer out of range for System.Int32"),
        ("S.DoubleArray, { 1, nil, 3 }", "bad argument #1: element #2: System.Double expected, got nil"),
        ("S.Floats, { 1, '1e' }", "bad argument #1: element #2: number expected, got string"));

    [Theory]
    [MemberData(nameof(Failures))]
    public void Elements_that_do_not_convert_are_lua_errors_naming_the_position(bool prepared, string args, string expected)
    {
        // The last two arguments are a valid call and its result, used to show that the conversion
        // still works after the failure.
        AssertFails(prepared, args, expected, "S.Ints({ 9 })", "List`1[9i]");
    }

    /// <summary>
    /// Gives the Lua source of a table holding 1 to 40, long enough to put a bad element deep
    /// inside. The statement in 'bad' runs after the fill and can overwrite an entry of t: "t[37] =
    /// 'x'" spoils element 37.
    /// </summary>
    private static string Forty(string bad) => "(function() local t = {} for i = 1, 40 do t[i] = i end " + bad + " return t end)()";

    /// <summary>Tables read both by the one-call number reader (int) and element by element (short): one set of rules.</summary>
    public static TheoryData<bool, string, string, string> EitherReader()
    {
        // An expected text starting with "error: " marks a table that must be refused; others are
        // the joined elements. {0} stands for the element type's name, filled in below. Number and
        // text differ in their errors: 2.5 has no integer representation, while '2.5' is reported
        // as a string where a number was expected. The value 1 << 40 is outside the range of both
        // int and short.
        var cases = new (string Table, string Expected)[]
        {
            ("{ 1, '2', 3.0, ' 0x10 ' }", "1,2,3,16"),
            ("{ [1] = 4, [2] = 5, [3] = '6' }", "4,5,6"),
            ("{}", ""),
            ("setmetatable({ 1, 2 }, { __index = function() return 7 end, __len = function() return 5 end })", "1,2"),
            (Forty(""), string.Join(",", Enumerable.Range(1, 40))),
            ("{ 1, 2.5 }", "error: element #2: number has no integer representation"),
            ("{ 1, '2.5' }", "error: element #2: number expected, got string"),
            ("{ 1, 'x' }", "error: element #2: number expected, got string"),
            ("{ 1, {} }", "error: element #2: number expected, got table"),
            ("{ 1, nil, 3 }", "error: element #2: {0} expected, got nil"),
            ("setmetatable({ 1, nil, 3 }, { __index = function() return 2 end })", "error: element #2: {0} expected, got nil"),
            ("{ 1 << 40 }", "error: element #1: integer out of range for {0}"),
            (Forty("t[37] = 'x'"), "error: element #37: number expected, got string"),
            (Forty("t[17] = false"), "error: element #17: number expected, got boolean"),
        };
        // Two paths, two readers and fourteen tables make 56 rows. Only the expected text goes
        // through string.Format, so the braces in the Lua tables are left alone, but a literal
        // brace in an expected text would have to be doubled.
        var data = new TheoryData<bool, string, string, string>();
        foreach (var prepared in new[] { false, true })
        foreach (var (reader, type) in new[] { ("S.Joined", "System.Int32"), ("S.JoinedShorts", "System.Int16") })
        foreach (var (table, expected) in cases)
            data.Add(prepared, reader, table, string.Format(expected, type));
        return data;
    }

    [Theory]
    [MemberData(nameof(EitherReader))]
    public void Integer_sequences_read_in_one_call_follow_the_rules_of_element_by_element_conversion(bool prepared, string reader, string table, string expected)
    {
        // The marker is cut off and the argument number put in its place: "error: element #2: ..."
        // is checked as "bad argument #1: element #2: ...". The same reader must then still turn {
        // 9 } into "9".
        if (expected.StartsWith("error: ", StringComparison.Ordinal))
            AssertFails(prepared, reader + ", " + table, "bad argument #1: " + expected["error: ".Length..], reader + "({ 9 })", "9");
        else
            AssertConverts(prepared, reader + "(" + table + ")", expected);
    }
}
