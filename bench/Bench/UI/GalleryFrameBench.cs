using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Bench.UI;

/// <summary>
/// One engine frame of the gallery scene on the headless backend: updates, skeleton animation, UI events
/// (a mouse hovering over the boot texts), layout and the draw list. Steady state: nothing is rebuilt but
/// what changes from frame to frame.
/// </summary>
[MemoryDiagnoser]
public class GalleryFrameBench
{
    private EngineRuntime _runtime = null!;
    private string _temp = "";

    [GlobalSetup]
    public void Setup()
    {
        _temp = Path.Combine(Path.GetTempPath(), "gallery-bench-" + Guid.NewGuid().ToString("N"));
        _runtime = EngineRuntime.Create(new EngineOptions
        {
            PackageDirectory = FindPackage(),
            PersistentDirectory = _temp,
            VirtualRealTime = true,
        });
        EngineLog.EchoToConsole = false;
        UISystem.InstallHeadless(_runtime, 540, 960);
        _runtime.LoadScene("Gallery");
        Input.State.MousePosition = new Vector2(270, 500);
        _scroll = SceneObject.Find("Boot Texts")!.GetComponent<ScrollView>()!;
        _scroll.Inertia = false;
        for (var i = 0; i < 240; i++) _runtime.RunFrame(1f / 60f);
    }

    private ScrollView _scroll = null!;
    private int _frame;

    [Benchmark]
    public void Frame() => _runtime.RunFrame(1f / 60f);

    /// <summary>A frame in which the boot texts scroll: layout runs again and every moved element is re-placed.</summary>
    [Benchmark]
    public void FrameWhileScrolling()
    {
        _scroll.NormalizedPosition = new Vector2(0, (_frame++ & 1) == 0 ? 0.25f : 0.75f);
        _runtime.RunFrame(1f / 60f);
    }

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

    internal static string FindPackage()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "package");
            if (Directory.Exists(Path.Combine(candidate, "Scenes"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/package not found above " + AppContext.BaseDirectory);
    }
}
