using Engine;
using Engine.Lua;
using Engine.Lua.Debugging;
using Engine.Tweening;

/// <summary>Where the script host is in its life.</summary>
internal enum LuaHostState
{
    /// <summary>A script state exists; no entry script has run; every handle is empty.</summary>
    Created,

    /// <summary>The entry script ran and the script callbacks are bound.</summary>
    Active,

    /// <summary>Handles emptied; the old state lives until the delayed restart fires.</summary>
    Restarting,

    /// <summary>Disabled (handles empty), then destroyed (state disposed).</summary>
    ShutDown,
}

/// <summary>
/// The component in which the host's own logic starts. On creation it prepares the host (boot components,
/// the Lua state with its three module resolvers, the log hook); <see cref="ActiveLua"/> runs the entry
/// script and binds the script callbacks, which it then drives once per frame, per fixed step, on pause and
/// resume, and at shutdown.
/// </summary>
public sealed class LuaManager : Component
{
    private const string Prefix = "[LuaManager] ";

    private static LuaManager? _instance;

    /// <summary>An entry script that replaces the scene's (the host's script-run mode); taken by the next manager created.</summary>
    internal static TextAsset? EntryOverride;

    /// <summary>Told of every script error that leaves a host call into the scripts; the error goes on unchanged.</summary>
    internal static event Action<LuaScriptException>? ScriptErrorRaised;

    // The state scripts run in, for a termination request that arrives on another thread.
    private static volatile LuaState? _runningState;

    // The host parts above the script runtime, given by start-up before the start scene loads.
    private static Action<LuaState>? _registerBindings;
    private static Type? _codeUpdaterType;
    private static Type? _bootScreenType;

    private readonly List<LogReceiver> _logHooks = new();
    private Func<Tween, Exception, bool>? _takeTweenFailure;
    private int _mainThreadId;
    private bool _handOverWithoutUpdate;

    /// <summary>The entry script, plain text; its asset name is the chunk name.</summary>
    public TextAsset? LuaEntry;

    /// <summary>Set by scripts to receive the events handed over by <see cref="BISend"/>. The host never binds it.</summary>
    [NotSerialized]
    public LuaAction<string, string>? LuaBISend;

    /// <summary>The one Lua state of the process.</summary>
    [NotSerialized]
    public LuaState? LuaEnvironment { get; set; }

    [NotSerialized]
    public LuaAction? LuaUpdate { get; set; }

    /// <summary>Bound for the editor's use; never called by the host.</summary>
    [NotSerialized]
    public LuaAction? LuaEditorUpdate { get; set; }

    [NotSerialized]
    public LuaAction? LuaFixedUpdate { get; set; }

    [NotSerialized]
    public LuaAction? LuaDestroy { get; set; }

    /// <summary>Called with true on resume and false on pause.</summary>
    [NotSerialized]
    public LuaAction<bool>? LuaApplicationPause { get; set; }

    /// <summary>Makes the instance table of a script component from its scene object and script class.</summary>
    [NotSerialized]
    public LuaFunc<SceneObject, LuaTable, LuaTable>? CreateLuaComponent { get; set; }

    internal LuaHostState State { get; private set; } = LuaHostState.Created;

    /// <summary>The manager on the scene object "Lua Manager" (looked up again once the cached one is gone).</summary>
    public static LuaManager Instance =>
        TryGetInstance() ?? throw new InvalidOperationException("No scene object \"Lua Manager\" with a LuaManager component is loaded");

    /// <summary>The prepared bindings of the scripting interface, registered on every script state created from now on.</summary>
    internal static void UseBindings(Action<LuaState> register)
    {
        ArgumentNullException.ThrowIfNull(register);
        _registerBindings = register;
    }

    /// <summary>
    /// The code updater (added to "Lua Manager") and the boot screen (added to "Canvas") of every manager
    /// created from now on.
    /// </summary>
    internal static void UseBootComponents<TCodeUpdater, TBootScreen>()
        where TCodeUpdater : Component, new()
        where TBootScreen : Component, new()
    {
        _codeUpdaterType = typeof(TCodeUpdater);
        _bootScreenType = typeof(TBootScreen);
    }

    internal static LuaManager? TryGetInstance()
    {
        if (_instance is null || _instance.IsDestroyed)
            _instance = SceneObject.Find("Lua Manager")?.GetComponent<LuaManager>();
        return _instance;
    }

    protected override void OnCreated()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        if (EntryOverride is not null)
        {
            LuaEntry = EntryOverride;
            EntryOverride = null;
        }

        // The desktop engine has no screen sleep time-out: its window never dims on its own.
        KeepAcrossSceneLoads(this);
        AttachBootComponents();

        var reporter = SceneObject.Find("Reporter")
                       ?? throw new InvalidOperationException(Prefix + "the start scene has no active scene object \"Reporter\"");
        reporter.SetActive(GameCoreConfig.IsEnableReporter);

        EngineRuntime.Current.PackedFiles.Init();
        CreateLuaEnvironment();

        LogReceiver hook = HandleException;
        _logHooks.Add(hook);
        EngineLog.AddReceiver(hook);
        _takeTweenFailure = TakeTweenFailure;
        TweenFailures.Handler = _takeTweenFailure;
    }

    /// <summary>
    /// Adds the code updater to this object and the boot screen to "Canvas". They hand over to
    /// <see cref="ActiveLua"/> once the code is current. In a build without them (start-up gave none, see
    /// <see cref="UseBootComponents"/>) the host hands over by itself on its first frame, without a code update.
    /// </summary>
    private void AttachBootComponents()
    {
        var canvas = SceneObject.Find("Canvas")
                     ?? throw new InvalidOperationException(Prefix + "the start scene has no active scene object \"Canvas\"");
        if (_codeUpdaterType is not null) SceneObject.AddComponent(_codeUpdaterType);
        if (_bootScreenType is not null) canvas.AddComponent(_bootScreenType);
        _handOverWithoutUpdate = _codeUpdaterType is null;
    }

    protected override void OnStarted()
    {
        if (!_handOverWithoutUpdate) return;
        if (GameCoreConfig.IsOfflineMode)
            EngineLog.Info(Prefix + "offline build and no code updater in this build: ActiveLua without a code update");
        else
            EngineLog.Warning(Prefix + "no code updater in this build: ActiveLua with the packaged and stored code, without a code update");
        ActiveLua();
    }

    private static readonly Lazy<byte[]> ModuleSearchScript = new(() =>
    {
        using var stream = typeof(LuaManager).Assembly.GetManifestResourceStream("ModuleSearch.lua")
                           ?? throw new InvalidOperationException(Prefix + "the module search script is missing from the host assembly");
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    });

    private void CreateLuaEnvironment()
    {
        EngineLog.Info(Prefix + "CreateLuaEnvironment");
        var lua = new LuaState();
        try
        {
            lua.ExitRequested = static code => EngineRuntime.Current.RequestQuit(code);
            _registerBindings?.Invoke(lua);
            lua.AddResolver(static name => Loader(ref name), nameof(Loader));
            lua.AddResolver(static name => AssetCodeLoader(ref name), nameof(AssetCodeLoader));
            lua.AddResolver(static name => PersistentCodeLoader(ref name), nameof(PersistentCodeLoader));
            lua.Run(ModuleSearchScript.Value, "=[host] module search");
        }
        catch
        {
            lua.Dispose();
            throw;
        }
        LuaEnvironment = lua;
        _runningState = lua;
        State = LuaHostState.Created;
        ScriptDebugger.Current?.Attach(lua);
    }

    /// <summary>
    /// A termination request (a signal): when the scripts still run after <paramref name="grace"/> (a script
    /// stuck in a loop keeps the frame loop from reaching the quit), the running script, and every script
    /// call after it until the host shuts down, raises an error with <paramref name="reason"/>. An ordinary
    /// quit is over within a frame, long before. Safe from any thread. The quit itself is the caller's to ask for.
    /// </summary>
    internal static void InterruptScripts(string reason, TimeSpan grace)
    {
        var lua = _runningState;
        if (lua is null || lua.IsDisposed) return;
        // No log line here: this runs on the signal's thread; the error the script raises is logged.
        var message = Prefix + "script interrupted: " + reason;
        // A state that is gone by then ignores the call.
        _ = Task.Delay(grace).ContinueWith(_ => lua.Interrupt(message), TaskScheduler.Default);
    }

    /// <summary>Runs the entry script in the global environment and binds the script callbacks.</summary>
    public void ActiveLua()
    {
        EngineLog.Info(Prefix + "ActiveLua");
        var lua = LuaEnvironment ?? throw new InvalidOperationException(Prefix + "ActiveLua without a script state");
        var entry = LuaEntry ?? throw new InvalidOperationException(Prefix + "ActiveLua without an entry script (LuaEntry)");
        ScriptFailures.ReportStarting();
        ScriptDebugger.Current?.HoldUntilConfigured();
        try
        {
            lua.Run(entry.Bytes, entry.Name);
            LuaUpdate = lua.GetGlobal<LuaAction?>("LuaUpdate");
            LuaEditorUpdate = lua.GetGlobal<LuaAction?>("LuaEditorUpdate");
            LuaFixedUpdate = lua.GetGlobal<LuaAction?>("LuaFixedUpdate");
            LuaDestroy = lua.GetGlobal<LuaAction?>("LuaDestroy");
            LuaApplicationPause = lua.GetGlobal<LuaAction<bool>?>("LuaApplicationPause");
            CreateLuaComponent = lua.GetGlobal<LuaFunc<SceneObject, LuaTable, LuaTable>?>("CreateLuaComponent");
            State = LuaHostState.Active;
            ScriptFailures.ReportStarted();
        }
        catch (LuaExitException e)
        {
            // os.exit from the entry script: the quit is already asked for; nothing is an error here.
            EngineLog.Info(Prefix + "os.exit(" + e.ExitCode + ") from the entry script");
        }
        catch (LuaScriptException e) when (Observe(e, "the entry script " + entry.Name))
        {
        }
    }

    protected override void OnFrame()
    {
        var update = LuaUpdate;
        if (update is not null) CallScript(update, "LuaUpdate");

        var lua = LuaEnvironment;
        if (lua is not null && !lua.IsDisposed) lua.Tick();
    }

    protected override void OnFixedStep()
    {
        var fixedUpdate = LuaFixedUpdate;
        if (fixedUpdate is not null) CallScript(fixedUpdate, "LuaFixedUpdate");
    }

    protected override void OnPauseChanged(bool paused)
    {
        var pause = LuaApplicationPause;
        if (pause is null) return;
        try
        {
            pause.Invoke(!paused);
        }
        catch (LuaExitException e)
        {
            EngineLog.Info(Prefix + "os.exit(" + e.ExitCode + ")");
        }
        catch (LuaScriptException e) when (Observe(e, "LuaApplicationPause"))
        {
        }
    }

    protected override void OnDisabled()
    {
        // Shutting down is the host's turn again: the scripts' own goodbye runs normally (a second
        // termination request interrupts it as well).
        var lua = LuaEnvironment;
        if (lua is not null && !lua.IsDisposed && lua.IsInterrupted) lua.CancelInterrupt();
        foreach (var component in SceneObject.FindAll<DisposableBehaviour>(includeInactive: true)) component.LuaDispose();
        foreach (var handler in SceneObject.FindAll<LuaEventHandler>(includeInactive: true)) handler.ClearLuaEvent();
        try
        {
            var destroy = LuaDestroy;
            if (destroy is not null) CallScript(destroy, "LuaDestroy");
        }
        finally
        {
            ClearHandles();
            State = LuaHostState.ShutDown;
            Tweens.ClearAll(destroyPools: true);
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var hook in _logHooks) EngineLog.RemoveReceiver(hook);
        _logHooks.Clear();
        if (TweenFailures.Handler == _takeTweenFailure) TweenFailures.Handler = null;
        if (_runningState == LuaEnvironment) _runningState = null;
        LuaEnvironment?.Dispose();
        LuaEnvironment = null;
        State = LuaHostState.ShutDown;
        if (_instance == this) _instance = null;
    }

    /// <summary>
    /// Empties the bound callbacks and drops every tween now and, the next time the tweens advance (never
    /// inside the calling script), replaces the script state with a new one and runs the entry script again.
    /// Script components and event handlers are left as they are; so is <see cref="LuaBISend"/>.
    /// </summary>
    public void Restart()
    {
        ClearHandles();
        State = LuaHostState.Restarting;
        // The scripts' tweens call into the state that is being replaced: they end with it, silently.
        Tweens.ClearAll();
        Tweens.DelayedCall(0f, RestartNow, ignoreTimeScale: true);
    }

    private void RestartNow()
    {
        if (IsDestroyed) return;
        _runningState = null;
        LuaEnvironment?.Dispose();
        LuaEnvironment = null;
        CreateLuaEnvironment();
        ActiveLua();
    }

    /// <summary>Logs the event and hands it to the scripts' <see cref="LuaBISend"/>, if they set one.</summary>
    public void BISend(string key, string json)
    {
        EngineLog.Info(Prefix + "BISend " + key + " " + json);
        var send = LuaBISend;
        // A handle left from a state that Restart replaced cannot be called; it stays until scripts set a new one.
        if (send is null || send.IsDisposed) return;
        try
        {
            send.Invoke(key, json);
        }
        catch (LuaScriptException e) when (Observe(e, "LuaBISend"))
        {
        }
    }

    /// <summary>Bytes in use by the script state (the bridge's kilobytes shifted left by 10); 0 without a state.</summary>
    public int GetMemory()
    {
        var lua = LuaEnvironment;
        return lua is null || lua.IsDisposed ? 0 : lua.MemoryKB << 10;
    }

    /// <summary>Also appends every error and exception to "../with_all_ui.txt" beside the application data directory.</summary>
    public void EnableWriteExceptionToFile()
    {
        var path = Path.GetFullPath(Path.Combine(EngineRuntime.Current.Paths.DataPath, "..", "with_all_ui.txt"));
        LogReceiver hook = (message, stackTrace, kind) =>
        {
            if (kind is not (LogKind.Error or LogKind.Exception)) return;
            // Appended, not replaced: the file is a running record, and a torn last line loses one message only.
            File.AppendAllText(path, message + "\n" + stackTrace + "\n");
        };
        _logHooks.Add(hook);
        EngineLog.AddReceiver(hook);
    }

    /// <summary>For an error or an exception, logs the script's "TEST_CURRENT_LINE" when it has one.</summary>
    private void HandleException(string message, string stackTrace, LogKind kind)
    {
        if (kind is not (LogKind.Error or LogKind.Exception)) return;
        var lua = LuaEnvironment;
        if (lua is null || lua.IsDisposed || Environment.CurrentManagedThreadId != _mainThreadId) return;
        string? line;
        try
        {
            line = lua.GetGlobal<string?>("TEST_CURRENT_LINE");
        }
        catch (LuaConversionException)
        {
            return;
        }
        // Logged once this dispatch is over: a line logged from inside a log receiver would reach the
        // console but none of the receivers (the log viewer, the error file).
        if (line is not null) EngineRuntime.Current.MainThread.Post(static text => EngineLog.Info("详细报错： " + (string)text!), line);
    }

    private void ClearHandles()
    {
        LuaUpdate = null;
        LuaEditorUpdate = null;
        LuaFixedUpdate = null;
        LuaDestroy = null;
        LuaApplicationPause = null;
        CreateLuaComponent = null;
    }

    /// <summary>
    /// Calls a bound callback. Its script errors are not caught (the engine logs them); os.exit has already
    /// asked the engine to quit, so its unwinding is not an error.
    /// </summary>
    private static void CallScript(LuaAction callback, string name)
    {
        try
        {
            callback.Invoke();
        }
        catch (LuaExitException e)
        {
            EngineLog.Info(Prefix + "os.exit(" + e.ExitCode + ")");
        }
        catch (LuaScriptException e) when (Observe(e, name))
        {
        }
    }

    /// <summary>
    /// A tween's setter or callback failed (the engine has ended that tween): a script error is told and
    /// logged like one that leaves a bound callback; os.exit has already asked the engine to quit.
    /// </summary>
    private bool TakeTweenFailure(Tween tween, Exception error)
    {
        switch (error)
        {
            case LuaExitException exit:
                EngineLog.Info(Prefix + "os.exit(" + exit.ExitCode + ")");
                return true;
            case LuaScriptException script:
                Observe(script, "a tween callback");
                EngineLog.Exception(script);
                return true;
            default:
                return false;
        }
    }

    private static bool Observe(LuaScriptException e, string where)
    {
        if (ScriptFailures.StopScriptsOnError) TryGetInstance()?.ClearHandles();
        ScriptErrorRaised?.Invoke(e);
        ScriptFailures.Report(ScriptFailure.From(e, where));
        return false;
    }


    // ----- module resolvers -----
    // The slash path is the module name with every "." replaced by "/", so a module name can never climb
    // out of a directory with "..". Every file found is unscrambled before it is returned.

    /// <summary>
    /// First resolver: the downloaded code ("s/" + name hash of the slash path) unless CDN code is ignored,
    /// then the packaged copy at slash path + ".lua".
    /// </summary>
    public static byte[]? Loader(ref string filepath) => LoadDownloadedOrPackaged(filepath, GameCoreConfig.IsIgnoreCdnCode);

    internal static byte[]? LoadDownloadedOrPackaged(string moduleName, bool ignoreCdnCode)
    {
        var slash = moduleName.Replace('.', '/');
        var runtime = EngineRuntime.Current;
        if (!ignoreCdnCode)
        {
            var downloaded = runtime.Paths.PersistentDataDirectory + "/s/" + Crypt.CryptSHA256String(slash);
            if (File.Exists(downloaded)) return ReadUnscrambled(downloaded);
        }
        // Downloaded names are hashed from the lower-cased name, so "Core.Rng" finds "core/rng"; the package
        // is searched the same way, or a module would be found or not depending on whether it was downloaded.
        var file = PathCase.FindFile(runtime.Resources.Root, slash + ".lua");
        if (file is null) return null;
        var packaged = runtime.Resources.Load<TextAsset>(Path.GetRelativePath(runtime.Resources.Root, file).Replace('\\', '/'));
        // The packaged asset is cached: unscramble a copy, never its own bytes.
        return packaged is null ? null : Crypt.CryptBytes(packaged.Bytes);
    }

    /// <summary>Second resolver: the copied packed files under "a/", directories plain, the file name hashed.</summary>
    public static byte[]? AssetCodeLoader(ref string filepath)
    {
        var fileName = filepath.Replace('.', '/') + ".lua";
        var cut = fileName.LastIndexOf('/');
        var directories = fileName[..(cut + 1)];
        var last = fileName[(cut + 1)..];
        // The file name is hashed lower-cased; the directories are matched without regard to case as well.
        var candidate = PathCase.FindFile(EngineRuntime.Current.Paths.PersistentDataDirectory, "a/" + directories + Crypt.CryptSHA256String(last));
        return candidate is null ? null : ReadUnscrambled(candidate);
    }

    /// <summary>Third resolver: the name hash of slash path + ".lua" directly in the persistent directory (the stored catalogue).</summary>
    public static byte[]? PersistentCodeLoader(ref string filepath)
    {
        var candidate = Path.Combine(EngineRuntime.Current.Paths.PersistentDataDirectory, Crypt.CryptSHA256String(filepath.Replace('.', '/') + ".lua"));
        return File.Exists(candidate) ? ReadUnscrambled(candidate) : null;
    }

    private static byte[] ReadUnscrambled(string path)
    {
        var bytes = FileSystem.ReadAllBytes(path);
        Crypt.CryptBytesInPlace(bytes);
        return bytes;
    }
}
