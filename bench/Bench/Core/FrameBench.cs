/*
 * Times a single engine frame over a flat scene, in which setup hangs every object with a
 * component directly under one root. Cleanup disposes the runtime before deleting the temporary
 * directory the runtime was given.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Core;

/// <summary>One frame of 10,000 components, each with an empty per-frame update.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private EngineRuntime _runtime = null!;
    private string _dir = "";

    public sealed class Empty : Component
    {
        protected internal override void OnFrame() { }
    }

    [Params(10_000)]
    public int Components;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("bench-frame-").FullName;
        _runtime = EngineRuntime.Create(new EngineOptions { PackageDirectory = _dir, PersistentDirectory = _dir, VirtualRealTime = true });
        var root = new SceneObject("Root");
        for (var i = 0; i < Components; i++)
        {
            var so = new SceneObject("C" + i);
            so.Transform.SetParent(root.Transform, false);
            so.AddComponent<Empty>();
        }
        // Five frames run before any timing, so work the engine does only on early frames stays
        // out of the figure.
        for (var i = 0; i < 5; i++) _runtime.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _runtime.RunFrame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Directory.Delete(_dir, true);
    }
}
