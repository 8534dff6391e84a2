/*
 * Runs the same small scripts against two states supplied by the base class, Prepared and
 * Reflective, and expects identical results and error texts from both. The setup script gives each
 * state a meter, a derived meter and a list as globals, and the cases are Lua expressions over
 * these. Further tests measure managed allocation after a warm-up call, and check that texts and
 * host object lifetimes stay right across Lua collections.
 */
using Engine.Lua;
using Engine.Tests.Lua.Prepared;

namespace Engine.Tests.Lua;

/// <summary>
/// Reads and writes of members and list elements of host objects, through the native index entry points:
/// the first use of a name resolves it, later uses find it stored. Both paths, one table of cases.
/// </summary>
public sealed class MemberAccessTests : BothPathsFixture
{
    /// <summary>
    /// The expected values below rest on this setup: m starts with Value 5, and xs holds 1, 2 and
    /// 3.
    /// </summary>
    public MemberAccessTests() : base("""
        P = CLR.Engine.Tests.Lua.Prepared
        m = P.Meter(5)
        long = P.LongMeter()
        xs = P.Calc.Numbers()
        """) { }

    /// <summary>
    /// Host lists keep their zero-based indexes in Lua. In the case giving 1333, xs[0] is 1, xs[2]
    /// is 3, and Count and the length operator both give 3. Cases that assign are wrapped in a
    /// function called on the spot, because the code must be a single expression.
    /// </summary>
    public static TheoryData<bool, string, string> Reads => OnBothPaths(
        ("m.Value .. '/' .. m.Value", "5/5"),                      // resolved, then stored
        ("(function() m.Value = 8 local a = m.Value m.Value = 9 return a .. '/' .. m.Value end)()", "8/9"),
        ("m.Doubled .. m.Unit", "10m"),
        ("(function() m.Note = 'n' return m.Note end)()", "n"),
        ("tostring(m.Step == m.Step) .. m:Step(2)", "true7"),      // a method is one function
        ("long.Value .. long:Step(1)", "01"),                      // a derived type gets its base's members
        ("xs[0] .. xs[2] .. xs.Count .. #xs", "1333"),
        ("(function() xs[1] = 20 return xs[1] end)()", "20"),
        ("xs[1.0]", "2"));

    [Theory]
    [MemberData(nameof(Reads))]
    public void Members_and_elements_read_and_write_the_host_object(bool prepared, string code, string expected)
    {
        AssertConverts(prepared, "tostring(" + code + ")", expected);
    }

    /// <summary>
    /// The argument numbers count the object itself as 1. For a list, the index is therefore 2 and
    /// the assigned value 3, while a member write reports its value as 2.
    /// </summary>
    public static TheoryData<bool, string, string> Failures => OnBothPaths(
        ("function() return m.Nope end", "'Engine.Tests.Lua.Prepared.Meter' has no public member 'Nope'"),
        ("function() m.Serial = 'x' end", "'Engine.Tests.Lua.Prepared.Meter.Serial' is read-only"),
        ("function() m.Value = 'x' end", "bad argument #2: number expected, got string"),
        ("function() return xs[3] end", "System.IndexOutOfRangeException: index 3 is outside 0..2 of System.Collections.Generic.List`1[[System.Int32, System.Private.CoreLib, Version=10.0.0.0, Culture=neutral, PublicKeyToken=7cec85d7bea7798e]]"),
        ("function() return xs[0.5] end", "bad argument #2: number has no integer representation"),
        ("function() xs[0] = {} end", "bad argument #3: number expected, got table"));

    [Theory]
    [MemberData(nameof(Failures))]
    public void Bad_reads_and_writes_are_lua_errors_and_the_object_still_answers(bool prepared, string call, string expected)
    {
        var lua = prepared ? Prepared : Reflective;
        // Because pcall catches the error, the same chunk can go on to read the objects. The
        // result 51 is m.Value, still 5, followed by xs[0], still 1, so a rejected write changed
        // nothing.
        lua.Run("ok, err = pcall(" + call + ") after = tostring(m.Value) .. tostring(xs[0])", "fail");
        Assert.False(lua.GetGlobal<bool>("ok"));
        Assert.EndsWith(expected, lua.GetGlobal<string>("err"));
        Assert.Equal("51", lua.GetGlobal<string>("after"));
        Assert.Equal(0, LuaTestSupport.Top(lua));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reading_fields_and_elements_allocates_nothing_on_the_managed_heap(bool prepared)
    {
        var lua = prepared ? Prepared : Reflective;
        // i % 3 stays within 0..2, the valid indexes of the list, so the loop never takes the
        // error path, where an exception would allocate.
        lua.Run("""
            function readAll(n)
              local s = 0
              for i = 1, n do s = s + m.Value + m.Doubled + xs[i % 3] + xs.Count end
              return s
            end
            """, "reads");
        var readAll = lua.GetFunction("readAll")!;
        // The first call resolves the names and compiles the path, so only repeated use is
        // measured below.
        readAll.Invoke<int, long>(100);
        var before = GC.GetAllocatedBytesForCurrentThread();
        readAll.Invoke<int, long>(10_000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Enumeration_arguments_and_texts_handed_over_again_allocate_nothing(bool prepared)
    {
        var lua = prepared ? Prepared : Reflective;
        // Adding 1 to i % 3 walks through the three names at indexes 1 to 3. The strings stay
        // referenced by the table, so the same texts are handed over again and again, and the
        // warm-up call has already passed each of them once.
        lua.Run("""
            local names = { "alpha", "beta", "a somewhat longer label of sixty-four bytes, a kept text......" }
            function handOver(n)
              for i = 1, n do
                m:Shift(P.Gear.Low)
                m.Note = names[i % 3 + 1]
              end
              return m.Value
            end
            """, "texts");
        var handOver = lua.GetFunction("handOver")!;
        handOver.Invoke<int, long>(100);
        var before = GC.GetAllocatedBytesForCurrentThread();
        handOver.Invoke<int, long>(10_000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Texts_stay_right_when_many_strings_come_and_go(bool prepared)
    {
        // Thousands of short strings, collected between rounds, so that addresses are reused by other texts.
        var lua = prepared ? Prepared : Reflective;
        // 7919 is larger than the 20 rounds, so the number in each text is never repeated and
        // 12,000 different texts pass through. Each is read back at once, and a text wrongly
        // matched to an earlier string at the same address would be counted in bad.
        lua.Run("""
            bad = 0
            for round = 1, 20 do
              for i = 1, 600 do
                local s = "t" .. (i * 7919 + round) .. string.rep("x", i % 50)
                m.Note = s
                if m.Note ~= s then bad = bad + 1 end
              end
              collectgarbage()
            end
            """, "churn");
        Assert.Equal(0, lua.GetGlobal<long>("bad"));
    }

    [Fact]
    public void A_host_object_kept_by_a_script_survives_collections_and_is_released_once_dropped()
    {
        var lua = Reflective;
        // The setup script has already handed host objects to this state, so the test compares
        // with a baseline instead of expecting absolute counts.
        var baseline = lua.HostObjectCount;
        lua.Run("kept = P.Meter(3) collectgarbage() collectgarbage()", "keep");
        Assert.Equal(baseline + 1, lua.HostObjectCount);
        // Meter 3 stepped by 1 gives 4, which shows that the object still works after the
        // collections and is not merely counted.
        Assert.Equal(4, lua.Evaluate<int>("return kept:Step(1)"));
        lua.Run("kept = nil collectgarbage() collectgarbage()", "drop");
        Assert.Equal(baseline, lua.HostObjectCount);
    }
}
