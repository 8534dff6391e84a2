using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Keeps the window library to what the engine asks of it: it must not write screenshot files of its own
/// accord when F12 (the log viewer's key) is pressed, and without a display it must not be started at all,
/// because it crashes the process instead of failing.
/// </summary>
public static unsafe partial class WindowLibraryGuard
{
    [ThreadStatic] private static bool _ownWrite;

    /// <summary>
    /// Why no window can be opened here, or null when a display is reachable (or this platform needs none).
    /// On Linux it opens and closes a connection to the X display named by DISPLAY.
    /// </summary>
    public static string? MissingDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "there is no display (DISPLAY is not set)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 client library (libX11.so.6) is not installed";
        try
        {
            var open = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var connection = open(null);
            if (connection == IntPtr.Zero) return $"the display '{display}' cannot be reached";
            close(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    /// <summary>Routes the window library's file writes through the engine; call once before the window opens.</summary>
    internal static void Install() => Raylib.SetSaveFileDataCallback(&Save);

    /// <summary>Runs <paramref name="write"/>, during which the window library's writes are the engine's own.</summary>
    internal static T OwnWrite<T>(Func<T> write)
    {
        _ownWrite = true;
        try
        {
            return write();
        }
        finally
        {
            _ownWrite = false;
        }
    }

    [GeneratedRegex(@"^screenshot\d+\.png$", RegexOptions.IgnoreCase)]
    private static partial Regex LibraryScreenshot();

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static CBool Save(sbyte* fileName, void* data, int size)
    {
        var path = Marshal.PtrToStringUTF8((IntPtr)fileName) ?? "";
        if (!_ownWrite && LibraryScreenshot().IsMatch(Path.GetFileName(path))) return false;
        try
        {
            using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
            file.Write(new ReadOnlySpan<byte>(data, size));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("[Desktop] cannot write '" + path + "': " + e.Message);
            return false;
        }
    }
}
