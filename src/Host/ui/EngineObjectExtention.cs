using Engine;

/// <summary>The null test scripts use on engine objects.</summary>
public static class EngineObjectExtention
{
    /// <summary>True when <paramref name="o"/> is absent or its engine object has been destroyed, even while references to it remain.</summary>
    public static bool IsNull(this EngineObject? o) => EngineObject.IsAbsent(o);
}
