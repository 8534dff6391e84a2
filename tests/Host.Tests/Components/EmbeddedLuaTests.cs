/*
 * Checks that the two named Lua files embedded in LuaBehaviourDispatch's assembly compile.
 */
namespace Host.Tests.Components;

public sealed class EmbeddedLuaTests
{
    [Fact]
    public void The_hosts_own_lua_files_are_embedded_and_compile() =>
        TestSupport.EmbeddedLuaChecks.AssertAllCompile(typeof(LuaBehaviourDispatch).Assembly, "LuaBehaviourDispatch.lua", "LuaBehaviourInfo.lua");
}
