/*
 * Runs the compile check over the Lua files embedded in the engine's assembly, and pins how
 * failures surface: CompileError hands a syntax error back as a string, while ReadBytes throws for
 * a file it cannot find.
 */
using Engine.Lua;

namespace Engine.Tests.Lua;

public sealed class EmbeddedLuaTests
{
    [Fact]
    public void The_engines_own_lua_files_are_embedded_and_compile() =>
        EmbeddedLuaChecks.AssertAllCompile(typeof(LuaState).Assembly, "bridge.lua");

    [Fact]
    public void A_syntax_error_is_reported_with_the_chunk_and_line_and_a_missing_file_by_name()
    {
        using var lua = LuaTestSupport.NewState();
        Assert.Equal("x.lua:2: unexpected symbol near 'end'", lua.CompileError("local a = 1\nlocal b = end"u8, "=x.lua"));
        var e = Assert.Throws<InvalidOperationException>(() => EmbeddedLua.ReadBytes(typeof(LuaState).Assembly, "missing.lua"));
        Assert.Contains("'missing.lua'", e.Message);
    }
}
