using System.Net.Sockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Lua.Debugging;

namespace Bench.Components;

/// <summary>
/// The dispatch benchmark with the script debugger: <see cref="DebuggerMode.None"/> without one,
/// <see cref="DebuggerMode.Listening"/> with the port open and its per-frame turn but no client, and
/// <see cref="DebuggerMode.Attached"/> with a client attached and breakpoints set in another file (lines 10
/// and 200) that the state never loads, so no hook is needed; <see cref="DebuggerMode.AttachedLoadedFile"/>
/// with a breakpoint on a line of the benchmark's own chunk that never runs (in <c>create</c>, which the
/// frame does not call), so the hook gets a call event for every component and no line event.
/// </summary>
public class DebuggerDispatchBench : ScriptDispatchBench
{
    public enum DebuggerMode
    {
        None,
        Listening,
        Attached,
        AttachedLoadedFile,
    }

    [Params(DebuggerMode.None, DebuggerMode.Listening, DebuggerMode.Attached, DebuggerMode.AttachedLoadedFile)]
    public DebuggerMode Mode;

    private ScriptDebugger? _debugger;
    private TcpClient? _client;

    private sealed class Turn(ScriptDebugger debugger) : IFrameSystem
    {
        public void RunPhase(FramePhase phase) => debugger.Pump();
    }

    protected override void OnStateCreated(Engine.Lua.LuaState lua)
    {
        if (Mode == DebuggerMode.None) return;
        _debugger = new ScriptDebugger(new DebugServer(0), chunk => "/bench/" + chunk.TrimStart('@', '='));
        _debugger.Attach(lua);
    }

    public override void Setup()
    {
        base.Setup();
        if (_debugger is null) return;
        Runtime.AddSystem(FramePhase.Input, new Turn(_debugger));
        if (Mode is not (DebuggerMode.Attached or DebuggerMode.AttachedLoadedFile)) return;
        var file = Mode == DebuggerMode.Attached ? "/elsewhere/module.lua" : "/bench/bench";
        _client = new TcpClient();
        _client.Connect("127.0.0.1", _debugger.Port);
        var seq = 0;
        void Send(string json)
        {
            var body = Encoding.UTF8.GetBytes(json.Replace("SEQ", (++seq).ToString()));
            _client.GetStream().Write(Encoding.ASCII.GetBytes("Content-Length: " + body.Length + "\r\n\r\n"));
            _client.GetStream().Write(body);
        }
        Send("""{"seq":SEQ,"type":"request","command":"initialize","arguments":{"adapterID":"bench"}}""");
        Send("""{"seq":SEQ,"type":"request","command":"attach"}""");
        Send("""{"seq":SEQ,"type":"request","command":"setBreakpoints","arguments":{"source":{"path":"FILE"},"breakpoints":[{"line":10},{"line":200}]}}""".Replace("FILE", file));
        Send("""{"seq":SEQ,"type":"request","command":"configurationDone"}""");
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!_debugger.IsClientAttached || (Mode == DebuggerMode.AttachedLoadedFile) != (Engine.Lua.LuaNative.lua_gethook(_lua.MainThread) != IntPtr.Zero))
        {
            if (DateTime.UtcNow > until) throw new InvalidOperationException("the debugger did not get to its hook state");
            _debugger.Pump();
            Thread.Sleep(5);
        }
        // Every request answered before the measurement starts.
        for (var i = 0; i < 20; i++)
        {
            _debugger.Pump();
            Thread.Sleep(5);
        }
    }

    public override void Cleanup()
    {
        _client?.Dispose();
        _debugger?.Dispose();
        base.Cleanup();
    }
}
