/*
 * Checks small host structs that live directly inside their Lua userdata, without a host object
 * slot. A shared set of Lua expressions covers operators, field writes, parameters and results on
 * both binding paths, with `Mover` as the host class that takes and returns vectors. Further tests
 * pin down the operator error messages and confirm that arithmetic leaves the host object count
 * unchanged.
 */
using System.Numerics;
using Engine.Lua;

namespace Engine.Tests.Lua.Prepared
{
    [LuaBind(typeof(Vector2))]
    [LuaBind(typeof(Vector3))]
    [LuaBind(typeof(Color))]
    [LuaBind(typeof(Engine.Physics.LayerMask))]
    [LuaBind(typeof(Color32))]
    [LuaBind(typeof(Bounds))]
    [LuaBind(typeof(RectOffset))]
    [LuaBind(typeof(Engine.Tests.Lua.Mover))]
    internal static partial class InlineValueBindingList;
}

namespace Engine.Tests.Lua
{
    public sealed class Mover
    {
        public Vector2 Position;

        /// <summary>
        /// Typed as `object`, so the vector must be recognised by its runtime type to reach Lua as
        /// a usable value.
        /// </summary>
        public object Boxed => new Vector2(7, 8);

        /// <summary>
        /// Adds to the stored position, so calls build up: (1,1) and then (2,0) give (3,1).
        /// </summary>
        public void MoveBy(Vector2 delta) => Position += delta;
    }

    /// <summary>
    /// Vectors, colours and rectangles stored inside their userdata: operators from Lua, fields changed in
    /// place, host parameters and results, on the reflective and the prepared path.
    /// </summary>
    public sealed class InlineValueTests : BothPathsFixture
    {
        /// <summary>
        /// Both states get the same globals from the script, but the generated bindings are
        /// registered on `Prepared` alone; registering them on `Reflective` would stop it from
        /// testing reflection.
        /// </summary>
        public InlineValueTests() : base("""
            V2, V3, Color = CLR.System.Numerics.Vector2, CLR.System.Numerics.Vector3, CLR.Engine.Color
            function fmt(v) return string.format("%g,%g", v.X, v.Y) end
            """) => global::Engine.Tests.Lua.Prepared.InlineValueBindingList.Register(Prepared);

        /// <summary>
        /// `fmt` uses `%g`, which prints a whole float as `4`, while `tostring` prints `4.0`. The
        /// `b.X = 9` row shows that a sum is a new value, leaving `a` at 1,2. Masks combine
        /// bitwise: 7 &amp; 12 is 4, and layers 0 and 3 give 1 | 8 = 9. Lua binds `|` tighter than
        /// `==`, so that row needs no brackets.
        /// </summary>
        public static TheoryData<bool, string, string> Operations => OnBothPaths(
            ("fmt(V2(1, 2) + V2(3, 4))", "4,6"),
            ("fmt(V2(1, 2) - V2(3, 5))", "-2,-3"),
            ("fmt(V2(1, 2) * 2)", "2,4"),
            ("fmt(3 * V2(1, 2))", "3,6"),
            ("fmt(V2(2, 3) * V2(4, 5))", "8,15"),
            ("fmt(V2(2, 3) / 2)", "1,1.5"),
            ("fmt(-V2(2, -3))", "-2,3"),
            ("tostring(V2(1, 2) == V2(1, 2))", "true"),
            ("tostring(V2(1, 2) == V2(2, 1))", "false"),
            ("tostring(V2(1, 2) ~= V2(1, 2.5))", "true"),
            ("tostring((V3(1, 2, 3) + V3(1, 1, 1)).Z)", "4.0"),
            ("tostring((Color(1, 0.5, 0, 1) * 0.5).G)", "0.25"),
            ("tostring(Color(1, 0, 0, 1) == Color(1, 0, 0, 1))", "true"),
            ("(function() local v = V2(1, 2); v.X = 5; return fmt(v) end)()", "5,2"),
            ("(function() local a = V2(1, 2); local b = a + V2(0, 0); b.X = 9; return fmt(a) end)()", "1,2"),
            ("tostring(V2.Dot(V2(1, 2), V2(3, 4)))", "11.0"),
            ("tostring(V2(3, 4):Length())", "5.0"),
            ("(function() local m = CLR.Engine.Tests.Lua.Mover(); m:MoveBy(V2(1, 1)); m:MoveBy(V2(2, 0)); return fmt(m.Position) end)()", "3,1"),
            ("fmt(CLR.Engine.Tests.Lua.Mover().Boxed)", "7,8"),
            ("tostring((CLR.Engine.Physics.LayerMask(1) | CLR.Engine.Physics.LayerMask(4)).Value)", "5"),
            ("tostring((CLR.Engine.Physics.LayerMask(7) & CLR.Engine.Physics.LayerMask(12)).Value)", "4"),
            ("tostring((~CLR.Engine.Physics.LayerMask(0)).Value)", "-1"),
            ("tostring(CLR.Engine.Physics.LayerMask.FromLayer(0) | CLR.Engine.Physics.LayerMask.FromLayer(3) == CLR.Engine.Physics.LayerMask(9))", "true"),
            ("tostring(CLR.Engine.Color32(255, 0, 0, 255) == CLR.Engine.Color32.FromColor(Color(1, 0, 0, 1)))", "true"),
            ("tostring(CLR.Engine.Bounds(V3(0, 0, 0), V3(2, 2, 2)):Contains(V3(1, -1, 0.5)))", "true"),
            ("tostring(CLR.Engine.RectOffset(1, 2, 3, 4).Horizontal)", "3"));

        [Theory]
        [MemberData(nameof(Operations))]
        public void OperatorsFieldsAndHostCallsWork(bool prepared, string code, string expected) => AssertConverts(prepared, code, expected);

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void AnOperandOfAnotherKindIsANamedError(bool prepared)
        {
            // The prefix `fail:1:` gives chunk and line, so the error must be raised at the Lua
            // operator's position. The valid `fmt` call goes along with its expected text.
            AssertFails(prepared, "function() return V2(1, 2) + 1 end", "fail:1: no operator + for System.Numerics.Vector2 and number", "fmt(V2(1, 1))", "1,1");
            AssertFails(prepared, "function() return V2(1, 2) + V3(1, 1, 1) end",
                "fail:1: no operator + for System.Numerics.Vector2 and System.Numerics.Vector3", "fmt(V2(1, 1))", "1,1");
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void ValuesTakeNoHostObjectSlots(bool prepared)
        {
            // No warm-up call is made here, so even the first use of a vector may not take a slot.
            var lua = prepared ? Prepared : Reflective;
            var before = lua.HostObjectCount;
            // Every pass makes two new vectors, `b * 2` and the sum. With b = (1, 0.5) the totals
            // are 10000 * 2 = 20000 and 10000 * 1 = 10000, exact in single precision. No
            // collection is forced, so slots used by the temporaries could still show in the
            // count.
            lua.Run("local a, b = V2(0, 0), V2(1, 0.5) for i = 1, 10000 do a = a + b * 2 end assert(a.X == 20000 and a.Y == 10000)", "loop");
            Assert.Equal(before, lua.HostObjectCount);
        }
    }
}
