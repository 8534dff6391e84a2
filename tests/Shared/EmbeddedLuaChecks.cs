using System.Reflection;
using Engine.Lua;
using Xunit;

namespace TestSupport;

/// <summary>The Lua files an assembly embeds compile, so a syntax error fails here instead of at start.</summary>
public static class EmbeddedLuaChecks
{
    public static void AssertAllCompile(Assembly assembly, params string[] expected)
    {
        var names = EmbeddedLua.Names(assembly).ToList();
        foreach (var name in expected) Assert.Contains(name, names);
        using var lua = new LuaState();
        foreach (var name in names) Assert.Null(lua.CompileError(EmbeddedLua.ReadBytes(assembly, name), "=" + name));
    }
}
