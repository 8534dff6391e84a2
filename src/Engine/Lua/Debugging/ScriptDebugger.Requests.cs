using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using static Engine.Lua.LuaNative;

namespace Engine.Lua.Debugging;

// The requests an editor makes around a stop: what the error was, which sources the scripts have loaded,
// and completion of names in the debug console.
public sealed unsafe partial class ScriptDebugger
{
    private const int MaxCompletions = 200;

    /// <summary>The error the scripts stopped on (after a stop for "exception").</summary>
    private JsonObject ExceptionInfo()
    {
        var stop = _stop ?? throw new DebugRequestException("the scripts are not stopped");
        if (stop.ErrorMessage is null) throw new DebugRequestException("the scripts did not stop on an error");
        var trace = new StringBuilder();
        foreach (var frame in (StackTrace(new JsonObject())["stackFrames"] as JsonArray ?? new JsonArray()).OfType<JsonObject>())
        {
            if ((string?)frame["presentationHint"] == "label")
            {
                trace.Append("(coroutine resumed from)\n");
                continue;
            }
            var source = frame["source"] as JsonObject;
            var where = (string?)source?["path"] ?? (string?)source?["name"];
            trace.Append(where is null ? "[C]" : where + ":" + (int?)frame["line"]).Append(" in ").Append((string?)frame["name"]).Append('\n');
        }
        return new JsonObject
        {
            ["exceptionId"] = stop.ErrorCaught ? CaughtFilter : UncaughtFilter,
            ["description"] = stop.ErrorMessage,
            ["breakMode"] = stop.ErrorCaught ? "always" : "unhandled",
            ["details"] = new JsonObject
            {
                ["message"] = stop.ErrorMessage,
                ["typeName"] = stop.ErrorCaught ? "caught script error" : "script error",
                ["stackTrace"] = trace.ToString().TrimEnd('\n'),
            },
        };
    }

    /// <summary>The chunks the state has compiled that an editor can show: files, and chunks whose text was kept.</summary>
    private JsonObject LoadedSources()
    {
        var list = new JsonArray();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var chunk in _loadedChunks.Order(StringComparer.Ordinal))
        {
            var path = PathOfSource(chunk);
            if (path is null && !_chunkTexts.ContainsKey(chunk)) continue;
            if (seen.Add(path ?? chunk)) list.Add(MakeSource(chunk, path));
        }
        return new JsonObject { ["sources"] = list };
    }

    // A name path before the cursor: names joined by "." or ":", the last one perhaps unfinished.
    private static readonly Regex CompletionPath = new(@"((?:[A-Za-z_][A-Za-z0-9_]*\s*[.:]\s*)*)([A-Za-z_][A-Za-z0-9_]*)?$", RegexOptions.CultureInvariant);

    /// <summary>
    /// Names for the debug console: after "a.b." (or "a:") the fields of that value (a table's string keys,
    /// and those of its __index tables; a host object's members), else the frame's locals and upvalues, the
    /// globals and Lua's keywords. The value is found by evaluating the name path in the frame.
    /// </summary>
    private JsonObject Completions(JsonObject args)
    {
        var text = (string?)args["text"] ?? "";
        var column = (int?)args["column"] ?? (text.Length + (_columnsFrom1 ? 1 : 0));
        var cursor = Math.Clamp(column - (_columnsFrom1 ? 1 : 0), 0, text.Length);
        var match = CompletionPath.Match(text[..cursor]);
        var path = match.Groups[1].Value.TrimEnd();
        var partial = match.Groups[2].Value;
        var names = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var w = Work;
        var top = lua_gettop(w);
        lua_checkstack(w, 64);
        try
        {
            var frame = FrameOrTop((int?)args["frameId"]);
            if (path.Length == 0)
            {
                if (frame is { } f)
                {
                    ForEachUpvalue(w, f, (name, _) => names.TryAdd(name, "variable"));
                    ForEachLocal(w, f, (name, _) => names.TryAdd(name, "variable"));
                }
                lua_rawgeti(w, RegistryIndex, RidxGlobals);
                AddFields(w, lua_gettop(w), names);
                foreach (var keyword in Keywords) names.TryAdd(keyword, "keyword");
            }
            else
            {
                var baseExpression = path[..^1].TrimEnd();
                if (EvaluateIn(w, frame, baseExpression) > 0)
                {
                    lua_rawgeti(w, -1, 1);
                    var value = lua_gettop(w);
                    if (lua_type(w, value) == TTable) AddTableFields(w, value, names);
                    else if (LiveState is { } state && state.TryGetObject(w, value, out var o)) AddMembers(o, names);
                    else if (lua_type(w, value) == TString && LiveState is not null)
                    {
                        // Strings have the string library's functions as methods.
                        lua_rawgeti(w, RegistryIndex, RidxGlobals);
                        lua_getfield(w, -1, LuaState.Str("string"));
                        if (lua_type(w, -1) == TTable) AddFields(w, lua_gettop(w), names);
                    }
                }
            }
        }
        catch (DebugRequestException)
        {
            // A name path that does not evaluate has nothing to complete.
        }
        finally
        {
            lua_settop(w, top);
        }
        var start = cursor - partial.Length + (_columnsFrom1 ? 1 : 0);
        var targets = new JsonArray();
        foreach (var (name, type) in names)
        {
            if (!name.StartsWith(partial, StringComparison.Ordinal)) continue;
            targets.Add(new JsonObject { ["label"] = name, ["type"] = type, ["start"] = start, ["length"] = partial.Length });
            if (targets.Count >= MaxCompletions) break;
        }
        return new JsonObject { ["targets"] = targets };
    }

    /// <summary>The identifier keys of table <paramref name="t"/>, typed by their values.</summary>
    private static void AddFields(IntPtr w, int t, SortedDictionary<string, string> names)
    {
        var seen = 0;
        lua_pushnil(w);
        while (lua_next(w, t) != 0)
        {
            if (lua_type(w, -2) == TString && ToText(w, -2) is { } key && IsIdentifier(key))
                names.TryAdd(key, lua_type(w, -1) == TFunction ? "function" : "field");
            Pop(w, 1);
            if (++seen >= 10_000)
            {
                Pop(w, 1);
                break;
            }
        }
    }

    /// <summary>A table's fields, then those its metatables' __index tables lend it (a class and its bases).</summary>
    private static void AddTableFields(IntPtr w, int t, SortedDictionary<string, string> names)
    {
        lua_pushvalue(w, t);
        for (var depth = 0; depth < 16 && lua_type(w, -1) == TTable; depth++)
        {
            var current = lua_gettop(w);
            AddFields(w, current, names);
            if (lua_getmetatable(w, current) == 0) break;
            PushText(w, "__index");
            lua_rawget(w, -2);
        }
    }

    private static void AddMembers(object o, SortedDictionary<string, string> names)
    {
        var type = o.GetType();
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.GetIndexParameters().Length == 0) names.TryAdd(p.Name, "property");
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance)) names.TryAdd(f.Name, "field");
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            if (!m.IsSpecialName && m.DeclaringType != typeof(object)) names.TryAdd(m.Name, "method");
    }
}
