using Engine;
using Engine.Lua;
using Shared;

/// <summary>How the executable starts the host.</summary>
public static class HostStartup
{
    /// <summary>The scene the host starts from.</summary>
    public const string StartScene = "Start";

    /// <summary>
    /// For a termination signal (any thread), after asking the engine to quit: a script still running a
    /// second later is interrupted, so the quit is reached even when a script loops.
    /// </summary>
    public static void InterruptScripts(string reason) => LuaManager.InterruptScripts(reason, TimeSpan.FromSeconds(1));

    /// <summary>
    /// Fixes the build configuration from <paramref name="settings"/>, registers the app's platform pieces
    /// (<see cref="HostPlatform"/>) and the host's component types, gives the script runtime the scripting interface and the boot components, and loads the start
    /// scene (or <paramref name="sceneName"/>), whose "Lua Manager" starts the host.
    /// With <paramref name="entryScriptOverridePath"/> the host runs as a script run: that file replaces the
    /// entry script, and the engine is asked to quit once the script has run and defines no "LuaUpdate"
    /// (code 0), when a script error leaves the host (code 1, the Lua message and traceback on standard
    /// error), or with the code of <c>os.exit(code)</c>.
    /// </summary>
    /// <exception cref="IOException">The entry script file cannot be read.</exception>
    /// <exception cref="SceneFileException">The scene cannot be loaded.</exception>
    public static void Configure(EngineRuntime runtime, BuildSettings settings, string? entryScriptOverridePath, string? sceneName = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(settings);
        HostSettings.Provide(settings);
        FileSystem.UnzipMaxTotalBytes = settings.UnzipMaxBytes;
        FileSystem.UnzipMaxRatio = settings.UnzipMaxRatio;
        HostPlatform.Install(runtime);
        ComponentRegistry.RegisterAssembly(typeof(LuaManager).Assembly);
        LuaManager.UseBindings(ScriptSurface.Register);
        ScriptWarmUp.Start(ScriptSurface.Register);
        LuaManager.UseBootComponents<CodeUpdater, InitView>();
        PackagedResources.RegisterLoader(typeof(CurveAsset), CurveAsset.LoadPackaged);
        Verdo.Test.Verdo_TestAsset.RegisterLoader();

        if (entryScriptOverridePath is not null)
        {
            byte[] code;
            try
            {
                code = File.ReadAllBytes(entryScriptOverridePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"Entry script '{entryScriptOverridePath}' cannot be read: {e.Message}", e);
            }
            LuaManager.EntryOverride = new TextAsset(entryScriptOverridePath, code);
            var run = new ScriptRun(runtime);
            runtime.SetService(run);
            runtime.AddSystem(FramePhase.AfterRoutines, run);
        }

        runtime.LoadScene(sceneName ?? StartScene);
    }
}

/// <summary>
/// The script-run mode: ends the run when the script is done (no "LuaUpdate"), when a script error reaches
/// the host, or when the start failed before a script state existed.
/// </summary>
internal sealed class ScriptRun : IFrameSystem, IDisposable
{
    public const int ExitScriptError = 1;
    public const int ExitStartFailed = 2;

    private readonly EngineRuntime _runtime;
    private bool _errorReported;

    public ScriptRun(EngineRuntime runtime)
    {
        _runtime = runtime;
        ScriptFailures.Raised += OnScriptError;
    }

    /// <summary>The first script error that reached the host, if any.</summary>
    public ScriptFailure? Error { get; private set; }

    public void RunPhase(FramePhase phase)
    {
        if (_runtime.QuitCode is not null) return;
        var manager = LuaManager.TryGetInstance();
        if (manager?.LuaEnvironment is null)
        {
            Console.Error.WriteLine("The host did not start: no \"Lua Manager\" with a script state (see the log above)");
            _runtime.RequestQuit(ExitStartFailed);
            return;
        }
        if (manager.State == LuaHostState.Active && manager.LuaUpdate is null) _runtime.RequestQuit(0);
    }

    // The error itself reaches standard error once, through the engine log.
    private void OnScriptError(ScriptFailure failure)
    {
        if (_errorReported || failure.InComponent) return;
        _errorReported = true;
        Error = failure;
        _runtime.RequestQuit(ExitScriptError);
    }

    public void Dispose() => ScriptFailures.Raised -= OnScriptError;
}
