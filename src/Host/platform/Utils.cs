using Engine.Platform;

namespace Hubkit;

/// <summary>Names of the Java classes the device layer talks to.</summary>
internal static class Utils
{
    public const string AndroidUtilClassName = "com.verdo.AndroidUtil";

    /// <summary>The engine's Java player class, whose static "currentActivity" is the running activity.</summary>
    public const string EnginePlayerClassName = JavaBridge.PlayerClassName;
}
