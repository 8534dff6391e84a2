/*
 * Checks the bridge that lets Lua scripts use .NET types: how values convert, how members,
 * overloads, operators and events resolve, and how long host objects live. A test usually runs a
 * script that leaves its results in Lua globals, then reads them through Eval or GetGlobal, so one
 * value is often checked from both sides. Failures are expected as LuaScriptException, matched on
 * a fragment of the message. Globals belong to one LuaState and vanish with it, but static fixture
 * members that a script writes stay changed for the whole process.
 */
using Engine.Lua;
using Engine.Tests.Lua.Fixtures;

namespace Engine.Tests.Lua;

public sealed class HostTypeTests : IDisposable
{
    private const string Ns = "CLR.Engine.Tests.Lua.Fixtures";
    private readonly LuaState _lua = LuaTestSupport.NewState();

    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so every case starts
    /// with its own state in which only this setup has run. F shortens the namespace path for the
    /// scripts.
    /// </summary>
    public HostTypeTests()
    {
        _lua.AddExtensionClass(typeof(NodeExtensions));
        _lua.Run("F = " + Ns, "setup");
    }

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Takes an expression only, because "return " is put in front of it. A case that needs
    /// statements wraps them in a function called on the spot, or goes through Run first.
    /// </summary>
    private T Eval<T>(string expression) => _lua.Evaluate<T>("return " + expression);

    /// <summary>
    /// 9007199254740993 is 2^53 + 1, which a double cannot hold, so a detour through floating point
    /// would show up as ...992. A float such as 3.0 is accepted because its value is integral; 1.5
    /// is refused further down. MaxUnsigned arrives as -1, the signed reading of 64 set bits. The
    /// Length row counts embedded and trailing zero bytes: a, 0, b, 0 makes 4.
    /// </summary>
    [Theory]
    [InlineData("F.Tools.Twice(21)", 42L)]
    [InlineData("F.Tools.Identity(9007199254740993)", 9007199254740993L)]
    [InlineData("F.Tools.Identity(math.maxinteger)", long.MaxValue)]
    [InlineData("F.Tools.Identity(math.mininteger)", long.MinValue)]
    [InlineData("F.Tools.Identity(3.0)", 3L)]
    [InlineData("F.Tools.MaxUnsigned()", -1L)]
    [InlineData("F.Tools.ShadeValue(40)", 40L)]
    [InlineData("F.Tools.ShadeValue('Green')", 2L)]
    [InlineData("F.Tools.ShadeOf(40)", 40L)]
    [InlineData("F.Tools.Sum({1, 2, 3})", 6L)]
    [InlineData("F.Tools.SumList({4, 5})", 9L)]
    [InlineData("F.Tools.Length('a\\0b\\0')", 4L)]
    [InlineData("F.Tools.Call(function(x) return x * 3 end, 5)", 15L)]
    [InlineData("F.Tools.Move(F.Point(1, 2)).X", 101L)]
    [InlineData("F.Counter(7).Value", 7L)]
    [InlineData("F.Counter.Limit", 99L)]
    public void Integers_cross_exactly(string expression, long expected) => Assert.Equal(expected, Eval<long>(expression));

    /// <summary>
    /// The expected values are exact in binary, so no tolerance is needed. In the last row the host
    /// returns 4, and Lua's / yields a float even for two integers: 4 / 8 = 0.5.
    /// </summary>
    [Theory]
    [InlineData("F.Tools.Half(3)", 1.5)]
    [InlineData("F.Tools.Half(0.5)", 0.25)]
    [InlineData("F.Tools.Single(0.25)", 0.25)]
    [InlineData("F.Tools.Twice(2) / 8", 0.5)]
    public void Numbers_cross_as_floats(string expression, double expected) => Assert.Equal(expected, Eval<double>(expression));

    /// <summary>
    /// The comparison happens inside Lua, so a row covers the argument going in and the result
    /// coming out. The math.type rows are needed because Lua's == treats 1 and 1.0 as equal and
    /// would hide a wrong subtype. The condition doubles as the assertion message, to name the
    /// failing row.
    /// </summary>
    [Theory]
    [InlineData("F.Tools.Echo('a\\0b') == 'a\\0b'")]
    [InlineData("#F.Tools.Echo('\\0\\0\\0') == 3")]
    [InlineData("F.Tools.Join({'x', 'y', 'z'}) == 'x+y+z'")]
    [InlineData("F.Tools.CallText(function(a, b) return b .. a end) == 'ba'")]
    [InlineData("F.Tools.NullText() == nil")]
    [InlineData("F.Tools.Describe(1) == 'Int64'")]
    [InlineData("F.Tools.Describe(1.5) == 'Double'")]
    [InlineData("F.Tools.Describe('s') == 'String'")]
    [InlineData("F.Tools.Describe({}) == 'LuaTable'")]
    [InlineData("F.Tools.Describe(nil) == 'null'")]
    [InlineData("math.type(F.Tools.Twice(1)) == 'integer'")]
    [InlineData("math.type(F.Tools.Half(1)) == 'float'")]
    [InlineData("F.Counter().Shade == 2")]
    [InlineData("F.Shade.Blue == 40")]
    public void Values_convert_both_ways(string condition) => Assert.True(Eval<bool>(condition), condition);

    [Fact]
    public void Byte_arrays_keep_zeros_from_host_to_lua_and_back()
    {
        _lua.SetGlobal("bytes", new byte[] { 0, 1, 0, 255 });
        Assert.Equal(4L, Eval<long>("#bytes"));
        Assert.Equal(new byte[] { 0, 1, 0, 255 }, Eval<byte[]>("bytes"));
        // Lua counts bytes from 1, so byte 4 is the last element, 255, sitting behind two zeros
        // that would have cut a C-style string short.
        Assert.Equal(255L, Eval<long>("bytes:byte(4)"));
    }

    [Fact]
    public void Value_types_are_copied()
    {
        // Reading c.Position yields a copy: p.X = 50 leaves the counter's X at 1, while p.Sum
        // becomes 50 + 2 = 52.
        _lua.Run("c = F.Counter() p = c.Position p.X = 50", "main");
        Assert.Equal(50, Eval<int>("p.X"));
        Assert.Equal(1, Eval<int>("c.Position.X"));
        Assert.Equal(52, Eval<int>("p.Sum"));
        var p = _lua.GetGlobal<Point>("p");
        Assert.Equal(50, p.X);
        // Assignment copies as well, so setting p.X to 0 afterwards must not reach the 50 already
        // stored in c.
        _lua.Run("c.Position = p p.X = 0", "main");
        Assert.Equal(50, _lua.GetGlobal<Counter>("c").Position.X);
    }

    [Fact]
    public void Host_objects_keep_their_identity()
    {
        var node = new Node();
        _lua.SetGlobal("a", node);
        _lua.SetGlobal("b", node);
        // rawequal bypasses any __eq metamethod, so a and b have to be the very same Lua value,
        // not merely two wrappers that compare equal. Passing the node through a host call must
        // give that value back too.
        Assert.True(Eval<bool>("a == b and rawequal(a, b) and F.Tools.SameNode(a) == a"));
        Assert.True(Eval<bool>("F.Node() ~= F.Node()"));
        Assert.Same(node, _lua.GetGlobal<Node>("a"));
        Assert.True(Eval<bool>("getmetatable(a) == getmetatable(F.Node())"));
    }

    [Fact]
    public void Host_objects_are_released_when_lua_collects_them()
    {
        var baseline = _lua.HostObjectCount;
        _lua.Run("for i = 1, 1000 do local n = F.Node() n.Name = 'x' .. i end", "churn");
        // Two full cycles, because in Lua an object with a finalizer outlives the cycle that finds
        // it dead and is freed in a later one.
        _lua.Run("collectgarbage() collectgarbage()", "gc");
        Assert.Equal(baseline, _lua.HostObjectCount);
        // Clearing the global and collecting in Lua has to come before GC.Collect: the node can
        // only die on the .NET side once the state has let go of it.
        var weak = Keep(_lua);
        _lua.Run("kept = nil collectgarbage() collectgarbage()", "gc");
        GC.Collect();
        Assert.False(weak.TryGetTarget(out _));
    }

    /// <summary>
    /// Creates the node in a method of its own, so the test's frame holds no strong local. An
    /// unoptimised build may keep such a local alive until its method ends, and the weak reference
    /// would then still find its target.
    /// </summary>
    private static WeakReference<Node> Keep(LuaState lua)
    {
        var n = new Node();
        lua.SetGlobal("kept", n);
        return new WeakReference<Node>(n);
    }

    [Fact]
    public void Lists_and_arrays_index_from_zero()
    {
        _lua.Run("c = F.Counter()", "main");
        Assert.True(Eval<bool>("c.Items.Count == 3 and c.Items[0] == 10 and c.Items[2] == 30 and #c.Items == 3"));
        Assert.True(Eval<bool>("c.Names.Length == 2 and c.Names[1] == 'b'"));
        // Writes go through to the host's own list, which is why GetGlobal sees 10, 21, 30, 40
        // next. With four items, index 4 is the first one out of range.
        _lua.Run("c.Items[1] = 21 c.Items:Add(40)", "main");
        Assert.Equal(new[] { 10, 21, 30, 40 }, _lua.GetGlobal<Counter>("c").Items);
        var e = Assert.Throws<LuaScriptException>(() => _lua.Run("return c.Items[4]", "oob"));
        // The expected name is IndexOutOfRangeException, although a List's own indexer throws
        // ArgumentOutOfRangeException; scripts may match on this text.
        Assert.Contains("IndexOutOfRangeException", e.Message);

        // Arrays and other list types, elements of reference type keeping their identity, bad writes.
        _lua.SetGlobal("nodes", new List<Node>());
        _lua.Run("c.Names[0] = 'z'", "main");
        Assert.Equal(new[] { "z", "b" }, _lua.GetGlobal<Counter>("c").Names);
        _lua.Run("nodes:Add(F.Node())", "main");
        Assert.True(Eval<bool>("nodes[0] == nodes[0] and nodes.Count == 1"));
        Assert.True(Eval<bool>("c.Items:AsReadOnly()[3] == 40 and c.Items:AsReadOnly().Count == 4"));
        // Each pair is a script and a fragment of its error: a wrong element type, a negative
        // index with the valid range spelled out, a host exception passed on by name, and an
        // unknown member on a list.
        foreach (var (code, message) in new[]
                 {
                     ("c.Items[0] = 'x'", "number expected, got string"),
                     ("c.Names[-1] = 'y'", "index -1 is outside 0..1 of System.String[]"),
                     ("c.Items:AsReadOnly()[0] = 1", "NotSupportedException"),
                     ("return c.Items.Nope", "has no public member 'Nope'"),
                 })
        {
            e = Assert.Throws<LuaScriptException>(() => _lua.Run(code, "bad"));
            Assert.Contains(message, e.Message);
        }
    }

    [Fact]
    public void Types_are_reached_by_full_name()
    {
        // Calling a generic type with type arguments closes it, and calling the result constructs
        // an instance, hence the two pairs of parentheses.
        Assert.Equal(2, Eval<int>("(function() local l = CLR.System.Collections.Generic.List(CLR.System.String)() l:Add('a') l:Add('b') return l.Count end)()"));
        // A type without a namespace sits directly under CLR.
        Assert.Equal("channel-7", Eval<string>("CLR.TopLevelConfig.ChannelId"));
        Assert.Equal(3, Eval<int>("CLR.System.Numerics.Vector2.Max(CLR.System.Numerics.Vector2(2, 1), CLR.System.Numerics.Vector2(3, 0)).X"));
        var e = Assert.Throws<LuaScriptException>(() => _lua.Run("return CLR.System.NoSuchThing", "t"));
        Assert.Contains("CLR.System.NoSuchThing", e.Message);
    }

    [Fact]
    public void Read_only_members_refuse_assignment()
    {
        // The successful write to tag is the counterpart to the refusals below: static members can
        // be assigned through the same path when they are writable.
        _lua.Run("c = F.Counter() CLR.TopLevelConfig.tag = 'new'", "main");
        Assert.Equal("new", TopLevelConfig.tag);
        foreach (var code in new[] { "c.Computed = 1", "c.Fixed = 1", "c.Locked = 'x'", "F.Counter.Limit = 1", "CLR.TopLevelConfig.ChannelId = 'x'" })
        {
            var e = Assert.Throws<LuaScriptException>(() => _lua.Run(code, "ro"));
            Assert.Contains("is read-only", e.Message);
        }

        Assert.Equal("locked", Eval<string>("c.Locked"));
        // Top must be back at 0 after five failed assignments, so an error may not leave values
        // behind on the Lua stack.
        Assert.Equal(0, LuaTestSupport.Top(_lua));
    }

    [Fact]
    public void Only_public_members_are_reachable()
    {
        _lua.Run("c = F.Counter()", "main");
        // Hidden and Secret must fail with the same wording as Nope, so a script cannot tell an
        // inaccessible member from one that does not exist.
        foreach (var code in new[] { "return c:Hidden()", "return c.Secret", "return c.Nope" })
        {
            var e = Assert.Throws<LuaScriptException>(() => _lua.Run(code, "priv"));
            Assert.Contains("has no public member", e.Message);
        }
    }

    /// <summary>
    /// Lua's integer and float subtypes decide between int and double, so 1 and 1.5 pick different
    /// overloads. The Optional rows leave out a trailing argument and then supply it: 6 fits 1 plus
    /// a default of 5, and 2 fits 1 + 1.
    /// </summary>
    [Theory]
    [InlineData("c:Pick(1)", "int")]
    [InlineData("c:Pick(1.5)", "double")]
    [InlineData("c:Pick('s')", "string")]
    [InlineData("c:Pick(1, 2)", "int,int")]
    [InlineData("c:Pick(F.Node())", "node")]
    [InlineData("c:Pick(true)", "bool")]
    [InlineData("c:Pick({1, 2})", "array")]
    [InlineData("tostring(c:Optional(1))", "6")]
    [InlineData("tostring(c:Optional(1, 1))", "2")]
    public void Overloads_are_chosen_by_count_and_lua_type(string expression, string expected)
    {
        _lua.Run("c = F.Counter()", "main");
        Assert.Equal(expected, Eval<string>(expression));
    }

    [Fact]
    public void Extension_methods_work_as_instance_methods()
    {
        Assert.Equal("BOB!", Eval<string>("(function() local n = F.Node() n.Name = 'bob' return n:Shout('!') end)()"));
    }

    [Fact]
    public void Events_take_lua_functions_and_let_them_go()
    {
        // The handler is kept in a global so that Remove receives the same function value as Add.
        // The event carries the running total, 2 and then 2 + 3 = 5, and the Bump(4) after the
        // removal must add no third entry.
        _lua.Run("""
            c = F.Counter()
            seen = {}
            handler = function(v) seen[#seen + 1] = v end
            c.Changed:Add(handler)
            c:Bump(2)
            c:Bump(3)
            c.Changed:Remove(handler)
            c:Bump(4)
            """, "events");
        Assert.True(Eval<bool>("#seen == 2 and seen[1] == 2 and seen[2] == 5"));
    }

    [Fact]
    public void Lua_functions_become_host_delegates_in_fields()
    {
        _lua.Run("c = F.Counter() c.Transform = function(x) return x + 100 end F.Tools.Hook = function(s) heard = s end", "main");
        Assert.Equal(105, Eval<int>("c:ApplyTransform(5)"));
        Tools.FireHook("hello");
        Assert.Equal("hello", _lua.GetGlobal<string>("heard"));
        // Hook is static and outlives this test's state, so it is cleared before Dispose; a later
        // call would otherwise reach a function of a closed state.
        Tools.Hook = null;
    }

    [Fact]
    public void Lua_functions_assigned_to_handle_fields_become_typed_handles()
    {
        // Reading the field back into same must give a handle equal to the one the host holds, so
        // the round trip keeps the function's identity.
        _lua.Run("c = F.Counter() c.Sink = function(k, j) got = k .. '=' .. j end same = c.Sink", "main");
        var c = _lua.GetGlobal<Counter>("c");
        c.Sink!.Invoke("level", "{}");
        Assert.Equal("level={}", _lua.GetGlobal<string>("got"));
        Assert.Equal(c.Sink, _lua.GetGlobal<LuaFunction>("same"));
    }

    [Fact]
    public void Host_calls_work_inside_coroutines()
    {
        // A coroutine has a Lua stack of its own, so host calls must take arguments from and push
        // results to the running thread, not the main one. The second co() resumes after the first
        // yield and shows that host calls still work once the coroutine has been suspended.
        _lua.Run("""
            co = coroutine.wrap(function()
              local c = F.Counter(1)
              coroutine.yield(c:Add(1, 2) + F.Tools.Twice(2) + c.Items[0] + c.Computed)
              local n = F.Node()
              n.Name = 'co'
              coroutine.yield(n:Shout('?'))
            end)
            first = co()
            second = co()
            """, "co");
        // In order: Add(1, 2), Twice(2), Items[0] and Computed, 19 in total.
        Assert.Equal(3 + 4 + 10 + 2, _lua.GetGlobal<int>("first"));
        Assert.Equal("CO?", _lua.GetGlobal<string>("second"));
        Assert.Equal(0, LuaTestSupport.Top(_lua));
    }

    /// <summary>
    /// In 2 * M(3) the left operand is a plain number, so Lua falls back to the right operand's
    /// metamethod, and the operand order has to survive the call. Lua evaluates a &gt; b as b &lt;
    /// a, and ~= as the negation of ==.
    /// </summary>
    [Theory]
    [InlineData("(M(3) + M(4)).Cents == 7")]
    [InlineData("(M(3) - M(4)).Cents == -1")]
    [InlineData("(M(3) * 2).Cents == 6 and (2 * M(3)).Cents == 6")]
    [InlineData("(-M(5)).Cents == -5")]
    [InlineData("M(1) < M(2) and M(2) <= M(2) and M(3) > M(2) and not (M(3) < M(3))")]
    [InlineData("M(1) == M(1) and M(1) ~= M(2)")]
    public void Operators_of_host_types_work_in_lua(string condition)
    {
        _lua.Run("M = " + Ns + ".Money", "ops");
        Assert.True(Eval<bool>(condition), condition);
    }

    [Fact]
    public void Missing_operators_are_lua_errors()
    {
        var e = Assert.Throws<LuaScriptException>(() => _lua.Run("return F.Node() + 1", "ops"));
        // op_Addition is the name .NET gives a compiled + operator.
        Assert.Contains("no operator op_Addition", e.Message);
    }

    [Fact]
    public void Conversion_errors_say_what_was_expected()
    {
        var e = Assert.Throws<LuaScriptException>(() => _lua.Run("F.Tools.Twice('x')", "conv"));
        Assert.Contains("number expected, got string", e.Message);
        e = Assert.Throws<LuaScriptException>(() => _lua.Run("F.Tools.Twice(1.5)", "conv"));
        Assert.Contains("no integer representation", e.Message);
        // With '.' instead of ':' Lua passes no receiver, so 1 lands where the counter belongs;
        // the message has to point at the syntax rather than at a type mismatch.
        e = Assert.Throws<LuaScriptException>(() => _lua.Run("F.Counter().Add(1, 2)", "conv"));
        Assert.Contains("call instance members with ':'", e.Message);
        e = Assert.Throws<LuaScriptException>(() => _lua.Run("F.Tools.Sum({1, 'x'})", "conv"));
        // Nested failures name both the argument and the element, and both are counted from 1 as
        // Lua does, so 'x' is element #2.
        Assert.Contains("bad argument #1: element #2: number expected, got string", e.Message);
        Assert.Equal(0, LuaTestSupport.Top(_lua));
    }
}
