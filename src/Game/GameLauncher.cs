using System.Runtime.InteropServices;
using Engine;
using Engine.Desktop;
using Engine.Platform;
using Engine.UI;
using Shared;

namespace Game;

/// <summary>
/// Starts the engine, the host and (in the development run) the embedded publisher, runs the frame loop and
/// shuts down. The player's build has no embedded publisher: it boots against the CDN of its settings.
/// </summary>
public static class GameLauncher
{
    public const int ExitOk = 0;
    public const int ExitScriptError = 1;
    public const int ExitStartFailed = 2;

    /// <summary>The largest width or height --window takes.</summary>
    public const int MaxWindowSide = 8192;

    /// <summary>
    /// A --window size "WIDTHxHEIGHT", each side from 180 to <see cref="MaxWindowSide"/>. The top bound keeps a
    /// mistyped size from asking the display for a surface it refuses (the window library ends the process
    /// then) or from a frame buffer of gigabytes.
    /// </summary>
    internal static bool TryWindowSize(string size, out int width, out int height)
    {
        var parts = size.Split('x');
        width = height = 0;
        return parts.Length == 2 && int.TryParse(parts[0], out width) && int.TryParse(parts[1], out height)
               && width is >= 180 and <= MaxWindowSide && height is >= 180 and <= MaxWindowSide;
    }

    /// <summary>Folder of the log files, inside the persistent data directory.</summary>
    public const string LogFolder = "logs";

    public static int Run(LaunchOptions options)
    {
        string packageDir;
        BuildSettings settings;
        try
        {
            packageDir = options.PackageDirectory is not null ? Path.GetFullPath(options.PackageDirectory) : FindPackageDirectory();
            WarmUpStartScene(options, packageDir);
            settings = BuildSettings.Load(options.SettingsFile ?? Path.Combine(packageDir, "settings.json"));
            // --offline keeps the resolvers' order (stored downloads, then the packaged copies); --packaged
            // takes the packaged copies only, as the ignore-CDN-code switch does.
            if (options.Offline || options.LuaFile is not null) settings = settings.With(offlineMode: true);
            if (options.PackagedOnly) settings = settings.With(offlineMode: true, ignoreCdnCode: true);
            if (options.CdnBaseUrl is not null) settings = settings.With(primaryCdnBaseUrl: options.CdnBaseUrl);
        }
        catch (Exception e) when (e is SettingsException or IOException)
        {
            Console.Error.WriteLine("Cannot start: " + e.Message);
            return ExitStartFailed;
        }

        var windowed = options.Windowed;
        if (options.ScreenshotPath is not null && !windowed)
        {
            Console.Error.WriteLine("--screenshot needs the window; drop --headless");
            return ExitStartFailed;
        }
        // Checked before anything starts: the window library crashes the process when it finds no display.
        // The connection is held for the run, so that the display does not reset before the window opens.
        string? noDisplay = null;
        using var display = windowed ? WindowLibraryGuard.HoldDisplay(out noDisplay) : null;
        if (noDisplay is not null)
        {
            Console.Error.WriteLine("Cannot open the window: " + noDisplay + ".");
            Console.Error.WriteLine("Run without a window with --headless, or give it a virtual display: xvfb-run -a " + RunCommand);
            return ExitStartFailed;
        }

        Verdo.Test.Verdo_TestAsset? uiTest = null;
        if (options.ScreenshotOnFailureDirectory is not null && (options.UiTestFile is null || options.Headless))
        {
            Console.Error.WriteLine("--screenshot-on-failure needs --ui-test and the window");
            return ExitStartFailed;
        }
        if (options.UiTestFile is not null)
        {
            try
            {
                uiTest = UiTestMode.Load(options.UiTestFile);
            }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                Console.Error.WriteLine("Cannot start: " + e.Message);
                return ExitStartFailed;
            }
        }

        // A UI test replays on a data directory of its own unless one is given.
        var freshData = uiTest is not null && options.DataDirectory is null ? UiTestMode.FreshDataDirectory() : null;
        var persistent = Path.GetFullPath(freshData ?? options.DataDirectory ?? AppPaths.DefaultPersistentDirectory(settings.AppId));

        // Notifications appear on the desktop under the game's title; those not due at quit are handed to the
        // desktop (this executable's delivery mode), except from a replay's data directory, which goes with it.
        Engine.Platform.LocalNotificationService.AppName = settings.AppTitle;
        Engine.Platform.ClosedGameNotifications.ExecutableCommand = freshData is null ? Engine.Platform.ClosedGameNotifications.ThisExecutable() : null;
        using var logFile = OpenLog(options, persistent);

        // --cdn points the game's CDN and analytics collection at another publisher. Otherwise the development
        // run starts the embedded publisher, which builds the CDN tree from content/scripts and serves it on
        // loopback; the player's build boots against the CDN of its settings.
        DevelopmentRun? development = null;
        if (options.CdnBaseUrl is not null) settings = settings.With(analyticsEndpoint: options.CdnBaseUrl);
        else if (!settings.OfflineMode && !DevelopmentRun.TryStart(packageDir, ref settings, out development)) return ExitStartFailed;

        try
        {
            return RunGame(options, packageDir, persistent, settings, development, windowed, uiTest);
        }
        finally
        {
            development?.Dispose();
            if (freshData is not null) UiTestMode.RemoveDataDirectory(freshData);
            EngineLog.File = null;
        }
    }

    private static int _sceneWarmedUp;

    /// <summary>Starts the start scene's warm-up build (once), from the package directory the run will use.</summary>
    public static void WarmUpStartScene(LaunchOptions options, string? packageDir = null)
    {
        if (Interlocked.Exchange(ref _sceneWarmedUp, 1) != 0) return;
        try
        {
            packageDir ??= options.PackageDirectory is not null ? Path.GetFullPath(options.PackageDirectory) : FindPackageDirectory();
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return;
        }
        FirstUses.WarmUpScene(packageDir, options.Scene ?? HostStartup.StartScene);
    }

    /// <summary>How this build is started from a shell: the player's executable, or the development command.</summary>
#if PLAYER_BUILD
    private const string RunCommand = "./gem-garden";
#else
    private const string RunCommand = "dotnet run --project src/Game";
#endif

    /// <summary>The Lua sources beside the package: content/scripts for content/package.</summary>
    public static string ScriptsDirectory(string packageDir) => Path.Combine(Path.GetDirectoryName(packageDir) ?? ".", "scripts");

    private static LogFile? OpenLog(LaunchOptions options, string persistent)
    {
        EngineLog.Verbose = options.Verbose;
        EngineLog.ScriptOutputToStdout = options.LuaFile is not null;
        LogFile? file = null;
        try
        {
            file = new LogFile(Path.Combine(persistent, LogFolder));
            EngineLog.File = file;
        }
        catch (IOException e)
        {
            EngineLog.Warning("The log file cannot be written, the log goes to the console only: " + e.Message);
        }
        EngineLog.Notice("Data directory: " + persistent + (file is null ? "" : " (log: " + file.CurrentPath + ")"));
        return file;
    }

    private static int RunGame(LaunchOptions options, string packageDir, string persistent, BuildSettings settings, DevelopmentRun? development, bool windowed,
        Verdo.Test.Verdo_TestAsset? uiTest)
    {
        using var runtime = EngineRuntime.Create(new EngineOptions
        {
            PackageDirectory = packageDir,
            PersistentDirectory = persistent,
            VirtualRealTime = !windowed,
        });

        // Ctrl+C and SIGTERM end the frame loop like a closed window: callbacks run, the preference store is written.
        // A script stuck in a loop would keep the frame loop from ever seeing the request: it is interrupted.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, ctx => { ctx.Cancel = true; runtime.RequestQuit(130); HostStartup.InterruptScripts("SIGINT"); });
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; runtime.RequestQuit(143); HostStartup.InterruptScripts("SIGTERM"); });

        // Labels without a font of their own (for example boot texts of locales that have no boot font) use the game font.
        TextLabel.DefaultFont = runtime.Resources.Load<FontAsset>("Fonts/GameUI");

        // The window, or a headless drawing backend for --headless and --lua runs; installed before the
        // start scene loads so its UI finds the services.
        RaylibBackend? backend = null;
        if (windowed)
        {
            int? width = null, height = null;
            if (options.WindowSize is { } size)
            {
                if (!TryWindowSize(size, out var w, out var h))
                {
                    Console.Error.WriteLine($"--window wants WIDTHxHEIGHT of at least 180x180 and at most {MaxWindowSide}x{MaxWindowSide}, not '{size}'");
                    return ExitStartFailed;
                }
                (width, height) = (w, h);
            }
            try
            {
                backend = DesktopHost.Open(runtime, settings.AppTitle, width, height);
            }
            catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
            {
                Console.Error.WriteLine("Cannot open the window: " + e.Message + " (run with --headless, or under xvfb-run without a display)");
                return ExitStartFailed;
            }
        }
        else
        {
            EnginePlatform.Install(runtime, new HeadlessPlatform());
        }

        // The development run (the embedded publisher), and any run with --stop-on-error: a script error
        // halts the failing callbacks and shows the error screen until the scripts restart. A player's run
        // (--cdn, --offline, --packaged, the published build) logs and reports the error and goes on calling
        // the callbacks. A script run ends at its first error (exit 1) whatever the run mode.
        var scriptRun = options.LuaFile is not null;
        var stopOnError = !scriptRun && (development is not null || options.StopOnError);
        ScriptFailures.StopScriptsOnError = stopOnError;
        var errors = stopOnError ? ErrorScreen.Create() : null;
        using var restart = new ScriptRestart(runtime, () => errors?.SceneObject);
        if (errors is not null) errors.Restart = restart.Restart;
        using var summary = new UpdateSummary();
        // Scripts find host types among the loaded assemblies. A precompiled build loads the window's assembly
        // only when it is first called, so it is loaded here: a headless run sees the types a window run sees.
        _ = typeof(DesktopHost).Assembly;
        var debugged = options.DebugPort is not null && ScriptDebugging.AllowedBy(settings);
        using var debugging = debugged ? ScriptDebugging.Start(runtime, options, ScriptsDirectory(packageDir)) : null;
        if (debugged && debugging is null) return ExitStartFailed;
        // The embedded publisher's releases are the author's work in progress, not releases on trial.
        ScriptReload.DevelopmentRun = development is not null;
        try
        {
            // The host: build configuration, component types, start scene (and the script run of --lua).
            HostStartup.Configure(runtime, settings, options.LuaFile, options.Scene);
        }
        catch (Exception e) when (e is SceneFileException or IOException)
        {
            Console.Error.WriteLine("Cannot start: " + e.Message);
            return ExitStartFailed;
        }

        // A UI test replays its steps; an ordinary window run can record one (F1).
        using var runner = uiTest is null ? null
            : Verdo.Test.UITestRunner.Attach(runtime, uiTest, Console.Out, backend is null ? null : backend.Screenshot, options.ScreenshotOnFailureDirectory);
        if (uiTest is null && windowed) Verdo.Test.TestInputRecorder.Install();

        // The log viewer (F12) of a development run: the default run from a checkout, or on request.
        if (development is not null || options.LogViewer) runtime.Roots.FirstOrDefault(r => r.Name == "Reporter")?.SetActive(true);

        using var reload = errors is not null && !options.NoReload ? development?.StartLiveReload(runtime, errors, restart) : null;
        if (options.HoldBoot is { } hold) runtime.AddSystem(FramePhase.Input, new BootHold((float)hold));

        var seconds = options.Seconds is { } s ? (float)s : (float?)null;
        var code = windowed
            ? DesktopHost.Run(runtime, settings.AppTitle, frames: options.Frames, seconds: seconds, screenshotPath: options.ScreenshotPath)
            : HeadlessDriver.Run(runtime, options.Frames, seconds, waiting: () => BootWaitsOnNetwork(runtime, summary));
        if (code == ExitOk && errors is { Unrecovered: true })
        {
            EngineLog.Warning("Ending after a script error that no restart cleared: exit code " + ExitScriptError);
            code = ExitScriptError;
        }
        debugging?.End(code);
        return code;
    }

    /// <summary>
    /// Headless limits count game time the player could spend: while the boot waits for an answer from the
    /// network the frames do not count, so a limit cannot end the run in the middle of the code update.
    /// </summary>
    private static bool BootWaitsOnNetwork(EngineRuntime runtime, UpdateSummary summary) =>
        !summary.ScriptsStarted && WebRequest.InFlightCount(runtime) > 0;

    /// <summary>
    /// content/package beside the executable (the player's build), else that of this checkout, found from the
    /// working directory or the executable upwards.
    /// </summary>
    public static string FindPackageDirectory()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content", "package");
        if (File.Exists(Path.Combine(beside, "settings.json"))) return beside;
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content", "package");
                if (File.Exists(Path.Combine(candidate, "settings.json"))) return candidate;
            }
        }
        throw new IOException("No content/package/settings.json found above the working directory; pass --package DIR");
    }
}
