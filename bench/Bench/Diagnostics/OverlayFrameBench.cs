using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Drawing;
using Engine.UI;

namespace Bench.Diagnostics;

/// <summary>
/// One engine frame on the headless backend with the frame-rate profiler running, side by side: without the
/// performance overlay, with the overlay showing every row in a steady state (rate and thread counts
/// unchanged, memory not due), and with a memory reading forced into every frame. The steady overlay must
/// allocate nothing: it builds no text when nothing it shows changed.
/// </summary>
[MemoryDiagnoser]
public class OverlayFrameBench
{
    private EngineRuntime _runtime = null!;
    private string _temp = "";

    [Params("profiler only", "overlay, steady", "overlay, memory every frame")]
    public string Mode { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _temp = Path.Combine(Path.GetTempPath(), "overlay-bench-" + Guid.NewGuid().ToString("N"));
        _runtime = EngineRuntime.Create(new EngineOptions
        {
            PackageDirectory = Bench.UI.GalleryFrameBench.FindPackage(),
            PersistentDirectory = _temp,
            VirtualRealTime = true,
        });
        EngineLog.EchoToConsole = false;
        UISystem.InstallHeadless(_runtime, 540, 960);
        TextLabel.DefaultFont = _runtime.Resources.Load<FontAsset>("Fonts/GameUI");

        var root = SceneObject.CreateUI("Diagnostics");
        root.AddComponent<Canvas>();
        root.AddComponent<InGameProfiler>();
        var overlay = SceneObject.CreateUI("Performance Info", root.Transform);
        overlay.SetActive(false);
        var info = overlay.AddComponent<PerformanceInfo>();
        info.m_fpsText = Label("FPS", overlay);
        var rows = SceneObject.CreateUI("Rows", overlay.Transform);
        info.m_memText = Label("Memory", rows);
        info.m_threadText = Label("Threads", rows);
        info.m_memThreadInfo = rows;
        info.m_memCheckTime = Mode == "overlay, memory every frame" ? 0f : 1e9f;
        info.m_startWithFPSOnly = false;
        overlay.SetActive(Mode != "profiler only");
        for (var i = 0; i < 240; i++) _runtime.RunFrame(1f / 60f);
    }

    private static TextLabel Label(string name, SceneObject parent)
    {
        var label = SceneObject.CreateUI(name, parent.Transform).AddComponent<TextLabel>();
        label.RectTransform.SizeOffset = new System.Numerics.Vector2(280, 36);
        return label;
    }

    [Benchmark]
    public void Frame() => _runtime.RunFrame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        try
        {
            Directory.Delete(_temp, true);
        }
        catch (IOException)
        {
        }
    }
}
