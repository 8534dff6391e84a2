using System.Runtime.InteropServices;
using Engine;
using Engine.Desktop;
using Engine.UI;
using Publisher;
using Publisher.Building;
using Shared;

namespace Game;

/// <summary>Starts the engine, the host and (by default) the embedded publisher, runs the frame loop and shuts down.</summary>
public static class GameLauncher
{
    public const int ExitOk = 0;
    public const int ExitScriptError = 1;
    public const int ExitStartFailed = 2;

    public static int Run(LaunchOptions options)
    {
        string packageDir;
        BuildSettings settings;
        try
        {
            packageDir = options.PackageDirectory is not null ? Path.GetFullPath(options.PackageDirectory) : FindPackageDirectory();
            settings = BuildSettings.Load(options.SettingsFile ?? Path.Combine(packageDir, "settings.json"));
            if (options.Offline || options.LuaFile is not null) settings = settings.With(offlineMode: true);
            if (options.CdnBaseUrl is not null) settings = settings.With(primaryCdnBaseUrl: options.CdnBaseUrl);
        }
        catch (Exception e) when (e is SettingsException or IOException)
        {
            Console.Error.WriteLine("Cannot start: " + e.Message);
            return ExitStartFailed;
        }

        if (options.ScreenshotPath is not null && options.Headless)
        {
            Console.Error.WriteLine("--screenshot needs the window; drop --headless");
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

        // Default run: the embedded publisher builds the CDN tree from content/scripts and serves it on
        // loopback; the game's CDN (and analytics collection) points there. --cdn points both at another one.
        EmbeddedPublisher? publisher;
        try
        {
            (publisher, settings) = StartPublisher(options, packageDir, settings);
        }
        catch (Exception e) when (e is SettingsException or IOException or PublishException)
        {
            Console.Error.WriteLine("Cannot start the embedded publisher: " + e.Message);
            return ExitStartFailed;
        }

        try
        {
            return RunGame(options, packageDir, settings, uiTest);
        }
        finally
        {
            StopPublisher(publisher);
        }
    }

    private static (EmbeddedPublisher?, BuildSettings) StartPublisher(LaunchOptions options, string packageDir, BuildSettings settings)
    {
        if (options.CdnBaseUrl is not null) return (null, settings.With(analyticsEndpoint: options.CdnBaseUrl));
        if (settings.OfflineMode) return (null, settings);
        var scripts = Path.Combine(Path.GetDirectoryName(packageDir) ?? ".", "scripts");
        var publisher = EmbeddedPublisher.StartAsync(scripts, settings, log: line => Console.WriteLine("[Publisher] " + line))
            .GetAwaiter().GetResult();
        return (publisher, settings.With(primaryCdnBaseUrl: publisher.BaseUrl, secondaryCdnBaseUrl: publisher.BaseUrl, analyticsEndpoint: publisher.BaseUrl));
    }

    private static void StopPublisher(EmbeddedPublisher? publisher)
    {
        if (publisher is null) return;
        // The engine's main-thread context is no longer pumped; the server's shutdown must not post to it.
        SynchronizationContext.SetSynchronizationContext(null);
        publisher.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private static int RunGame(LaunchOptions options, string packageDir, BuildSettings settings, Verdo.Test.Verdo_TestAsset? uiTest)
    {
        var freshData = uiTest is not null && options.DataDirectory is null ? UiTestMode.FreshDataDirectory() : null;
        try
        {
            return RunGame(options, packageDir, settings, uiTest, freshData ?? options.DataDirectory ?? AppPaths.DefaultPersistentDirectory(settings.AppId));
        }
        finally
        {
            if (freshData is not null) UiTestMode.RemoveDataDirectory(freshData);
        }
    }

    private static int RunGame(LaunchOptions options, string packageDir, BuildSettings settings, Verdo.Test.Verdo_TestAsset? uiTest, string persistent)
    {
        using var runtime = EngineRuntime.Create(new EngineOptions
        {
            PackageDirectory = packageDir,
            PersistentDirectory = persistent,
            VirtualRealTime = !options.Windowed,
        });

        // Ctrl+C and SIGTERM end the frame loop like a closed window: callbacks run, the preference store is written.
        // A script stuck in a loop would keep the frame loop from ever seeing the request: it is interrupted.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, ctx => { ctx.Cancel = true; runtime.RequestQuit(130); HostStartup.InterruptScripts("SIGINT"); });
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; runtime.RequestQuit(143); HostStartup.InterruptScripts("SIGTERM"); });

        // Labels without a font of their own (for example boot texts of locales that have no boot font) use the game font.
        TextLabel.DefaultFont = runtime.Resources.Load<FontAsset>("Fonts/GameUI");

        // The window, or a headless drawing backend for --headless and --lua runs; installed before the
        // start scene loads so its UI finds the services.
        var windowed = options.Windowed;
        RaylibBackend? backend = null;
        if (windowed)
        {
            int? width = null, height = null;
            if (options.WindowSize is { } size)
            {
                var parts = size.Split('x');
                if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 180 || h < 180)
                {
                    Console.Error.WriteLine($"--window wants WIDTHxHEIGHT of at least 180x180, not '{size}'");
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
                Console.Error.WriteLine("Cannot open the window: " + e.Message + " (use --headless, or xvfb-run without a display)");
                return ExitStartFailed;
            }
        }
        else
        {
            UISystem.InstallHeadless(runtime);
        }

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

        var seconds = options.Seconds is { } s ? (float)s : (float?)null;
        return windowed
            ? DesktopHost.Run(runtime, settings.AppTitle, frames: options.Frames, seconds: seconds, screenshotPath: options.ScreenshotPath)
            : HeadlessDriver.Run(runtime, options.Frames, seconds);
    }

    /// <summary>content/package of this checkout: found from the working directory or the executable upwards.</summary>
    public static string FindPackageDirectory()
    {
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
