using Engine;
using Engine.Platform;

/// <summary>
/// Registers the app's own platform pieces with a running engine: the desktop implementations of the Java
/// classes the app calls (the player class with its current activity, the framework classes, the game and
/// policy activities, the system utilities). The channel, analytics and crash-reporting stand-ins need no
/// registration: each is made on first use for the running engine and ends with it.
/// </summary>
public static class HostPlatform
{
    /// <summary>Call once per engine, before scripts or host components reach the Java bridge.</summary>
    public static void Install(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!ReferenceEquals(runtime, EngineRuntime.Current)) throw new InvalidOperationException("The engine to install into is not the running one");
        var registry = JavaClassRegistry.Current;
        foreach (var definition in DesktopJavaClasses.Create()) registry.Register(definition);
    }
}
