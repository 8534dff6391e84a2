using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Lua;
using Engine.Lua.Debugging;
using static Engine.Tests.Lua.DebuggerPump;

namespace Engine.Tests.Lua;

/// <summary>
/// The debugger's hook is on the state only while an attached client has something to stop for (a
/// breakpoint in a file the state has compiled), and a
/// client that goes takes it with it; the state's own error handling is as before once it has gone.
/// </summary>
[Collection(ScriptDebuggerCollection.Name)]
public sealed class DebuggerHookTests
{
    private sealed class Client : IDisposable
    {
        private readonly TcpClient _tcp = new();
        private int _seq;

        public Client(int port)
        {
            _tcp.Connect("127.0.0.1", port);
        }

        public void Send(string command, JsonObject? args = null)
        {
            var message = new JsonObject { ["seq"] = ++_seq, ["type"] = "request", ["command"] = command };
            if (args is not null) message["arguments"] = args;
            var body = Encoding.UTF8.GetBytes(message.ToJsonString());
            var stream = _tcp.GetStream();
            stream.Write(Encoding.ASCII.GetBytes("Content-Length: " + body.Length + "\r\n\r\n"));
            stream.Write(body);
        }

        public void Dispose() => _tcp.Dispose();
    }

    private static IntPtr HookOf(LuaState lua) => LuaNative.lua_gethook(lua.MainThread);

    [Fact]
    public void The_hook_is_set_only_while_a_client_has_breakpoints_and_goes_with_the_client()
    {
        using var lua = new LuaState();
        using var debugger = new ScriptDebugger(new DebugServer(0), chunk => chunk == "@x.lua" ? "/nowhere/x.lua" : null);
        debugger.Attach(lua);
        Assert.Equal(IntPtr.Zero, HookOf(lua));

        using (var client = new Client(debugger.Port))
        {
            client.Send("initialize");
            client.Send("attach");
            client.Send("configurationDone");
            // Attached with nothing to stop for: still no hook.
            client.Send("threads");
            Thread.Sleep(100);
            debugger.Pump();
            Assert.Equal(IntPtr.Zero, HookOf(lua));

            client.Send("setBreakpoints", new JsonObject { ["source"] = new JsonObject { ["path"] = "/nowhere/x.lua" }, ["breakpoints"] = new JsonArray(new JsonObject { ["line"] = 3 }) });
            client.Send("evaluate", new JsonObject { ["expression"] = "probe = true", ["context"] = "repl" });
            PumpUntil(debugger, () => lua.GetGlobal<bool?>("probe") == true);
            // A breakpoint in a file the state has not compiled cannot be hit: still no hook...
            lua.Run("y = 1", "y.lua");
            Assert.Equal(IntPtr.Zero, HookOf(lua));
            // ...until the file's chunk is compiled.
            lua.Run("x = 1", "x.lua");
            Assert.NotEqual(IntPtr.Zero, HookOf(lua));
            // Scripts run under it without stopping: the breakpoint's file is another one.
            Assert.Equal(6, lua.Evaluate<int>("local x = 1\nx = x + 2\nx = x + 3\nreturn x", "=elsewhere"));
        }
        PumpUntil(debugger, () => HookOf(lua) == IntPtr.Zero);
    }

    [Fact]
    public void Errors_reach_the_host_unchanged_while_the_error_filters_are_on_and_after()
    {
        using var lua = new LuaState();
        using var debugger = new ScriptDebugger(new DebugServer(0), _ => null);
        debugger.Attach(lua);
        LuaScriptException Failure() => Assert.Throws<LuaScriptException>(() => lua.Run("local function f() error('boom') end\nf()", "=chunk"));
        var plain = Failure();
        lua.Run("plain_pcall, plain_xpcall = pcall, xpcall", "=setup");
        using (var client = new Client(debugger.Port))
        {
            client.Send("initialize");
            client.Send("attach");
            client.Send("setExceptionBreakpoints", new JsonObject { ["filters"] = new JsonArray("caught", "uncaught") });
            client.Send("evaluate", new JsonObject { ["expression"] = "probe = true", ["context"] = "repl" });
            PumpUntil(debugger, () => lua.GetGlobal<bool?>("probe") == true);
            Assert.True(lua.Evaluate<bool>("return pcall ~= plain_pcall and xpcall ~= plain_xpcall"));
            // A caught error stops (the queued continue lets it go on), and still comes back from pcall as raised.
            client.Send("continue");
            Thread.Sleep(100);
            Assert.Equal("x", lua.Evaluate<string>("return select(2, pcall(error, 'x'))"));
            client.Send("continue");
            Thread.Sleep(100);
            Assert.Equal("h:x", lua.Evaluate<string>("return select(2, xpcall(error, function(e) return 'h:' .. e end, 'x'))"));
            // os.exit unwinds through a pcall without stopping.
            Assert.True(lua.Evaluate<bool>("return not pcall(os.exit, 3)"));
            // An error no script catches stops too (the queued continue lets it go on) and reaches the host
            // with the message and traceback it had without the debugger.
            client.Send("continue");
            Thread.Sleep(100);
            var during = Failure();
            Assert.Equal(plain.Message, during.Message);
            Assert.Equal(plain.LuaTraceback, during.LuaTraceback);
            Assert.True(debugger.IsClientAttached);
        }
        PumpUntil(debugger, () => !debugger.IsClientAttached);
        Assert.True(lua.Evaluate<bool>("return pcall == plain_pcall and xpcall == plain_xpcall"));
        var after = Failure();
        Assert.Equal(plain.Message, after.Message);
        Assert.Equal(plain.LuaTraceback, after.LuaTraceback);
    }

    [Fact]
    public void The_peer_of_a_loopback_connection_is_found_as_this_user()
    {
        using var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        using var client = new TcpClient();
        client.Connect("127.0.0.1", ((System.Net.IPEndPoint)listener.LocalEndpoint).Port);
        using var accepted = listener.AcceptTcpClient();
        var self = LoopbackPeer.Self();
        Assert.NotNull(self);
        Assert.Equal(self, LoopbackPeer.OwnerOf((System.Net.IPEndPoint)accepted.Client.RemoteEndPoint!, (System.Net.IPEndPoint)accepted.Client.LocalEndPoint!));
        // A socket that is not there has no owner.
        Assert.Null(LoopbackPeer.OwnerOf(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 1), (System.Net.IPEndPoint)accepted.Client.LocalEndPoint!));
    }
}
