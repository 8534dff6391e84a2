using System.CommandLine;

namespace Game;

/// <summary>The command line of the game executable.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The small mode the desktop runs while the game is closed: shows the handed-over notifications and exits.
        if (args.Length > 0 && args[0] == Engine.Platform.ClosedGameNotifications.DeliverOption) return NotificationDelivery.Run(args[1..]);
        FirstUses.Start();

        var headless = new Option<bool>("--headless") { Description = "No window: frames are stepped as fast as possible at a fixed 1/60 s" };
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames" };
        var seconds = new Option<double?>("--seconds") { Description = "Quit after S seconds of game time (not counting time the boot waits on the network)" };
        var data = new Option<string?>("--data") { Description = "Persistent data directory" };
        var settings = new Option<string?>("--settings") { Description = "Another build settings file" };
        var package = new Option<string?>("--package") { Description = "Package directory (default: content/package of this checkout)" };
        var offline = new Option<bool>("--offline") { Description = "No network: no code update; scripts from the last code update, else the packaged ones" };
        var packaged = new Option<bool>("--packaged") { Description = "No network, and only the scripts packaged with the build (stored downloads are ignored)" };
        var cdn = new Option<string?>("--cdn") { Description = "Boot against an external publisher at this base URL" };
        var scene = new Option<string?>("--scene") { Description = "Start another scene of the package (e.g. Gallery)" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame before quitting (needs the window)" };
        var window = new Option<string?>("--window") { Description = "Open the window at this size, e.g. 1000x700 (default: 9:16 fitted to the screen)" };
        var lua = new Option<string?>("--lua") { Description = "Headless script run: an offline boot in which FILE replaces the entry script" };
        var verbose = new Option<bool>("--verbose") { Description = "Echo every log line to the console, with stack traces" };
        var noReload = new Option<bool>("--no-reload") { Description = "Do not reload changed scripts while the game runs" };
        var holdBoot = new Option<double?>("--hold-boot") { Description = "Hold the boot screen for S seconds of game time before the code update downloads" };
        var logViewer = new Option<bool>("--log-viewer") { Description = "Make the in-game log viewer (F12) available in any run" };
        var stopOnError = new Option<bool>("--stop-on-error") { Description = "Show the error screen and stop the failing script callbacks on a script error in any run (the development run does by default)" };

        var uiTest = new Option<string?>("--ui-test") { Description = "Replay a recorded UI test (JSON file); headless unless --screenshot-on-failure; exit 0 when every step passed, else 1" };
        var screenshotOnFailure = new Option<string?>("--screenshot-on-failure") { Description = "With --ui-test: run in the window and write a PNG of a failing step to DIR" };

        var debugPort = new Option<int?>("--debug-port") { Description = "Serve the script debugger (Debug Adapter Protocol) on 127.0.0.1:PORT" };
        var debugWait = new Option<bool>("--debug-wait") { Description = "With --debug-port: the scripts wait until a debugger client has attached" };

        var root = new RootCommand("Gem Garden: a tile-matching game on a Lua scripting host")
        {
            headless, frames, seconds, data, settings, package, offline, packaged, cdn, scene, screenshot, window, lua, verbose, noReload, holdBoot, logViewer, stopOnError, uiTest, screenshotOnFailure, debugPort, debugWait,
        };
        root.SetAction(result =>
        {
            if (result.GetValue(frames) is < 0 || result.GetValue(seconds) is < 0 || result.GetValue(holdBoot) is < 0)
            {
                Console.Error.WriteLine("--frames, --seconds and --hold-boot take a number of 0 or more.");
                return GameLauncher.ExitStartFailed;
            }
            if (result.GetValue(debugPort) is < 0 or > 65535 || (result.GetValue(debugWait) && result.GetValue(debugPort) is null))
            {
                Console.Error.WriteLine("--debug-port takes a port from 0 to 65535; --debug-wait needs --debug-port.");
                return GameLauncher.ExitStartFailed;
            }
            return GameLauncher.Run(new LaunchOptions
            {
                Headless = result.GetValue(headless),
                Frames = result.GetValue(frames),
                Seconds = result.GetValue(seconds),
                DataDirectory = result.GetValue(data),
                SettingsFile = result.GetValue(settings),
                PackageDirectory = result.GetValue(package),
                Offline = result.GetValue(offline),
                PackagedOnly = result.GetValue(packaged),
                CdnBaseUrl = result.GetValue(cdn),
                Scene = result.GetValue(scene),
                ScreenshotPath = result.GetValue(screenshot),
                LuaFile = result.GetValue(lua),
                Verbose = result.GetValue(verbose),
                NoReload = result.GetValue(noReload),
                HoldBoot = result.GetValue(holdBoot),
                LogViewer = result.GetValue(logViewer),
                StopOnError = result.GetValue(stopOnError),
                WindowSize = result.GetValue(window),
                UiTestFile = result.GetValue(uiTest),
                ScreenshotOnFailureDirectory = result.GetValue(screenshotOnFailure),
                DebugPort = result.GetValue(debugPort),
                DebugWait = result.GetValue(debugWait),
            });
        });
        var parse = root.Parse(args);
        // Usage errors exit 2, like every other failure to start; 1 is kept for script errors.
        if (parse.Errors.Count > 0)
        {
            foreach (var error in parse.Errors) Console.Error.WriteLine(error.Message);
            Console.Error.WriteLine("See --help for the options.");
            return GameLauncher.ExitStartFailed;
        }
        return parse.Invoke();
    }
}
