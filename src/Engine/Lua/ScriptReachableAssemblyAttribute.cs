namespace Engine.Lua;

/// <summary>
/// Marks one of the engine's own assemblies (a platform library beside the engine, such as the desktop
/// window): scripts of every state can name its public types under <c>CLR</c>, as they can the engine's.
/// The engine's assembly needs no mark; the host adds its own assembly to each state it makes.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class ScriptReachableAssemblyAttribute : Attribute;
