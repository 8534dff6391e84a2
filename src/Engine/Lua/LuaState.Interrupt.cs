using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Engine.Lua.LuaNative;

namespace Engine.Lua;

// Interrupting a running script from outside (a termination request while a script loops).
public sealed unsafe partial class LuaState
{
    private const int MaskCount = 8;

    // Once armed, the error comes back at every instruction: a script that catches it (pcall in a loop)
    // meets it again at the first instruction after the catch, so it leaves every frame in the end.
    private const int InterruptEvery = 1;

    private readonly object _interruptGate = new();
    private volatile string? _interruptReason;

    /// <summary>True from <see cref="Interrupt"/> until <see cref="CancelInterrupt"/>.</summary>
    public bool IsInterrupted => _interruptReason is not null;

    /// <summary>
    /// Makes the script running on the main Lua thread raise an error with <paramref name="reason"/> at its
    /// next instruction and again at every instruction after, so that a script that loops (or catches the
    /// error and loops on) gives control back to the host. Safe from any thread, also while no script
    /// runs (the next one is interrupted). Lasts until <see cref="CancelInterrupt"/>. A debug hook the
    /// scripts set on the main thread is replaced. Coroutines other than the main thread are not interrupted.
    /// </summary>
    public void Interrupt(string reason)
    {
        ArgumentNullException.ThrowIfNull(reason);
        lock (_interruptGate)
        {
            if (_disposed) return;
            _interruptReason = reason;
            // Setting a hook is the one Lua call meant to be made while another thread runs the state.
            lua_sethook(L, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)&InterruptHook, MaskCount, 1);
        }
    }

    /// <summary>Ends an interrupt; later script calls run normally again. Main thread only.</summary>
    public void CancelInterrupt()
    {
        Enter();
        lock (_interruptGate)
        {
            _interruptReason = null;
            if (lua_gethook(L) == (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)&InterruptHook) lua_sethook(L, IntPtr.Zero, 0, 0);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void InterruptHook(IntPtr l, IntPtr debugRecord)
    {
        LuaState? state = null;
        foreach (var s in _states)
            if (s is not null && s.L == l) state = s;
        var reason = state?._interruptReason;
        if (state is null || state._closing || reason is null)
        {
            lua_sethook(l, IntPtr.Zero, 0, 0);
            return;
        }
        state.RaiseFromHook(l, reason);
    }

    // As Raise, but from inside a hook: the stack belongs to the running Lua function, so only values pushed
    // here are taken off again. The raise hook calls the glue's raise at the next instruction; once the
    // error is raised the interrupt hook is put back, to catch a script that goes on.
    private void RaiseFromHook(IntPtr l, string reason)
    {
        _pendingError = reason;
        _lastHostException = null;
        _savedHooks.Push(new SavedHook(l, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)&InterruptHook, MaskCount, InterruptEvery));
        lua_sethook(l, RaiseHook.Hook, MaskCount, 1);
    }
}
