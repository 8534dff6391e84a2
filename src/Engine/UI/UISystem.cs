using Engine.Drawing;
using Engine.Input;
using Engine.Skeleton;

namespace Engine.UI;

/// <summary>
/// Installs the UI, input and drawing services into an engine: the input state (cleared at the end of each
/// frame), the UI event system (UI events phase), the layout system (layout phase) and the frame renderer
/// (draw phase) that hands each frame's draw list to <paramref name="backend"/>.
/// </summary>
public static class UISystem
{
    public static void Install(EngineRuntime runtime, IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(backend);
        if (runtime.GetService<FrameRenderer>() is not null) throw new InvalidOperationException("The UI is already installed");
        Sprite.RegisterLoader();
        SkeletonDataAsset.RegisterLoader();
        runtime.SetService(backend);
        var input = runtime.GetService<InputState>() ?? new InputState();
        runtime.SetService(input);
        runtime.AddSystem(FramePhase.EndOfFrame, input);
        var events = new UIEventSystem();
        runtime.SetService(events);
        runtime.AddSystem(FramePhase.UIEvents, events);
        var layout = new LayoutSystem(backend);
        runtime.SetService(layout);
        runtime.AddSystem(FramePhase.Layout, layout);
        var renderer = new FrameRenderer(backend);
        runtime.SetService(renderer);
        runtime.AddSystem(FramePhase.Draw, renderer);
    }

    /// <summary>Installs the UI with a headless backend of the given size and returns the backend.</summary>
    public static HeadlessBackend InstallHeadless(EngineRuntime runtime, int width = Screen.DefaultWidth, int height = Screen.DefaultHeight)
    {
        var backend = new HeadlessBackend(width, height);
        Install(runtime, backend);
        return backend;
    }
}

/// <summary>Runs frames without a window at a fixed delta, as fast as possible.</summary>
public static class HeadlessDriver
{
    /// <summary>
    /// Runs frames until something requests a quit, <paramref name="frames"/> frames have run or
    /// <paramref name="seconds"/> of game time have passed (no limit: until a quit). Returns the quit code
    /// (0 when a limit ended the run); with <paramref name="shutdown"/> the engine is shut down afterwards.
    /// While <paramref name="waiting"/> holds (something waits on the outside world, such as the network),
    /// frames do not count towards the limits and are spaced out a little in real time.
    /// </summary>
    public static int Run(EngineRuntime runtime, int? frames = null, float? seconds = null, float delta = 1f / 60f, bool shutdown = true, Func<bool>? waiting = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (delta <= 0) throw new ArgumentOutOfRangeException(nameof(delta), "The frame delta must be positive");
        var ran = 0;
        double elapsed = 0;
        try
        {
            while (runtime.QuitCode is null)
            {
                if (frames is { } f && ran >= f) break;
                if (seconds is { } s && elapsed >= s - 1e-6) break;
                var counts = waiting is null || !waiting();
                runtime.RunFrame(delta);
                if (counts)
                {
                    ran++;
                    elapsed += delta;
                }
                else
                {
                    Thread.Sleep(1);
                }
            }
            return runtime.QuitCode ?? 0;
        }
        finally
        {
            if (shutdown) runtime.Shutdown();
        }
    }
}
