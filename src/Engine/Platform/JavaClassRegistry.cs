namespace Engine.Platform;

public delegate object? JavaStaticMethod(object?[] args);

public delegate object? JavaInstanceMethod(JavaObject self, object?[] args);

/// <summary>
/// One Java class as the bridge sees it: static methods, instance methods and static fields, each method
/// keyed by name and number of arguments (so an overload with another count is another method).
/// </summary>
public sealed class JavaClassDefinition
{
    private readonly Dictionary<(string, int), JavaStaticMethod> _static = new();
    private readonly Dictionary<(string, int), JavaInstanceMethod> _instance = new();
    private readonly Dictionary<string, (Func<object?> Get, Action<object?>? Set)> _fields = new(StringComparer.Ordinal);

    public JavaClassDefinition(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public JavaClassDefinition StaticMethod(string name, int argumentCount, JavaStaticMethod body)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegative(argumentCount);
        _static[(name, argumentCount)] = body ?? throw new ArgumentNullException(nameof(body));
        return this;
    }

    public JavaClassDefinition Method(string name, int argumentCount, JavaInstanceMethod body)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegative(argumentCount);
        _instance[(name, argumentCount)] = body ?? throw new ArgumentNullException(nameof(body));
        return this;
    }

    /// <summary>A static field; without a setter it is final.</summary>
    public JavaClassDefinition StaticField(string name, Func<object?> get, Action<object?>? set = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _fields[name] = (get ?? throw new ArgumentNullException(nameof(get)), set);
        return this;
    }

    internal JavaStaticMethod? FindStatic(string name, int count) => _static.GetValueOrDefault((name, count));

    internal JavaInstanceMethod? FindInstance(string name, int count) => _instance.GetValueOrDefault((name, count));

    internal (Func<object?> Get, Action<object?>? Set)? FindStaticField(string name) =>
        _fields.TryGetValue(name, out var f) ? f : null;
}

/// <summary>
/// The Java classes that exist in this process. On the desktop there is no Java runtime: the registry
/// starts with the desktop implementations of the classes the game needs everywhere (the player class with
/// its current activity, the system utilities), and tests register fakes of the others. One registry per
/// engine runtime, so what a test registers ends with its engine.
/// </summary>
public sealed class JavaClassRegistry
{
    private readonly Dictionary<string, JavaClassDefinition> _classes = new(StringComparer.Ordinal);

    private JavaClassRegistry()
    {
        foreach (var c in DesktopJavaClasses.Create()) Register(c);
    }

    /// <summary>The registry of the running engine, made on first use.</summary>
    public static JavaClassRegistry Current => PlatformServices.Of(_ => new JavaClassRegistry());

    /// <summary>Adds a class, replacing one of the same name.</summary>
    public void Register(JavaClassDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        _classes[definition.Name] = definition;
    }

    public bool Unregister(string className) => _classes.Remove(className);

    public JavaClassDefinition? Find(string className) => _classes.GetValueOrDefault(className);
}
