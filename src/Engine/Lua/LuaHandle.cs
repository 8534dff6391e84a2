using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using static Engine.Lua.LuaNative;

namespace Engine.Lua;

/// <summary>
/// A reference from the host to a Lua value (a registry reference). Two handles to the same Lua value are
/// equal. Dispose gives the reference back at once; a handle that is only dropped is released by its
/// finaliser at the state's next <see cref="LuaState.Tick"/>. Using a handle after it or its state was
/// disposed throws <see cref="ObjectDisposedException"/>.
/// </summary>
public abstract class LuaHandle : IDisposable, IEquatable<LuaHandle>
{
    private static readonly ConcurrentDictionary<Type, Func<LuaState, int, IntPtr, LuaHandle>> Factories = new();

    private LuaState? _state;
    private int _reference;
    private readonly IntPtr _pointer;

    private protected LuaHandle(LuaState state, int reference, IntPtr pointer)
    {
        _state = state;
        _reference = reference;
        _pointer = pointer;
    }

    ~LuaHandle()
    {
        _state?.QueueRelease(_reference);
    }

    /// <summary>The state this handle points into.</summary>
    public LuaState State => _state ?? throw new ObjectDisposedException(GetType().Name, "The handle has been disposed.");

    public bool IsDisposed => _state == null || _state.IsDisposed;

    public void Dispose()
    {
        var state = _state;
        if (state == null) return;
        _state = null;
        GC.SuppressFinalize(this);
        state.Release(_reference);
    }

    /// <summary>Checks that the handle and its state are usable from this thread and returns the state.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private protected LuaState Use()
    {
        var state = _state;
        if (state == null) ThrowHandleDisposed();
        state!.Enter();
        return state;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void PushValue(IntPtr l) => lua_rawgeti(l, RegistryIndex, _reference);

    /// <summary>Pushes the value after checking the handle; used by conversions.</summary>
    internal void PushChecked(LuaState state, IntPtr l)
    {
        if (_state != state)
        {
            if (_state == null) ThrowHandleDisposed();
            // A handle kept from a state that is gone (one that was replaced) holds nothing any more: nil.
            if (_state!.IsDisposed)
            {
                lua_pushnil(l);
                return;
            }
            throw new InvalidOperationException("A handle cannot be passed to a different Lua state.");
        }

        lua_rawgeti(l, RegistryIndex, _reference);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private protected static void ThrowHandleDisposed() =>
        throw new ObjectDisposedException(nameof(LuaHandle), "The handle has been disposed.");

    public bool Equals(LuaHandle? other) =>
        other is not null && other._pointer == _pointer && ReferenceEquals(other._state, _state) && _state != null;

    public override bool Equals(object? obj) => obj is LuaHandle h && Equals(h);

    public override int GetHashCode() => _pointer.GetHashCode();

    public static bool operator ==(LuaHandle? a, LuaHandle? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(LuaHandle? a, LuaHandle? b) => !(a == b);

    /// <summary>True for the handle types that wrap Lua functions.</summary>
    internal static bool IsFunctionHandle(Type t) => typeof(LuaFunction).IsAssignableFrom(t);

    internal static LuaHandle Create(Type handleType, LuaState state, int reference, IntPtr pointer)
    {
        if (handleType == typeof(LuaFunction)) return new LuaFunction(state, reference, pointer);
        if (handleType == typeof(LuaTable)) return new LuaTable(state, reference, pointer);
        // Each handle type makes its own (New, below): a delegate to it costs no compiling, where a compiled
        // constructor call cost the boot a millisecond for every handle type it met.
        return Factories.GetOrAdd(handleType, static t =>
        {
            var make = t.GetMethod(nameof(LuaAction.New), BindingFlags.Static | BindingFlags.NonPublic, new[] { typeof(LuaState), typeof(int), typeof(IntPtr) })
                       ?? throw new InvalidOperationException(t + " is not a handle type.");
            return make.CreateDelegate<Func<LuaState, int, IntPtr, LuaHandle>>();
        })(state, reference, pointer);
    }
}

/// <summary>A Lua table seen from the host. Reads and writes are raw (no metamethods).</summary>
public sealed class LuaTable : LuaHandle
{
    internal LuaTable(LuaState state, int reference, IntPtr pointer) : base(state, reference, pointer)
    {
    }

    /// <summary>The raw length (border) of the table's sequence.</summary>
    public long Length
    {
        get
        {
            var s = Use();
            PushValue(s.L);
            var n = (long)lua_rawlen(s.L, -1);
            Pop(s.L, 1);
            return n;
        }
    }

    public T Get<T>(string key)
    {
        var s = Use();
        var top = Open(s.L);
        PushText(s.L, key);
        lua_rawget(s.L, -2);
        return Take<T>(s, top);
    }

    public T Get<T>(long index)
    {
        var s = Use();
        var top = Open(s.L);
        lua_rawgeti(s.L, -1, index);
        return Take<T>(s, top);
    }

    public void Set<T>(string key, T value)
    {
        var s = Use();
        var top = Open(s.L);
        try
        {
            PushText(s.L, key);
            LuaMarshal.Push(s, s.L, value);
            lua_rawset(s.L, -3);
        }
        finally
        {
            lua_settop(s.L, top);
        }
    }

    public void Set<T>(long index, T value)
    {
        var s = Use();
        var top = Open(s.L);
        try
        {
            LuaMarshal.Push(s, s.L, value);
            lua_rawseti(s.L, -2, index);
        }
        finally
        {
            lua_settop(s.L, top);
        }
    }

    /// <summary>Pushes the table and returns the stack top to restore.</summary>
    private int Open(IntPtr l)
    {
        var top = lua_gettop(l);
        PushValue(l);
        return top;
    }

    /// <summary>Converts the value on top of the stack and restores the stack top.</summary>
    private static T Take<T>(LuaState s, int top)
    {
        try
        {
            return LuaMarshal.Read<T>(s, s.L, -1);
        }
        finally
        {
            lua_settop(s.L, top);
        }
    }

    /// <summary>The function stored under <paramref name="key"/>, or null when that field is not a function.</summary>
    public LuaFunction? GetFunction(string key) => GetHandle<LuaFunction>(key, TFunction);

    private T? GetHandle<T>(string key, int luaType) where T : LuaHandle
    {
        var s = Use();
        var top = Open(s.L);
        PushText(s.L, key);
        var found = lua_rawget(s.L, -2) == luaType ? (T)s.CreateHandle(s.L, -1, typeof(T)) : null;
        lua_settop(s.L, top);
        return found;
    }

    /// <summary>The table stored under <paramref name="key"/>, or null when that field is not a table.</summary>
    public LuaTable? GetTable(string key) => GetHandle<LuaTable>(key, TTable);
}

/// <summary>
/// A Lua function seen from the host. The <c>Call</c> and <c>Invoke</c> overloads push their typed
/// arguments straight onto the Lua stack: numbers, flags, short texts, handles and host objects that Lua
/// already holds cost no managed allocation. A Lua error becomes a <see cref="LuaScriptException"/>.
/// </summary>
public class LuaFunction : LuaHandle
{
    internal LuaFunction(LuaState state, int reference, IntPtr pointer) : base(state, reference, pointer)
    {
    }

    public void Call()
    {
        var s = Use();
        Begin(s);
        Finish(s, 0);
    }

    public void Call<T1>(T1 a1)
    {
        var s = Use();
        var top = lua_gettop(s.L);
        Begin(s);
        Arg(s, a1, top);
        Finish(s, 1);
    }

    public void Call<T1, T2>(T1 a1, T2 a2)
    {
        var s = Use();
        var top = lua_gettop(s.L);
        Begin(s);
        Arg(s, a1, top);
        Arg(s, a2, top);
        Finish(s, 2);
    }

    public void Call<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        var s = Use();
        var top = lua_gettop(s.L);
        Begin(s);
        Arg(s, a1, top);
        Arg(s, a2, top);
        Arg(s, a3, top);
        Finish(s, 3);
    }

    public TResult Invoke<TResult>()
    {
        var s = Use();
        Begin(s);
        return Result<TResult>(s, 0);
    }

    public TResult Invoke<T1, TResult>(T1 a1)
    {
        var s = Use();
        var top = lua_gettop(s.L);
        Begin(s);
        Arg(s, a1, top);
        return Result<TResult>(s, 1);
    }

    public TResult Invoke<T1, T2, TResult>(T1 a1, T2 a2)
    {
        var s = Use();
        var top = lua_gettop(s.L);
        Begin(s);
        Arg(s, a1, top);
        Arg(s, a2, top);
        return Result<TResult>(s, 2);
    }

    public TResult Invoke<T1, T2, T3, TResult>(T1 a1, T2 a2, T3 a3)
    {
        var s = Use();
        var top = lua_gettop(s.L);
        Begin(s);
        Arg(s, a1, top);
        Arg(s, a2, top);
        Arg(s, a3, top);
        return Result<TResult>(s, 3);
    }

    /// <summary>Calls with boxed arguments and converts the first result to <paramref name="resultType"/> (null: none).</summary>
    public object? InvokeDynamic(Type? resultType, params object?[] args)
    {
        var s = Use();
        var top = lua_gettop(s.L);
        Begin(s);
        try
        {
            foreach (var a in args) LuaMarshal.PushObject(s, s.L, a);
            s.CallOrThrow(args.Length, resultType == null ? 0 : 1, top + 1);
            return resultType == null ? null : LuaMarshal.ToObject(s, s.L, -1, resultType);
        }
        finally
        {
            lua_settop(s.L, top);
        }
    }

    /// <summary>Pushes one argument; if it cannot cross, the stack goes back to <paramref name="top"/>.</summary>
    private static void Arg<T>(LuaState s, T value, int top)
    {
        try
        {
            LuaMarshal.Push(s, s.L, value);
        }
        catch
        {
            lua_settop(s.L, top);
            throw;
        }
    }

    // The message handler sits below the function: the protected call names it relative to the top
    // (-(nargs + 2)), so no stack-top query is needed on this path.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Begin(LuaState s)
    {
        s.PushErrorHandler();
        PushValue(s.L);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Finish(LuaState s, int nargs)
    {
        var l = s.L;
        if (lua_pcallk(l, nargs, 0, -(nargs + 2), IntPtr.Zero, IntPtr.Zero) != StatusOk) Throw(s);
        Pop(l, 1);
    }

    private static TResult Result<TResult>(LuaState s, int nargs)
    {
        var l = s.L;
        if (lua_pcallk(l, nargs, 1, -(nargs + 2), IntPtr.Zero, IntPtr.Zero) != StatusOk) Throw(s);
        try
        {
            return LuaMarshal.Read<TResult>(s, l, -1);
        }
        finally
        {
            Pop(l, 2);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Throw(LuaState s)
    {
        var e = s.TakeError();
        Pop(s.L, 1);
        throw e;
    }
}

/// <summary>A Lua function taking no arguments and returning nothing.</summary>
public sealed class LuaAction : LuaFunction
{
    internal LuaAction(LuaState state, int reference, IntPtr pointer) : base(state, reference, pointer)
    {
    }

    internal static LuaHandle New(LuaState state, int reference, IntPtr pointer) => new LuaAction(state, reference, pointer);

    public void Invoke() => Call();
}

/// <summary>A Lua function taking one argument and returning nothing.</summary>
public sealed class LuaAction<T1> : LuaFunction
{
    internal LuaAction(LuaState state, int reference, IntPtr pointer) : base(state, reference, pointer)
    {
    }

    internal static LuaHandle New(LuaState state, int reference, IntPtr pointer) => new LuaAction<T1>(state, reference, pointer);

    public void Invoke(T1 a1) => Call(a1);
}

/// <summary>A Lua function taking two arguments and returning nothing.</summary>
public sealed class LuaAction<T1, T2> : LuaFunction
{
    internal LuaAction(LuaState state, int reference, IntPtr pointer) : base(state, reference, pointer)
    {
    }

    internal static LuaHandle New(LuaState state, int reference, IntPtr pointer) => new LuaAction<T1, T2>(state, reference, pointer);

    public void Invoke(T1 a1, T2 a2) => Call(a1, a2);
}

/// <summary>A Lua function taking no arguments and returning one value.</summary>
public sealed class LuaFunc<TResult> : LuaFunction
{
    internal LuaFunc(LuaState state, int reference, IntPtr pointer) : base(state, reference, pointer)
    {
    }

    internal static LuaHandle New(LuaState state, int reference, IntPtr pointer) => new LuaFunc<TResult>(state, reference, pointer);

    public TResult Invoke() => Invoke<TResult>();
}

/// <summary>A Lua function taking one argument and returning one value.</summary>
public sealed class LuaFunc<T1, TResult> : LuaFunction
{
    internal LuaFunc(LuaState state, int reference, IntPtr pointer) : base(state, reference, pointer)
    {
    }

    internal static LuaHandle New(LuaState state, int reference, IntPtr pointer) => new LuaFunc<T1, TResult>(state, reference, pointer);

    public TResult Invoke(T1 a1) => Invoke<T1, TResult>(a1);
}

/// <summary>A Lua function taking two arguments and returning one value.</summary>
public sealed class LuaFunc<T1, T2, TResult> : LuaFunction
{
    internal LuaFunc(LuaState state, int reference, IntPtr pointer) : base(state, reference, pointer)
    {
    }

    internal static LuaHandle New(LuaState state, int reference, IntPtr pointer) => new LuaFunc<T1, T2, TResult>(state, reference, pointer);

    public TResult Invoke(T1 a1, T2 a2) => Invoke<T1, T2, TResult>(a1, a2);
}
