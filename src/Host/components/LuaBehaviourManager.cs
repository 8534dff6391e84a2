using System.Runtime.CompilerServices;
using Engine;
using Engine.Lua;

/// <summary>
/// Holds the script components of one scene object, in the order they were added, and delivers the
/// object's lifecycle and per-frame events to them. Each component's event functions are looked up once,
/// when it is added; a dispatch only walks the records and calls the functions that exist. The
/// lifecycle events are walked here; the per-frame "Update" and "LateUpdate" of every manager are walked
/// together in Lua from a copy of the records (<see cref="LuaBehaviourDispatch"/>), in the same order.
/// </summary>
/// <remarks>
/// The manager owns the events, so their timing is the manager's: it is enabled as soon as it is attached
/// to an active object, before the first script component is registered (a new component gets no
/// "OnEnable" for its own addition), and "Start" reaches only the components registered before the
/// manager's first per-frame pass.
/// </remarks>
public sealed class LuaBehaviourManager : DisposableBehaviour
{
    internal const string UpdateErrorPrefix = "[QMTEST] Update Error: ";
    internal const string LateUpdateErrorPrefix = "[QMTEST] LateUpdate Error: ";
    private const string OnEnableErrorPrefix = "[QMTEST] OnEnable Error: ";
    private const string OnDisableErrorPrefix = "[QMTEST] OnDisable Error: ";
    private const string StartErrorPrefix = "[QMTEST] Start Error: ";
    private const string UIDestroyErrorPrefix = "[QMTEST] UIDestroy Error: ";
    private const string OnDestroyErrorPrefix = "[QMTEST] OnDestroy Error: ";

    private readonly List<LuaBehaviourInfo> _behaviourInfos = new();
    private bool m_UIDestroyed;
    private int _version;
    private bool _started;

    // The copy of the records from which the per-frame passes are walked in Lua (see LuaBehaviourDispatch).
    private LuaBehaviourDispatch? _dispatch;
    private LuaTable? _records;
    private int _id, _mirrored;

    /// <summary>
    /// Asks the scripts' "CreateLuaComponent" for a new instance of <paramref name="luaType"/> on this
    /// object, records it and returns its instance table. Errors of "CreateLuaComponent" propagate and
    /// nothing is recorded.
    /// </summary>
    public LuaTable AddComponent(LuaTable luaType)
    {
        ArgumentNullException.ThrowIfNull(luaType);
        return AddComponent(luaType, LuaManager.Instance.CreateLuaComponent);
    }

    /// <summary>Adds a component made by <paramref name="create"/> (the scripts' "CreateLuaComponent").</summary>
    internal LuaTable AddComponent(LuaTable luaType, LuaFunction? create)
    {
        ArgumentNullException.ThrowIfNull(luaType);
        if (create is null)
            throw new InvalidOperationException("[LuaBehaviourManager] the scripts define no \"CreateLuaComponent\", so no script component can be added to '" + Name + "'");
        var behaviour = create.Invoke<SceneObject, LuaTable, LuaTable?>(SceneObject, luaType)
                        ?? throw new InvalidOperationException("[LuaBehaviourManager] \"CreateLuaComponent\" returned no instance table for '" + Name + "'");
        var info = new LuaBehaviourInfo(luaType, behaviour);
        _behaviourInfos.Add(info);
        _version++;
        Mirror(info);
        return behaviour;
    }

    /// <summary>The instance table of the first component made from <paramref name="luaType"/> (raw identity), or null.</summary>
    public LuaTable? GetComponent(LuaTable luaType)
    {
        foreach (var info in _behaviourInfos)
            if (info.LuaType is { } t && t == luaType) return info.Behaviour;
        return null;
    }

    /// <summary>A new list of every component's instance table in the order of addition (null for emptied records).</summary>
    public List<LuaTable?> GetComponents()
    {
        var list = new List<LuaTable?>(_behaviourInfos.Count);
        foreach (var info in _behaviourInfos) list.Add(info.Behaviour);
        return list;
    }

    /// <summary>Dispatches "OnUIDestroy", at most once in the manager's life.</summary>
    public void UIDestroy()
    {
        if (m_UIDestroyed) return;
        m_UIDestroyed = true;
        Dispatch(LuaEvent.OnUIDestroy, UIDestroyErrorPrefix);
    }

    /// <summary>
    /// The final events: "OnUIDestroy" unless it went out already, then "OnDestroy", then every record is
    /// emptied. A second call dispatches nothing.
    /// </summary>
    public override void LuaDispose()
    {
        UIDestroy();
        Dispatch(LuaEvent.OnDestroy, OnDestroyErrorPrefix);
        foreach (var info in _behaviourInfos) info.Clear();
        ClearMirror();
    }

    protected override void OnEnabled()
    {
        if (_records is not null) _dispatch!.Enable(_id);
        Dispatch(LuaEvent.OnEnable, OnEnableErrorPrefix);
    }

    protected override void OnDisabled()
    {
        if (_records is not null) _dispatch!.Disable(_id);
        Dispatch(LuaEvent.OnDisable, OnDisableErrorPrefix);
    }

    protected override void OnStarted()
    {
        _started = true;
        if (_records is not null) _dispatch!.Start(_id);
        Dispatch(LuaEvent.Start, StartErrorPrefix);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_records is not null) _dispatch!.Release(_id);
    }

    /// <summary>
    /// Copies a new record into this manager's record table in Lua, from which the per-frame passes are
    /// built; the table (and the manager's place in the passes) is made with the first record.
    /// </summary>
    private void Mirror(LuaBehaviourInfo info)
    {
        var behaviour = info.Behaviour!;
        if (_records is null || !_dispatch!.IsUsable || _dispatch.State != behaviour.State)
        {
            if (_records is not null && _dispatch!.IsUsable) _dispatch.Release(_id);
            _dispatch = LuaBehaviourDispatch.For(behaviour.State);
            _records = _dispatch.Register(this);
            _id = _records.Get<int>("id");
            _mirrored = 0;
            foreach (var existing in _behaviourInfos)
                if (existing.Behaviour is { } b && b.State == behaviour.State && !ReferenceEquals(existing, info)) Append(existing);
            if (_started) _dispatch.Start(_id);
            if (IsEnabledInTree) _dispatch.Enable(_id);
        }

        Append(info);
        _dispatch.Added(_id);
    }

    private void Append(LuaBehaviourInfo info)
    {
        var i = ++_mirrored;
        var records = _records!;
        records.Set(3 * i - 2, info.Update);
        records.Set(3 * i - 1, info.LateUpdate);
        records.Set(3 * i, info.Behaviour);
        records.Set("n", i);
    }

    /// <summary>Empties the record table; the passes skip this manager from the next call on, also in a pass under way.</summary>
    private void ClearMirror()
    {
        if (_records is null || !_dispatch!.IsUsable) return;
        for (var slot = 1; slot <= 3 * _mirrored; slot++) _records.Set<object?>(slot, null);
        _records.Set("n", 0);
        _mirrored = 0;
        _dispatch.Touch(_id);
    }

    /// <summary>
    /// Calls one event function of every record that has it, with the instance as its argument. A failing
    /// call is logged with <paramref name="errorPrefix"/> and the walk goes on; a record added by a called
    /// function ends the walk with an error.
    /// </summary>
    private void Dispatch(LuaEvent e, string errorPrefix)
    {
        var infos = _behaviourInfos;
        var version = _version;
        for (var i = 0; i < infos.Count; i++)
        {
            var info = infos[i];
            var function = info.For(e);
            if (function is null) continue;
            try
            {
                function.Call(info.Behaviour);
            }
            catch (Exception ex) when (ex is not LuaExitException)
            {
                if (ex is LuaScriptException lua) ReportFailure(errorPrefix, lua.Message, lua.LuaTraceback);
                else ReportFailure(errorPrefix, ex.GetType().Name + ": " + ex.Message, "");
            }

            if (version != _version) ThrowChangedDuringDispatch(e);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowChangedDuringDispatch(LuaEvent e) => throw ChangedDuringDispatch(Name, e.ToString());

    internal static InvalidOperationException ChangedDuringDispatch(string name, string eventName) =>
        new("[LuaBehaviourManager] a script component was added to '" + name + "' while \"" + eventName + "\" was being dispatched; the rest of its components miss this \"" + eventName + "\"");

    /// <summary>
    /// Logs a script component's error with its event's fixed prefix (message, traceback below it) and tells
    /// the host's listeners of it (<see cref="ScriptFailures"/>).
    /// </summary>
    internal static void ReportFailure(string errorPrefix, string message, string traceback)
    {
        // "[QMTEST] Update Error: " names the event "Update".
        var eventName = errorPrefix["[QMTEST] ".Length..errorPrefix.IndexOf(" Error: ", StringComparison.Ordinal)];
        var failure = new ScriptFailure(eventName + " of a script component", message, traceback, true);
        EngineLog.Error(errorPrefix + failure.Text);
        ScriptFailures.Report(failure);
    }

    /// <summary>The events a script component can receive, by the key of its function.</summary>
    internal enum LuaEvent
    {
        Update,
        LateUpdate,
        EditorUpdate,
        OnEnable,
        OnDisable,
        OnDestroy,
        OnUIDestroy,
        Start,
    }

    /// <summary>One script component: its class, its instance and the event functions found on the instance.</summary>
    public sealed class LuaBehaviourInfo
    {
        private static readonly ConditionalWeakTable<LuaState, LuaFunction> Readers = new();

        internal LuaBehaviourInfo(LuaTable luaType, LuaTable behaviour)
        {
            var found = ReadEventFunctions(behaviour);
            try
            {
                LuaType = luaType;
                Behaviour = behaviour;
                Update = found.Get<LuaAction<LuaTable>?>(1);
                LateUpdate = found.Get<LuaAction<LuaTable>?>(2);
                EditorUpdate = found.Get<LuaAction<LuaTable>?>(3);
                OnEnable = found.Get<LuaAction<LuaTable>?>(4);
                OnDisable = found.Get<LuaAction<LuaTable>?>(5);
                OnDestroy = found.Get<LuaAction<LuaTable>?>(6);
                OnUIDestroy = found.Get<LuaAction<LuaTable>?>(7);
                Start = found.Get<LuaAction<LuaTable>?>(8);
            }
            finally
            {
                found.Dispose();
            }
        }

        public LuaTable? LuaType { get; private set; }

        public LuaTable? Behaviour { get; private set; }

        public LuaAction<LuaTable>? Update { get; private set; }

        public LuaAction<LuaTable>? LateUpdate { get; private set; }

        /// <summary>Kept for the editor; never dispatched by the game.</summary>
        public LuaAction<LuaTable>? EditorUpdate { get; private set; }

        public LuaAction<LuaTable>? OnEnable { get; private set; }

        public LuaAction<LuaTable>? OnDisable { get; private set; }

        public LuaAction<LuaTable>? OnDestroy { get; private set; }

        public LuaAction<LuaTable>? OnUIDestroy { get; private set; }

        public LuaAction<LuaTable>? Start { get; private set; }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal LuaAction<LuaTable>? For(LuaEvent e) => e switch
        {
            LuaEvent.Update => Update,
            LuaEvent.LateUpdate => LateUpdate,
            LuaEvent.OnEnable => OnEnable,
            LuaEvent.OnDisable => OnDisable,
            LuaEvent.OnDestroy => OnDestroy,
            LuaEvent.OnUIDestroy => OnUIDestroy,
            LuaEvent.Start => Start,
            _ => null,
        };

        /// <summary>Empties all ten properties and gives their script references back; the record stays in its list.</summary>
        public void Clear()
        {
            var handles = new LuaHandle?[] { LuaType, Behaviour, Update, LateUpdate, EditorUpdate, OnEnable, OnDisable, OnDestroy, OnUIDestroy, Start };
            LuaType = Behaviour = null;
            Update = LateUpdate = EditorUpdate = OnEnable = OnDisable = OnDestroy = OnUIDestroy = Start = null;
            foreach (var h in handles) h?.Dispose();
        }

        /// <summary>
        /// The eight event functions of an instance, read with ordinary indexing so that functions inherited
        /// through the instance's metatable (its class) are found. Values that are neither nil nor a function
        /// are an error.
        /// </summary>
        private static LuaTable ReadEventFunctions(LuaTable behaviour)
        {
            var state = behaviour.State;
            var reader = Readers.GetValue(state, static s => s.Evaluate<LuaFunction>(EmbeddedLua.Read(typeof(LuaBehaviourManager).Assembly, "LuaBehaviourInfo.lua"), "=LuaBehaviourInfo"));
            return reader.Invoke<LuaTable, LuaTable>(behaviour);
        }
    }
}
