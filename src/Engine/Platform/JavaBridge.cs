using System.Globalization;

namespace Engine.Platform;

/// <summary>
/// What a Java call raised, or why it could not be made (no such class, no such method, a result of the
/// wrong type). Scripts see it as a script error; nothing in the bridge retries or swallows it.
/// </summary>
public sealed class JavaException : Exception
{
    public JavaException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}

/// <summary>Names the bridge itself defines.</summary>
public static class JavaBridge
{
    /// <summary>The engine's Java player class; its static field "currentActivity" holds the running activity.</summary>
    public const string PlayerClassName = "org.tilehost.engine.Player";

    /// <summary>The static field of the player class that holds the current activity.</summary>
    public const string CurrentActivityField = "currentActivity";

    internal static object? Invoke(string className, string member, Func<object?> call)
    {
        try
        {
            return call();
        }
        catch (JavaException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new JavaException($"{e.GetType().Name} in {className}.{member}: {e.Message}", e);
        }
    }

    /// <summary>A Java result as <typeparamref name="T"/>, the way the bridge's typed calls hand it over.</summary>
    internal static T Convert<T>(object? value, string className, string member)
    {
        if (value is T t) return t;
        var target = typeof(T);
        if (value is null)
        {
            if (!target.IsValueType || Nullable.GetUnderlyingType(target) is not null) return default!;
            throw new JavaException($"{className}.{member} returned null where a {target.Name} was expected");
        }
        var plain = Nullable.GetUnderlyingType(target) ?? target;
        if (IsNumber(value.GetType()) && IsNumber(plain))
        {
            try
            {
                return (T)System.Convert.ChangeType(value, plain, CultureInfo.InvariantCulture);
            }
            catch (OverflowException e)
            {
                throw new JavaException($"{className}.{member} returned {value}, which does not fit a {plain.Name}", e);
            }
        }
        throw new JavaException($"{className}.{member} returned a {value.GetType().Name} where a {target.Name} was expected");
    }

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte) ||
        t == typeof(float) || t == typeof(double);
}

/// <summary>
/// A handle of a Java class, resolved when it is made: static calls with an argument array and an
/// optionally typed result, and static fields. Calls are matched by name and number of arguments.
/// </summary>
public sealed class JavaClass
{
    private readonly JavaClassDefinition _definition;

    /// <summary>Resolves the class; a class that does not exist raises <see cref="JavaException"/>.</summary>
    public JavaClass(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        _definition = JavaClassRegistry.Current.Find(className)
            ?? throw new JavaException("java.lang.ClassNotFoundException: " + className);
    }

    public string ClassName => _definition.Name;

    /// <summary>Calls a static method that returns nothing the caller needs.</summary>
    public void CallStatic(string method, params object?[]? args) => CallStaticRaw(method, args);

    /// <summary>Calls a static method and converts its result (numbers widen; anything else must match).</summary>
    public T CallStatic<T>(string method, params object?[]? args) =>
        JavaBridge.Convert<T>(CallStaticRaw(method, args), ClassName, method);

    public T GetStatic<T>(string field)
    {
        var f = _definition.FindStaticField(field)
            ?? throw new JavaException($"java.lang.NoSuchFieldError: no static field '{field}' in {ClassName}");
        return JavaBridge.Convert<T>(JavaBridge.Invoke(ClassName, field, f.Get), ClassName, field);
    }

    public void SetStatic<T>(string field, T value)
    {
        var f = _definition.FindStaticField(field)
            ?? throw new JavaException($"java.lang.NoSuchFieldError: no static field '{field}' in {ClassName}");
        if (f.Set is null) throw new JavaException($"java.lang.IllegalAccessException: the static field '{field}' of {ClassName} is final");
        JavaBridge.Invoke(ClassName, field, () =>
        {
            f.Set(value);
            return null;
        });
    }

    private object? CallStaticRaw(string method, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(method);
        args ??= [];
        var body = _definition.FindStatic(method, args.Length)
            ?? throw new JavaException($"java.lang.NoSuchMethodError: no static method '{method}' with {args.Length} argument(s) in {ClassName}");
        return JavaBridge.Invoke(ClassName, method, () => body(args));
    }

    public override string ToString() => "JavaClass " + ClassName;
}

/// <summary>
/// A handle of a Java object: its class name and, on the desktop, the host object standing in for it.
/// Instance calls are resolved on its class when they are made.
/// </summary>
public sealed class JavaObject
{
    public JavaObject(string className, object? state = null)
    {
        ArgumentNullException.ThrowIfNull(className);
        ClassName = className;
        State = state;
    }

    public string ClassName { get; }

    /// <summary>
    /// A new object of the class, made by its constructor with that many arguments; a class or constructor
    /// that does not exist raises <see cref="JavaException"/>.
    /// </summary>
    public static JavaObject New(string className, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(className);
        args ??= [];
        var definition = JavaClassRegistry.Current.Find(className)
            ?? throw new JavaException("java.lang.ClassNotFoundException: " + className);
        var constructor = definition.FindConstructor(args.Length)
            ?? throw new JavaException($"java.lang.NoSuchMethodError: no constructor with {args.Length} argument(s) in {className}");
        return new JavaObject(className, JavaBridge.Invoke(className, "<init>", () => constructor(args)));
    }

    /// <summary>Whether this object is a <paramref name="className"/> (its class or one of its supertypes).</summary>
    public bool IsInstanceOf(string className) => JavaClassRegistry.Current.IsAssignable(ClassName, className);

    /// <summary>What the class's desktop implementation keeps for this object.</summary>
    public object? State { get; }

    public void Call(string method, params object?[]? args) => CallRaw(method, args);

    public T Call<T>(string method, params object?[]? args) => JavaBridge.Convert<T>(CallRaw(method, args), ClassName, method);

    private object? CallRaw(string method, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(method);
        args ??= [];
        var definition = JavaClassRegistry.Current.Find(ClassName)
            ?? throw new JavaException("java.lang.ClassNotFoundException: " + ClassName);
        var body = definition.FindInstance(method, args.Length)
            ?? throw new JavaException($"java.lang.NoSuchMethodError: no method '{method}' with {args.Length} argument(s) in {ClassName}");
        return JavaBridge.Invoke(ClassName, method, () => body(this, args));
    }

    public override string ToString() => "JavaObject " + ClassName;
}
