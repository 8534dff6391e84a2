using System.Diagnostics;
using System.Numerics;
using Engine.Audio;
using Engine.Drawing;
using Engine.Input;
using Engine.Platform;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The desktop window: opens it (default 540 × 960, resizable, vsync), installs the UI with the Raylib
/// backend, and runs the engine's frames until the window closes, a quit is requested or a limit passes.
/// Losing focus or minimising pauses the engine; getting it back resumes it.
/// </summary>
public static class DesktopHost
{
    public const int DefaultWidth = 540, DefaultHeight = 960;

    private static RaylibBackend? _backend;

    /// <summary>
    /// Opens the window and installs the UI, input and drawing services. Call once, before loading scenes.
    /// Without a size the window takes the default shape, fitted to the screen (<see cref="FitToScreen"/>);
    /// a size given is used as it is.
    /// </summary>
    public static RaylibBackend Open(EngineRuntime runtime, string title, int? width = null, int? height = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (_backend is not null) throw new InvalidOperationException("The window is already open");
        Raylib.SetTraceLogLevel(TraceLogLevel.Info); // through the engine log: warnings and errors on the console, the rest in the log file
        // Our own connection stays open until the window library has its own, so that the display cannot
        // reset between the check and the library's connect (which it does not survive).
        using (var display = WindowLibraryGuard.ConnectDisplay(out var reason))
        {
            if (reason is not null) throw new InvalidOperationException("The window cannot be opened: " + reason);
            WindowLibraryGuard.Install();
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
            Raylib.InitWindow(width ?? DefaultWidth, height ?? DefaultHeight, title);
        }

        // Vsync is only a hint (a virtual display ignores it): cap the frame rate so the game runs at 60 fps anyway.
        Raylib.SetTargetFPS(60);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?)");
        Raylib.SetWindowMinSize(180, 320);
        var monitor = Raylib.GetCurrentMonitor();
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (width is null && height is null && mw > 0 && mh > 0)
        {
            var (w, h) = FitToScreen(DefaultWidth, DefaultHeight, mw, mh);
            if (w != DefaultWidth || h != DefaultHeight) Raylib.SetWindowSize(w, h);
            Raylib.SetWindowPosition((mw - w) / 2, Math.Max(0, (mh - h) / 2));
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the UI's cancel key, not a way out
        _backend = new RaylibBackend();
        EnginePlatform.Install(runtime, new WindowPlatform(_backend));
        return _backend;
    }

    /// <summary>
    /// While the frame loop does not run because the scripts are held (stopped in the script debugger, or
    /// waiting for its client), this keeps the window answering the desktop (its events are read, so it
    /// is not taken for hung) and showing the last frame; closing the window asks the engine to quit, which
    /// lets held scripts go on. Call it about once a frame; the frame-rate cap paces it. Nothing without a window.
    /// </summary>
    public static void KeepAliveWhileHeld(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (_backend is not { } backend) return;
        backend.PresentLastFrame();
        if (Raylib.WindowShouldClose() && runtime.QuitCode is null) runtime.RequestQuit(0);
    }

    /// <summary>The share of the screen a window may take: room for the task bar and the title bar.</summary>
    public const double WorkArea = 0.9;

    /// <summary>
    /// The window size for a screen of <paramref name="screenWidth"/> × <paramref name="screenHeight"/>: the
    /// preferred size's shape (portrait 9:16 by default), as large as the preferred size allows, never larger
    /// than the work area of the screen.
    /// </summary>
    public static (int Width, int Height) FitToScreen(int preferredWidth, int preferredHeight, int screenWidth, int screenHeight)
    {
        var maxW = (int)(screenWidth * WorkArea);
        var maxH = (int)(screenHeight * WorkArea);
        var aspect = (double)preferredWidth / preferredHeight;
        var h = Math.Min(preferredHeight, maxH);
        var w = (int)Math.Round(h * aspect);
        if (w > maxW)
        {
            w = maxW;
            h = (int)Math.Round(w / aspect);
        }
        return (Math.Max(180, w), Math.Max(320, h));
    }

    /// <summary>Whether the window is open (false in headless runs).</summary>
    public static bool IsWindowOpen => _backend is not null;

    /// <summary>Whether the window covers the whole screen.</summary>
    public static bool IsFullscreen => _backend is not null && (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen());

    /// <summary>Switches the window to fullscreen or back; nothing without a window.</summary>
    public static void SetFullscreen(bool on)
    {
        if (_backend is not null && IsFullscreen != on) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>F9 and Alt+Enter switch between the window and fullscreen.</summary>
    private static void ToggleFullscreenOnKey()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F9) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) SetFullscreen(!IsFullscreen);
    }

    /// <summary>Sound through the device when there is one; otherwise the silent output, which says why in the log.</summary>
    /// <summary>
    /// Runs frames in the window (opening it first when <see cref="Open"/> was not called). Before each frame
    /// <paramref name="perFrame"/> runs. Ends when the window is closed, the engine is asked to quit, after
    /// <paramref name="frames"/> frames or <paramref name="seconds"/> of game time; then writes the last frame
    /// to <paramref name="screenshotPath"/> when given, shuts the engine down and closes the window.
    /// Returns the engine's quit code (0 when the window or a limit ended the run).
    /// </summary>
    public static int Run(EngineRuntime runtime, string title, Action? perFrame = null, int? frames = null, float? seconds = null, string? screenshotPath = null)
    {
        var backend = _backend ?? Open(runtime, title);
        var ran = 0;
        double elapsed = 0;
        try
        {
            while (!Raylib.WindowShouldClose() && runtime.QuitCode is null)
            {
                if (frames is { } f && ran >= f) break;
                if (seconds is { } s && elapsed >= s - 1e-6) break;
                ToggleFullscreenOnKey();
                perFrame?.Invoke();
                // The first frame has no previous frame time; long stalls are capped so the game does not jump.
                var dt = ran == 0 ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
                runtime.RunFrame(dt);
                if (ran == 0) EngineLog.Info("[Desktop] first frame in the window");
                ran++;
                elapsed += dt;
            }
            if (screenshotPath is not null)
            {
                try
                {
                    backend.Screenshot(screenshotPath);
                }
                catch (IOException e)
                {
                    EngineLog.Error("[Desktop] " + e.Message);
                    runtime.RequestQuit(1);
                }
            }
            return runtime.QuitCode ?? 0;
        }
        finally
        {
            runtime.Shutdown();
            backend.Dispose();
            Raylib.CloseWindow();
            _backend = null;
        }
    }
}

/// <summary>
/// The window as the engine's platform: drawing through Raylib, the window's input and focus, its graphics
/// device, the desktop clipboard and URL opener, and the sound device (opened at once; silent without one).
/// </summary>
internal sealed class WindowPlatform(RaylibBackend backend) : IPlatformBackend
{
    public IRenderBackend Drawing => backend;

    public ISystemServices System { get; } = new DesktopSystemServices();

    public IAudioOutput OpenAudio(out string? silentReason)
    {
        var device = RaylibAudioOutput.TryOpen(48000, out var reason);
        silentReason = device is null ? reason : null;
        return device ?? (IAudioOutput)new SilentAudioOutput();
    }

    public void Attach(EngineRuntime runtime)
    {
        runtime.SetService(GraphicsDeviceQuery.Read());
        runtime.AddSystem(FramePhase.Input, new RaylibInput(runtime));
        _ = AudioSystem.Current; // the window opens its sound device with itself
    }
}

/// <summary>Feeds the engine's input state from the window each frame and reports focus changes as pause and resume.</summary>
internal sealed class RaylibInput(EngineRuntime runtime) : IFrameSystem
{
    private static readonly (KeyboardKey Key, KeyCode Code)[] Keys = BuildKeys();

    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        for (var i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (var i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Digit0 + i));
        for (var i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        list.Add((KeyboardKey.Up, KeyCode.Up));
        list.Add((KeyboardKey.Down, KeyCode.Down));
        list.Add((KeyboardKey.Left, KeyCode.Left));
        list.Add((KeyboardKey.Right, KeyCode.Right));
        list.Add((KeyboardKey.Enter, KeyCode.Return));
        list.Add((KeyboardKey.Escape, KeyCode.Escape));
        list.Add((KeyboardKey.Space, KeyCode.Space));
        list.Add((KeyboardKey.Backspace, KeyCode.Backspace));
        list.Add((KeyboardKey.Tab, KeyCode.Tab));
        list.Add((KeyboardKey.Delete, KeyCode.Delete));
        list.Add((KeyboardKey.Home, KeyCode.Home));
        list.Add((KeyboardKey.End, KeyCode.End));
        list.Add((KeyboardKey.PageUp, KeyCode.PageUp));
        list.Add((KeyboardKey.PageDown, KeyCode.PageDown));
        list.Add((KeyboardKey.LeftShift, KeyCode.LeftShift));
        list.Add((KeyboardKey.RightShift, KeyCode.RightShift));
        list.Add((KeyboardKey.LeftControl, KeyCode.LeftControl));
        list.Add((KeyboardKey.RightControl, KeyCode.RightControl));
        list.Add((KeyboardKey.LeftAlt, KeyCode.LeftAlt));
        list.Add((KeyboardKey.RightAlt, KeyCode.RightAlt));
        return list.ToArray();
    }

    private bool _hadFocus = true;
    private readonly HashSet<KeyboardKey> _queued = new();

    public void RunPhase(FramePhase phase)
    {
        var state = Engine.Input.Input.State;
        var h = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        state.MousePosition = new Vector2(mouse.X, h - mouse.Y);
        for (var b = 0; b < 3; b++)
        {
            var button = (MouseButton)b;
            state.SetMouseButton(b, Raylib.IsMouseButtonDown(button), Raylib.IsMouseButtonPressed(button), Raylib.IsMouseButtonReleased(button));
        }
        state.ScrollDelta = Raylib.GetMouseWheelMoveV();
        // A key pressed and released between two frames (a quick tap on a slow frame) is up again by now, so
        // its press shows only in the window library's queue of pressed keys.
        _queued.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _queued.Add((KeyboardKey)k);
        foreach (var (key, code) in Keys) state.SetKey(code, Raylib.IsKeyDown(key), Raylib.IsKeyPressed(key) || _queued.Contains(key), Raylib.IsKeyReleased(key));
        var ch = Raylib.GetCharPressed();
        if (ch != 0)
        {
            var typed = new System.Text.StringBuilder();
            for (; ch != 0; ch = Raylib.GetCharPressed()) typed.Append(char.ConvertFromUtf32(ch));
            state.TypedText = typed.ToString();
        }
        var focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (focused != _hadFocus)
        {
            _hadFocus = focused;
            runtime.SetPaused(!focused);
        }
    }
}

/// <summary>The desktop clipboard, and web pages opened with the desktop's handler (xdg-open, open, explorer) without a shell.</summary>
internal sealed class DesktopSystemServices : ISystemServices
{
    public string GetClipboard() => Raylib.GetClipboardText_() ?? "";

    public void SetClipboard(string text) => Raylib.SetClipboardText(text ?? "");

    public void OpenUrl(string url)
    {
        var uri = SystemServices.ValidateWebUrl(url);
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false };
        info.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var p = Process.Start(info);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            EngineLog.Error($"[Desktop] cannot open '{uri.AbsoluteUri}': {opener} is not available ({e.Message})");
        }
    }
}
