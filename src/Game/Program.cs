using System.CommandLine;
using Engine;

namespace Game;

/// <summary>The command line of the game executable.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "No window: frames are stepped as fast as possible at a fixed 1/60 s" };
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames" };
        var seconds = new Option<double?>("--seconds") { Description = "Quit after S seconds of game time" };
        var data = new Option<string?>("--data") { Description = "Persistent data directory" };
        var settings = new Option<string?>("--settings") { Description = "Another build settings file" };
        var package = new Option<string?>("--package") { Description = "Package directory (default: content/package of this checkout)" };
        var offline = new Option<bool>("--offline") { Description = "Offline build: packaged scripts only, no code update" };
        var cdn = new Option<string?>("--cdn") { Description = "Boot against an external publisher at this base URL" };
        var scene = new Option<string?>("--scene") { Description = "Start another scene of the package (e.g. Gallery)" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame before quitting (needs the window)" };
        var window = new Option<string?>("--window") { Description = "Open the window at this size, e.g. 1000x700 (default: 9:16 fitted to the screen)" };
        var lua = new Option<string?>("--lua") { Description = "Headless script run: an offline boot in which FILE replaces the entry script" };

        var uiTest = new Option<string?>("--ui-test") { Description = "Replay a recorded UI test (JSON file); headless unless --screenshot-on-failure; exit 0 when every step passed, else 1" };
        var screenshotOnFailure = new Option<string?>("--screenshot-on-failure") { Description = "With --ui-test: run in the window and write a PNG of a failing step to DIR" };

        var root = new RootCommand("Gem Garden: a tile-matching game on a Lua scripting host")
        {
            headless, frames, seconds, data, settings, package, offline, cdn, scene, screenshot, lua, window, uiTest, screenshotOnFailure,
        };
        root.SetAction(parse => GameLauncher.Run(new LaunchOptions
        {
            Headless = parse.GetValue(headless),
            Frames = parse.GetValue(frames),
            Seconds = parse.GetValue(seconds),
            DataDirectory = parse.GetValue(data),
            SettingsFile = parse.GetValue(settings),
            PackageDirectory = parse.GetValue(package),
            Offline = parse.GetValue(offline),
            CdnBaseUrl = parse.GetValue(cdn),
            Scene = parse.GetValue(scene),
            ScreenshotPath = parse.GetValue(screenshot),
            LuaFile = parse.GetValue(lua),
            WindowSize = parse.GetValue(window),
            UiTestFile = parse.GetValue(uiTest),
            ScreenshotOnFailureDirectory = parse.GetValue(screenshotOnFailure),
        }));
        return root.Parse(args).Invoke();
    }
}
