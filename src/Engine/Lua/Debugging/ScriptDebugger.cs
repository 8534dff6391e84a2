using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using static Engine.Lua.LuaNative;
using static Engine.Lua.Debugging.DebugNative;

namespace Engine.Lua.Debugging;

/// <summary>
/// The script debugger: a Debug Adapter Protocol server for the scripts of one process. Requests are
/// handled on the main thread, between frames (<see cref="Pump"/>) or, while the scripts are stopped,
/// inside the Lua hook (or the error handler) that stopped them. While no client is attached no hook is
/// set and nothing of it runs but the check for waiting requests. Breakpoints belong to the attached
/// client and are kept by file and line, so they apply to every state the host attaches
/// (<see cref="Attach"/>), across restarts and reloads.
/// </summary>
public sealed unsafe partial class ScriptDebugger : IDisposable
{
    private const string Prefix = "[Debugger] ";
    private const int ThreadId = 1;
    private const string UncaughtFilter = "uncaught";
    private const string CaughtFilter = "caught";

    /// <summary>The most functions kept alive for the C hook's answers before they are all forgotten.</summary>
    private const int MaxAnchored = 8192;

    private static ScriptDebugger? _current;

    private readonly DebugServer _server;
    private readonly Func<string, string?> _sourcePath;
    private readonly Dictionary<string, string?> _pathOfSource = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Dictionary<int, Breakpoint>> _breakpoints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> _chunkTexts = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loadedChunks = new(StringComparer.Ordinal);
    private readonly List<string> _sourceReferences = new();
    private readonly LogReceiver _logReceiver;
    private volatile LuaState? _state;
    private int _helpersRef = NoRef;
    private int _anchorsRef = NoRef;
    private int _anchored;
    private int _plainPcallRef = NoRef;
    private int _plainXpcallRef = NoRef;
    private readonly List<LuaFunction> _catchers = new();
    private int _plainHandlerRef = NoRef;
    private int _connection;
    private bool _attached;
    private bool _everConfigured;
    private bool _columnsFrom1 = true;
    private bool _breakUncaught;
    private bool _breakCaught;
    private int _nextBreakpointId;
    private byte* _lines;
    private volatile bool _pauseAsked;
    private StepKind _step;
    private IntPtr _stepThread;
    private int _stepDepth;
    private volatile Stop? _stop;

    private enum StepKind
    {
        None,
        In,
        Over,
        Out,
    }

    private sealed class Breakpoint
    {
        public int Id;
        public int Line;
        public string? Condition;
        public string? HitCondition;
        public string? LogMessage;
        public int Hits;
    }

    /// <summary>Where the scripts stopped: the thread, and the frames and values handed out until they go on.</summary>
    private sealed class Stop(IntPtr thread)
    {
        public IntPtr Thread { get; } = thread;
        public bool Resume;
        public List<Frame>? Frames;

        /// <summary>Lua frames at the top that belong to the error's catcher (its message handler), not to the scripts.</summary>
        public int SkipLuaFrames;

        /// <summary>The error stopped on, and whether a script catches it.</summary>
        public string? ErrorMessage;
        public bool ErrorCaught;
    }

    private readonly record struct Frame(IntPtr Thread, int Level, bool Label);

    /// <param name="server">The listening port.</param>
    /// <param name="sourcePath">The file an editor opens for a chunk name ("@game.app", "@tests/x.lua"), or null when it has none.</param>
    public ScriptDebugger(DebugServer server, Func<string, string?> sourcePath)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(sourcePath);
        _server = server;
        _sourcePath = sourcePath;
        _logReceiver = OnLog;
        _server.Intercept = InterceptPause;
        DebugNative.Init(&OnHookStop, &OnHoldsBreakpoint);
        luabridge_debug_mode(ModeOff);
        luabridge_debug_lines(null, 0);
        _current = this;
    }

    /// <summary>The debugger of this process, if one was started.</summary>
    public static ScriptDebugger? Current => _current;

    /// <summary>With <see cref="HoldUntilConfigured"/>: the scripts wait until a client has attached and sent configurationDone.</summary>
    public bool WaitForClient { get; init; }

    /// <summary>Asked while waiting and while stopped: true ends the wait (a quit request), and stopped scripts go on.</summary>
    public Func<bool>? Cancelled { get; set; }

    /// <summary>
    /// Called about once a frame while the scripts are held (stopped, or waiting for a client) and the frame
    /// loop therefore does not run: the window's turn to answer its events and show its last frame.
    /// </summary>
    public Action? WhileHeld { get; set; }

    private TimeSpan HeldWait => WhileHeld is null ? TimeSpan.FromMilliseconds(50) : TimeSpan.FromMilliseconds(5);

    private void Held()
    {
        try
        {
            WhileHeld?.Invoke();
        }
        catch (Exception e)
        {
            // The window's turn must not end the stop.
            EngineLog.Warning(Prefix + "the window's turn while stopped failed: " + EngineLog.Describe(e));
            WhileHeld = null;
        }
    }

    public int Port => _server.Port;

    /// <summary>A client has attached and not left since.</summary>
    public bool IsClientAttached => _attached;

    /// <summary>
    /// The state whose scripts are debugged from now on (the host's only one); breakpoints apply to it at
    /// once. Attach a state before it runs scripts: the names of the chunks it compiles are noted from then
    /// on (the one thing done without a client), so that a breakpoint sets the hook only once its file runs.
    /// </summary>
    public void Attach(LuaState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        ReleaseState();
        _state = state;
        _loadedChunks.Clear();
        state.ChunkLoaded = OnChunkLoaded;
        WatchLoads(state);
        if (_attached) ApplyToState();
    }

    /// <summary>
    /// Chunks the scripts compile themselves (load with a chunk name, loadfile, dofile) are noted as the
    /// host's are: the state's load, loadfile and dofile are wrapped once, when it is attached.
    /// </summary>
    private void WatchLoads(LuaState state)
    {
        var l = state.MainThread;
        var top = lua_gettop(l);
        try
        {
            PushHelper(l, "watch_loads");
            lua_rawgeti(l, RegistryIndex, RidxGlobals);
            state.PushFunction(l, new DelegateFunction(static (s, fl) =>
            {
                var debugger = _current;
                if (debugger is null || debugger.LiveState != s || lua_type(fl, 1) != TString) return 0;
                var name = ToText(fl, 1) ?? "";
                byte[]? text = null;
                // The text is kept only for a client (and only then copied).
                if (debugger._attached && lua_type(fl, 2) == TString)
                {
                    nuint length;
                    var p = lua_tolstring(fl, 2, &length);
                    text = new ReadOnlySpan<byte>(p, checked((int)length)).ToArray();
                }
                debugger.OnChunkLoaded(name, text, fl);
                return 0;
            }));
            if (PCall(l, 2, 0, 0) != StatusOk) EngineLog.Warning(Prefix + "chunks loaded by the scripts are not noted: " + Describe(l, -1));
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    /// <summary>
    /// Host Lua that catches script errors itself (the walk over script components) hands over its
    /// <c>observe(f)</c>: while a client asks for stops on script errors, f is called with each error at the
    /// point where it was raised, from the catcher's message handler; otherwise f is nil. The handle is the
    /// debugger's from now on.
    /// </summary>
    public void WatchErrorsCaughtBy(LuaState state, LuaFunction observe)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(observe);
        if (state != LiveState)
        {
            observe.Dispose();
            return;
        }
        _catchers.Add(observe);
        if (_attached) ApplyCatcher(state, observe);
    }

    private void ApplyCatcher(LuaState state, LuaFunction observe)
    {
        var l = state.MainThread;
        var top = lua_gettop(l);
        observe.PushValue(l);
        if (_breakUncaught)
            state.PushFunction(l, new DelegateFunction(static (s, fl) =>
            {
                try
                {
                    if (!s.IsInterrupted && !s.IsExitValue(fl, 1)) _current?.OnError(fl, caught: false, catcherFrames: 1);
                }
                catch (Exception e)
                {
                    EngineLog.Warning(Prefix + "the stop on a script error failed: " + e.Message);
                }
                return 0;
            }));
        else
            lua_pushnil(l);
        PCall(l, 1, 0, 0);
        lua_settop(l, top);
    }

    private void OnChunkLoaded(string name, byte[] code) => OnChunkLoaded(name, code, IntPtr.Zero);

    /// <param name="thread">The thread compiling the chunk, when known: it gets the hook at once (other
    /// coroutines when they are next resumed).</param>
    private void OnChunkLoaded(string name, byte[]? code, IntPtr thread)
    {
        if (_loadedChunks.Count < 65536) _loadedChunks.Add(name);
        if (!_attached) return;
        if (code is not null)
        {
            if (_chunkTexts.Count >= 4096) _chunkTexts.Clear();
            _chunkTexts[name] = code;
        }
        if (_breakpoints.Count > 0 && PathOfSource(name) is { } path && _breakpoints.ContainsKey(path)) UpdateHook(thread);
    }

    /// <summary>A breakpoint is in a file whose chunk the state has compiled: only then can one be hit.</summary>
    private bool BreakpointFileLoaded()
    {
        if (_breakpoints.Count == 0) return false;
        foreach (var chunk in _loadedChunks)
            if (PathOfSource(chunk) is { } path && _breakpoints.TryGetValue(path, out var set) && set.Count > 0)
                return true;
        return false;
    }

    /// <summary>Handles the requests that arrived since the last call; between frames, on the main thread.</summary>
    public void Pump()
    {
        if (!_server.HasPending) return;
        while (_server.TryTake(out var incoming, TimeSpan.Zero)) Handle(incoming);
    }

    /// <summary>With <see cref="WaitForClient"/>, before the scripts first run: waits for a client's configurationDone.</summary>
    public void HoldUntilConfigured()
    {
        if (!WaitForClient || _everConfigured) return;
        EngineLog.Notice(Prefix + "the scripts wait for a debugger client on 127.0.0.1:" + Port);
        while (!_everConfigured && Cancelled?.Invoke() != true)
        {
            if (_server.TryTake(out var incoming, HeldWait)) Handle(incoming);
            Held();
        }
    }

    /// <summary>The run is over: the client is told (exited, terminated) and let go.</summary>
    public void End(int exitCode)
    {
        if (_attached)
        {
            SendEvent("exited", new JsonObject { ["exitCode"] = exitCode });
            SendEvent("terminated", null);
        }
        ClientLeft();
    }

    public void Dispose()
    {
        ClientLeft();
        ReleaseState();
        luabridge_debug_mode(ModeOff);
        luabridge_debug_lines(null, 0);
        if (_lines != null) NativeMemory.Free(_lines);
        _lines = null;
        _server.Dispose();
        if (_current == this) _current = null;
    }

    // ----- the connection -----

    private void Handle(DebugServer.Incoming incoming)
    {
        if (incoming.Message is null)
        {
            if (incoming.Connection == _connection) ClientLeft();
            return;
        }
        if (incoming.Connection != _connection)
        {
            if (_connection != 0) ClientLeft();
            _connection = incoming.Connection;
        }
        var message = incoming.Message;
        if ((string?)message["type"] != "request") return;
        var command = (string?)message["command"] ?? "";
        var args = message["arguments"] as JsonObject ?? new JsonObject();
        try
        {
            var body = Request(command, args, message);
            Respond(message, true, null, body);
            AfterResponse(command);
        }
        catch (DebugRequestException e)
        {
            Respond(message, false, e.Message, null);
        }
        catch (Exception e)
        {
            // A request the debugger could not answer must not end the frame or the stop it came in.
            EngineLog.Warning(Prefix + "'" + command + "' failed: " + EngineLog.Describe(e));
            Respond(message, false, e.Message, null);
        }
    }

    /// <summary>A request's error answered with its message.</summary>
    private sealed class DebugRequestException(string message) : Exception(message);

    private JsonObject? Request(string command, JsonObject args, JsonObject request) => command switch
    {
        "initialize" => Initialize(args),
        "attach" => AttachClient(),
        "launch" => throw new DebugRequestException("this debugger attaches to a running game: use an attach configuration"),
        "setBreakpoints" => SetBreakpoints(args),
        "setExceptionBreakpoints" => SetExceptionBreakpoints(args),
        "configurationDone" => ConfigurationDone(),
        "threads" => new JsonObject { ["threads"] = new JsonArray(new JsonObject { ["id"] = ThreadId, ["name"] = "main" }) },
        "stackTrace" => StackTrace(args),
        "scopes" => Scopes(args),
        "variables" => Variables(args),
        "evaluate" => Evaluate(args),
        "setVariable" => SetVariable(args),
        "source" => Source(args),
        "exceptionInfo" => ExceptionInfo(),
        "loadedSources" => LoadedSources(),
        "completions" => Completions(args),
        "continue" => Resume(StepKind.None, new JsonObject { ["allThreadsContinued"] = true }),
        "next" => Resume(StepKind.Over, null),
        "stepIn" => Resume(StepKind.In, null),
        "stepOut" => Resume(StepKind.Out, null),
        "pause" => null,
        "disconnect" => null,
        _ => throw new DebugRequestException("'" + command + "' is not supported"),
    };

    private void AfterResponse(string command)
    {
        if (command == "attach") SendEvent("initialized", null);
        if (command == "disconnect")
        {
            ClientLeft();
            _server.CloseClient();
        }
    }

    private void Respond(JsonObject request, bool success, string? error, JsonObject? body)
    {
        var response = new JsonObject
        {
            ["type"] = "response",
            ["request_seq"] = (int?)request["seq"] ?? 0,
            ["success"] = success,
            ["command"] = (string?)request["command"] ?? "",
        };
        if (error is not null) response["message"] = error;
        if (body is not null) response["body"] = body;
        _server.Send(response, _connection);
    }

    private void SendEvent(string name, JsonObject? body)
    {
        var message = new JsonObject { ["type"] = "event", ["event"] = name };
        if (body is not null) message["body"] = body;
        _server.Send(message, _connection);
    }

    private JsonObject Initialize(JsonObject args)
    {
        _columnsFrom1 = (bool?)args["columnsStartAt1"] ?? true;
        return Capabilities();
    }

    private static JsonObject Capabilities() => new()
    {
        ["supportsConfigurationDoneRequest"] = true,
        ["supportsConditionalBreakpoints"] = true,
        ["supportsHitConditionalBreakpoints"] = true,
        ["supportsLogPoints"] = true,
        ["supportsEvaluateForHovers"] = true,
        ["supportsSetVariable"] = true,
        ["supportsDelayedStackTraceLoading"] = true,
        ["supportsExceptionInfoRequest"] = true,
        ["supportsLoadedSourcesRequest"] = true,
        ["supportsCompletionsRequest"] = true,
        ["completionTriggerCharacters"] = new JsonArray(".", ":"),
        ["exceptionBreakpointFilters"] = new JsonArray(
            new JsonObject { ["filter"] = UncaughtFilter, ["label"] = "Script errors", ["description"] = "Errors no script caught: the host reports them", ["default"] = true },
            new JsonObject { ["filter"] = CaughtFilter, ["label"] = "Caught errors", ["description"] = "Errors a script catches with pcall", ["default"] = false }),
    };

    private JsonObject? AttachClient()
    {
        if (!_attached)
        {
            _attached = true;
            EngineLog.AddReceiver(_logReceiver);
            EngineLog.Notice(Prefix + "a client attached");
        }
        ApplyToState();
        return null;
    }

    private JsonObject? ConfigurationDone()
    {
        _everConfigured = true;
        return null;
    }

    /// <summary>The client has gone (or said goodbye): its breakpoints go with it and the scripts run on.</summary>
    private void ClientLeft()
    {
        if (_attached) EngineLog.RemoveReceiver(_logReceiver);
        var was = _attached;
        _attached = false;
        _connection = 0;
        _breakpoints.Clear();
        _breakUncaught = _breakCaught = false;
        _pauseAsked = false;
        _step = StepKind.None;
        if (_stop is not null) _stop.Resume = true;
        RebuildLines();
        if (LiveState is { } state) ApplyExceptionFilters(state);
        UpdateHook();
        if (was) EngineLog.Notice(Prefix + "the client left; the scripts run on");
    }

    /// <summary>Pause arrives while a script may be running: the connection's thread asks for the next line at once.</summary>
    private bool InterceptPause(JsonObject message)
    {
        if ((string?)message["command"] != "pause" || _stop is not null) return false;
        _pauseAsked = true;
        luabridge_debug_mode(ModeEveryLine);
        _state?.SetDebugHook(Hook, MaskEveryLine);
        return false;
    }

    private void OnLog(string message, string stackTrace, LogKind kind)
    {
        if (message.StartsWith(Prefix, StringComparison.Ordinal)) return;
        var category = EngineLog.WritingScriptPrint ? "stdout" : kind is LogKind.Error or LogKind.Exception or LogKind.Warning ? "stderr" : "console";
        var text = stackTrace.Length > 0 && kind is LogKind.Exception ? message + "\n" + stackTrace : message;
        SendEvent("output", new JsonObject { ["category"] = category, ["output"] = text + "\n" });
    }

    // ----- the state -----

    private LuaState? LiveState => _state is { IsDisposed: false } s ? s : null;

    private void ApplyToState()
    {
        var state = LiveState;
        if (state is null) return;
        ApplyExceptionFilters(state);
        UpdateHook();
    }

    private void ReleaseState()
    {
        var state = LiveState;
        _stop = null;
        ClearReferences();
        if (state is not null)
        {
            state.ChunkLoaded = null;
            if (_plainHandlerRef != NoRef) RestoreErrorHandler(state);
            if (_plainPcallRef != NoRef) RestorePcall(state);
            var uncaught = _breakUncaught;
            _breakUncaught = false;
            foreach (var catcher in _catchers) ApplyCatcher(state, catcher);
            _breakUncaught = uncaught;
            state.SetDebugHook(Hook, 0);
            if (_helpersRef != NoRef) luaL_unref(state.MainThread, RegistryIndex, _helpersRef);
            if (_anchorsRef != NoRef) luaL_unref(state.MainThread, RegistryIndex, _anchorsRef);
        }
        _anchorsRef = NoRef;
        _anchored = 0;
        luabridge_debug_forget();
        foreach (var catcher in _catchers)
            if (!catcher.IsDisposed) catcher.Dispose();
        _catchers.Clear();
        _helpersRef = NoRef;
        _plainPcallRef = _plainXpcallRef = _plainHandlerRef = NoRef;
        _state = null;
        _step = StepKind.None;
    }

    /// <summary>
    /// The hook is set while there is something to stop for: a breakpoint in a file the state has compiled,
    /// a step or a pause. The main thread and <paramref name="thread"/> (where the scripts go on after a
    /// stop) get it at once; other coroutines when they are next resumed (see luabridge.c).
    /// </summary>
    private void UpdateHook(IntPtr thread = default)
    {
        var every = _pauseAsked || _step != StepKind.None;
        var mode = !_attached ? ModeOff : every ? ModeEveryLine : BreakpointFileLoaded() ? ModeBreakpoints : ModeOff;
        luabridge_debug_mode(mode);
        var mask = mode switch
        {
            ModeEveryLine => MaskEveryLine,
            ModeBreakpoints => MaskUndecided,
            _ => 0,
        };
        var state = LiveState;
        if (state is null) return;
        state.SetDebugHook(Hook, mask);
        if (thread != IntPtr.Zero && thread != state.MainThread && state.IsOwnerThread)
        {
            if (mask != 0) lua_sethook(thread, Hook, mask, 0);
            else if (lua_gethook(thread) == Hook) lua_sethook(thread, IntPtr.Zero, 0, 0);
        }
    }

    /// <summary>
    /// Asked by the C hook once for each function it meets (until the breakpoints change): whether its lines
    /// hold a breakpoint of its file. A main chunk holds every line of its file.
    /// </summary>
    private bool HoldsBreakpoint(IntPtr l, LuaDebugRecord* ar)
    {
        if (LiveState is not { } state || !state.IsOwnerThread) return false;
        var source = ar->Source == null ? "" : Marshal.PtrToStringUTF8((IntPtr)ar->Source, checked((int)ar->SourceLength));
        var holds = false;
        if (PathOfSource(source) is { } path && _breakpoints.TryGetValue(path, out var set))
            foreach (var line in set.Keys)
                if (ar->LineDefined == 0 || (line >= ar->LineDefined && line <= ar->LastLineDefined))
                {
                    holds = true;
                    break;
                }
        Anchor(l, ar);
        return holds;
    }

    /// <summary>
    /// Keeps the function of <paramref name="ar"/> alive while the C hook remembers it (by the address of its
    /// source string, which must not be reused meanwhile). Bounded: past the limit everything is forgotten.
    /// </summary>
    private void Anchor(IntPtr l, LuaDebugRecord* ar)
    {
        if (_anchorsRef == NoRef || _anchored >= MaxAnchored)
        {
            if (_anchorsRef != NoRef) luaL_unref(l, RegistryIndex, _anchorsRef);
            luabridge_debug_forget();
            lua_createtable(l, 0, 64);
            _anchorsRef = luaL_ref(l, RegistryIndex);
            _anchored = 0;
        }
        if (lua_getinfo(l, LuaState.Str("f"), ar) == 0) return;
        lua_rawgeti(l, RegistryIndex, _anchorsRef);
        lua_pushvalue(l, -2);
        lua_pushboolean(l, 1);
        lua_rawset(l, -3);
        lua_settop(l, -3);
        _anchored++;
    }

    /// <summary>The bit set of every breakpoint line, in any file, that the C hook tests.</summary>
    private void RebuildLines()
    {
        var max = 0;
        foreach (var file in _breakpoints.Values)
            foreach (var line in file.Keys)
                max = Math.Max(max, line);
        byte* lines = null;
        if (max > 0)
        {
            var bytes = (nuint)(max / 8 + 1);
            lines = (byte*)NativeMemory.AllocZeroed(bytes);
            foreach (var file in _breakpoints.Values)
                foreach (var line in file.Keys)
                    lines[line >> 3] |= (byte)(1 << (line & 7));
        }
        luabridge_debug_lines(lines, max + 1);
        luabridge_debug_forget();
        if (_lines != null) NativeMemory.Free(_lines);
        _lines = lines;
    }

    // ----- breakpoints -----

    private JsonObject SetBreakpoints(JsonObject args)
    {
        var source = args["source"] as JsonObject ?? new JsonObject();
        var path = (string?)source["path"];
        var wanted = args["breakpoints"] as JsonArray ?? (args["lines"] is JsonArray lines
            ? new JsonArray(lines.Select(l => (JsonNode)new JsonObject { ["line"] = l?.DeepClone() }).ToArray())
            : new JsonArray());
        var result = new JsonArray();
        if (path is null)
        {
            foreach (var _ in wanted) result.Add(new JsonObject { ["verified"] = false, ["message"] = "breakpoints need a file" });
            return new JsonObject { ["breakpoints"] = result };
        }
        var key = NormalisePath(path);
        var old = _breakpoints.GetValueOrDefault(key);
        var set = new Dictionary<int, Breakpoint>();
        foreach (var node in wanted)
        {
            if (node is not JsonObject b || (int?)b["line"] is not { } line || line <= 0) continue;
            // A breakpoint that stays on its line keeps its id and its hit count.
            var bp = old?.GetValueOrDefault(line) ?? new Breakpoint { Id = ++_nextBreakpointId, Line = line };
            bp.Condition = Blank((string?)b["condition"]);
            var hit = Blank((string?)b["hitCondition"]);
            if (hit != bp.HitCondition) bp.Hits = 0;
            bp.HitCondition = hit;
            bp.LogMessage = Blank((string?)b["logMessage"]);
            set[line] = bp;
            var entry = new JsonObject { ["id"] = bp.Id, ["verified"] = true, ["line"] = line, ["source"] = new JsonObject { ["name"] = Path.GetFileName(path), ["path"] = path } };
            if (bp.HitCondition is not null && !HitConditionIsValid(bp.HitCondition))
            {
                entry["verified"] = false;
                entry["message"] = "a hit count is a number, optionally after >, >=, <, <=, == or %";
            }
            result.Add(entry);
        }
        if (set.Count == 0) _breakpoints.Remove(key);
        else _breakpoints[key] = set;
        RebuildLines();
        UpdateHook();
        return new JsonObject { ["breakpoints"] = result };
    }

    private static string? Blank(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    private static string NormalisePath(string path)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return path;
        }
    }

    private JsonObject SetExceptionBreakpoints(JsonObject args)
    {
        var filters = (args["filters"] as JsonArray ?? new JsonArray()).Select(f => (string?)f).ToHashSet();
        if (args["filterOptions"] is JsonArray options)
            foreach (var o in options.OfType<JsonObject>())
                filters.Add((string?)o["filterId"]);
        _breakUncaught = filters.Contains(UncaughtFilter);
        _breakCaught = filters.Contains(CaughtFilter);
        if (LiveState is { } state) ApplyExceptionFilters(state);
        var result = new JsonArray();
        foreach (var _ in filters) result.Add(new JsonObject { ["verified"] = true });
        return new JsonObject { ["breakpoints"] = result };
    }

    private void ApplyExceptionFilters(LuaState state)
    {
        foreach (var catcher in _catchers) ApplyCatcher(state, catcher);
        var l = state.MainThread;
        var top = lua_gettop(l);
        try
        {
            if (_breakUncaught && _plainHandlerRef == NoRef)
            {
                state.PushErrorHandler();
                lua_pushvalue(l, -1);
                _plainHandlerRef = luaL_ref(l, RegistryIndex);
                PushHelper(l, "observing_handler");
                lua_rotate(l, -2, 1);
                state.PushFunction(l, new DelegateFunction(static (s, fl) =>
                {
                    try
                    {
                        if (!s.IsInterrupted && !s.IsExitValue(fl, 1)) _current?.OnError(fl, caught: false);
                    }
                    catch (Exception e)
                    {
                        EngineLog.Warning(Prefix + "the stop on a script error failed: " + e.Message);
                    }
                    return 0;
                }));
                if (PCall(l, 2, 1, 0) != StatusOk) throw new InvalidOperationException(Describe(l, -1));
                state.SetErrorHandler(l);
            }
            else if (!_breakUncaught && _plainHandlerRef != NoRef)
            {
                RestoreErrorHandler(state);
            }

            if (_breakCaught && _plainPcallRef == NoRef)
            {
                PushHelper(l, "watch_pcall");
                lua_rawgeti(l, RegistryIndex, RidxGlobals);
                state.PushFunction(l, new DelegateFunction(static (s, fl) =>
                {
                    try
                    {
                        if (!s.IsInterrupted && !s.IsExitValue(fl, 1)) _current?.OnError(fl, caught: true);
                    }
                    catch (Exception e)
                    {
                        EngineLog.Warning(Prefix + "the stop on a caught error failed: " + e.Message);
                    }
                    lua_settop(fl, 1);
                    return 1;
                }));
                if (PCall(l, 2, 2, 0) != StatusOk) throw new InvalidOperationException(Describe(l, -1));
                _plainXpcallRef = luaL_ref(l, RegistryIndex);
                _plainPcallRef = luaL_ref(l, RegistryIndex);
            }
            else if (!_breakCaught && _plainPcallRef != NoRef)
            {
                RestorePcall(state);
            }
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    /// <summary>Gives the host's protected calls their own message handler back.</summary>
    private void RestoreErrorHandler(LuaState state)
    {
        var l = state.MainThread;
        lua_rawgeti(l, RegistryIndex, _plainHandlerRef);
        state.SetErrorHandler(l);
        luaL_unref(l, RegistryIndex, _plainHandlerRef);
        _plainHandlerRef = NoRef;
    }

    /// <summary>Gives the scripts back the pcall and xpcall that reporting caught errors replaced.</summary>
    private void RestorePcall(LuaState state)
    {
        var l = state.MainThread;
        var top = lua_gettop(l);
        PushHelper(l, "unwatch_pcall");
        lua_rawgeti(l, RegistryIndex, RidxGlobals);
        lua_rawgeti(l, RegistryIndex, _plainPcallRef);
        lua_rawgeti(l, RegistryIndex, _plainXpcallRef);
        PCall(l, 3, 0, 0);
        lua_settop(l, top);
        luaL_unref(l, RegistryIndex, _plainPcallRef);
        luaL_unref(l, RegistryIndex, _plainXpcallRef);
        _plainPcallRef = _plainXpcallRef = NoRef;
    }

    private static bool HitConditionIsValid(string text) => ParseHitCondition(text) is not null;

    private static (string Op, int N)? ParseHitCondition(string text)
    {
        var t = text.Trim();
        foreach (var op in new[] { ">=", "<=", "==", ">", "<", "%", "=" })
            if (t.StartsWith(op, StringComparison.Ordinal))
                return int.TryParse(t[op.Length..].Trim(), out var n) && n >= 0 ? (op, n) : null;
        return int.TryParse(t, out var m) && m >= 0 ? (">=", m) : null;
    }

    private static bool HitMatches(string condition, int hits) => ParseHitCondition(condition) switch
    {
        (">=", var n) => hits >= n,
        ("<=", var n) => hits <= n,
        (">", var n) => hits > n,
        ("<", var n) => hits < n,
        ("==" or "=", var n) => hits == n,
        ("%", var n) => n > 0 && hits % n == 0,
        _ => true,
    };

    // ----- stopping -----

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnHookStop(IntPtr l, LuaDebugRecord* ar)
    {
        var debugger = _current;
        if (debugger is null) return;
        try
        {
            debugger.HookStop(l, ar);
        }
        catch (Exception e)
        {
            EngineLog.Warning(Prefix + "the hook failed: " + e.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnHoldsBreakpoint(IntPtr l, LuaDebugRecord* ar)
    {
        var debugger = _current;
        if (debugger is null) return 0;
        try
        {
            return debugger.HoldsBreakpoint(l, ar) ? 1 : 0;
        }
        catch (Exception e)
        {
            EngineLog.Warning(Prefix + "the breakpoint look-up failed: " + e.Message);
            return 1;
        }
    }

    private void HookStop(IntPtr l, LuaDebugRecord* ar)
    {
        var state = LiveState;
        if (_stop is not null || state is null || !_attached || !state.IsOwnerThread) return;
        if (ar->Event != HookLine) return;
        if (_pauseAsked)
        {
            _pauseAsked = false;
            UpdateHook(l);
            StopHere(l, "pause", null);
            return;
        }
        if (_step != StepKind.None && StepEnds(l))
        {
            _step = StepKind.None;
            UpdateHook(l);
            StopHere(l, "step", null);
            return;
        }
        if (lua_getinfo(l, LuaState.Str("S"), ar) == 0) return;
        var path = PathOfSource(DebugNative.Text(ar->Source) ?? "");
        if (path is null || !_breakpoints.TryGetValue(path, out var set) || !set.TryGetValue(ar->CurrentLine, out var bp)) return;
        if (bp.Condition is not null)
        {
            var (ok, truthy, error) = TestCondition(l, bp.Condition);
            if (!ok)
            {
                StopHere(l, "breakpoint", "the condition '" + bp.Condition + "' failed: " + error, bp.Id);
                return;
            }
            if (!truthy) return;
        }
        bp.Hits++;
        if (bp.HitCondition is not null && !HitMatches(bp.HitCondition, bp.Hits)) return;
        if (bp.LogMessage is not null)
        {
            SendEvent("output", new JsonObject
            {
                ["category"] = "console",
                ["output"] = Interpolate(l, bp.LogMessage) + "\n",
                ["source"] = MakeSource("@" + path, path),
                ["line"] = bp.Line,
            });
            return;
        }
        StopHere(l, "breakpoint", null, bp.Id);
    }

    private int Depth(IntPtr l)
    {
        LuaDebugRecord ar;
        var depth = 0;
        while (lua_getstack(l, depth, &ar) != 0) depth++;
        return depth;
    }

    private bool StepEnds(IntPtr l)
    {
        if (_step == StepKind.In) return true;
        if (l != _stepThread) return _stepThread != LiveState?.MainThread && l == LiveState?.MainThread;
        var depth = Depth(l);
        return _step == StepKind.Over ? depth <= _stepDepth : depth < _stepDepth;
    }

    private void OnError(IntPtr l, bool caught, int catcherFrames = 0)
    {
        var state = LiveState;
        if (_stop is not null || state is null || !_attached || !state.IsOwnerThread) return;
        if (caught ? !_breakCaught : !_breakUncaught) return;
        var message = lua_type(l, 1) == TString ? ToText(l, 1) ?? "" : "(error object is a " + TypeName(lua_type(l, 1)) + " value)";
        StopHere(l, "exception", (caught ? "Caught error: " : "Error: ") + message, skipLuaFrames: catcherFrames, error: (message, caught));
    }

    /// <summary>Stops the scripts on thread <paramref name="l"/> and answers requests until one lets them go on.</summary>
    private void StopHere(IntPtr l, string reason, string? text, int breakpointId = 0, int skipLuaFrames = 0, (string Message, bool Caught)? error = null)
    {
        var stop = new Stop(l) { SkipLuaFrames = skipLuaFrames, ErrorMessage = error?.Message, ErrorCaught = error?.Caught ?? false };
        ClearReferences();
        _stop = stop;
        var body = new JsonObject { ["reason"] = reason, ["threadId"] = ThreadId, ["allThreadsStopped"] = true };
        if (text is not null)
        {
            body["text"] = text;
            body["description"] = text;
        }
        if (breakpointId != 0) body["hitBreakpointIds"] = new JsonArray(breakpointId);
        SendEvent("stopped", body);
        try
        {
            while (!stop.Resume)
            {
                if (Cancelled?.Invoke() == true)
                {
                    _step = StepKind.None;
                    break;
                }
                if (_server.TryTake(out var incoming, HeldWait)) Handle(incoming);
                else if (!_server.HasClient && !_server.HasPending && _connection != 0) ClientLeft();
                Held();
            }
        }
        finally
        {
            if (_stop == stop) _stop = null;
            ClearReferences();
            UpdateHook(l);
        }
    }

    private JsonObject? Resume(StepKind step, JsonObject? body)
    {
        var stop = _stop ?? (step == StepKind.None ? null : throw new DebugRequestException("the scripts are not stopped"));
        if (stop is null) return body;
        _step = step;
        if (step != StepKind.None)
        {
            _stepThread = stop.Thread;
            _stepDepth = Depth(stop.Thread);
        }
        stop.Resume = true;
        return body;
    }

    // ----- sources -----

    private string? PathOfSource(string source)
    {
        if (_pathOfSource.TryGetValue(source, out var path)) return path;
        if (_pathOfSource.Count > 4096) _pathOfSource.Clear();
        path = source.Length > 0 && source[0] == '@' ? _sourcePath(source) : null;
        if (path is not null) path = NormalisePath(path);
        _pathOfSource[source] = path;
        return path;
    }

    private JsonObject MakeSource(string source, string? path = null)
    {
        path ??= PathOfSource(source);
        if (path is not null) return new JsonObject { ["name"] = Path.GetFileName(path), ["path"] = path };
        var id = _sourceReferences.IndexOf(source);
        if (id < 0)
        {
            _sourceReferences.Add(source);
            id = _sourceReferences.Count - 1;
        }
        var name = source.Length > 0 && source[0] is '@' or '=' ? source[1..] : "[string]";
        return new JsonObject { ["name"] = name, ["sourceReference"] = id + 1, ["presentationHint"] = source.StartsWith("=", StringComparison.Ordinal) ? "deemphasize" : "normal" };
    }

    private JsonObject Source(JsonObject args)
    {
        var id = (int?)args["sourceReference"] ?? (int?)(args["source"] as JsonObject)?["sourceReference"] ?? 0;
        if (id <= 0 || id > _sourceReferences.Count) throw new DebugRequestException("no such source");
        var source = _sourceReferences[id - 1];
        string content;
        if (source.Length > 0 && source[0] is '@' or '=')
            content = _chunkTexts.TryGetValue(source, out var bytes)
                ? System.Text.Encoding.UTF8.GetString(bytes)
                : "-- The text of " + source[1..] + " was loaded before the debugger attached and is not available.\n";
        else
            content = source;
        return new JsonObject { ["content"] = content, ["mimeType"] = "text/x-lua" };
    }
}
