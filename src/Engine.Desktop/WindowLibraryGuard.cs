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
        using var connection = ConnectDisplay(out var reason);
        return reason;
    }

    /// <summary>
    /// As <see cref="MissingDisplay"/>, but the connection stays open until the result is disposed (null
    /// when there is none): a display whose last client leaves resets, and the window opened after the check
    /// would wait that out.
    /// </summary>
    public static IDisposable? HoldDisplay(out string? missing) => ConnectDisplay(out missing);

    /// <summary>How long a refused connection is tried again: an X server that has just lost its last client
    /// resets, and refuses connections for a moment while it does.</summary>
    private static readonly TimeSpan ResetWait = TimeSpan.FromSeconds(2);

    /// <summary>
    /// A connection to the display named by DISPLAY, kept open until disposed, or null with the reason in
    /// <paramref name="reason"/>. Held while the window library connects, it keeps the server from resetting
    /// in between (which it does when its last client leaves, refusing connections meanwhile): the window
    /// library does not fail when it cannot connect, it crashes the process. Off Linux it is null with no reason.
    /// </summary>
    internal static DisplayConnection? ConnectDisplay(out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "there is no display (DISPLAY is not set)";
            return null;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return null;
        }

        var open = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var connection = open(null);
            if (connection != IntPtr.Zero) return new DisplayConnection(x11, connection);
            if (waited.Elapsed >= ResetWait)
            {
                NativeLibrary.Free(x11);
                reason = $"the display '{display}' cannot be reached";
                return null;
            }

            Thread.Sleep(20);
        }
    }

    /// <summary>An open connection to the X display; disposing closes it.</summary>
    internal sealed class DisplayConnection : IDisposable
    {
        private readonly IntPtr _library;
        private IntPtr _connection;

        internal DisplayConnection(IntPtr library, IntPtr connection)
        {
            _library = library;
            _connection = connection;
        }

        public void Dispose()
        {
            if (_connection == IntPtr.Zero) return;
            var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(_library, "XCloseDisplay");
            close(_connection);
            _connection = IntPtr.Zero;
            NativeLibrary.Free(_library);
        }
    }

    /// <summary>
    /// Routes the window library's file writes and its log lines through the engine; call once before the
    /// window opens.
    /// </summary>
    internal static void Install()
    {
        Raylib.SetSaveFileDataCallback(&Save);
        Raylib.SetTraceLogCallback(&Trace);
    }

    // The library's lines join the engine log ("[Raylib] …"): its warnings and errors reach the console as
    // before, its information lines the log file. What it says of the screenshots it is kept from writing is
    // left out.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Trace(int level, sbyte* text, sbyte* args)
    {
        var message = Format(text, args);
        if (message.Contains("screenshot", StringComparison.OrdinalIgnoreCase) && !_ownWrite) return;
        switch ((TraceLogLevel)level)
        {
            case TraceLogLevel.Warning:
                EngineLog.Warning("[Raylib] " + message);
                break;
            case TraceLogLevel.Error:
            case TraceLogLevel.Fatal:
                EngineLog.Error("[Raylib] " + message);
                break;
            default:
                EngineLog.Info("[Raylib] " + message);
                break;
        }
    }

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

    // One pass over the argument list into a bounded buffer: a va_list may be read only once.
    [DllImport("libc", EntryPoint = "vsnprintf")]
    private static extern int NativeFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    private static string Format(sbyte* text, sbyte* args)
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
            return Marshal.PtrToStringUTF8(new IntPtr(text)) ?? "";
        const int Size = 1024;
        var buffer = stackalloc byte[Size];
        var length = NativeFormat(buffer, Size, text, args);
        return length < 0 ? Marshal.PtrToStringUTF8(new IntPtr(text)) ?? "" : Marshal.PtrToStringUTF8(new IntPtr(buffer), Math.Min(length, Size - 1));
    }

    [GeneratedRegex(@"^screenshot\d+\.png$", RegexOptions.IgnoreCase)]
    private static partial Regex LibraryScreenshot();

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static CBool Save(sbyte* fileName, void* data, int size)
    {
        var path = Marshal.PtrToStringUTF8((IntPtr)fileName) ?? "";
        // Reported as written, so that the library does not warn of a failed export on every F12.
        if (!_ownWrite && LibraryScreenshot().IsMatch(Path.GetFileName(path))) return true;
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
