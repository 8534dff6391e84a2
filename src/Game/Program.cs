using System.CommandLine;

namespace Game;

/// <summary>The command line of the game executable.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The small mode the desktop runs while the game is closed: shows the handed-over notifications and exits.
        if (args.Length > 0 && args[0] == Engine.Platform.ClosedGameNotifications.DeliverOption) return NotificationDelivery.Run(args[1..]);
        // The plain command lines a launcher, a script or a player types are read directly; anything else
        // (help, version, a mistake, another syntax) goes to the command-line library, which explains itself.
        if (QuickCommandLine.TryRead(args) is { } quick)
        {
            GameLauncher.WarmUpStartScene(quick);
            FirstUses.Start();
            return Launch(quick);
        }
        FirstUses.Start();
        var command = new GameCommandLine();
        command.Root.SetAction(result => Launch(command.Read(result)));
        var parse = command.Root.Parse(args);
        // Usage errors exit 2, like every other failure to start; 1 is kept for script errors.
        if (parse.Errors.Count > 0)
        {
            foreach (var error in parse.Errors) Console.Error.WriteLine(error.Message);
            Console.Error.WriteLine("See --help for the options.");
            return GameLauncher.ExitStartFailed;
        }
        return parse.Invoke();
    }

    private static int Launch(LaunchOptions options)
    {
        if (UsageError(options) is { } error)
        {
            Console.Error.WriteLine(error);
            return GameLauncher.ExitStartFailed;
        }
        return GameLauncher.Run(options);
    }

    /// <summary>What is wrong with options that both readings of the command line accept, or null.</summary>
    internal static string? UsageError(LaunchOptions options)
    {
        if (options.Frames is < 0 || options.Seconds is < 0 || options.HoldBoot is < 0)
            return "--frames, --seconds and --hold-boot take a number of 0 or more.";
        if (options.DebugPort is < 0 or > 65535 || (options.DebugWait && options.DebugPort is null))
            return "--debug-port takes a port from 0 to 65535; --debug-wait needs --debug-port.";
        // An empty path or name (an unset variable in a launcher's line) would otherwise end the start with an
        // unhandled exception.
        foreach (var (name, value) in new[]
                 {
                     ("--data", options.DataDirectory), ("--settings", options.SettingsFile), ("--package", options.PackageDirectory),
                     ("--cdn", options.CdnBaseUrl), ("--scene", options.Scene), ("--screenshot", options.ScreenshotPath),
                     ("--window", options.WindowSize), ("--lua", options.LuaFile), ("--ui-test", options.UiTestFile),
                     ("--screenshot-on-failure", options.ScreenshotOnFailureDirectory),
                 })
        {
            if (value is { Length: 0 }) return name + " takes a value that is not empty.";
        }
        return null;
    }
}

/// <summary>The game's options as the command-line library reads them: help, version, errors and suggestions.</summary>
internal sealed class GameCommandLine
{
    private readonly Option<bool> _headless = new("--headless") { Description = "No window: frames are stepped as fast as possible at a fixed 1/60 s" };
    private readonly Option<int?> _frames = new("--frames") { Description = "Quit after N frames" };
    private readonly Option<double?> _seconds = new("--seconds") { Description = "Quit after S seconds of game time (not counting time the boot waits on the network)" };
    private readonly Option<string?> _data = new("--data") { Description = "Persistent data directory" };
    private readonly Option<string?> _settings = new("--settings") { Description = "Another build settings file" };
    private readonly Option<string?> _package = new("--package") { Description = "Package directory (default: content/package of this checkout)" };
    private readonly Option<bool> _offline = new("--offline") { Description = "No network: no code update; scripts from the last code update, else the packaged ones" };
    private readonly Option<bool> _packaged = new("--packaged") { Description = "No network, and only the scripts packaged with the build (stored downloads are ignored)" };
    private readonly Option<string?> _cdn = new("--cdn") { Description = "Boot against an external publisher at this base URL" };
    private readonly Option<string?> _scene = new("--scene") { Description = "Start another scene of the package (e.g. Gallery)" };
    private readonly Option<string?> _screenshot = new("--screenshot") { Description = "Write a PNG of the last frame before quitting (needs the window)" };
    private readonly Option<string?> _window = new("--window") { Description = "Open the window at this size, e.g. 1000x700 (default: 9:16 fitted to the screen)" };
    private readonly Option<string?> _lua = new("--lua") { Description = "Headless script run: an offline boot in which FILE replaces the entry script" };
    private readonly Option<bool> _verbose = new("--verbose") { Description = "Echo every log line to the console, with stack traces" };
    private readonly Option<bool> _noReload = new("--no-reload") { Description = "Do not reload changed scripts while the game runs" };
    private readonly Option<double?> _holdBoot = new("--hold-boot") { Description = "Hold the boot screen for S seconds of game time before the code update downloads" };
    private readonly Option<bool> _logViewer = new("--log-viewer") { Description = "Make the in-game log viewer (F12) available in any run" };
    private readonly Option<bool> _stopOnError = new("--stop-on-error") { Description = "Show the error screen and stop the failing script callbacks on a script error in any run (the development run does by default)" };
    private readonly Option<string?> _uiTest = new("--ui-test") { Description = "Replay a recorded UI test (JSON file); headless unless --screenshot-on-failure; exit 0 when every step passed, else 1" };
    private readonly Option<string?> _screenshotOnFailure = new("--screenshot-on-failure") { Description = "With --ui-test: run in the window and write a PNG of a failing step to DIR" };
    private readonly Option<int?> _debugPort = new("--debug-port") { Description = "Serve the script debugger (Debug Adapter Protocol) on 127.0.0.1:PORT" };
    private readonly Option<bool> _debugWait = new("--debug-wait") { Description = "With --debug-port: the scripts wait until a debugger client has attached" };

    public GameCommandLine()
    {
        Root = new RootCommand("Gem Garden: a tile-matching game on a Lua scripting host")
        {
            _headless, _frames, _seconds, _data, _settings, _package, _offline, _packaged, _cdn, _scene, _screenshot, _window, _lua, _verbose, _noReload, _holdBoot,
            _logViewer, _stopOnError, _uiTest, _screenshotOnFailure, _debugPort, _debugWait,
        };
    }

    public RootCommand Root { get; }

    public LaunchOptions Read(ParseResult result) => new()
    {
        Headless = result.GetValue(_headless),
        Frames = result.GetValue(_frames),
        Seconds = result.GetValue(_seconds),
        DataDirectory = result.GetValue(_data),
        SettingsFile = result.GetValue(_settings),
        PackageDirectory = result.GetValue(_package),
        Offline = result.GetValue(_offline),
        PackagedOnly = result.GetValue(_packaged),
        CdnBaseUrl = result.GetValue(_cdn),
        Scene = result.GetValue(_scene),
        ScreenshotPath = result.GetValue(_screenshot),
        LuaFile = result.GetValue(_lua),
        Verbose = result.GetValue(_verbose),
        NoReload = result.GetValue(_noReload),
        HoldBoot = result.GetValue(_holdBoot),
        LogViewer = result.GetValue(_logViewer),
        StopOnError = result.GetValue(_stopOnError),
        WindowSize = result.GetValue(_window),
        UiTestFile = result.GetValue(_uiTest),
        ScreenshotOnFailureDirectory = result.GetValue(_screenshotOnFailure),
        DebugPort = result.GetValue(_debugPort),
        DebugWait = result.GetValue(_debugWait),
    };
}

/// <summary>
/// Reads the plain form of the game's command line, "--switch" and "--name value" with each option at most once,
/// without the command-line library: its first use costs more than a tenth of a headless start. Whatever
/// it does not recognise as that form (help, version, an unknown or repeated option, "--name=value", a value
/// that starts with "-", a response file, a number it would have to read differently from the library)
/// is left to <see cref="GameCommandLine"/>, so both read every line they both accept the same way.
/// </summary>
internal static class QuickCommandLine
{
    internal enum Kind { Switch, Text, Whole, Number }

    /// <summary>Every option of <see cref="GameCommandLine"/> but help and version, with the kind of its value.</summary>
    internal static readonly IReadOnlyDictionary<string, Kind> Options = new Dictionary<string, Kind>(StringComparer.Ordinal)
    {
        ["--headless"] = Kind.Switch, ["--frames"] = Kind.Whole, ["--seconds"] = Kind.Number, ["--data"] = Kind.Text,
        ["--settings"] = Kind.Text, ["--package"] = Kind.Text, ["--offline"] = Kind.Switch, ["--packaged"] = Kind.Switch,
        ["--cdn"] = Kind.Text, ["--scene"] = Kind.Text, ["--screenshot"] = Kind.Text, ["--window"] = Kind.Text,
        ["--lua"] = Kind.Text, ["--verbose"] = Kind.Switch, ["--no-reload"] = Kind.Switch, ["--hold-boot"] = Kind.Number,
        ["--log-viewer"] = Kind.Switch, ["--stop-on-error"] = Kind.Switch, ["--ui-test"] = Kind.Text,
        ["--screenshot-on-failure"] = Kind.Text, ["--debug-port"] = Kind.Whole, ["--debug-wait"] = Kind.Switch,
    };

    /// <summary>The options of a plain command line, or null for one the library is to read.</summary>
    public static LaunchOptions? TryRead(IReadOnlyList<string> args)
    {
        var switches = new HashSet<string>(StringComparer.Ordinal);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            if (!Options.TryGetValue(args[i], out var kind)) return null;
            if (kind == Kind.Switch)
            {
                // "--headless false" and the like: the library reads a switch's optional value.
                if (i + 1 < args.Count && (bool.TryParse(args[i + 1], out _))) return null;
                if (!switches.Add(args[i])) return null;
                continue;
            }
            if (i + 1 >= args.Count || values.ContainsKey(args[i])) return null;
            var value = args[++i];
            if (value.Length == 0 || value[0] is '-' or '@' || !Plain(kind, value)) return null;
            values[args[i - 1]] = value;
        }
        string? Text(string name) => values.GetValueOrDefault(name);
        int? Whole(string name) => values.TryGetValue(name, out var v) ? int.Parse(v, System.Globalization.CultureInfo.InvariantCulture) : null;
        return new LaunchOptions
        {
            Headless = switches.Contains("--headless"),
            Frames = Whole("--frames"),
            Seconds = Whole("--seconds"),
            DataDirectory = Text("--data"),
            SettingsFile = Text("--settings"),
            PackageDirectory = Text("--package"),
            Offline = switches.Contains("--offline"),
            PackagedOnly = switches.Contains("--packaged"),
            CdnBaseUrl = Text("--cdn"),
            Scene = Text("--scene"),
            ScreenshotPath = Text("--screenshot"),
            LuaFile = Text("--lua"),
            Verbose = switches.Contains("--verbose"),
            NoReload = switches.Contains("--no-reload"),
            HoldBoot = Whole("--hold-boot"),
            LogViewer = switches.Contains("--log-viewer"),
            StopOnError = switches.Contains("--stop-on-error"),
            WindowSize = Text("--window"),
            UiTestFile = Text("--ui-test"),
            ScreenshotOnFailureDirectory = Text("--screenshot-on-failure"),
            DebugPort = Whole("--debug-port"),
            DebugWait = switches.Contains("--debug-wait"),
        };
    }

    // Numbers are taken only as up to nine ASCII digits, which every culture reads alike; a fraction, a sign or
    // a culture's own digits go to the library.
    private static bool Plain(Kind kind, string value) =>
        kind == Kind.Text || (value.Length <= 9 && value.All(char.IsAsciiDigit));
}
