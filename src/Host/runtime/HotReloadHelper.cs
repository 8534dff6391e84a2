using Engine;

/// <summary>A component that only survives scene loads; its <see cref="Code"/> text is read by no host code.</summary>
public sealed class HotReloadHelper : Component
{
    public string Code = string.Empty;

    protected override void OnCreated() => KeepAcrossSceneLoads(this);
}
