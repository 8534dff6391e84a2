using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.Lua;
using Engine.UI;
using Shared;

namespace Bench.Game;

/// <summary>
/// Frames of the real game, headless, in this process: the start scene, the game's packaged scripts and
/// the board of level 1, driven by frame_driver.lua. <see cref="IdleFrame"/> is a frame of the settled
/// board; <see cref="FallingFrames"/> drags the hinted move and runs the frames in which its tiles fall.
/// The settled board is meant to allocate nothing managed; play allocates the tweens it starts (host
/// objects) and little else.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 20, invocationCount: 1)]
public class GameFrameBench
{
    /// <summary>Frames measured after each swap (a cascade of level 1 takes about this long).</summary>
    public const int FallFrames = 45;

    private GameInProcess _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = GameInProcess.Start();
        // Some swaps first, so that what the first moves build once (pools, caches) is in place.
        for (var i = 0; i < 5; i++) _game.SwapAndSettle();
    }

    [IterationSetup(Target = nameof(FallingFrames))]
    public void StartSwap()
    {
        _game.WaitSettled();
        _game.Swap();
    }

    [Benchmark(OperationsPerInvoke = FallFrames)]
    public void FallingFrames()
    {
        for (var i = 0; i < FallFrames; i++) _game.Runtime.RunFrame(1f / 60f);
    }

    [IterationSetup(Target = nameof(IdleFrame))]
    public void Settle() => _game.WaitSettled();

    [Benchmark(OperationsPerInvoke = FallFrames)]
    public void IdleFrame()
    {
        for (var i = 0; i < FallFrames; i++) _game.Runtime.RunFrame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}

/// <summary>The game's host booted headless in this process, offline, with frame_driver.lua as its entry.</summary>
public sealed class GameInProcess : IDisposable
{
    private readonly string _data;
    private readonly LuaTable _bench;
    private readonly LuaFunction _swap;
    private readonly LuaFunction _settled;

    public EngineRuntime Runtime { get; }

    private GameInProcess(string data, EngineRuntime runtime)
    {
        _data = data;
        Runtime = runtime;
        var lua = LuaManager.Instance.LuaEnvironment ?? throw new InvalidOperationException("no Lua state");
        _bench = lua.GetTable("bench") ?? throw new InvalidOperationException("the driver defined no 'bench'");
        _swap = _bench.GetFunction("swap")!;
        _settled = _bench.GetFunction("settled")!;
    }

    public static GameInProcess Start()
    {
        // The game's scripts reach desktop engine types by name; the game executable has them loaded.
        _ = typeof(Engine.Desktop.RaylibBackend).Assembly;
        var repo = FindRepo();
        var package = Path.Combine(repo, "content", "package");
        var data = Directory.CreateTempSubdirectory("bench-game-").FullName;
        var settings = BuildSettings.Load(Path.Combine(package, "settings.json")).With(offlineMode: true, ignoreCdnCode: true);
        var runtime = EngineRuntime.Create(new EngineOptions { PackageDirectory = package, PersistentDirectory = data, VirtualRealTime = true });
        TextLabel.DefaultFont = runtime.Resources.Load<FontAsset>("Fonts/GameUI");
        UISystem.InstallHeadless(runtime);
        HostStartup.Configure(runtime, settings, Path.Combine(repo, "bench", "Bench", "Game", "frame_driver.lua"));
        for (var i = 0; i < 5000; i++)
        {
            runtime.RunFrame(1f / 60f);
            if (LuaManager.Instance.LuaEnvironment?.GetTable("bench") is { } t && t.Get<string>("state") == "ready")
                return new GameInProcess(data, runtime);
            if (runtime.QuitCode is not null) break;
        }
        throw new InvalidOperationException("the game did not reach the board of level 1");
    }

    public void Swap()
    {
        var before = _bench.Get<long>("swaps");
        _swap.Call();
        for (var i = 0; i < 600 && _bench.Get<long>("swaps") == before; i++) Runtime.RunFrame(1f / 60f);
    }

    public void WaitSettled()
    {
        for (var i = 0; i < 2000 && !_settled.Invoke<bool>(); i++) Runtime.RunFrame(1f / 60f);
    }

    public void SwapAndSettle()
    {
        WaitSettled();
        Swap();
        Runtime.RunFrame(1f / 60f);
        WaitSettled();
    }

    public void Dispose()
    {
        _swap.Dispose();
        _settled.Dispose();
        _bench.Dispose();
        Runtime.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    private static string FindRepo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TileHost.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("TileHost.slnx not found above " + AppContext.BaseDirectory);
    }
}
