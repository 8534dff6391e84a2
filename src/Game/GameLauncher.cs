using Engine;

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

        var persistent = options.DataDirectory ?? AppPaths.DefaultPersistentDirectory(settings.AppId);
        using var runtime = EngineRuntime.Create(new EngineOptions
        {
            PackageDirectory = packageDir,
            PersistentDirectory = persistent,
            VirtualRealTime = options.Headless || options.LuaFile is not null,
        });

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

        var code = RunHeadless(runtime, options);
        runtime.Shutdown();
        return code;
    }

    private static int RunHeadless(EngineRuntime runtime, LaunchOptions options)
    {
        const float delta = 1f / 60f;
        var frame = 0;
        while (runtime.QuitCode is null)
        {
            if (options.Frames is { } maxFrames && frame >= maxFrames) break;
            if (options.Seconds is { } maxSeconds && Clock.UnscaledTime >= maxSeconds - 1e-6) break;
            runtime.RunFrame(delta);
            frame++;
        }
        return runtime.QuitCode ?? ExitOk;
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
