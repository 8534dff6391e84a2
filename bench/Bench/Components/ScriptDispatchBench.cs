using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Lua;

namespace Bench.Components;

/// <summary>
/// One engine frame of 10,000 script components whose "Update" does one table write, against a pure-Lua
/// loop that calls the same 10,000 functions with the same instances. <see cref="Layout"/> puts each
/// component on an object of its own (one manager each, the usual case) or all of them on one object.
/// </summary>
[MemoryDiagnoser]
public class ScriptDispatchBench
{
    [Params(10_000, 100_000)]
    public int Count;

    private EngineRuntime _runtime = null!;
    protected LuaState _lua = null!;
    protected EngineRuntime Runtime => _runtime;
    private LuaFunction _pureLoop = null!;
    private string _dir = "";

    public enum ComponentLayout
    {
        ObjectEach,
        OneObject,
    }

    [Params(ComponentLayout.ObjectEach, ComponentLayout.OneObject)]
    public ComponentLayout Layout;

    /// <summary>Called with the state before any script runs in it.</summary>
    protected virtual void OnStateCreated(LuaState lua)
    {
    }

    [GlobalSetup]
    public virtual void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("bench-dispatch-").FullName;
        _runtime = EngineRuntime.Create(new EngineOptions { PackageDirectory = _dir, PersistentDirectory = _dir, VirtualRealTime = true });
        _lua = new LuaState();
        OnStateCreated(_lua);
        _lua.Run("""
            Component = {}
            Component.__index = Component
            function Component:Update() self.frames = 1 end
            instances, updates = {}, {}
            function create(sceneObject, cls)
                local instance = setmetatable({ frames = 0 }, cls)
                instances[#instances + 1] = instance
                updates[#updates + 1] = instance.Update
                return instance
            end
            function pureLoop()
                local list, fns = instances, updates
                for i = 1, #list do fns[i](list[i]) end
            end
            """, "bench");
        using var create = _lua.GetFunction("create")!;
        using var cls = _lua.GetTable("Component")!;
        var shared = new SceneObject("Holder");
        var sharedManager = shared.AddComponent<LuaBehaviourManager>();
        for (var i = 0; i < Count; i++)
        {
            var manager = sharedManager;
            if (Layout == ComponentLayout.ObjectEach) manager = new SceneObject("C" + i).AddComponent<LuaBehaviourManager>();
            manager.AddComponent(cls, create);
        }
        _pureLoop = _lua.GetFunction("pureLoop")!;
        for (var i = 0; i < 5; i++) _runtime.RunFrame(1f / 60f);
    }

    /// <summary>A whole engine frame: every manager's "Update" and (empty) "LateUpdate" pass.</summary>
    [Benchmark]
    public void ScriptComponentFrame() => _runtime.RunFrame(1f / 60f);

    /// <summary>Only the "Update" pass of the dispatch, without the rest of the frame.</summary>
    [Benchmark]
    public void UpdatePassOnly() => LuaBehaviourDispatch.For(_lua).RunUpdatePass();

    /// <summary>The same 10,000 calls made by one Lua loop.</summary>
    [Benchmark(Baseline = true)]
    public void PureLuaLoop() => _pureLoop.Call();

    [GlobalCleanup]
    public virtual void Cleanup()
    {
        _runtime.Dispose();
        _lua.Dispose();
        Directory.Delete(_dir, true);
    }
}
