/*
 * Checks how a Lua table argument turns into a typed host dictionary, and what error results when
 * a key or value does not fit. Most cases are Lua snippets against `L`, run on both binding paths
 * through the base fixture's assertions. The last test calls the marshaller directly on the raw
 * stack, because stack balance can't be seen from a Lua expression.
 */
using Engine.Lua;
using Engine.Tests.Lua.Prepared;

namespace Engine.Tests.Lua;

/// <summary>
/// Lua tables passed where the host expects a dictionary, through reflective access and through the
/// generated bindings (the same fixture, in a state with and without the prepared list).
/// </summary>
public sealed unsafe class DictionaryConversionTests : BothPathsFixture
{
    public DictionaryConversionTests() : base("L = CLR.Engine.Tests.Lua.Prepared.Ledger") { }

    /// <summary>
    /// Suffixes in the expected text show the host type that came out: `3L` long, `1i` int, `0.5d`
    /// double. Keys are listed in sorted order, numeric for integers, so -1 comes before 1, 2 and
    /// 10 although the table was written otherwise. `2.0` is accepted as an int because it has an
    /// exact integer value.
    /// </summary>
    public static TheoryData<bool, string, string> Conversions => OnBothPaths(
        ("L.Plain({ level = 3, result = 'win', ratio = 0.5, done = true })", "{done=true, level=3L, ratio=0.5d, result='win'}"),
        ("L.Plain({ inner = { a = 1 }, list = { 'x', 2.5, { 1 } }, empty = {} })", "{empty={}, inner={a=1L}, list=['x', 2.5d, [1L]]}"),
        ("L.Plain(nil)", "nil"),
        ("L.Counts({ b = 2.0, a = 1 })", "{a=1i, b=2i}"),
        ("L.Names({ 'x', 'y', [10] = 'z', [-1] = 'w' })", "{-1i='w', 1i='x', 2i='y', 10i='z'}"),
        ("L.Flags({ on = { [2] = false, [1] = true }, off = {} })", "{off={}, on={1L=true, 2L=false}}"),
        ("L.Pick({ a = 1 }) .. ',' .. L.Pick({ 1, 2 })", "map,list"));

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Tables_become_new_dictionaries_in_key_order(bool prepared, string code, string expected)
    {
        AssertConverts(prepared, code, expected);
    }

    /// <summary>
    /// Rows hold the function and its argument, not a finished call. Nested failures name the path
    /// from the outside in, such as `key 'inner': key 'f'`.
    /// </summary>
    public static TheoryData<bool, string, string> Failures => OnBothPaths(
        ("L.Counts, { a = 1, b = 'two' }", "bad argument #1: key 'b': System.Int32 expected, got string"),
        ("L.Counts, { a = 1.5 }", "bad argument #1: key 'a': System.Int32 expected, got number 1.5"),
        ("L.Counts, 'text'", "bad argument #1: table expected, got string"),
        ("L.Names, { x = 'y' }", "bad argument #1: key 'x': integer key expected, got string"),
        ("L.Plain, { 1, x = 2 }", "bad argument #1: key [1]: text key expected, got number"),
        ("L.Plain, { inner = { f = coroutine.create(print) } }", "bad argument #1: key 'inner': key 'f': value with a host form expected, got thread"),
        ("L.Flags, { on = { [1] = 'yes' } }", "bad argument #1: key 'on': key [1]: System.Boolean expected, got string"));

    [Theory]
    [MemberData(nameof(Failures))]
    public void Values_that_do_not_convert_are_lua_errors_naming_the_key(bool prepared, string args, string expected)
    {
        // The last two arguments are a valid call and its text, here `{n=1i}`.
        AssertFails(prepared, args, expected, "L.Counts({ n = 1 })", "{n=1i}");
    }

    [Theory]
    [InlineData("return { a = { b = 1 }, c = { d = coroutine.create(print) } }")]
    [InlineData("local t = { a = 1 } t.self = t return t")]
    public void A_failed_read_leaves_the_stack_as_it_was(string code)
    {
        var l = Reflective.L;
        Reflective.Run("v = (function() " + code + " end)()", "value");
        // A marker below the table: it sits at index 1 and the table at index 2, so a read that
        // pops too much or leaves values behind shows up in the two checks at the end.
        LuaNative.lua_pushinteger(l, 7);
        fixed (byte* name = LuaNative.Z("v")) LuaNative.lua_getglobal(l, name);
        Assert.Throws<LuaConversionException>(() => LuaMarshal.ReadDictionary<string, Dictionary<string, int>>(Reflective, l, -1));
        // Reads the same table with open value types: the first input now fails at the nested
        // coroutine, and the second, which contains itself, must end in an exception instead of
        // endless recursion.
        Assert.Throws<LuaConversionException>(() => LuaMarshal.ReadDictionary<string, object?>(Reflective, l, -1));
        Assert.Equal(2, LuaTestSupport.Top(Reflective));
        Assert.Equal(7, LuaNative.lua_tointegerx(l, 1, null));
        LuaNative.lua_settop(l, 0);
    }
}
