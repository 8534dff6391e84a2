using Engine;
using Engine.Lua;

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
    // Each manager has an id and a record table (slots 3i - 2, 3i - 1, 3i: record i's Update function,
    // LateUpdate function and instance; "n": the record count), written by the host at registration.
    // A pass walks two flat arrays built from the record tables of the started, enabled managers in the
    // order they were enabled (per pass only the records that have its function), so a call costs little
    // more than a call in a Lua loop. The arrays are rebuilt before a pass when something changed since
    // the last one. What changes while a pass is under way is written into the arrays at once: a manager
    // disabled or emptied has its entries blanked; one that gets a new record while its own records are
    // walked has the rest of them blanked for this pass and ends its walk with an error; the new record
    // and a manager enabled during a pass wait for the next rebuild.
    private const string Source = """
        local xpcall, traceback, getmetatable, type, error = xpcall, debug.traceback, getmetatable, type, error
        local records, live, started = {}, {}, {}
        local order, ordered, nextId, freed, reusable = {}, 0, 0, {}, {}
        local dirty = false
        local fns, selves, totals = { {}, {} }, { {}, {} }, { 0, 0 }
        local firsts, lasts = { {}, {} }, { {}, {} } -- per pass: each manager's range in the flat arrays
        local errors, failures = {}, 0
        local exit
        local walking, key, at = false, 1, 1 -- the pass under way and the next flat index to call

        local function handler(m)
            local mt = getmetatable(m)
            if type(mt) == "table" and mt.__name == "exit" then
                exit = m
                return m
            end
            if type(m) ~= "string" then m = "(error object is a " .. type(m) .. " value)" end
            return traceback(m, 2)
        end

        -- Blanks a manager's entries of pass k from flat index 'from' on.
        local function blank(id, k, from)
            local first, last = firsts[k][id], lasts[k][id]
            if not first then return end
            local f = fns[k]
            if from < first then from = first end
            for j = from, last do f[j] = false end
        end

        local function changed(id)
            dirty = true
            blank(id, 1, 1)
            blank(id, 2, 1)
        end

        local function register()
            local id = table.remove(reusable)
            if not id then
                nextId = nextId + 1
                id = nextId
            end
            local t = { n = 0, id = id }
            records[id], live[id], started[id] = t, false, false
            return t
        end

        local function added(id)
            dirty = true
            if not walking then return end
            local first, last = firsts[key][id], lasts[key][id]
            if first and at - 1 >= first and at - 1 <= last then
                blank(id, key, at)
                failures = failures + 1
                errors[failures] = id
            end
        end

        local function enable(id)
            live[id] = true
            ordered = ordered + 1
            order[ordered] = id
            dirty = true
        end

        local function disable(id)
            live[id] = false
            changed(id)
        end

        local function start(id)
            started[id] = true
            dirty = true
        end

        local function release(id)
            live[id], records[id] = false, nil
            changed(id)
            freed[#freed + 1] = id
        end

        local function rebuild()
            local seen, keep = {}, 0
            for o = ordered, 1, -1 do
                local id = order[o]
                if live[id] and not seen[id] then seen[id] = true else order[o] = false end
            end
            for k = 1, 2 do
                local first, last = firsts[k], lasts[k]
                for id in pairs(first) do first[id], last[id] = nil, nil end
            end
            local w = { 0, 0 }
            for o = 1, ordered do
                local id = order[o]
                if id then
                    keep = keep + 1
                    order[keep] = id
                    local t = records[id]
                    if started[id] then
                        for k = 1, 2 do
                            local f, s, start = fns[k], selves[k], w[k] + 1
                            for i = 1, t.n do
                                local fn = t[3 * i - 3 + k]
                                if fn then
                                    w[k] = w[k] + 1
                                    f[w[k]], s[w[k]] = fn, t[3 * i]
                                end
                            end
                            if w[k] >= start then firsts[k][id], lasts[k][id] = start, w[k] end
                        end
                    end
                end
            end
            for o = keep + 1, ordered do order[o] = nil end
            ordered = keep
            for k = 1, 2 do
                local f, s = fns[k], selves[k]
                for j = w[k] + 1, totals[k] do f[j], s[j] = nil, nil end
                totals[k] = w[k]
            end
            dirty = false
            for i = #freed, 1, -1 do
                reusable[#reusable + 1] = freed[i]
                freed[i] = nil
            end
        end

        local function walk()
            local f, s = fns[key], selves[key]
            for j = at, totals[key] do
                local fn = f[j]
                if fn then
                    at = j + 1
                    fn(s[j])
                end
            end
        end

        -- k 1: "Update", k 2: "LateUpdate". Returns the number of failures in 'errors': error texts, or
        -- the id of a manager whose records changed during its walk.
        local function run(k)
            for i = 1, failures do errors[i] = nil end
            failures = 0
            if dirty then rebuild() end
            if totals[k] == 0 then return 0 end
            walking, key, at = true, k, 1
            while true do
                local ok, err = xpcall(walk, handler)
                if ok then break end
                if exit then
                    local x = exit
                    exit, walking = nil, false
                    error(x, 0)
                end
                failures = failures + 1
                errors[failures] = err
            end
            walking = false
            return failures
        end

        return { register = register, added = added, enable = enable, disable = disable, start = start,
                 touch = changed, release = release, run = run, errors = errors }
        """;

    private static readonly List<LuaBehaviourDispatch> Instances = new();

    private LuaState? _state;
    private LuaFunction? _register, _added, _enable, _disable, _start, _touch, _release, _run;
    private LuaTable? _errors;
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
        using var parts = state.Evaluate<LuaTable>(Source, "=LuaBehaviourDispatch");
        _register = parts.GetFunction("register");
        _added = parts.GetFunction("added");
        _enable = parts.GetFunction("enable");
        _disable = parts.GetFunction("disable");
        _start = parts.GetFunction("start");
        _touch = parts.GetFunction("touch");
        _release = parts.GetFunction("release");
        _run = parts.GetFunction("run");
        _errors = parts.GetTable("errors");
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
                case string text:
                    EngineLog.Error(errorPrefix + text);
                    break;
                case long id:
                    var name = _owners.TryGetValue((int)id, out var owner) ? owner.Name : "?";
                    EngineLog.Exception(LuaBehaviourManager.ChangedDuringDispatch(name, eventName));
                    break;
            }
        }
    }
}
