/*
 * Runs Lua snippets against the fixture types to check the generated bindings that TestBindingList
 * registers. The constructor registers them on a fresh state and points the Lua global P at the
 * fixture namespace, so scripts write P.Calc or P.Meter. ReflectiveLookups tells how a member was
 * reached: it stays 0 when prepared bindings served the script and rises when reflection stepped
 * in. Where a test checks the stack top, 0 means the calls left no values behind.
 */
using Engine.Lua;
using Engine.Tests.Lua.Prepared;

namespace Engine.Tests.Lua;

public sealed class PreparedBindingTests : IDisposable
{
    private readonly LuaState _lua = LuaTestSupport.NewState();

    public PreparedBindingTests()
    {
        TestBindingList.Register(_lua);
        _lua.Run("P = CLR.Engine.Tests.Lua.Prepared", "setup");
    }

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Puts return in front, so the text must be a Lua expression; a case that needs statements
    /// wraps them in a function called in place.
    /// </summary>
    private T Eval<T>(string expression) => _lua.Evaluate<T>("return " + expression);

    [Fact]
    public void The_generated_list_covers_every_listed_type()
    {
        // The comparison includes order, so a type added to the list also needs its place in this
        // array.
        Assert.Equal(new[] { typeof(Calc), typeof(Meter), typeof(Vec), typeof(MeterExtensions), typeof(Gear), typeof(List<int>), typeof(Ledger), typeof(Sequences), typeof(Engine.Tests.Lua.Copies.CopiedResults) },
            TestBindingList.Types.Select(t => t.Type));
    }

    [Theory]
    [InlineData("P.Calc.Add(2, 40) == 42")]
    [InlineData("P.Calc.Wide(math.maxinteger) == math.maxinteger")]
    [InlineData("P.Calc.Kind(1) == 'int'")]
    [InlineData("P.Calc.Kind(1.5) == 'double'")]
    [InlineData("P.Calc.Kind('x') == 'string'")]
    [InlineData("P.Calc.Kind(P.Meter()) == 'meter'")]
    [InlineData("P.Calc.Echo('a\\0b') == 'a\\0b'")]
    [InlineData("P.Calc.Sum({1, 2, 3}) == 6")]
    [InlineData("P.Calc.Apply(function(x) return x * x end, 7) == 49")]
    [InlineData("P.Calc.Scaled(2) == 20 and P.Calc.Scaled(2, 3) == 6")]
    [InlineData("P.Calc.Channel == 'store'")]
    [InlineData("P.Meter(4):Step(3) == 7")]
    [InlineData("P.Meter(4).Doubled == 8 and P.Meter().Unit == 'm'")]
    [InlineData("P.Meter(5):Describe('v=') == 'v=5'")]
    [InlineData("P.Vec(1, 2):Dot(P.Vec(3, 4)) == 11")]
    [InlineData("P.Meter(3):Where().Y == -3")]
    [InlineData("P.Gear.High == 3")]
    [InlineData("(function() local xs = P.Calc.Numbers() xs:Add(4) return xs.Count == 4 and xs[3] == 4 and xs:Contains(2) end)()")]
    public void Prepared_members_run_without_reflection(string condition)
    {
        Assert.True(Eval<bool>(condition), condition);
        // A right result is not enough: a single member resolved by reflection makes this nonzero
        // and fails the case.
        Assert.Equal(0, _lua.ReflectiveLookups);
        Assert.Equal(0, LuaTestSupport.Top(_lua));
    }

    [Fact]
    public void Prepared_fields_and_properties_read_write_and_refuse()
    {
        // Vec is a struct, so reading 5 back from v.X below shows that the write reached the value
        // Lua holds and not a temporary copy.
        _lua.Run("m = P.Meter() m.Value = 9 m.Note = 'n' P.Calc.Version = '2' v = P.Vec(1, 1) v.X = 5", "rw");
        var m = _lua.GetGlobal<Meter>("m");
        Assert.Equal(9, m.Value);
        Assert.Equal("n", m.Note);
        Assert.Equal("2", Calc.Version);
        Assert.Equal(5, _lua.GetGlobal<Vec>("v").X);
        // Four kinds of read-only member: a getter-only property, a readonly field, a settable
        // property marked LuaReadOnly and a static getter-only property.
        foreach (var code in new[] { "m.Doubled = 1", "m.Unit = 'x'", "m.Serial = 'x'", "P.Calc.Channel = 'x'" })
        {
            var e = Assert.Throws<LuaScriptException>(() => _lua.Run(code, "ro"));
            Assert.Contains("is read-only", e.Message);
        }

        // Version is static and outlives the Lua state, so its initial value is put back.
        Calc.Version = "1";
        Assert.Equal(0, LuaTestSupport.Top(_lua));
    }

    [Fact]
    public void Prepared_failures_are_lua_errors()
    {
        _lua.Run("ok, err = pcall(P.Calc.Boom) ok2, err2 = pcall(P.Calc.Add, 'x', 1) ok3, err3 = pcall(P.Calc.Add, 1)", "fail");
        Assert.Equal("System.InvalidOperationException: prepared boom", _lua.GetGlobal<string>("err"));
        Assert.Contains("number expected, got string", _lua.GetGlobal<string>("err2"));
        Assert.Contains("takes 1 argument", _lua.GetGlobal<string>("err3"));
        var e = Assert.Throws<LuaScriptException>(() => _lua.Run("P.Meter().Step(1)", "self"));
        Assert.Contains("call instance members with ':'", e.Message);
    }

    [Fact]
    public void Members_left_out_of_the_binding_fall_back_to_reflection()
    {
        _lua.Run("m = P.Meter(2) seen = nil m.Stepped:Add(function(v) seen = v end) m:Fire() lm = P.Meter(1)", "events");
        Assert.Equal(2, _lua.GetGlobal<int>("seen"));
        Assert.True(_lua.ReflectiveLookups > 0);
    }

    [Fact]
    public void Subclasses_use_the_prepared_members_of_their_base()
    {
        _lua.SetGlobal("lm", new LongMeter { Value = 3 });
        Assert.True(Eval<bool>("lm:Step(1) == 4 and lm:Describe('') == '4'"));
        Assert.Equal(0, _lua.ReflectiveLookups);
        // Extra is declared on LongMeter, which has no line in the binding list, so it is read
        // after the zero count was checked.
        Assert.Equal(5, Eval<int>("lm.Extra"));
    }
}
