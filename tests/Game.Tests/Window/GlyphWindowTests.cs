using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Desktop;
using Engine.UI;
using Raylib_cs;

namespace Game.Tests.Window;

/// <summary>A test that needs the real window: skipped unless there is a display or Xvfb to make one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!VirtualDisplay.CanOpenWindow)
            Skip = "Needs a window: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb)";
    }
}

/// <summary>An engine for a window test over an empty package in <paramref name="temp"/>, clocks virtual.</summary>
internal static class WindowTestEngine
{
    public static EngineRuntime Create(string temp)
    {
        Directory.CreateDirectory(Path.Combine(temp, "package", "Resources"));
        return EngineRuntime.Create(new EngineOptions
        {
            PackageDirectory = Path.Combine(temp, "package"),
            PersistentDirectory = Path.Combine(temp, "data"),
            VirtualRealTime = true,
        });
    }
}

/// <summary>
/// Uses DISPLAY when set, otherwise starts an Xvfb screen of its own for this process, on a display number
/// drawn at random from a wide range: test runs on one machine may share /tmp (where X servers keep their
/// locks) without seeing each other's processes, and one taking another's low, "free" number would take
/// its display away mid-run.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _xvfb;

    public static bool CanOpenWindow =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || Xvfb is not null;

    private static string? Xvfb =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);

    /// <param name="waitUntilReachable">False: return as soon as the server process runs, before it takes
    /// clients (for tests of what meets a display that is still starting).</param>
    public VirtualDisplay(bool waitUntilReachable = true)
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        for (var attempt = 0; attempt < 10 && _xvfb is null; attempt++)
        {
            var number = Random.Shared.Next(1000, 60000);
            if (File.Exists($"/tmp/.X{number}-lock")) continue;
            var info = new ProcessStartInfo(Xvfb!) { RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { ":" + number, "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
                info.ArgumentList.Add(a);
            var xvfb = Process.Start(info)!;
            xvfb.ErrorDataReceived += (_, e) => { if (e.Data is not null) ServerLog.Enqueue(e.Data); };
            xvfb.BeginErrorReadLine();
            // The window library reads the process's native environment, which Environment.SetEnvironmentVariable does not change.
            SetEnv("DISPLAY", ":" + number);
            if (!waitUntilReachable)
            {
                _xvfb = xvfb;
                break;
            }
            // Used only once a client gets through: the window library crashes where it finds no display.
            var watch = Stopwatch.StartNew();
            while (Engine.Desktop.WindowLibraryGuard.MissingDisplay() is not null && !xvfb.HasExited && watch.Elapsed < TimeSpan.FromSeconds(10))
                Thread.Sleep(50);
            if (Engine.Desktop.WindowLibraryGuard.MissingDisplay() is null && !xvfb.HasExited)
            {
                _xvfb = xvfb;
                break;
            }
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.Dispose();
            UnsetDisplay();
        }
        if (_xvfb is null) throw new InvalidOperationException("Xvfb did not start a display:\n" + string.Join("\n", ServerLog));
    }

    /// <summary>What the server said on its standard error.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<string> ServerLog { get; } = new();

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int NativeSetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int NativeUnsetEnv(string name);

    private static void SetEnv(string name, string value)
    {
        if (NativeSetEnv(name, value, 1) != 0) throw new InvalidOperationException("setenv " + name + " failed");
        Environment.SetEnvironmentVariable(name, value);
    }

    public void Dispose()
    {
        if (_xvfb is null) return;
        if (!_xvfb.HasExited) _xvfb.Kill(entireProcessTree: true);
        _xvfb.Dispose();
        // The display is gone: the next window test starts one of its own.
        UnsetDisplay();
    }

    private static void UnsetDisplay()
    {
        NativeUnsetEnv("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
    }
}

/// <summary>
/// Labels in the real window whose font has seen only a few characters, with new ones arriving frame after
/// frame, draw exactly like the same text in a font whose atlas was filled with every character first.
/// </summary>
[Collection("Window")]
public sealed unsafe class GlyphWindowTests
{
    private static readonly string FontPath = Path.Combine(FindPackage(), "Resources", "Fonts", "GameUI.ttf");

    /// <summary>Text shown by both labels, one stage after another: a digit, a second one, more, then a CJK character.</summary>
    private static readonly string[] Stages = ["4", "45", "4567", "4567关"];

    private const int Width = 540, Height = 960;

    [WindowFact]
    public void Few_character_atlases_draw_every_glyph_like_a_preloaded_one()
    {
        using var display = new VirtualDisplay();
        var temp = Path.Combine(Path.GetTempPath(), "glyph-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(temp, "package", "Resources"));
        var shots = Environment.GetEnvironmentVariable("GLYPH_WINDOW_SHOTS") ?? Path.Combine(temp, "shots");
        try
        {
            using var runtime = EngineRuntime.Create(new EngineOptions
            {
                PackageDirectory = Path.Combine(temp, "package"),
                PersistentDirectory = Path.Combine(temp, "data"),
                VirtualRealTime = true,
            });
            var backend = DesktopHost.Open(runtime, "Glyph atlas check", Width, Height);
            var canvas = SceneObject.CreateUI("Canvas").AddComponent<Canvas>();
            // The same file as two fonts: each keeps its own atlas.
            var few = Label(canvas, "Few", new FontAsset("few", FontPath), top: true);
            var full = Label(canvas, "Full", new FontAsset("full", FontPath), top: false);
            full.Text = string.Concat(Enumerable.Range(33, 94).Select(c => (char)c)) + "关中錯";
            few.Text = "";

            var frame = 0;
            var paths = new List<string>();
            DesktopHost.Run(runtime, "Glyph atlas check", () =>
            {
                // The first three frames fill the reference font's atlas; then each stage is shown for three frames.
                var stage = frame / 3 - 1;
                if (frame % 3 == 0 && stage >= 0 && stage < Stages.Length) few.Text = full.Text = Stages[stage];
                if (frame % 3 == 2 && stage >= 0 && stage < Stages.Length)
                {
                    var path = Path.Combine(shots, $"stage{stage}.png");
                    backend.Screenshot(path);
                    paths.Add(path);
                }
                frame++;
            }, frames: 3 * Stages.Length + 3);

            Assert.Equal(Stages.Length, paths.Count);
            var inked = 0;
            var faults = new List<string>();
            for (var s = 0; s < Stages.Length; s++)
            {
                var (ink, differing) = CompareHalves(paths[s]);
                if (ink <= inked) faults.Add($"stage {s} (\"{Stages[s]}\") draws no more ink ({ink} pixels) than the one before ({inked})");
                if (differing > 0) faults.Add($"stage {s} (\"{Stages[s]}\"): {differing} pixels differ from the preloaded font's drawing ({paths[s]})");
                inked = ink;
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("GLYPH_WINDOW_SHOTS") is null)
                try { Directory.Delete(temp, true); } catch (IOException) { }
        }
    }

    private static TextLabel Label(Canvas canvas, string name, FontAsset font, bool top)
    {
        var so = SceneObject.CreateUI(name, canvas.SceneObject.Transform);
        var rt = so.RectTransform!;
        rt.AnchorMin = new Vector2(0, top ? 0.5f : 0f);
        rt.AnchorMax = new Vector2(1, top ? 1f : 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeOffset = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        var label = so.AddComponent<TextLabel>();
        label.Font = font;
        label.FontSize = 60;
        label.Wrap = false;
        label.Alignment = Alignment.MiddleCenter;
        return label;
    }

    /// <summary>Pixels in the upper half that are not background, and upper-half pixels unlike the one half a screen below.</summary>
    private static (int Ink, int Differing) CompareHalves(string path)
    {
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width == Width && image.Height == Height, $"screenshot {path} is {image.Width}×{image.Height}");
        var px = Raylib.LoadImageColors(image);
        try
        {
            var background = px[0];
            int ink = 0, differing = 0;
            for (var y = 0; y < Height / 2; y++)
            for (var x = 0; x < Width; x++)
            {
                var a = px[y * Width + x];
                var b = px[(y + Height / 2) * Width + x];
                if (Math.Abs(a.R - background.R) + Math.Abs(a.G - background.G) + Math.Abs(a.B - background.B) > 60) ink++;
                if (Math.Abs(a.R - b.R) > 8 || Math.Abs(a.G - b.G) > 8 || Math.Abs(a.B - b.B) > 8) differing++;
            }
            return (ink, differing);
        }
        finally
        {
            Raylib.UnloadImageColors(px);
            Raylib.UnloadImage(image);
        }
    }

    private static string FindPackage()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "package");
            if (Directory.Exists(Path.Combine(candidate, "Resources", "Fonts"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/package not found above the test directory");
    }
}
