/*
 * Builds an engine over a fresh temporary directory and attaches the client component to a scene
 * object with the name the client class defines. Time moves only when a test calls RunUntil, which
 * steps frames until its condition holds. Log messages collect in one list, which the receiver and
 * Errors both lock.
 */
using System.Diagnostics;
using Engine;
using Client = Verdo.Net.HttpClient;

namespace Host.Tests.Net;

/// <summary>
/// A headless engine over temporary directories with the "Http Client" scene object, frames run on demand,
/// and the engine log captured.
/// </summary>
public sealed class NetHarness : IDisposable
{
    private readonly LogReceiver _receiver;

    public NetHarness()
    {
        Root = Directory.CreateTempSubdirectory("net-test-").FullName;
        Directory.CreateDirectory(Path.Combine(Root, "package"));
        Runtime = EngineRuntime.Create(new EngineOptions
        {
            PackageDirectory = Path.Combine(Root, "package"),
            PersistentDirectory = Path.Combine(Root, "persistent"),
            VirtualRealTime = true,
        });
        _receiver = (message, _, kind) =>
        {
            // The list itself is the lock object, so a test that reads Log directly while messages
            // may still arrive needs the same lock.
            lock (Log) Log.Add((kind, message));
        };
        EngineLog.AddReceiver(_receiver);
        Client = new SceneObject(Client.SceneObjectName).AddComponent<Client>();
    }

    public string Root { get; }

    public EngineRuntime Runtime { get; }

    public Client Client { get; }

    public List<(LogKind Kind, string Message)> Log { get; } = new();

    public string[] Errors()
    {
        lock (Log) return Log.Where(l => l.Kind == LogKind.Error).Select(l => l.Message).ToArray();
    }

    /// <summary>Runs frames until the condition holds; the wall-clock bound only guards against a hang.</summary>
    public int RunUntil(Func<bool> done, double maxSeconds = 15)
    {
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (!done())
        {
            Assert.True(watch.Elapsed.TotalSeconds < maxSeconds, $"not done after {maxSeconds} s");
            Runtime.RunFrame(1 / 60f);
            frames++;
            // The condition is evaluated twice per pass, so it must tolerate repeated calls. The
            // short sleep gives work on other threads real time to finish between frames.
            if (!done()) Thread.Sleep(1);
        }
        return frames;
    }

    public void Dispose()
    {
        EngineLog.RemoveReceiver(_receiver);
        Runtime.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
