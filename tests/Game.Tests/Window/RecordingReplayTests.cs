using System.Diagnostics;
using System.Text.RegularExpressions;
using TestSupport;

namespace Game.Tests.Window;

/// <summary>A window test that moves the X mouse and presses keys with xdotool: skipped where Xvfb or xdotool is missing.</summary>
public sealed class XInputFactAttribute : FactAttribute
{
    public XInputFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb") || !File.Exists("/usr/bin/xdotool"))
            Skip = "Needs Xvfb and xdotool (apt-get install xvfb xdotool; .ci/run installs them)";
    }
}

/// <summary>
/// A UI test recorded as docs/ui-tests.md says, by a player at the window: a new data directory, F1, the
/// privacy terms and the sign-in answered, a tap on the title's settings button, F1. The recording leaves
/// the platform's prompts out and replays as it was made.
/// </summary>
[Collection("Window")]
public sealed class RecordingReplayTests : IDisposable
{
    private static readonly Regex Saved = new(@"recording stopped: (\d+) steps saved to (.+\.json)$");
    private readonly string _dir = Directory.CreateTempSubdirectory("recording-replay-").FullName;
    private ChildDisplay? _x;
    private string _display = "";

    public void Dispose()
    {
        _x?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [XInputFact]
    public async Task A_recording_made_from_a_new_data_directory_replays()
    {
        // A screen tall enough for the window at the layout's own size, on a display number Xvfb picks itself.
        _x = ChildDisplay.Start("1280x1400x24");
        _display = _x.Name;

        var data = Path.Combine(_dir, "new-player");
        using var game = ChildGame.StartWithEnvironment(new Dictionary<string, string?> { ["DISPLAY"] = _display, ["LANG"] = "en_US.UTF-8", ["LC_ALL"] = "en_US.UTF-8" },
            "--package", Repo.Package, "--data", data, "--window", "720x1280", "--no-reload");
        await game.WaitForAsync(l => l.Any(x => x.Contains("Scripts started")), TimeSpan.FromSeconds(120));
        await Task.Delay(3000); // the privacy terms are up
        var window = Xdo("search", "--name", "Gem Garden").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
        Xdo("windowfocus", "--sync", window);

        Xdo("key", "F1");
        await game.WaitForAsync(l => l.Any(x => x.Contains("[Verdo][Test] recording started (F1 stops it)")), TimeSpan.FromSeconds(10));
        // Canvas positions of the layouts at the window's own size: the terms' Agree, the sign-in's guest
        // button, the title's settings button (window pixels, from the top left).
        await Tap(window, 500, 935);
        await Tap(window, 219, 848);
        await Task.Delay(2000); // the title has faded in
        await Tap(window, 640, 80);
        Xdo("key", "F1");
        await game.WaitForAsync(l => l.Any(x => Saved.IsMatch(x)), TimeSpan.FromSeconds(10));

        var line = game.Lines.First(x => Saved.IsMatch(x));
        var path = Saved.Match(line).Groups[2].Value;
        var recorded = File.ReadAllText(path);
        Assert.Contains("/Game Canvas/Screens/Screen title/Settings", recorded);
        Assert.DoesNotContain("Personal Info Protect Tip Window", recorded);
        Assert.DoesNotContain("Sign-in Window", recorded);
        var log = File.ReadAllText(Path.Combine(data, "logs", "engine.log"));
        Assert.Contains("not recorded: /Canvas/Personal Info Protect Tip Window/Confirm Button", log);
        Assert.Contains("not recorded: /Sign-in Window/Panel/Guest Button", log);

        // Replayed headless on a data directory of its own, as CI replays the game's tests.
        var replay = GameProcess.Run(Path.Combine(_dir, "replay"), ["--ui-test", path],
            new Dictionary<string, string> { ["LANG"] = "en_US.UTF-8", ["LC_ALL"] = "en_US.UTF-8" }, timeoutSeconds: 300);
        var lines = replay.Stdout.Split('\n', StringSplitOptions.TrimEntries);
        Assert.True(replay.Code == 0, string.Join("\n", lines.Where(l => !l.StartsWith('['))) + replay.Stderr);
        Assert.Contains("PASS 1/2 Click button /Game Canvas/Screens/Screen title/Settings", lines);
        Assert.Contains("PASS 2/2 UI Add Settings", lines);
    }

    /// <summary>A tap held a little longer than a frame, as a finger or a mouse click is.</summary>
    private async Task Tap(string window, int x, int y)
    {
        Xdo("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        await Task.Delay(150);
        Xdo("mousedown", "1");
        await Task.Delay(250);
        Xdo("mouseup", "1");
        await Task.Delay(2000);
    }

    private string Xdo(params string[] args)
    {
        var info = new ProcessStartInfo("/usr/bin/xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = _display;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "xdotool " + string.Join(" ", args) + ": " + error);
        return output;
    }
}
