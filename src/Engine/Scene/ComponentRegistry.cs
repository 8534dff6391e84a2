using System.Reflection;

namespace Engine;

/// <summary>
/// Component types by name, for scene and template files. Types are registered by assembly; a file names a
/// type by its short name or its full name.
/// </summary>
public static class ComponentRegistry
{
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly List<Assembly> Registered = new();
    private static readonly object Gate = new();

    static ComponentRegistry() => RegisterAssembly(typeof(Component).Assembly);

    /// <summary>Registers every concrete public component type of an assembly.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        lock (Gate)
        {
            if (Registered.Contains(assembly)) return;
            Registered.Add(assembly);
            foreach (var t in assembly.GetExportedTypes())
                if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition)
                    Register(t);
        }
    }

    /// <summary>The assemblies registered so far, the engine's first.</summary>
    public static IReadOnlyList<Assembly> Assemblies
    {
        get
        {
            lock (Gate) return Registered.ToArray();
        }
    }

    public static void Register(Type type)
    {
        lock (Gate)
        {
            ByName[type.FullName ?? type.Name] = type;
            ByName.TryAdd(type.Name, type);
        }
    }

    public static Type? Find(string name)
    {
        lock (Gate) return ByName.TryGetValue(name, out var t) ? t : null;
    }
}

/// <summary>Marks a public member of a component that scene files and copies leave alone.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotSerializedAttribute : Attribute;
