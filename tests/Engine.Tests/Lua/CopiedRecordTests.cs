/*
 * Checks records marked LuaCopied, which reach Lua as tables of their members and are built anew
 * when a table goes back to the host. The first namespace holds the record types and the host
 * functions that scripts call; the test class reaches Shapes through the global S and keeps one
 * copy of Make() in s. Most cases evaluate to one string that joins several members, so a single
 * comparison covers them all. Failing conversions run under pcall, and the last tests measure
 * managed allocation and host objects left alive.
 */
using Engine.Lua;

namespace Engine.Tests.Lua.Copies
{
    [LuaCopied]
    public sealed class Shape
    {
        public int Kind { get; set; }
        public string? Name;
        public List<int> Xs { get; set; } = new();
        public int[] Ys = [];
        public Shape? Inner { get; set; }
        public List<Shape> Parts { get; set; } = new();
        /// <summary>
        /// Has no setter, yet scripts can read it from the copy: Make() has 3 Xs and 2 Ys, which
        /// gives 6. A copy must still convert back although this member cannot be assigned.
        /// </summary>
        public int Area => Xs.Count * Ys.Length;
    }

    /// <summary>
    /// No member has the value 0, so a Run whose Tone was not set prints "0" instead of a name.
    /// </summary>
    public enum Tone { Low = 1, High = 7 }

    // Integers, an enumeration over int and integer lists, one of which may be missing.
    [LuaCopied]
    public sealed class Run
    {
        public int Start { get; set; }
        public Tone Tone;
        public List<int>? Cells { get; set; } = new();
        public int[] Rows = [];
    }

    public enum Small : sbyte { Down = -3 }

    public enum Wide : ulong { Top = ulong.MaxValue }

    public enum Tiny : byte { Most = 255 }

    // Enumerations over every width cross as their integers (ulong ones reinterpreted, as ulong values are).
    [LuaCopied]
    public sealed class Marks
    {
        /// <summary>
        /// The expected "-3:-1:255:7" tells the widths apart: the sbyte keeps its sign, the byte
        /// must not be read as signed, and ulong.MaxValue has the same 64 bits as -1.
        /// </summary>
        public Small Small = Small.Down;
        public Wide Wide = Wide.Top;
        public Tiny Tiny = Tiny.Most;
        public Tone Tone = Tone.High;
    }

    // Results marked to cross as copies, next to the same results unmarked.
    public static class CopiedResults
    {
        [return: LuaCopied]
        public static List<Run> Runs(int n) => Shapes.Runs(n);

        [return: LuaCopied]
        public static Run[] RunArray(int n) => Shapes.Runs(n).ToArray();

        /// <summary>
        /// The second argument of Range is a count, so 3 gives 10, 11, 12 and 0 gives an empty
        /// list.
        /// </summary>
        [return: LuaCopied]
        public static IList<int> Numbers(int n) => Enumerable.Range(10, n).ToList();

        [return: LuaCopied]
        public static List<Run>? NoRuns() => null;

        // No copy form: crosses as it would unmarked.
        [return: LuaCopied]
        public static Dictionary<string, int> Table() => new() { ["a"] = 1 };

        public static List<Run> HostRuns(int n) => Shapes.Runs(n);

        public static string Show(List<Run> runs) => string.Join(";", runs.Select(Shapes.ShowRun));
    }

    public static class Shapes
    {
        public static Marks MakeMarks() => new();

        /// <summary>
        /// The parameter is the number of cells, counted up from 100: 3 gives 100, 101, 102, and
        /// 1000 gives a sum of 599500.
        /// </summary>
        public static Run MakeRun(int cells) => new()
        {
            Start = -4, Tone = Tone.High, Cells = Enumerable.Range(100, cells).ToList(), Rows = [5, 6],
        };

        public static Run RunWithoutCells() => new() { Start = 2, Cells = null };

        public static List<Run> Runs(int n) => Enumerable.Range(0, n).Select(static k => new Run { Start = k, Cells = [k, k + 1] }).ToList();

        public static Shape Make() => new()
        {
            Kind = 3, Name = "tri", Xs = [10, 11, 12], Ys = [7, 8],
            Inner = new Shape { Kind = 9 },
            Parts = [new Shape { Kind = 1 }, new Shape { Kind = 2 }],
        };

        /// <summary>
        /// Kinds start at 1 while indexes start at 0, so Many(2)[1] has Kind 2.
        /// </summary>
        public static List<Shape> Many(int n) => Enumerable.Range(1, n).Select(static k => new Shape { Kind = k, Xs = [k] }).ToList();

        /// <summary>
        /// Make() prints as "3:tri:[10,11,12]:[7,8]:9:1,2". A null Name prints as nothing and a
        /// missing Inner as "-"; of the nested shapes, just the Kind is shown.
        /// </summary>
        public static string Show(Shape s) =>
            s.Kind + ":" + s.Name + ":[" + string.Join(",", s.Xs) + "]:[" + string.Join(",", s.Ys) + "]:" + (s.Inner?.Kind.ToString() ?? "-")
            + ":" + string.Join(",", s.Parts.Select(static p => p.Kind));

        /// <summary>
        /// Null and empty Cells both print as "[]", so this text cannot tell them apart.
        /// </summary>
        public static string ShowRun(Run r) => r.Start + ":" + r.Tone + ":[" + string.Join(",", r.Cells ?? []) + "]:[" + string.Join(",", r.Rows) + "]";

        public static string Joined(List<int> xs) => string.Join(",", xs);

        public static string JoinedDoubles(double[] xs) => string.Join(",", xs);

        public static long Sum(List<int> xs) => xs.Sum(static x => (long)x);

        /// <summary>
        /// The shape holds itself, so copying it member by member would not end without a depth
        /// limit.
        /// </summary>
        public static Shape Loop()
        {
            var s = new Shape();
            s.Inner = s;
            return s;
        }
    }
}

namespace Engine.Tests.Lua
{
    public sealed class CopiedRecordTests : IDisposable
    {
        private readonly LuaState _lua = LuaTestSupport.NewState();

        /// <summary>
        /// xUnit makes a new instance for each case, so a case that changes s does not affect the
        /// others.
        /// </summary>
        public CopiedRecordTests() => _lua.Run("S = CLR.Engine.Tests.Lua.Copies.Shapes s = S.Make()", "setup");

        public void Dispose() => _lua.Dispose();

        [Theory]
        [InlineData("type(s)", "table")]
        [InlineData("s.Kind .. s.Name .. s.Area", "3tri6")]
        [InlineData("s.Xs[0] .. s.Xs[2] .. s.Xs.Count .. #s.Xs", "101233")]
        [InlineData("s.Ys[0] .. s.Ys.Length .. #s.Ys .. tostring(s.Ys.Count)", "722nil")]
        [InlineData("s.Inner.Kind .. s.Parts[1].Kind .. s.Parts.Count .. tostring(s.Inner.Inner)", "922nil")]
        [InlineData("type(S.Many(2)) .. S.Many(2).Count .. S.Many(2)[1].Kind", "userdata22")]   // a host list of records stays one
        [InlineData("tostring(S.Many(1)[0] == S.Many(1)[0])", "false")]                      // each element read is a new copy
        [InlineData("(function() local r = S.MakeRun(3) return r.Start .. r.Tone .. r.Cells[0] .. r.Cells[2] .. r.Cells.Count .. #r.Cells .. r.Rows[1] .. r.Rows.Length .. tostring(r.Rows.Count) end)()", "-471001023362nil")]
        [InlineData("(function() local r = S.MakeRun(0) return r.Cells.Count .. #r.Cells .. tostring(r.Cells[0]) end)()", "00nil")]
        [InlineData("(function() local r = S.MakeRun(1000) local sum = 0 for i = 0, r.Cells.Count - 1 do sum = sum + r.Cells[i] end return r.Cells.Count .. ':' .. sum .. ':' .. r.Rows[0] end)()", "1000:599500:5")]
        [InlineData("(function() local r = S.RunWithoutCells() return r.Start .. tostring(r.Cells) .. r.Rows.Length end)()", "2nil0")]
        [InlineData("(function() local l = S.Runs(3) return type(l) .. l.Count .. l[2].Start .. l[2].Cells[1] end)()", "userdata323")]
        [InlineData("(function() local m = S.MakeMarks() return m.Small .. ':' .. m.Wide .. ':' .. m.Tiny .. ':' .. m.Tone end)()", "-3:-1:255:7")]
        public void A_copied_record_is_a_lua_table_with_its_lists_indexed_as_host_lists_are(string expression, string expected)
        {
            // Copied lists are indexed from 0 while # still gives the full length: Xs yields 10,
            // 12, 3, 3, joined as "101233". Lists have Count and arrays have Length, so Ys.Count
            // is nil.
            Assert.Equal(expected, _lua.Evaluate<string>("return " + expression));
        }

        [Theory]
        [InlineData("s", "3:tri:[10,11,12]:[7,8]:9:1,2")]                                 // a copy goes back whole
        [InlineData("(function() s.Kind = 5 s.Xs = { 1, 2 } s.Inner = nil return s end)()", "5:tri:[1,2]:[7,8]:-:1,2")]
        [InlineData("{ Kind = 4, Ys = { 6 }, Parts = { { Kind = 8 } } }", "4::[]:[6]:-:8")]  // a plain table, missing members keep their defaults
        [InlineData("S.Many(2)[1]", "2::[2]:[]:-:")]
        public void A_table_where_the_host_expects_the_record_becomes_a_new_instance(string table, string expected)
        {
            // Both list forms are accepted: the copied ones indexed from 0 and plain Lua tables
            // such as { 1, 2 } that start at 1.
            Assert.Equal(expected, _lua.Evaluate<string>("return S.Show(" + table + ")"));
        }

        // Records of integers and integer lists, and their list copies, given back to the host.
        [Theory]
        [InlineData("S.ShowRun(S.MakeRun(2))", "-4:High:[100,101]:[5,6]")]
        [InlineData("S.ShowRun(S.RunWithoutCells())", "2:0:[]:[]")]
        [InlineData("S.ShowRun(S.Runs(3)[2])", "2:0:[2,3]:[]")]
        [InlineData("(function() local r = S.MakeRun(2) r.Tone = 1 r.Cells[1] = 7 return S.ShowRun(r) end)()", "-4:Low:[100,7]:[5,6]")]
        [InlineData("S.Joined(S.MakeRun(3).Cells)", "100,101,102")]
        [InlineData("S.Joined(S.MakeRun(0).Cells)", "")]
        [InlineData("S.JoinedDoubles(S.MakeRun(1).Rows)", "5,6")]
        [InlineData("S.Sum(S.MakeRun(1000).Cells)", "599500")]
        [InlineData("S.Joined(s.Xs) .. '|' .. S.JoinedDoubles(s.Ys)", "10,11,12|7,8")]
        public void Copies_and_their_lists_go_back_where_the_host_expects_them(string expression, string expected)
        {
            // An enumeration goes back as its integer, so Tone = 1 prints as Low, and Cells[1] = 7
            // replaces the second cell. Rows is an int array, but its copy also converts to
            // double[].
            Assert.Equal(expected, _lua.Evaluate<string>("return " + expression));
        }

        /// <summary>
        /// Messages number elements from one even for copies indexed from 0: c[1] is element #2.
        /// Setting c[2] to nil leaves Count at 3, so the gap is an error and not a shorter list.
        /// </summary>
        [Theory]
        [InlineData("S.Show({ Kind = 'x' })", "bad argument #1: key 'Kind': number expected, got string")]
        [InlineData("S.Show({ Xs = { 1, 'a' } })", "bad argument #1: key 'Xs': element #2: number expected, got string")]
        [InlineData("S.Loop()", "copied objects nested more than 32 deep (an object that holds itself?)")]
        [InlineData("(function() local c = S.MakeRun(3).Cells c[1] = 'x' return S.Joined(c) end)()", "bad argument #1: element #2: number expected, got string")]
        [InlineData("(function() local c = S.MakeRun(3).Cells c[2] = nil return S.Joined(c) end)()", "bad argument #1: element #3: System.Int32 expected, got nil")]
        [InlineData("(function() local c = S.MakeRun(3).Cells c.Count = 'many' return S.Joined(c) end)()", "list copy without a valid Count")]
        public void Records_that_do_not_convert_are_lua_errors(string call, string expected)
        {
            _lua.Run("ok, err = pcall(function() return " + call + " end)", "fail");
            Assert.False(_lua.GetGlobal<bool>("ok"));
            // Compares the end of the message, since a script position may stand before it.
            Assert.EndsWith(expected, _lua.GetGlobal<string>("err"));
            Assert.Equal(0, LuaTestSupport.Top(_lua));
        }

        [Fact]
        public void Reading_records_from_a_host_list_and_number_tables_into_the_host_allocates_nothing_per_element()
        {
            _lua.Run("""
                runs, cells = S.Runs(50), {}
                for i = 1, 1000 do cells[i] = i end
                function readRuns(n)
                  local sum = 0
                  for _ = 1, n do
                    for k = 0, runs.Count - 1 do
                      local r = runs[k]
                      sum = sum + r.Start + r.Tone + r.Cells[0] + r.Cells[1] + r.Rows.Length
                    end
                  end
                  return sum
                end
                function sumCells(n) local sum = 0 for _ = 1, n do sum = sum + S.Sum(cells) end return sum end
                """, "reads");
            var readRuns = _lua.GetFunction("readRuns")!;
            var sumCells = _lua.GetFunction("sumCells")!;
            // These calls come before the measurement so that one-time costs of the first run are
            // not counted.
            readRuns.Invoke<int, long>(10);
            sumCells.Invoke<int, long>(10);

            var before = GC.GetAllocatedBytesForCurrentThread();
            readRuns.Invoke<int, long>(200);
            // 200 rounds over 50 runs make 10000 copies; their tables live in Lua's memory, so the
            // managed counter must not move at all.
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

            // Each call makes its list (4 bytes an element) and what a reflective call costs, nothing per element.
            before = GC.GetAllocatedBytesForCurrentThread();
            sumCells.Invoke<int, long>(100);
            // 1000 ints take 4000 bytes, which leaves up to 400 bytes a call for everything else.
            // A list grown by doubling would already exceed that, as would boxed elements.
            Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 100 * 4000, 100 * 4400);
        }

        [Fact]
        public void Copies_leave_no_host_objects_behind()
        {
            // Taken after the setup, so that host objects made there do not count. The Lua
            // collection must run before the second reading, or garbage not yet collected could
            // still hold objects.
            var baseline = _lua.HostObjectCount;
            _lua.Run("for i = 1, 100 do local c = S.Make() end collectgarbage()", "churn");
            Assert.Equal(baseline, _lua.HostObjectCount);
            var back = _lua.Evaluate<Copies.Shape>("return s");
            Assert.Equal((3, 9), (back.Kind, back.Inner!.Kind));
        }
    }
}
