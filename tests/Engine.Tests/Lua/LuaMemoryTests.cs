using Engine.Lua;

namespace Engine.Tests.Lua;

/// <summary>The state's own small-block allocator, and warn() into the engine log.</summary>
public sealed class LuaMemoryTests : IDisposable
{
    private readonly LuaState _lua = LuaTestSupport.NewState();

    public void Dispose() => _lua.Dispose();

    // Blocks of every size around the pool's classes and its upper bound, grown and shrunk across them: strings
    // of each length, tables whose array and hash parts grow past several classes and shrink back, and
    // closures; every value is checked after the churn, so a block handed out twice or copied short shows.
    private const string Churn = """
        local keep = {}
        for round = 1, 3 do
          for n = 1, 700, 7 do
            local s = string.rep(string.char(65 + n % 26), n)
            local t = {}
            for i = 1, n do t[i] = i * round end
            for i = 1, n // 3 do t["k" .. i] = s end
            local f = function() return n, s end
            keep[n] = { s = s, t = t, f = f }
            for i = n, n // 2, -1 do t[i] = nil end
            collectgarbage("step", 1)
          end
          for n = 1, 700, 7 do
            local e = keep[n]
            local fn, fs = e.f()
            assert(fn == n and fs == e.s and #e.s == n, "closure or string damaged at " .. n)
            assert(e.s == string.rep(string.char(65 + n % 26), n), "string damaged at " .. n)
            for i = 1, n // 2 - 1 do assert(e.t[i] == i * round, "array damaged at " .. n) end
            for i = 1, n // 3 do assert(e.t["k" .. i] == e.s, "hash damaged at " .. n) end
          end
          keep = {}
          collectgarbage()
        end
        """;

    [Fact]
    public void Blocks_of_every_size_survive_growth_shrinking_and_collection_and_are_reused()
    {
        _lua.Run("collectgarbage()", "gc");
        var before = _lua.MemoryKB;
        _lua.Run(Churn, "churn");
        var pool = _lua.PoolBytes;

        // The same work again takes no new slabs: freed blocks went back to their classes.
        _lua.Run(Churn, "churn");
        _lua.Run("collectgarbage()", "gc");
        Assert.Equal(pool, _lua.PoolBytes);
        Assert.InRange(_lua.MemoryKB, before - 64, before + 64);
    }

    [Fact]
    public void States_opened_and_closed_in_turn_keep_working()
    {
        for (var i = 0; i < 50; i++)
        {
            using var other = LuaTestSupport.NewState();
            other.Run("local t = {} for i = 1, 1000 do t[i] = tostring(i) end x = table.concat(t)", "fill");
            Assert.Equal(2893, other.GetGlobal<string>("x").Length);
        }
    }

    [Theory]
    [InlineData("warn('hidden')", null)]
    [InlineData("warn('@on') warn('lo', 'w ', 'level')", "[Lua] warning: low level")]
    [InlineData("warn('@on') warn('@off') warn('hidden')", null)]
    [InlineData("warn('@on') warn('@unknown') warn('@', 'x')", "[Lua] warning: @x")]
    public void Warn_writes_engine_log_warnings_once_switched_on(string code, string? expected)
    {
        var lines = new List<string>();
        LogReceiver receiver = (m, _, k) =>
        {
            if (k == LogKind.Warning && m.StartsWith("[Lua] warning")) lines.Add(m);
        };
        EngineLog.AddReceiver(receiver);
        try
        {
            _lua.Run(code, "w");
        }
        finally
        {
            EngineLog.RemoveReceiver(receiver);
        }

        Assert.Equal(expected == null ? [] : [expected], lines);
    }
}
