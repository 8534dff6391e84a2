/*
 * Serves a stopped script to the client: stack frames, scopes, variables and evaluated code.
 * StackTrace numbers the frames from 1, Scopes turns a frame id into variable references, and
 * Variables expands a reference, making further references for the tables and host objects it
 * meets. Those references live in _refs, with their values pinned in the Lua registry until
 * ClearReferences. Evaluate, SetVariable, TestCondition and Interpolate share EvaluateIn, which
 * runs code against a copy of the frame's variables and writes the assigned ones back. Code here
 * must keep the Lua stack balanced, so the request methods note its top on entry and restore it in
 * a finally block.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using static Engine.Lua.LuaNative;
using static Engine.Lua.Debugging.DebugNative;

namespace Engine.Lua.Debugging;

// Frames, scopes, values and evaluation: what a client reads while the scripts are stopped.
public sealed unsafe partial class ScriptDebugger
{
    /// <summary>A table longer than this reports its sequence as indexed children, which clients page through.</summary>
    public const int PageThreshold = 100;

    /// <summary>Most children listed for one value without paging; the rest is named by count.</summary>
    public const int MaxChildren = 1000;

    /// <summary>
    /// Bounds the values pinned in one stop. On reaching it NewRef drops the whole list, and
    /// numbering starts again at 1.
    /// </summary>
    private const int MaxReferences = 100_000;
    /// <summary>
    /// The leading "=" tells Lua to use the rest as the chunk's display name. AddFrames compares
    /// frame sources with this same string to hide the helpers, so loading and hiding must share
    /// the constant.
    /// </summary>
    private const string HelperChunk = "=(debugger)";

    /// <summary>
    /// Decides which fields of a VarRef count: Locals and Upvalues use Frame, Value uses Pin, and
    /// Globals needs neither.
    /// </summary>
    private enum RefKind
    {
        Locals,
        Upvalues,
        Globals,
        Value,
    }

    /// <summary>A variables reference: a scope of a frame, or a value pinned in the registry until the scripts go on.</summary>
    private readonly record struct VarRef(RefKind Kind, int Frame, int Pin, string? EvaluateName);

    /// <summary>
    /// A reference id is the index here plus one, since 0 tells a client that a value has no
    /// children. Entries may be appended or cleared all together; removing one would shift the ids
    /// after it.
    /// </summary>
    private readonly List<VarRef> _refs = new();

    private int NewRef(VarRef r)
    {
        if (_refs.Count >= MaxReferences) ClearReferences();
        _refs.Add(r);
        return _refs.Count;
    }

    /// <summary>
    /// Each pinned value holds a registry slot that keeps it from being collected, so the slots are
    /// released before the list forgets them. Without a live state there is no registry to release
    /// into and just the list is emptied.
    /// </summary>
    private void ClearReferences()
    {
        var state = LiveState;
        if (state is not null)
            foreach (var r in _refs)
                if (r.Kind == RefKind.Value)
                    luaL_unref(state.MainThread, RegistryIndex, r.Pin);
        _refs.Clear();
    }

    /// <summary>The thread values are pushed on: the stopped one, else the main thread.</summary>
    private IntPtr Work => _stop?.Thread ?? LiveState?.MainThread ?? throw new DebugRequestException("no script state is running");

    /// <summary>
    /// Leaves the named helper function as the one new item on the stack. The helper chunk is
    /// compiled and run on first use, and the table it returns is kept in the registry under
    /// _helpersRef for later calls.
    /// </summary>
    private void PushHelper(IntPtr l, string name)
    {
        if (_helpersRef == NoRef)
        {
            var code = EmbeddedLua.ReadBytes(typeof(ScriptDebugger).Assembly, "debugger.lua");
            // Both a failed load and a failed run leave the error message on top, so one Describe
            // serves either case.
            fixed (byte* c = code)
                if (luaL_loadbufferx(l, c, (nuint)code.Length, LuaState.Str(HelperChunk), null) != StatusOk || PCall(l, 0, 1, 0) != StatusOk)
                    throw new InvalidOperationException("the debugger's helpers failed: " + Describe(l, -1));
            _helpersRef = luaL_ref(l, RegistryIndex);
        }
        lua_rawgeti(l, RegistryIndex, _helpersRef);
        lua_getfield(l, -1, LuaState.Str(name));
        // The stack holds the helper table, then the function. Rotating swaps them, so the pop
        // removes the table and leaves the function.
        lua_rotate(l, -2, 1);
        Pop(l, 1);
    }

    // ----- frames -----

    private List<Frame> Frames(Stop stop)
    {
        // The list is built once per stop, because frame ids are positions in it and must mean the
        // same frame in later Scopes and Variables requests.
        if (stop.Frames is not null) return stop.Frames;
        var frames = new List<Frame>();
        AddFrames(frames, stop.Thread, skipLeadingHostFrames: true, stop.SkipLuaFrames);
        var main = LiveState?.MainThread ?? IntPtr.Zero;
        // A stopped coroutine has its own stack, so the main thread's frames are appended after a
        // label entry. The label takes up an id but has no stack level, which is why FrameOf
        // refuses it.
        if (stop.Thread != main && main != IntPtr.Zero)
        {
            frames.Add(new Frame(main, -1, Label: true));
            AddFrames(frames, main, skipLeadingHostFrames: false);
        }
        stop.Frames = frames;
        return frames;
    }

    /// <summary>
    /// Walks from level 0, the innermost call, until lua_getstack finds no more. The stored level
    /// is Lua's own, not the position in the list: if level 0 is skipped, the first entry has Level
    /// 1, and later lookups still find the right call.
    /// </summary>
    private static void AddFrames(List<Frame> frames, IntPtr thread, bool skipLeadingHostFrames, int skipLuaFrames = 0)
    {
        LuaDebugRecord ar;
        var skipping = skipLeadingHostFrames;
        for (var level = 0; lua_getstack(thread, level, &ar) != 0; level++)
        {
            lua_getinfo(thread, LuaState.Str("S"), &ar);
            // The debugger's own helpers (the pcall that reports caught errors) are no frames of the scripts.
            if (DebugNative.Text(ar.Source) == HelperChunk) continue;
            // Host frames are dropped just while skipping. Once a script frame has been kept, host
            // functions further out are listed, so calls that pass through the host stay visible.
            if (skipping && DebugNative.Text(ar.What) == "C") continue;
            // A catcher's message handler: it and the host frames above it (the error function) go too.
            if (skipping && skipLuaFrames > 0)
            {
                // With skipLuaFrames at 1 and levels C, Lua, C, Lua, the first three are dropped:
                // skipping stays on after the handler, so the C frame behind it goes as well, and
                // the list starts at level 3.
                skipLuaFrames--;
                continue;
            }
            skipping = false;
            frames.Add(new Frame(thread, level, Label: false));
        }
    }

    /// <summary>
    /// Turns a client's frame id, 1 to the number of frames, into the frame. Ids outside that
    /// range, labels and a request made without a stop all end in a DebugRequestException.
    /// </summary>
    private Frame FrameOf(int frameId)
    {
        var stop = _stop ?? throw new DebugRequestException("the scripts are not stopped");
        var frames = Frames(stop);
        if (frameId < 1 || frameId > frames.Count || frames[frameId - 1].Label) throw new DebugRequestException("no such frame");
        return frames[frameId - 1];
    }

    private JsonObject StackTrace(JsonObject args)
    {
        var stop = _stop ?? throw new DebugRequestException("the scripts are not stopped");
        var frames = Frames(stop);
        var start = Math.Max(0, (int?)args["startFrame"] ?? 0);
        var levels = (int?)args["levels"] ?? 0;
        // Zero or missing levels means all remaining frames. With 10 frames, startFrame 2 and
        // levels 3, the positions 2 to 4 are sent with ids 3 to 5, and totalFrames still says 10.
        var end = levels > 0 ? Math.Min(frames.Count, start + levels) : frames.Count;
        var list = new JsonArray();
        for (var i = start; i < end; i++)
        {
            var f = frames[i];
            if (f.Label)
            {
                list.Add(new JsonObject { ["id"] = i + 1, ["name"] = "coroutine resumed from", ["line"] = 0, ["column"] = 0, ["presentationHint"] = "label" });
                continue;
            }
            LuaDebugRecord ar;
            if (lua_getstack(f.Thread, f.Level, &ar) == 0) continue;
            lua_getinfo(f.Thread, LuaState.Str("Slnt"), &ar);
            var what = DebugNative.Text(ar.What);
            // Lua derives a function's name from the calling instruction, so there is none when
            // the host made the call; then the globals are searched for the function.
            var name = DebugNative.Text(ar.Name) ?? GlobalNameOf(f);
            var source = DebugNative.Text(ar.Source) ?? "=?";
            var frame = new JsonObject { ["id"] = i + 1, ["column"] = 1 };
            if (what == "C")
            {
                frame["name"] = "[C] " + (name ?? "?");
                frame["line"] = 0;
                frame["presentationHint"] = "subtle";
            }
            else
            {
                var where = PathOfSource(source) is { } file ? Path.GetFileName(file) : ShortSource(&ar);
                frame["name"] = name ?? (what == "main" ? "main chunk" : "function <" + where + ":" + ar.LineDefined + ">");
                // Lua reports -1 when it has no line for the frame, which is sent as 0.
                frame["line"] = Math.Max(0, ar.CurrentLine);
                frame["source"] = MakeSource(source);
            }
            list.Add(frame);
        }
        return new JsonObject { ["stackFrames"] = list, ["totalFrames"] = frames.Count };
    }

    /// <summary>The global a frame's function is stored in (functions the host calls have no name of their own).</summary>
    private string? GlobalNameOf(Frame f)
    {
        LuaDebugRecord ar;
        var w = Work;
        if (lua_getstack(f.Thread, f.Level, &ar) == 0) return null;
        lua_checkstack(w, 4);
        var top = lua_gettop(w);
        try
        {
            lua_getinfo(f.Thread, LuaState.Str("f"), &ar);
            // lua_getinfo pushes the function on the frame's own thread. It is moved to the
            // working thread so that the search and the clean-up happen on one stack.
            if (f.Thread != w) lua_xmove(f.Thread, w, 1);
            var fn = lua_gettop(w);
            lua_rawgeti(w, RegistryIndex, RidxGlobals);
            lua_pushnil(w);
            // The globals table sits just above the function, at fn + 1. Comparing with rawequal
            // runs no metamethods, and returning in mid-walk is fine because the finally block
            // drops the leftover key and value.
            while (lua_next(w, fn + 1) != 0)
            {
                if (lua_type(w, -2) == TString && lua_rawequal(w, -1, fn) != 0) return ToText(w, -2);
                Pop(w, 1);
            }
            return null;
        }
        finally
        {
            lua_settop(w, top);
        }
    }

    private static string ShortSource(LuaDebugRecord* ar) => DebugNative.Text(ar->ShortSource) ?? "?";

    private JsonObject Scopes(JsonObject args)
    {
        var id = (int?)args["frameId"] ?? 0;
        // Called for its check alone: a bad frame id throws here, before any reference is made.
        FrameOf(id);
        return new JsonObject
        {
            ["scopes"] = new JsonArray(
                new JsonObject { ["name"] = "Locals", ["presentationHint"] = "locals", ["variablesReference"] = NewRef(new VarRef(RefKind.Locals, id, 0, null)), ["expensive"] = false },
                new JsonObject { ["name"] = "Upvalues", ["variablesReference"] = NewRef(new VarRef(RefKind.Upvalues, id, 0, null)), ["expensive"] = false },
                new JsonObject { ["name"] = "Globals", ["variablesReference"] = NewRef(new VarRef(RefKind.Globals, 0, 0, null)), ["expensive"] = true }),
        };
    }

    // ----- variables -----

    private JsonObject Variables(JsonObject args)
    {
        var id = (int?)args["variablesReference"] ?? 0;
        // Valid ids run from 1 to the length of _refs, so an id kept from before the list was
        // cleared is refused while the new list is shorter.
        if (id < 1 || id > _refs.Count) throw new DebugRequestException("no such variables reference (the scripts went on since)");
        var r = _refs[id - 1];
        var w = Work;
        lua_checkstack(w, 40);
        var top = lua_gettop(w);
        var list = new JsonArray();
        try
        {
            switch (r.Kind)
            {
                case RefKind.Locals:
                    // ForEachLocal puts the value on top of the stack, hence index -1. The bare
                    // name is passed twice because it is also the expression that reads the
                    // variable again.
                    ForEachLocal(w, FrameOf(r.Frame), (name, _) => list.Add(MakeVariable(w, -1, name, name)));
                    break;
                case RefKind.Upvalues:
                    ForEachUpvalue(w, FrameOf(r.Frame), (name, _) => list.Add(MakeVariable(w, -1, name, name)));
                    break;
                case RefKind.Globals:
                    lua_rawgeti(w, RegistryIndex, RidxGlobals);
                    TableChildren(w, lua_gettop(w), null, null, 0, 0, list);
                    break;
                default:
                    lua_rawgeti(w, RegistryIndex, r.Pin);
                    var filter = (string?)args["filter"];
                    var start = Math.Max(0, (int?)args["start"] ?? 0);
                    var count = Math.Max(0, (int?)args["count"] ?? 0);
                    if (lua_type(w, -1) == TTable) TableChildren(w, lua_gettop(w), r.EvaluateName, filter, start, count, list);
                    else HostChildren(w, lua_gettop(w), r.EvaluateName, filter, start, count, list);
                    break;
            }
        }
        finally
        {
            lua_settop(w, top);
        }
        return new JsonObject { ["variables"] = list };
    }

    /// <summary>Calls <paramref name="each"/> with every named local of the frame, its value on top of <paramref name="w"/>.</summary>
    private static void ForEachLocal(IntPtr w, Frame f, Action<string, int> each)
    {
        // Lua numbers a frame's active locals from 1, and lua_getlocal returns null past the last.
        // Shadowed locals come first, so a caller that keeps the latest match gets the innermost
        // one. The callback must leave the stack as it found it, or the pop after it removes the
        // wrong item.
        LuaDebugRecord ar;
        if (lua_getstack(f.Thread, f.Level, &ar) == 0) return;
        for (var n = 1; ; n++)
        {
            var p = lua_getlocal(f.Thread, &ar, n);
            if (p == null) break;
            if (f.Thread != w) lua_xmove(f.Thread, w, 1);
            var name = DebugNative.Text(p) ?? "";
            // Lua gives internal slots names in parentheses, such as "(temporary)"; these are no
            // script variables.
            if (name.Length > 0 && name[0] != '(') each(name, n);
            Pop(w, 1);
        }
    }

    /// <summary>As <see cref="ForEachLocal"/> for the upvalues of the frame's function.</summary>
    private static void ForEachUpvalue(IntPtr w, Frame f, Action<string, int> each)
    {
        // Upvalues belong to the function, not the call, so the function is fetched first and
        // stays below each value until the final pop. Functions written in C have upvalues with
        // empty names, which are passed over.
        LuaDebugRecord ar;
        if (lua_getstack(f.Thread, f.Level, &ar) == 0) return;
        lua_getinfo(f.Thread, LuaState.Str("f"), &ar);
        if (f.Thread != w) lua_xmove(f.Thread, w, 1);
        var fn = lua_gettop(w);
        for (var n = 1; ; n++)
        {
            var p = lua_getupvalue(w, fn, n);
            if (p == null) break;
            var name = DebugNative.Text(p) ?? "";
            if (name.Length > 0) each(name, n);
            Pop(w, 1);
        }
        Pop(w, 1);
    }

    /// <summary>
    /// Builds the client's entry for one value without changing the stack. Tables and known host
    /// objects get a reference the client can expand; other values get 0, meaning no children.
    /// </summary>
    private JsonObject MakeVariable(IntPtr l, int idx, string name, string? evaluateName)
    {
        // The steps below push onto the stack, which would make a relative index such as -1 point
        // at something else.
        idx = lua_absindex(l, idx);
        var type = lua_type(l, idx);
        var v = new JsonObject { ["name"] = name, ["value"] = DescribeValue(l, idx), ["type"] = TypeOf(l, idx) };
        if (evaluateName is not null) v["evaluateName"] = evaluateName;
        var reference = 0;
        if (type == TTable || (type == TUserdata && LiveState?.TryGetObject(l, idx, out _) == true))
        {
            lua_pushvalue(l, idx);
            // luaL_ref pops the copy and pins it before NewRef runs. If NewRef clears the full
            // list, this pin is not in it yet and so survives.
            reference = NewRef(new VarRef(RefKind.Value, 0, luaL_ref(l, RegistryIndex), evaluateName));
            if (type == TTable && (long)lua_rawlen(l, idx) > PageThreshold) v["indexedVariables"] = (long)lua_rawlen(l, idx);
            else if (type == TUserdata && LiveState!.TryGetObject(l, idx, out var o) && o is ICollection { Count: > PageThreshold } c) v["indexedVariables"] = c.Count;
        }
        v["variablesReference"] = reference;
        return v;
    }

    private string TypeOf(IntPtr l, int idx)
    {
        var type = lua_type(l, idx);
        if (type == TUserdata && LiveState?.TryGetObject(l, idx, out var o) == true) return o.GetType().FullName ?? o.GetType().Name;
        return TypeName(type);
    }

    /// <summary>
    /// Strings are quoted, so "1" and 1 look different. Tables go to TablePreview rather than the
    /// helper, so listing them runs no __tostring; functions, userdata and threads do go through
    /// the helper.
    /// </summary>
    private string DescribeValue(IntPtr l, int idx)
    {
        switch (lua_type(l, idx))
        {
            case TString:
                return Quote(ToText(l, idx) ?? "");
            case TTable:
                return TablePreview(l, idx);
            case TNil:
            case TBoolean:
            case TNumber:
                return Describe(l, idx);
            default:
                return SafeToString(l, idx);
        }
    }

    /// <summary>tostring of a value through the helpers (a failing __tostring gives the type name).</summary>
    private string SafeToString(IntPtr l, int idx)
    {
        idx = lua_absindex(l, idx);
        PushHelper(l, "describe");
        lua_pushvalue(l, idx);
        // The call leaves one item either way, the text or the error, so a single pop clears it.
        // On failure the type is taken from the original value, not from the error.
        var text = PCall(l, 1, 1, 0) == StatusOk ? ToText(l, -1) ?? "" : TypeName(lua_type(l, idx));
        Pop(l, 1);
        return text;
    }

    private static string Quote(string s)
    {
        var sb = new StringBuilder("\"");
        // The text is cut at 4000 characters before escaping, to bound what one value sends.
        // KeyName uses the same quoting for keys, so the escapes must remain valid Lua.
        foreach (var c in s.Length > 4000 ? s[..4000] : s)
            sb.Append(c switch { '"' => "\\\"", '\\' => "\\\\", '\n' => "\\n", '\r' => "\\r", '\t' => "\\t", _ => c.ToString() });
        if (s.Length > 4000) sb.Append("…");
        return sb.Append('"').ToString();
    }

    /// <summary>
    /// The index must be absolute: lua_next needs it while keys and values are being pushed.
    /// MakeVariable makes it so, and Evaluate passes lua_gettop.
    /// </summary>
    private string TablePreview(IntPtr l, int idx)
    {
        var sb = new StringBuilder("{");
        var shown = 0;
        var len = (long)lua_rawlen(l, idx);
        lua_pushnil(l);
        while (lua_next(l, idx) != 0)
        {
            // Ends the preview after five entries or once it has passed 80 characters. Both key
            // and value are popped here; a normal step pops just the value, because lua_next needs
            // the key to go on.
            if (shown == 5 || sb.Length > 80)
            {
                Pop(l, 2);
                sb.Append(", …");
                break;
            }
            if (shown > 0) sb.Append(", ");
            // Keys inside the sequence are left out as in a Lua constructor. For a table of length
            // 2, key 2 shows just its value, while key 5 shows as "[5] = " and the value.
            var isSequence = lua_type(l, -2) == TNumber && lua_isinteger(l, -2) != 0 && lua_tointegerx(l, -2, null) is var k && k >= 1 && k <= len;
            if (!isSequence) sb.Append(KeyName(l, -2)).Append(" = ");
            sb.Append(lua_type(l, -1) switch
            {
                TTable => "{…}",
                TString => Quote(ToText(l, -1) ?? ""),
                TNil or TBoolean or TNumber => Describe(l, -1),
                var t => TypeName(t),
            });
            shown++;
            Pop(l, 1);
        }
        if (len > PageThreshold) sb.Append(" (").Append(len).Append(" items)");
        return sb.Append('}').ToString();
    }

    /// <summary>A key as it is written in Lua: a name, or [key].</summary>
    private static string KeyName(IntPtr l, int idx) => lua_type(l, idx) switch
    {
        TString when ToText(l, idx) is { } s && IsIdentifier(s) => s,
        TString => "[" + Quote(ToText(l, idx) ?? "") + "]",
        TNumber or TBoolean => "[" + Describe(l, idx) + "]",
        var t => "[" + TypeName(t) + "]",
    };

    private static readonly HashSet<string> Keywords = new(StringComparer.Ordinal)
    {
        "and", "break", "do", "else", "elseif", "end", "false", "for", "function", "goto", "if", "in",
        "local", "nil", "not", "or", "repeat", "return", "then", "true", "until", "while",
    };

    /// <summary>
    /// Keywords are excluded because t.end is not valid Lua; such a key is written as ["end"]
    /// instead.
    /// </summary>
    private static bool IsIdentifier(string s) =>
        s.Length > 0 && (char.IsAsciiLetter(s[0]) || s[0] == '_') && s.All(c => char.IsAsciiLetterOrDigit(c) || c == '_') && !Keywords.Contains(s);

    /// <summary>
    /// Builds the expression that reads a child again: "t" with "x" gives "t.x", and "t" with "[1]"
    /// gives "t[1]". Without a parent "x" stands alone, but "[1]" has nothing to index, so it gets
    /// null.
    /// </summary>
    private static string? ChildEvaluateName(string? parent, string key) =>
        parent is null ? (key.StartsWith('[') ? null : key) : key.StartsWith('[') ? parent + key : parent + "." + key;

    private void TableChildren(IntPtr l, int t, string? parentName, string? filter, int start, int count, JsonArray list)
    {
        var len = (long)lua_rawlen(l, t);
        var paged = len > PageThreshold;
        if (filter == "indexed")
        {
            // start counts elements to skip, while Lua's sequences begin at 1: start 100 and count
            // 100 read the indexes 101 to 200. A count of 0 reads to the end, and the long
            // arithmetic keeps the sum from overflowing.
            var last = count > 0 ? Math.Min(len, start + (long)count) : len;
            for (var i = start + 1L; i <= last; i++)
            {
                lua_rawgeti(l, t, i);
                var key = "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
                list.Add(MakeVariable(l, -1, key, ChildEvaluateName(parentName, key)));
                Pop(l, 1);
            }
            return;
        }
        var entries = new List<(int Kind, double Number, string Text, JsonObject Variable)>();
        var more = 0;
        lua_pushnil(l);
        while (lua_next(l, t) != 0)
        {
            var isInteger = lua_type(l, -2) == TNumber && lua_isinteger(l, -2) != 0;
            var n = isInteger ? lua_tointegerx(l, -2, null) : 0;
            // The sequence is left out of the named children just for tables long enough to have
            // been announced with indexedVariables. A shorter table shows its elements here, as
            // the client was given no count to page by.
            if (paged && filter == "named" && isInteger && n >= 1 && n <= len)
            {
                Pop(l, 1);
                continue;
            }
            // Past the limit entries are counted but not built, so they take no registry pins.
            if (entries.Count >= MaxChildren)
            {
                more++;
                Pop(l, 1);
                continue;
            }
            var key = KeyName(l, -2);
            // Sorts number keys first, then strings, then the rest. Numbers are compared by value,
            // so [2] comes before [10]. Keys of the last group, such as booleans, get no evaluate
            // name.
            var kind = lua_type(l, -2) == TNumber ? 0 : lua_type(l, -2) == TString ? 1 : 2;
            var number = kind == 0 ? lua_tonumberx(l, -2, null) : 0;
            entries.Add((kind, number, key, MakeVariable(l, -1, key, kind == 2 ? null : ChildEvaluateName(parentName, key))));
            Pop(l, 1);
        }
        foreach (var e in entries.OrderBy(e => e.Kind).ThenBy(e => e.Number).ThenBy(e => e.Text, StringComparer.Ordinal)) list.Add(e.Variable);
        if (more > 0) list.Add(new JsonObject { ["name"] = "…", ["value"] = more + " more entries", ["variablesReference"] = 0 });
        if (filter != "indexed" && lua_getmetatable(l, t) != 0)
        {
            list.Add(MakeVariable(l, -1, "[metatable]", null));
            Pop(l, 1);
        }
    }

    /// <summary>A host object's public fields and properties, each read through the bridge as a script reads it; list elements by index.</summary>
    private void HostChildren(IntPtr l, int o, string? parentName, string? filter, int start, int count, JsonArray list)
    {
        if (LiveState is not { } state || !state.TryGetObject(l, o, out var obj)) return;
        if (filter != "indexed")
        {
            // Reflection supplies just the names; indexers are left out because they need an
            // argument. A property whose getter fails becomes a "not readable" entry, so the other
            // members are still listed.
            var names = obj.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance)
                .Where(p => p.CanRead && p.GetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
                .Select(p => p.Name)
                .Concat(obj.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name))
                .Distinct()
                .Order(StringComparer.Ordinal)
                .Take(MaxChildren);
            foreach (var name in names)
            {
                PushHelper(l, "get");
                lua_pushvalue(l, o);
                PushText(l, name);
                if (PCall(l, 2, 1, 0) == StatusOk) list.Add(MakeVariable(l, -1, name, ChildEvaluateName(parentName, name)));
                else list.Add(new JsonObject { ["name"] = name, ["value"] = "(not readable: " + Describe(l, -1) + ")", ["variablesReference"] = 0 });
                Pop(l, 1);
            }
        }
        if (obj is ICollection collection and (IList or Array) && filter != "named")
        {
            var total = collection.Count;
            var paged = total > PageThreshold;
            // A long list asked for without a filter shows just its members; its elements wait for
            // an "indexed" request.
            if (paged && filter is null) return;
            var first = filter == "indexed" ? start : 0;
            // Host indexes start at 0, unlike those of Lua tables: start 100 and count 50 on a
            // list of 120 read 100 to 119.
            var last = filter == "indexed" && count > 0 ? Math.Min(total, start + count) : Math.Min(total, MaxChildren);
            for (var i = first; i < last; i++)
            {
                PushHelper(l, "get");
                lua_pushvalue(l, o);
                lua_pushinteger(l, i);
                var key = "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
                if (PCall(l, 2, 1, 0) == StatusOk) list.Add(MakeVariable(l, -1, key, ChildEvaluateName(parentName, key)));
                else list.Add(new JsonObject { ["name"] = key, ["value"] = "(not readable: " + Describe(l, -1) + ")", ["variablesReference"] = 0 });
                Pop(l, 1);
            }
        }
    }

    // ----- evaluation -----

    /// <summary>
    /// Runs <paramref name="code"/> (an expression, else statements) with the frame's locals and upvalues
    /// in scope, then writes back the locals and upvalues it assigned. Leaves the results packed in a
    /// table on top of <paramref name="w"/> and returns their count; a failure throws with Lua's message.
    /// </summary>
    private int EvaluateIn(IntPtr w, Frame? frame, string code)
    {
        // Four tables take the slots values to values + 3: the variables' values, the declared
        // names, the changed names, and the table for free names. The code below addresses them by
        // these fixed positions, so the order of pushes matters.
        lua_checkstack(w, 40);
        var top = lua_gettop(w);
        lua_createtable(w, 0, 0);
        var values = lua_gettop(w);
        lua_createtable(w, 0, 0);
        // A variable holding nil leaves no entry in the values table, so a second table records
        // that the name exists.
        var declared = values + 1;
        lua_createtable(w, 0, 0);
        var changed = values + 2;
        lua_rawgeti(w, RegistryIndex, RidxGlobals);
        var fenv = values + 3;
        if (frame is { } f)
        {
            void Declare(string name)
            {
                // Lua looks up free names through _ENV, so a frame with its own _ENV replaces the
                // globals table in the fenv slot. The copy keeps the value itself on top for the
                // stores that follow.
                if (name == "_ENV")
                {
                    lua_pushvalue(w, -1);
                    lua_replace(w, fenv);
                }
                PushText(w, name);
                lua_pushvalue(w, -2);
                lua_rawset(w, values);
                PushText(w, name);
                lua_pushboolean(w, 1);
                lua_rawset(w, declared);
            }
            // Upvalues first: a local of the same name hides one.
            ForEachUpvalue(w, f, (name, _) => Declare(name));
            // Both stores overwrite, so the last declaration of a name wins; among shadowed locals
            // that is the innermost.
            ForEachLocal(w, f, (name, _) => Declare(name));
        }
        PushHelper(w, "env");
        lua_pushvalue(w, values);
        lua_pushvalue(w, declared);
        lua_pushvalue(w, fenv);
        lua_pushvalue(w, changed);
        if (PCall(w, 4, 1, 0) != StatusOk) Fail(w, top);
        var env = lua_gettop(w);
        PushHelper(w, "eval");
        PushText(w, code);
        lua_pushvalue(w, env);
        if (PCall(w, 2, 1, 0) != StatusOk) Fail(w, top);
        var results = lua_gettop(w);
        // Reached just when the code ran without error; a failure has already thrown, and then no
        // assignment reaches the frame.
        if (frame is { } g) WriteBack(w, g, values, changed);
        // The count is read from the field "n" because results may be nil: for "nil, 2" the
        // table's length would not be a reliable count.
        PushText(w, "n");
        lua_rawget(w, results);
        var n = (int)lua_tointegerx(w, -1, null);
        Pop(w, 1);
        // Moves the results table down to the first slot above the old top and cuts off the
        // working tables, so callers find it at index -1.
        lua_rotate(w, top + 1, 1);
        lua_settop(w, top + 1);
        return n;
    }

    private static void Fail(IntPtr w, int top)
    {
        // The message must be read before the stack is cut back, which removes it.
        var message = Describe(w, -1);
        lua_settop(w, top);
        throw new DebugRequestException(message);
    }

    private static void WriteBack(IntPtr w, Frame f, int values, int changed)
    {
        lua_pushnil(w);
        while (lua_next(w, changed) != 0)
        {
            // Drops the value and leaves the key, which both names the variable and lets lua_next
            // go on. The new value comes from the values table, where a missing entry reads as
            // nil, so assigning nil works too.
            Pop(w, 1);
            var name = ToText(w, -1) ?? "";
            PushText(w, name);
            lua_rawget(w, values);
            AssignInFrame(w, f, name);
        }
    }

    /// <summary>Assigns the value on top of <paramref name="w"/> (popped) to the frame's local or upvalue <paramref name="name"/>.</summary>
    private static bool AssignInFrame(IntPtr w, Frame f, string name)
    {
        var local = 0;
        // Keeps the last match, so of several locals with one name the innermost is set, the same
        // one the evaluated code saw.
        ForEachLocal(w, f, (n, i) => { if (n == name) local = i; });
        LuaDebugRecord ar;
        if (local > 0 && lua_getstack(f.Thread, f.Level, &ar) != 0)
        {
            // lua_setlocal takes the value from the frame's own thread. If it returns null it has
            // popped nothing, so the value is popped here.
            if (f.Thread != w) lua_xmove(w, f.Thread, 1);
            if (lua_setlocal(f.Thread, &ar, local) == null) Pop(f.Thread, 1);
            return true;
        }
        var upvalue = 0;
        ForEachUpvalue(w, f, (n, i) => { if (n == name) upvalue = i; });
        if (upvalue > 0 && lua_getstack(f.Thread, f.Level, &ar) != 0)
        {
            lua_getinfo(f.Thread, LuaState.Str("f"), &ar);
            if (f.Thread != w) lua_xmove(f.Thread, w, 1);
            // The function lies above the value, but lua_setupvalue needs the value on top, so the
            // two are swapped. It pops the value, and the last pop removes the function.
            lua_rotate(w, -2, 1);
            if (lua_setupvalue(w, -2, upvalue) == null) Pop(w, 1);
            Pop(w, 1);
            return true;
        }
        Pop(w, 1);
        return false;
    }

    /// <summary>
    /// A positive id must name a real frame or FrameOf throws. Otherwise the innermost listed frame
    /// is used, or null when nothing is stopped; an empty search gives a frame with thread 0, which
    /// the pattern also turns into null.
    /// </summary>
    private Frame? FrameOrTop(int? frameId) =>
        frameId is { } id && id > 0 ? FrameOf(id) : _stop is { } stop && Frames(stop).FirstOrDefault(f => !f.Label) is { Thread: not 0 } first ? first : null;

    private JsonObject Evaluate(JsonObject args)
    {
        var code = (string?)args["expression"] ?? throw new DebugRequestException("no expression");
        var w = Work;
        var top = lua_gettop(w);
        try
        {
            var n = EvaluateIn(w, FrameOrTop((int?)args["frameId"]), code);
            var results = lua_gettop(w);
            // Statements give no results. The console prints nothing for them, while other
            // contexts show "nil".
            if (n == 0) return new JsonObject { ["result"] = (string?)args["context"] == "repl" ? "" : "nil", ["variablesReference"] = 0 };
            lua_rawgeti(w, results, 1);
            // The first result supplies the type and the reference to expand; further ones are
            // just added as text, so "return 1, 2" shows "1, 2".
            var first = MakeVariable(w, -1, "", null);
            var text = new StringBuilder((string?)first["value"]);
            for (var i = 2; i <= n; i++)
            {
                lua_rawgeti(w, results, i);
                text.Append(", ").Append(DescribeValue(w, lua_gettop(w)));
                Pop(w, 1);
            }
            var body = new JsonObject { ["result"] = text.ToString(), ["type"] = (string?)first["type"], ["variablesReference"] = (int?)first["variablesReference"] ?? 0 };
            // A JSON node can have one parent, so it is cloned before it joins a second object.
            if (first["indexedVariables"] is { } indexed) body["indexedVariables"] = indexed.DeepClone();
            return body;
        }
        finally
        {
            lua_settop(w, top);
        }
    }

    private JsonObject SetVariable(JsonObject args)
    {
        var id = (int?)args["variablesReference"] ?? 0;
        var name = (string?)args["name"] ?? throw new DebugRequestException("no name");
        var expression = (string?)args["value"] ?? throw new DebugRequestException("no value");
        if (id < 1 || id > _refs.Count) throw new DebugRequestException("no such variables reference (the scripts went on since)");
        var r = _refs[id - 1];
        var w = Work;
        var top = lua_gettop(w);
        try
        {
            // A local or upvalue is set from an expression evaluated in its own frame; for globals
            // and children of values the top frame is used.
            var frame = r.Kind is RefKind.Locals or RefKind.Upvalues ? FrameOf(r.Frame) : FrameOrTop(null);
            if (EvaluateIn(w, frame, expression) < 1) throw new DebugRequestException("'" + expression + "' gives no value");
            lua_rawgeti(w, -1, 1);
            var value = lua_gettop(w);
            // The copy is for AssignInFrame, which consumes it; the original stays at this index
            // for the other cases and for the reply.
            lua_pushvalue(w, value);
            switch (r.Kind)
            {
                case RefKind.Locals:
                case RefKind.Upvalues:
                    if (!AssignInFrame(w, frame!.Value, name)) throw new DebugRequestException("no variable '" + name + "' in this frame");
                    break;
                case RefKind.Globals:
                    lua_rawgeti(w, RegistryIndex, RidxGlobals);
                    PushText(w, name);
                    lua_pushvalue(w, value);
                    // A raw store, so a __newindex on the globals table is not run.
                    lua_rawset(w, -3);
                    break;
                default:
                    lua_rawgeti(w, RegistryIndex, r.Pin);
                    if (lua_type(w, -1) == TTable)
                    {
                        PushKey(w, name, frame);
                        lua_pushvalue(w, value);
                        lua_rawset(w, -3);
                    }
                    else
                    {
                        PushHelper(w, "set");
                        // The helper now lies on top, so -2 is the host object just below it.
                        lua_pushvalue(w, -2);
                        PushText(w, name);
                        lua_pushvalue(w, value);
                        if (PCall(w, 3, 0, 0) != StatusOk) Fail(w, top);
                    }
                    break;
            }
            var v = MakeVariable(w, value, name, null);
            return new JsonObject { ["value"] = (string?)v["value"], ["type"] = (string?)v["type"], ["variablesReference"] = (int?)v["variablesReference"] ?? 0 };
        }
        finally
        {
            lua_settop(w, top);
        }
    }

    /// <summary>Pushes the table key a child's name stands for: a name, or the value written inside [ ].</summary>
    private void PushKey(IntPtr w, string name, Frame? frame)
    {
        if (name.Length > 2 && name[0] == '[' && name[^1] == ']')
        {
            // Undoes KeyName: "[1]" becomes the number 1 and "[true]" a boolean. With no frame
            // given, names inside the brackets are looked up in the globals alone.
            var n = EvaluateIn(w, null, name[1..^1]);
            if (n < 1) throw new DebugRequestException("no key " + name);
            lua_rawgeti(w, -1, 1);
            lua_rotate(w, -2, 1);
            Pop(w, 1);
            // Lua raises an error when a nil key is assigned, so it is refused first.
            if (lua_type(w, -1) == TNil) throw new DebugRequestException("no key " + name);
            return;
        }
        PushText(w, name);
    }

    /// <summary>
    /// Evaluates in level 0 of the thread, the function now running. Ok is false just when
    /// evaluation failed, with the message in Error; code that gives no value counts as false
    /// without an error. Truth follows Lua, where 0 and an empty string are true.
    /// </summary>
    private (bool Ok, bool Truthy, string? Error) TestCondition(IntPtr l, string condition)
    {
        var top = lua_gettop(l);
        try
        {
            var n = EvaluateIn(l, new Frame(l, 0, false), condition);
            if (n < 1) return (true, false, null);
            lua_rawgeti(l, -1, 1);
            return (true, lua_toboolean(l, -1) != 0, null);
        }
        catch (DebugRequestException e)
        {
            return (false, false, e.Message);
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    /// <summary>A log message with each {expression} replaced by its value in frame 0.</summary>
    private string Interpolate(IntPtr l, string message)
    {
        var sb = new StringBuilder();
        var i = 0;
        while (i < message.Length)
        {
            var open = message.IndexOf('{', i);
            // An expression ends at the first closing brace after its opening one. For "x={x}"
            // with x at 5, "x=" is copied, "x" is evaluated and the result is "x=5". An opening
            // brace without a closing one is copied as plain text with the rest.
            var close = open < 0 ? -1 : message.IndexOf('}', open + 1);
            if (open < 0 || close < 0)
            {
                sb.Append(message, i, message.Length - i);
                break;
            }
            sb.Append(message, i, open - i);
            var top = lua_gettop(l);
            try
            {
                var n = EvaluateIn(l, new Frame(l, 0, false), message[(open + 1)..close]);
                if (n < 1) sb.Append("nil");
                else
                {
                    lua_rawgeti(l, -1, 1);
                    // Uses tostring rather than DescribeValue, so strings appear in the log
                    // without quotes.
                    sb.Append(SafeToString(l, -1));
                }
            }
            catch (DebugRequestException e)
            {
                // A failing expression puts its error in the text, and the rest of the message is
                // still built.
                sb.Append("{error: ").Append(e.Message).Append('}');
            }
            finally
            {
                lua_settop(l, top);
            }
            i = close + 1;
        }
        return sb.ToString();
    }
}
