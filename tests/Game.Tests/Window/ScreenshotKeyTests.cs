/*
 * Presses F12 in a real window and checks that the game sees the key while no screenshot000.png
 * appears. The test opens the window on a virtual display, and KeyWatch, a component in the scene,
 * counts the presses the engine reports. FakeKeyboard sends its events over its own connection to
 * the X display, so they reach the window through the X server. The fact attribute skips the test
 * where no window can be opened or libXtst is missing.
 */
using System.Runtime.InteropServices;
using Engine;
using Engine.Desktop;
using Engine.Input;

namespace Game.Tests.Window;

/// <summary>A window test that also presses keys in the display: needs the X test extension's library.</summary>
public sealed class KeyboardWindowFactAttribute : FactAttribute
{
    /// <summary>
    /// A non-null Skip makes xUnit report the test as skipped instead of running it. The display is
    /// checked first, so its reason wins when both are missing.
    /// </summary>
    public KeyboardWindowFactAttribute()
    {
        if (!VirtualDisplay.CanOpenWindow) Skip = "Needs a window: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb)";
        else if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libXtst.so.6", out _)) Skip = "Needs libXtst.so.6 to press keys in the display";
    }
}

/// <summary>F12 is the log viewer's key; in the real window it must not make the window library drop screenshots.</summary>
[Collection("Window")]
public sealed unsafe class ScreenshotKeyTests
{
    [KeyboardWindowFact]
    public void F12_reaches_the_game_and_writes_no_screenshot_file()
    {
        using var display = new VirtualDisplay();
        var xtst = NativeLibrary.Load("libXtst.so.6");
        var x11 = NativeLibrary.Load("libX11.so.6");
        // Both folders are watched; Distinct drops the second path when the two are the same.
        var candidates = new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory }
            .Select(d => Path.Combine(d, "screenshot000.png")).Distinct().ToList();
        // A file left from an earlier run would fail the check at the end. File.Delete does
        // nothing when the file is missing.
        foreach (var c in candidates) File.Delete(c);

        var temp = Directory.CreateTempSubdirectory("f12-window-").FullName;
        try
        {
            using var runtime = WindowTestEngine.Create(temp);
            DesktopHost.Open(runtime, "F12 check", 540, 960);
            var seen = new SceneObject("Key Watch").AddComponent<KeyWatch>();
            var keyboard = new FakeKeyboard(x11, xtst);
            var frame = 0;
            DesktopHost.Run(runtime, "F12 check", () =>
            {
                // Pointer into the window (focus follows it without a window manager), then F12 down and up.
                if (frame == 5) keyboard.MovePointer(640, 512);
                // The key stays down for four frames and fifteen more follow its release, which
                // gives the events time to pass through the X server.
                if (frame == 10) keyboard.Key(0xFFC9, down: true);
                if (frame == 14) keyboard.Key(0xFFC9, down: false);
                frame++;
            }, frames: 30);
            keyboard.Dispose();

            Assert.True(seen.F12Presses > 0, "the F12 press did not reach the game, so the check below proves nothing");
            Assert.All(candidates, c => Assert.False(File.Exists(c), c + " was written"));
        }
        finally
        {
            // The runtime is disposed on leaving the try block, so its folder is no longer in use
            // by it when it is deleted here.
            foreach (var c in candidates) File.Delete(c);
            Directory.Delete(temp, true);
        }
    }

    internal sealed class KeyWatch : Component
    {
        public int F12Presses { get; private set; }

        protected override void OnFrame()
        {
            if (Engine.Input.Input.KeyPressed(KeyCode.F12)) F12Presses++;
        }
    }

    /// <summary>Key and pointer events sent to the X display as if from the devices (the XTest extension).</summary>
    private sealed class FakeKeyboard : IDisposable
    {
        private readonly IntPtr _display;
        private readonly delegate* unmanaged[Cdecl]<IntPtr, int> _flush;
        private readonly delegate* unmanaged[Cdecl]<IntPtr, int> _close;
        private readonly delegate* unmanaged[Cdecl]<IntPtr, nuint, byte> _keycode;
        private readonly delegate* unmanaged[Cdecl]<IntPtr, uint, int, nuint, int> _key;
        private readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, int, nuint, int> _motion;

        public FakeKeyboard(IntPtr x11, IntPtr xtst)
        {
            var open = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            _flush = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
            _close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            _keycode = (delegate* unmanaged[Cdecl]<IntPtr, nuint, byte>)NativeLibrary.GetExport(x11, "XKeysymToKeycode");
            _key = (delegate* unmanaged[Cdecl]<IntPtr, uint, int, nuint, int>)NativeLibrary.GetExport(xtst, "XTestFakeKeyEvent");
            _motion = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, nuint, int>)NativeLibrary.GetExport(xtst, "XTestFakeMotionEvent");
            // A null name makes Xlib take the display from the DISPLAY variable; a zero result
            // means the connection failed.
            _display = open(null);
            Assert.True(_display != IntPtr.Zero, "the virtual display cannot be opened");
        }

        public void MovePointer(int x, int y)
        {
            // -1 keeps the screen the pointer is on, and the last 0 asks for no delay. Xlib
            // buffers requests, so without the flush the event could stay in this process.
            _motion(_display, -1, x, y, 0);
            _flush(_display);
        }

        public void Key(uint keysym, bool down)
        {
            // XTest takes keycodes, so the keysym is first looked up in the display's keyboard
            // map.
            _key(_display, _keycode(_display, keysym), down ? 1 : 0, 0);
            _flush(_display);
        }

        public void Dispose() => _close(_display);
    }
}
