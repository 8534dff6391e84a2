using Engine.Lua;

namespace Engine.Tests.Lua;

/// <summary>
/// An object whose methods are looked up a few times gets its own method cache (a table look-up instead of
/// a call). Nothing a script can observe may change when that happens: each round of the probe below runs
/// on the same objects, before and after their caches exist, and every round must read the same.
/// </summary>
public sealed class MethodCacheTests : BothPathsFixture
{
    public MethodCacheTests()
        : base("P = CLR.Engine.Tests.Lua.Prepared")
    {
    }

    private const string Probe = """
        local function err(f) local ok, e = pcall(f) return ok and "no error" or tostring(e):gsub("^[^:]*:%d+: ", "") end
        local m, l = P.Meter(1), CLR.System.Collections.Generic.List(CLR.System.Int32)()
        l:Add(4) l:Add(5)
        local rounds = {}
        for round = 1, 6 do
          m.Value = 10
          local parts = {
            m:Step(1), m.Value, m.Doubled, m.Unit, m:Where().X,
            err(function() return m.Missing end), err(function() return m.Step(2) end),
            err(function() m.Doubled = 3 end), err(function() m.Step = 1 end),
            tostring(getmetatable(m)), tostring(m == m), tostring(rawequal(m, P.Meter(1))),
            l:Contains(5), l[0], l[1], l.Count, err(function() return l[2] end), #l,
          }
          for i, v in ipairs(parts) do parts[i] = tostring(v) end
          rounds[round] = table.concat(parts, "|")
        end
        local fresh = CLR.System.Collections.Generic.List(CLR.System.Int32)()
        rounds[7] = tostring(debug.getmetatable(m) ~= debug.getmetatable(P.Meter(2)) and debug.getmetatable(l) ~= debug.getmetatable(fresh))
        return rounds
        """;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_round_reads_the_same_before_and_after_the_caches(bool prepared)
    {
        var lua = prepared ? Prepared : Reflective;
        lua.OpenWholeDebugLibrary(); // the probe compares the bridge's metatables, which scripts cannot reach
        var rounds = lua.Evaluate<List<string>>(Probe);
        Assert.Equal(7, rounds.Count);
        Assert.Equal("true", rounds[6]); // both objects did get their caches
        Assert.All(rounds.Take(6), r => Assert.Equal(rounds[0], r));
        Assert.StartsWith("11|11|22|m|11|", rounds[0]);
        Assert.Contains("|cannot assign to method 'Engine.Tests.Lua.Prepared.Meter.Step'|Engine.Tests.Lua.Prepared.Meter|true|false|true|4|5|2|", rounds[0]);
        Assert.Contains("index 2 is outside 0..1", rounds[0]);
    }

    [Fact]
    public void Objects_with_a_cache_are_still_released_when_lua_collects_them()
    {
        var baseline = Prepared.HostObjectCount;
        Prepared.Run("for i = 1, 200 do local m = P.Meter(i) for k = 1, 5 do m:Step(1) end end collectgarbage() collectgarbage()", "churn");
        Assert.Equal(baseline, Prepared.HostObjectCount);
    }
}
