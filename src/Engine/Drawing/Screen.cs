namespace Engine.Drawing;

/// <summary>The size of the drawing surface in pixels (the window, or the headless backend's chosen size).</summary>
public static class Screen
{
    /// <summary>Used when no backend is installed.</summary>
    public const int DefaultWidth = 540, DefaultHeight = 960;

    private static IRenderBackend? Backend => EngineRuntime.IsRunning ? EngineRuntime.Current.GetService<IRenderBackend>() : null;

    public static int Width => Backend?.Width ?? DefaultWidth;

    public static int Height => Backend?.Height ?? DefaultHeight;
}
