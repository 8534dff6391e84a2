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

/// <summary>
/// The game's options, once: name, kind of value and the help text, and how their values make the
/// <see cref="LaunchOptions"/>. Both readings of the command line read them from here.
/// </summary>
internal static class GameOptions
{
    public static readonly (string Name, QuickCommandLine.Kind Kind, string Description)[] All =
    [
        ("--headless", QuickCommandLine.Kind.Switch, "No window: frames are stepped as fast as possible at a fixed 1/60 s"),
        ("--frames", QuickCommandLine.Kind.Whole, "Quit after N frames"),
        ("--seconds", QuickCommandLine.Kind.Number, "Quit after S seconds of game time (not counting time the boot waits on the network)"),
        ("--data", QuickCommandLine.Kind.Text, "Persistent data directory"),
        ("--settings", QuickCommandLine.Kind.Text, "Another build settings file"),
        ("--package", QuickCommandLine.Kind.Text, "Package directory (default: content/package of this checkout)"),
        ("--offline", QuickCommandLine.Kind.Switch, "No network: no code update; scripts from the last code update, else the packaged ones"),
        ("--packaged", QuickCommandLine.Kind.Switch, "No network, and only the scripts packaged with the build (stored downloads are ignored)"),
        ("--cdn", QuickCommandLine.Kind.Text, "Boot against an external publisher at this base URL"),
        ("--scene", QuickCommandLine.Kind.Text, "Start another scene of the package (e.g. Gallery)"),
        ("--screenshot", QuickCommandLine.Kind.Text, "Write a PNG of the last frame before quitting (needs the window)"),
        ("--window", QuickCommandLine.Kind.Text, "Open the window at this size, e.g. 1000x700 (default: 9:16 fitted to the screen)"),
        ("--lua", QuickCommandLine.Kind.Text, "Headless script run: an offline boot in which FILE replaces the entry script"),
        ("--verbose", QuickCommandLine.Kind.Switch, "Echo every log line to the console, with stack traces"),
        ("--no-reload", QuickCommandLine.Kind.Switch, "Do not reload changed scripts while the game runs"),
        ("--hold-boot", QuickCommandLine.Kind.Number, "Hold the boot screen for S seconds of game time before the code update downloads"),
        ("--log-viewer", QuickCommandLine.Kind.Switch, "Make the in-game log viewer (F12) available in any run"),
        ("--stop-on-error", QuickCommandLine.Kind.Switch, "Show the error screen and stop the failing script callbacks on a script error in any run (the development run does by default)"),
        ("--ui-test", QuickCommandLine.Kind.Text, "Replay a recorded UI test (JSON file); headless unless --screenshot-on-failure; exit 0 when every step passed, else 1"),
        ("--screenshot-on-failure", QuickCommandLine.Kind.Text, "With --ui-test: run in the window and write a PNG of a failing step to DIR"),
        ("--debug-port", QuickCommandLine.Kind.Whole, "Serve the script debugger (Debug Adapter Protocol) on 127.0.0.1:PORT"),
        ("--debug-wait", QuickCommandLine.Kind.Switch, "With --debug-port: the scripts wait until a debugger client has attached"),
    ];

    /// <summary>The values of the options by name, as one reading of the command line found them (absent: false or null).</summary>
    public interface IValues
    {
        bool Switch(string name);

        string? Text(string name);

        int? Whole(string name);

        double? Number(string name);
    }

    public static LaunchOptions Read(IValues v) => new()
    {
        Headless = v.Switch("--headless"),
        Frames = v.Whole("--frames"),
        Seconds = v.Number("--seconds"),
        DataDirectory = v.Text("--data"),
        SettingsFile = v.Text("--settings"),
        PackageDirectory = v.Text("--package"),
        Offline = v.Switch("--offline"),
        PackagedOnly = v.Switch("--packaged"),
        CdnBaseUrl = v.Text("--cdn"),
        Scene = v.Text("--scene"),
        ScreenshotPath = v.Text("--screenshot"),
        LuaFile = v.Text("--lua"),
        Verbose = v.Switch("--verbose"),
        NoReload = v.Switch("--no-reload"),
        HoldBoot = v.Number("--hold-boot"),
        LogViewer = v.Switch("--log-viewer"),
        StopOnError = v.Switch("--stop-on-error"),
        WindowSize = v.Text("--window"),
        UiTestFile = v.Text("--ui-test"),
        ScreenshotOnFailureDirectory = v.Text("--screenshot-on-failure"),
        DebugPort = v.Whole("--debug-port"),
        DebugWait = v.Switch("--debug-wait"),
    };
}

/// <summary>The game's options as the command-line library reads them: help, version, errors and suggestions.</summary>
internal sealed class GameCommandLine
{
    public GameCommandLine()
    {
        Root = new RootCommand("Gem Garden: a tile-matching game on a Lua scripting host");
        foreach (var (name, kind, description) in GameOptions.All)
        {
            Option option = kind switch
            {
                QuickCommandLine.Kind.Switch => new Option<bool>(name),
                QuickCommandLine.Kind.Whole => new Option<int?>(name) { CustomParser = r => Number<int>(r, name, System.Globalization.NumberStyles.Integer, "a whole number") },
                QuickCommandLine.Kind.Number => new Option<double?>(name) { CustomParser = r => Number<double>(r, name, System.Globalization.NumberStyles.Float, "a number") },
                _ => new Option<string?>(name),
            };
            option.Description = description;
            Root.Options.Add(option);
        }
    }

    public RootCommand Root { get; }

    public LaunchOptions Read(ParseResult result) => GameOptions.Read(new Values(result));

    // Numbers as a command line writes them, whatever the culture ("1.5"); a value that is none (or out of
    // range) is named in words, where the library's own message named its internal type or miscounted.
    private static T? Number<T>(System.CommandLine.Parsing.ArgumentResult result, string name, System.Globalization.NumberStyles style, string what)
        where T : struct, System.Numerics.INumber<T>
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        if (T.TryParse(text, style, System.Globalization.CultureInfo.InvariantCulture, out var value)) return value;
        result.AddError($"{name} takes {what}, not '{text}'.");
        return null;
    }

    private sealed class Values(ParseResult result) : GameOptions.IValues
    {
        public bool Switch(string name) => result.GetValue<bool>(name);

        public string? Text(string name) => result.GetValue<string?>(name);

        public int? Whole(string name) => result.GetValue<int?>(name);

        public double? Number(string name) => result.GetValue<double?>(name);
    }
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
    internal static readonly IReadOnlyDictionary<string, Kind> Options =
        GameOptions.All.ToDictionary(o => o.Name, o => o.Kind, StringComparer.Ordinal);

    /// <summary>The options of a plain command line, or null for one the library is to read.</summary>
    public static LaunchOptions? TryRead(IReadOnlyList<string> args)
    {
        var values = new Values();
        for (var i = 0; i < args.Count; i++)
        {
            if (!Options.TryGetValue(args[i], out var kind)) return null;
            if (kind == Kind.Switch)
            {
                // "--headless false" and the like: the library reads a switch's optional value.
                if (i + 1 < args.Count && (bool.TryParse(args[i + 1], out _))) return null;
                if (!values.Switches.Add(args[i])) return null;
                continue;
            }
            if (i + 1 >= args.Count || values.Texts.ContainsKey(args[i])) return null;
            var value = args[++i];
            if (value.Length == 0 || value[0] is '-' or '@' || !Plain(kind, value)) return null;
            values.Texts[args[i - 1]] = value;
        }
        return GameOptions.Read(values);
    }

    // Numbers are taken only as up to nine ASCII digits, which every culture reads alike; a fraction, a sign or
    // a culture's own digits go to the library.
    private static bool Plain(Kind kind, string value) =>
        kind == Kind.Text || (value.Length <= 9 && value.All(char.IsAsciiDigit));

    private sealed class Values : GameOptions.IValues
    {
        public readonly HashSet<string> Switches = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> Texts = new(StringComparer.Ordinal);

        public bool Switch(string name) => Switches.Contains(name);

        public string? Text(string name) => Texts.GetValueOrDefault(name);

        public int? Whole(string name) => Texts.TryGetValue(name, out var v) ? int.Parse(v, System.Globalization.CultureInfo.InvariantCulture) : null;

        public double? Number(string name) => Whole(name);
    }
}
