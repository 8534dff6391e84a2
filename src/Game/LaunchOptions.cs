namespace Game;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public string? DataDirectory { get; init; }
    public string? SettingsFile { get; init; }
    public string? PackageDirectory { get; init; }
    public bool Offline { get; init; }

    /// <summary>Only the scripts packaged with the build: no network, no stored downloads.</summary>
    public bool PackagedOnly { get; init; }

    public string? CdnBaseUrl { get; init; }
    public string? Scene { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? LuaFile { get; init; }

    /// <summary>Every log line on the console, with the stack traces of exceptions.</summary>
    public bool Verbose { get; init; }

    /// <summary>No live reload of changed scripts in a run with the embedded publisher.</summary>
    public bool NoReload { get; init; }

    /// <summary>Seconds of game time the boot screen is held once the code update is ready to download.</summary>
    public double? HoldBoot { get; init; }

    /// <summary>The in-game log viewer (F12) is available even where the build settings leave it off.</summary>
    public bool LogViewer { get; init; }

    /// <summary>
    /// A script error shows the error screen and stops the failing callbacks until the scripts restart, as in
    /// the development run, also in a player's run (where errors are logged and the callbacks go on).
    /// </summary>
    public bool StopOnError { get; init; }

    /// <summary>The window's size as "WIDTHxHEIGHT", or null for the default fitted to the screen.</summary>
    public string? WindowSize { get; init; }

    /// <summary>The script debugger's port on 127.0.0.1 (0: any free one), or null for none.</summary>
    public int? DebugPort { get; init; }

    /// <summary>The scripts wait until a debugger client has attached and finished its configuration.</summary>
    public bool DebugWait { get; init; }

    public string? UiTestFile { get; init; }
    public string? ScreenshotOnFailureDirectory { get; init; }

    /// <summary>In the window: not for --headless and --lua runs, nor for a UI test without --screenshot-on-failure.</summary>
    public bool Windowed => !Headless && LuaFile is null && (UiTestFile is null || ScreenshotOnFailureDirectory is not null);
}
