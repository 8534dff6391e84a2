namespace Engine.Platform;

public delegate object? JavaStaticMethod(object?[] args);

public delegate object? JavaInstanceMethod(JavaObject self, object?[] args);

/// <summary>Makes what the desktop implementation keeps for a new object of the class (its state).</summary>
public delegate object? JavaConstructor(object?[] args);

/// <summary>
/// One Java class as the bridge sees it: static methods, instance methods and static fields, each method
/// keyed by name and number of arguments (so an overload with another count is another method).
/// </summary>
public sealed class JavaClassDefinition
{
    private readonly Dictionary<(string, int), JavaStaticMethod> _static = new();
    private readonly Dictionary<(string, int), JavaInstanceMethod> _instance = new();
    private readonly Dictionary<string, (Func<object?> Get, Action<object?>? Set)> _fields = new(StringComparer.Ordinal);
    private readonly Dictionary<int, JavaConstructor> _constructors = new();
    private readonly List<string> _supertypes = new();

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

    public JavaClassDefinition Constructor(int argumentCount, JavaConstructor body)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(argumentCount);
        _constructors[argumentCount] = body ?? throw new ArgumentNullException(nameof(body));
        return this;
    }

    /// <summary>The classes and interfaces this class extends or implements (each with its own supertypes).</summary>
    public JavaClassDefinition Extends(params string[] supertypes)
    {
        foreach (var s in supertypes) ArgumentException.ThrowIfNullOrEmpty(s);
        _supertypes.AddRange(supertypes);
        return this;
    }

    public IReadOnlyList<string> Supertypes => _supertypes;

    internal JavaConstructor? FindConstructor(int count) => _constructors.GetValueOrDefault(count);

    internal JavaStaticMethod? FindStatic(string name, int count) => _static.GetValueOrDefault((name, count));

    internal JavaInstanceMethod? FindInstance(string name, int count) => _instance.GetValueOrDefault((name, count));

    internal (Func<object?> Get, Action<object?>? Set)? FindStaticField(string name) =>
        _fields.TryGetValue(name, out var f) ? f : null;
}

/// <summary>
/// The Java classes that exist in this process. On the desktop there is no Java runtime: the registry
/// starts empty, the app registers its desktop implementations of the classes it calls when it starts,
/// and tests register fakes. One registry per engine runtime, so what a test registers ends with its engine.
/// </summary>
public sealed class JavaClassRegistry
{
    private readonly Dictionary<string, JavaClassDefinition> _classes = new(StringComparer.Ordinal);

    private JavaClassRegistry()
    {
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

    /// <summary>Whether an object of <paramref name="className"/> is also a <paramref name="target"/> (the class itself or a supertype).</summary>
    public bool IsAssignable(string className, string target)
    {
        if (className == target) return true;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<string>();
        queue.Enqueue(className);
        while (queue.Count > 0)
        {
            var name = queue.Dequeue();
            if (!seen.Add(name) || Find(name) is not { } definition) continue;
            foreach (var s in definition.Supertypes)
            {
                if (s == target) return true;
                queue.Enqueue(s);
            }
        }
        return false;
    }
}
