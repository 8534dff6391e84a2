using Engine;

/// <summary>
/// The editor's resource-loading settings. In a device build they have no effect: the component removes
/// its own scene object as soon as it is created.
/// </summary>
public sealed class ResourcesHelper : Component
{
    public static ResourcesHelper? Instance;

    public int selected;
    public string[] options = ["editor", "mobile", "web"];
    public bool LoadDependencies;
    public bool AlertForUnloadedBundle;
    public bool CurrentUIOnly;
    public bool StripLua;
    public int DelayMs;

    [NotSerialized]
    public List<BundleInfo> loadedBundles = new();

    public string Impl => options[selected];

    protected override void OnCreated()
    {
        // Removed at the end of this frame: destroying an object from inside its own creation callback
        // would pull it out from under the lifecycle walk that is creating it.
        Destroy(SceneObject);
    }
}
