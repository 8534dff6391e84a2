namespace Engine.Platform;

/// <summary>The platform layer's per-engine objects: made on first use, ending with their engine.</summary>
public static class PlatformServices
{
    public static T Of<T>(Func<EngineRuntime, T> create) where T : class
    {
        var runtime = EngineRuntime.Current;
        var service = runtime.GetService<T>();
        if (service is null)
        {
            service = create(runtime);
            runtime.SetService(service);
        }
        return service;
    }
}
