using System.Collections.Concurrent;
using System.Linq.Expressions;

namespace Engine.Lua;

/// <summary>Builds host delegates of any type that call a Lua function (one compiled factory per delegate type).</summary>
internal static class LuaDelegates
{
    private static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> Factories = new();

    public static Delegate Create(Type delegateType, LuaFunction function) =>
        Factories.GetOrAdd(delegateType, Build)(function);

    private static Func<LuaFunction, Delegate> Build(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke") ?? throw new LuaConversionException(delegateType + " is not a delegate type");
        var parameters = invoke.GetParameters();
        if (parameters.Any(p => p.ParameterType.IsByRef || p.ParameterType.IsByRefLike) || invoke.ReturnType.IsByRefLike)
            throw new LuaConversionException("a Lua function cannot become a " + delegateType + " (by-reference parameters)");

        var fn = Expression.Parameter(typeof(LuaFunction), "fn");
        var ps = parameters.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var resultType = invoke.ReturnType == typeof(void) ? null : invoke.ReturnType;
        // The typed calls push each argument as it is and read the result without a box, so a callback run
        // every frame (a tween's setter) costs no managed allocation; the delegate is bound to the function
        // itself, one object per conversion.
        if (TypedCall(ps, resultType) is { } typed) return function => typed.CreateDelegate(delegateType, function);

        // Without parameters one shared empty array serves every call.
        Expression args = ps.Length == 0
            ? Expression.Constant(Array.Empty<object>(), typeof(object[]))
            : Expression.NewArrayInit(typeof(object), ps.Select(p => Expression.Convert(p, typeof(object))));
        Expression call = Expression.Call(fn, typeof(LuaFunction).GetMethod(nameof(LuaFunction.InvokeDynamic))!,
            Expression.Constant(resultType, typeof(Type)), args);
        Expression body = resultType == null ? call : Expression.Convert(call, resultType);
        var inner = Expression.Lambda(delegateType, body, ps);
        return Expression.Lambda<Func<LuaFunction, Delegate>>(Expression.Convert(inner, typeof(Delegate)), fn).Compile();
    }

    /// <summary>
    /// <see cref="LuaFunction.Call()"/> or <see cref="LuaFunction.Invoke{TResult}()"/> with up to three
    /// arguments, made for these parameter and result types; null when there is none (more parameters, pointers).
    /// </summary>
    private static System.Reflection.MethodInfo? TypedCall(ParameterExpression[] ps, Type? resultType)
    {
        if (ps.Length > 3 || ps.Any(p => p.Type.IsPointer) || resultType is { IsPointer: true }) return null;
        var name = resultType == null ? nameof(LuaFunction.Call) : nameof(LuaFunction.Invoke);
        var types = ps.Select(p => p.Type).Concat(resultType == null ? [] : [resultType]).ToArray();
        var method = typeof(LuaFunction).GetMethods().FirstOrDefault(m =>
            m.Name == name && m.GetParameters().Length == ps.Length && (types.Length == 0
                ? !m.IsGenericMethodDefinition
                : m.IsGenericMethodDefinition && m.GetGenericArguments().Length == types.Length));
        return method is null ? null : types.Length == 0 ? method : method.MakeGenericMethod(types);
    }
}

/// <summary>
/// What a script gets when it reads an event: <c>obj.Changed:Add(f)</c> subscribes the Lua function
/// <c>f</c>, <c>obj.Changed:Remove(f)</c> takes the same function off again.
/// </summary>
public sealed class LuaEventSlot
{
    private readonly LuaState _state;
    private readonly object? _target;
    private readonly System.Reflection.EventInfo _event;

    internal LuaEventSlot(LuaState state, object? target, System.Reflection.EventInfo info)
    {
        _state = state;
        _target = target;
        _event = info;
    }

    public void Add(LuaFunction handler)
    {
        var d = LuaDelegates.Create(_event.EventHandlerType!, handler);
        _event.AddEventHandler(_target, d);
        // Recorded last, so a failed conversion or subscription leaves no entry behind.
        _state.EventSubscriptions.Add((_target, _event, handler, d));
    }

    public void Remove(LuaFunction handler)
    {
        var list = _state.EventSubscriptions;
        // Searches newest first, so a function added twice loses its latest subscription and keeps
        // the earlier one.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var (target, info, fn, d) = list[i];
            // Handles compare by Lua value, so a different handle to the same function matches
            // too.
            if (ReferenceEquals(target, _target) && info == _event && fn.Equals(handler))
            {
                _event.RemoveEventHandler(_target, d);
                list.RemoveAt(i);
                fn.Dispose();
                return;
            }
        }
    }
}
