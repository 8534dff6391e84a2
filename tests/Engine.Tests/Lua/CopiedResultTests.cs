/*
 * Checks that a host method marked to return a copy gives Lua a plain table, not a userdata around
 * the host object. Rows of `Results` pair a Lua expression with its expected text and go through
 * the base fixture's conversion check, where `R` names the host class; a second test counts host
 * objects after repeated calls.
 */
namespace Engine.Tests.Lua;

/// <summary>Methods whose result is marked to cross as a copy, on the reflective and the prepared path.</summary>
public sealed class CopiedResultTests() : BothPathsFixture("R = CLR.Engine.Tests.Lua.Copies.CopiedResults")
{
    /// <summary>
    /// Expected texts are the parts joined: `table3323nil` is the type, Count 3, `#l` 3, then Start
    /// 2 and Cells[1] 3 of element 2, and nil at index 3, one past the end.
    /// </summary>
    public static TheoryData<bool, string, string> Results => OnBothPaths(
        ("(function() local l = R.Runs(3) return type(l) .. l.Count .. #l .. l[2].Start .. l[2].Cells[1] .. tostring(l[3]) end)()", "table3323nil"),
        ("(function() local l = R.Runs(2) return tostring(l[1] == l[1]) .. tostring(rawequal(getmetatable(l), getmetatable(l[0].Cells))) end)()", "truetrue"),
        ("(function() local l = R.Runs(0) return type(l) .. l.Count .. #l .. tostring(l[0]) end)()", "table00nil"),
        ("(function() local a = R.RunArray(2) return type(a) .. a.Length .. #a .. a[1].Start .. tostring(a.Count) end)()", "table221nil"),
        ("(function() local l = R.Numbers(3) return type(l) .. l.Count .. l[0] .. l[2] end)()", "table31012"),
        ("tostring(R.NoRuns())", "nil"),
        ("type(R.Table())", "userdata"),
        ("type(R.HostRuns(2))", "userdata"),
        // A copied result goes back where the host expects the list, changes included.
        ("(function() local l = R.Runs(2) l[1].Start = 9 return R.Show(l) end)()", "0:0:[0,1]:[];9:0:[1,2]:[]"));

    [Theory]
    [MemberData(nameof(Results))]
    public void A_marked_result_is_a_list_copy_made_whole(bool prepared, string code, string expected) =>
        AssertConverts(prepared, code, expected);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copied_result_leaves_no_host_object_behind(bool prepared)
    {
        var lua = prepared ? Prepared : Reflective;
        // Runs before the baseline is read, so whatever a first call leaves behind for good is not
        // taken for a leak.
        lua.Run("R.Runs(1) collectgarbage()", "warm");
        var baseline = lua.HostObjectCount;
        lua.Run("for i = 1, 100 do local l = R.Runs(3) end collectgarbage()", "churn");
        Assert.Equal(baseline, lua.HostObjectCount);
    }
}
