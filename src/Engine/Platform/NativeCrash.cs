using System.Runtime.InteropServices;

namespace Engine.Platform;

/// <summary>
/// Forces the process to die of a native memory fault, the way a real crash would, so crash reporting can
/// be checked end to end. Whatever listens to <see cref="Crashing"/> (the crash-reporting SDK) runs first,
/// on the calling thread, because nothing runs after the fault.
/// </summary>
public static class NativeCrash
{
    /// <summary>Raised just before the fault with a short description of the crash.</summary>
    public static event Action<string>? Crashing;

    /// <summary>Writes to an unmapped address in native code. Does not return.</summary>
    public static void AccessViolation()
    {
        const string what = "forced native crash (access violation)";
        EngineLog.Error("[Crash] " + what);
        foreach (var handler in Crashing?.GetInvocationList() ?? [])
        {
            try
            {
                ((Action<string>)handler)(what);
            }
            catch (Exception e)
            {
                Console.Error.WriteLine("[Crash] a crash listener failed: " + e.Message);
            }
        }
        Console.Out.Flush();
        Console.Error.Flush();
        Fault();
        Environment.FailFast(what); // not reached where the fault kills the process
    }

    private static void Fault()
    {
        if (OperatingSystem.IsWindows())
        {
            Environment.FailFast("forced native crash (access violation)");
            return;
        }
        // A fault inside native code is not turned into a managed exception: the process dies of the signal.
        memset(new IntPtr(16), 0, 64);
    }

    [DllImport("libc", EntryPoint = "memset")]
    private static extern IntPtr memset(IntPtr destination, int value, nuint count);
}
