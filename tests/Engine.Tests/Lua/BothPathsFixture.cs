using Engine.Lua;
using Engine.Tests.Lua.Prepared;

namespace Engine.Tests.Lua;

/// <summary>
/// Two script states running the same fixture: one reaching the host types reflectively, one through the
/// generated bindings of the test list, so a conversion can be checked on both paths with one table of cases.
/// </summary>
public abstract class BothPathsFixture : IDisposable
{
    protected readonly LuaState Reflective = LuaTestSupport.NewState();
    protected readonly LuaState Prepared = LuaTestSupport.NewState();

    protected BothPathsFixture(string setup)
    {
        TestBindingList.Register(Prepared);
        foreach (var lua in new[] { Reflective, Prepared }) lua.Run(setup, "setup");
    }

    public void Dispose()
    {
        Reflective.Dispose();
        Prepared.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static TheoryData<bool, string, string> OnBothPaths(params (string Code, string Expected)[] cases)
    {
        var data = new TheoryData<bool, string, string>();
        foreach (var prepared in new[] { false, true })
        foreach (var (code, expected) in cases)
            data.Add(prepared, code, expected);
        return data;
    }

    /// <summary>The expression gives the expected text, leaves the stack empty and, when prepared, looks nothing up.</summary>
    protected void AssertConverts(bool prepared, string code, string expected)
    {
        var lua = prepared ? Prepared : Reflective;
        Assert.Equal(expected, lua.Evaluate<string>("return " + code));
        Assert.Equal(0, LuaTestSupport.Top(lua));
        if (prepared) Assert.Equal(0, lua.ReflectiveLookups);
    }

    /// <summary>The call fails with the expected Lua error, and the state still answers <paramref name="afterCall"/> afterwards.</summary>
    protected void AssertFails(bool prepared, string args, string expected, string afterCall, string afterExpected)
    {
        var lua = prepared ? Prepared : Reflective;
        lua.Run("ok, err = pcall(" + args + ") after = " + afterCall, "fail");
        Assert.False(lua.GetGlobal<bool>("ok"));
        Assert.Equal(expected, lua.GetGlobal<string>("err"));
        Assert.Equal(afterExpected, lua.GetGlobal<string>("after"));
        Assert.Equal(0, LuaTestSupport.Top(lua));
    }
}
