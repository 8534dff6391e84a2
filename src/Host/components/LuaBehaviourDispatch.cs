using Engine;
using Engine.Lua;
using Engine.Lua.Debugging;

/// <summary>
/// Runs the per-frame "Update" and "LateUpdate" of every enabled script component of one Lua state in a
/// single call into Lua per pass. A call from the host into Lua costs about three times a call inside
/// Lua, so the walk over the managers and their records happens in Lua, over arrays that mirror each
/// manager's records (filled once, at registration); the host only hears about the failures.
/// </summary>
/// <remarks>
/// Managers are walked in the order they were last enabled and each manager's records in the order of
/// addition, as the engine would walk the managers themselves. A manager enabled during a pass waits for
/// the next frame; one disabled during a pass is skipped from then on; a record added to a manager while
/// its records are being walked ends that manager's walk with an error.
/// </remarks>
internal sealed class LuaBehaviourDispatch : Component
{
    // The walk itself is LuaBehaviourDispatch.lua, embedded in this assembly.
    private static readonly List<LuaBehaviourDispatch> Instances = new();

    private LuaState? _state;
    private LuaFunction? _register, _added, _enable, _disable, _start, _touch, _release, _run;
    private LuaTable? _errors;
    private LuaTable? _tracebacks;
    private readonly Dictionary<int, LuaBehaviourManager> _owners = new();

    /// <summary>The dispatch of <paramref name="state"/>, made on first use on a scene object of its own.</summary>
    public static LuaBehaviourDispatch For(LuaState state)
    {
        Instances.RemoveAll(static d => d.IsDestroyed || d._state is null || d._state.IsDisposed);
        foreach (var d in Instances)
            if (d._state == state) return d;
        var holder = new SceneObject("Lua Behaviour Dispatch");
        KeepAcrossSceneLoads(holder);
        var dispatch = holder.AddComponent<LuaBehaviourDispatch>();
        dispatch.Bind(state);
        Instances.Add(dispatch);
        return dispatch;
    }

    public LuaState State => _state ?? throw new InvalidOperationException("The script component dispatch has no Lua state");

    /// <summary>False once the Lua state is gone; every operation is then a no-op.</summary>
    public bool IsUsable => _state is { IsDisposed: false };

    private void Bind(LuaState state)
    {
        _state = state;
        using var parts = state.Evaluate<LuaTable>(EmbeddedLua.Read(typeof(LuaBehaviourDispatch).Assembly, "LuaBehaviourDispatch.lua"), "=LuaBehaviourDispatch");
        _register = parts.GetFunction("register");
        _added = parts.GetFunction("added");
        _enable = parts.GetFunction("enable");
        _disable = parts.GetFunction("disable");
        _start = parts.GetFunction("start");
        _touch = parts.GetFunction("touch");
        _release = parts.GetFunction("release");
        _run = parts.GetFunction("run");
        _errors = parts.GetTable("errors");
        _tracebacks = parts.GetTable("tracebacks");
        // The walk catches the components' errors itself: a debugger is told of them where they are raised.
        if (ScriptDebugger.Current is { } debugger) debugger.WatchErrorsCaughtBy(state, parts.GetFunction("observe")!);
    }

    /// <summary>A new manager's record table; its "id" names the manager in the other operations.</summary>
    public LuaTable Register(LuaBehaviourManager owner)
    {
        var records = _register!.Invoke<LuaTable>();
        _owners[records.Get<int>("id")] = owner;
        return records;
    }

    /// <summary>The manager's record table got a new record.</summary>
    public void Added(int id) => Call(_added, id);

    public void Enable(int id) => Call(_enable, id);

    public void Disable(int id) => Call(_disable, id);

    public void Start(int id) => Call(_start, id);

    /// <summary>The manager's records were emptied.</summary>
    public void Touch(int id) => Call(_touch, id);

    public void Release(int id)
    {
        Call(_release, id);
        _owners.Remove(id);
    }

    private void Call(LuaFunction? operation, int id)
    {
        if (IsUsable) operation!.Call(id);
    }

    protected override void OnFrame() => RunUpdatePass();

    internal void RunUpdatePass() => Run(1, LuaBehaviourManager.UpdateErrorPrefix, "Update");

    protected override void OnLateFrame() => Run(2, LuaBehaviourManager.LateUpdateErrorPrefix, "LateUpdate");

    private void Run(int key, string errorPrefix, string eventName)
    {
        if (!IsUsable)
        {
            if (!IsDestroyed) Destroy(SceneObject);
            return;
        }

        int failures;
        try
        {
            failures = _run!.Invoke<int, int>(key);
        }
        catch (LuaExitException)
        {
            return;
        }

        if (failures > 0) Report(failures, errorPrefix, eventName);
    }

    /// <summary>Logs the failures of the last pass; a changed record list ends in an error like a host walk would.</summary>
    private void Report(int failures, string errorPrefix, string eventName)
    {
        for (var i = 1; i <= failures; i++)
        {
            switch (_errors!.Get<object?>(i))
            {
                case string message:
                    LuaBehaviourManager.ReportFailure(errorPrefix, message, _tracebacks!.Get<string?>(i) ?? "");
                    break;
                case long id:
                    var name = _owners.TryGetValue((int)id, out var owner) ? owner.Name : "?";
                    EngineLog.Exception(LuaBehaviourManager.ChangedDuringDispatch(name, eventName));
                    break;
            }
        }
    }
}
