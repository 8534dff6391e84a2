using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Lua;
using Engine.Lua.Debugging;
using static Engine.Tests.Lua.DebuggerPump;

namespace Engine.Tests.Lua;

/// <summary>
/// The debugger of a process is one (its C hook's state is the process's): test classes that start one run
/// one after the other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ScriptDebuggerCollection
{
    public const string Name = "Script debugger";
}

/// <summary>
/// While breakpoints are set the hook turns line events on only in functions whose lines hold one. These
/// cases reach breakpoint lines in every way control can come back to such a function (a return, a caught
/// error, a C function calling back, a tail call, a coroutine resumed inside it, coroutines made before
/// the client attached) and check that each breakpoint stops exactly where and as often as it should, and
/// that code outside those functions runs with call events alone.
/// </summary>
[Collection(ScriptDebuggerCollection.Name)]
public sealed class DebuggerGateTests
{
    /// <summary>
    /// A client on its own thread: it answers every stop with a stack request (the top frame is noted) and
    /// a continue, so that scripts run on the test's thread stop and go on by themselves.
    /// </summary>
    private sealed class AutoClient : IDisposable
    {
        private readonly TcpClient _tcp = new();
        private readonly Thread _reader;
        private readonly BlockingCollection<JsonObject> _responses = new();
        private int _seq;

        public ConcurrentQueue<(string Reason, int Line, string? Path)> Stops { get; } = new();

        /// <summary>Called at each stop (after the stack is noted) before the continue is sent.</summary>
        public Action<AutoClient>? AtStop { get; set; }

        public AutoClient(int port)
        {
            _tcp.Connect("127.0.0.1", port);
            _reader = new Thread(Read) { IsBackground = true };
            _reader.Start();
        }

        public int Send(string command, JsonObject? args = null)
        {
            var seq = Interlocked.Increment(ref _seq);
            var message = new JsonObject { ["seq"] = seq, ["type"] = "request", ["command"] = command };
            if (args is not null) message["arguments"] = args;
            var body = Encoding.UTF8.GetBytes(message.ToJsonString());
            lock (_tcp)
            {
                var stream = _tcp.GetStream();
                stream.Write(Encoding.ASCII.GetBytes("Content-Length: " + body.Length + "\r\n\r\n"));
                stream.Write(body);
            }
            return seq;
        }

        private void Read()
        {
            try
            {
                var stream = _tcp.GetStream();
                while (true)
                {
                    var message = ReadMessage(stream);
                    if (message is null) return;
                    if ((string?)message["type"] == "response")
                    {
                        _responses.Add(message);
                        continue;
                    }
                    if ((string?)message["event"] != "stopped") continue;
                    var reason = (string?)message["body"]?["reason"] ?? "";
                    var seq = Send("stackTrace", new JsonObject { ["threadId"] = 1 });
                    JsonObject response;
                    while ((int?)(response = ReadResponse(stream))["request_seq"] != seq) { }
                    var top = response["body"]?["stackFrames"]?[0];
                    Stops.Enqueue((reason, (int?)top?["line"] ?? 0, (string?)top?["source"]?["path"]));
                    AtStop?.Invoke(this);
                    Send("continue", new JsonObject { ["threadId"] = 1 });
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or InvalidOperationException)
            {
            }
        }

        private static JsonObject ReadResponse(Stream stream)
        {
            while (true)
            {
                var m = ReadMessage(stream) ?? throw new IOException("the debugger closed the connection");
                if ((string?)m["type"] == "response") return m;
            }
        }

        private static JsonObject? ReadMessage(Stream stream)
        {
            var header = new StringBuilder();
            while (!header.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
            {
                var b = stream.ReadByte();
                if (b < 0) return null;
                header.Append((char)b);
            }
            var length = int.Parse(header.ToString().Split(':')[1].Trim(), System.Globalization.CultureInfo.InvariantCulture);
            var body = new byte[length];
            stream.ReadExactly(body);
            return JsonNode.Parse(body)!.AsObject();
        }

        public void Dispose()
        {
            _tcp.Dispose();
            _reader.Join(TimeSpan.FromSeconds(5));
            _responses.Dispose();
        }
    }

    private const string File = "/gate/code.lua";

    /// <summary>
    /// Each case: the code of the file (compiled as /gate/code.lua before the client attaches), what runs
    /// before the client attaches (from a chunk of no file), the breakpoint lines, what runs once they are
    /// set, and the lines expected to stop, in order.
    /// </summary>
    public static TheoryData<string, string, string, int[], string, int[]> Cases => new()
    {
        {
            "back in a function after each of its calls returns",
            """
            local function helper(v) return v * 2 end
            function run()
              local a = helper(1)
              local b = helper(a)
              return b + helper(b)
            end
            """,
            "", [4, 5], "run()", [4, 5]
        },
        {
            "a function with a breakpoint reached through two functions without",
            """
            local function target(v)
              return v + 1
            end
            local function middle(v) return target(v) * target(v) end
            function run() return middle(1) + middle(2) end
            """,
            "", [2], "run()", [2, 2, 2, 2]
        },
        {
            "after an error caught below it",
            """
            local function fails() error("on purpose") end
            function run()
              local ok = pcall(fails)
              local after = ok
              return after
            end
            """,
            "", [4], "run()", [4]
        },
        {
            "after a C function that called back into Lua",
            """
            function run()
              local t = { 3, 1, 2 }
              table.sort(t, function(a, b) return a < b end)
              local first = t[1]
              return first
            end
            """,
            "", [4], "run()", [4]
        },
        {
            "in the callback a C function calls",
            """
            function run()
              return (("abc"):gsub(".", function(c)
                return c:upper()
              end))
            end
            """,
            "", [3], "assert(run() == 'ABC')", [3, 3, 3]
        },
        {
            "in a function entered by a tail call",
            """
            local function target(v)
              return v * 3
            end
            function run(v) return target(v) end
            """,
            "", [2], "run(1) run(2)", [2, 2]
        },
        {
            "in a coroutine made and suspended before the client attached",
            """
            co = coroutine.create(function()
              local n = 0
              coroutine.yield(n)
              n = n + 1
              return n
            end)
            """,
            "coroutine.resume(co)", [4], "assert(select(2, coroutine.resume(co)) == 1)", [4]
        },
        {
            "in a wrapped coroutine made before the client attached",
            """
            step = coroutine.wrap(function()
              for i = 1, 3 do
                coroutine.yield(i)
              end
            end)
            """,
            "step()", [3], "step() step()", [3, 3]
        },
        {
            "in a coroutine made after the client attached",
            """
            function run()
              local co = coroutine.create(function(x)
                local y = x + 1
                return y
              end)
              return coroutine.resume(co, 1)
            end
            """,
            "", [3], "run()", [3]
        },
        {
            "nowhere, when the line's function never runs",
            """
            local function never()
              return 1
            end
            function run() return 2 end
            """,
            "", [2], "for i = 1, 10 do run() end", []
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Breakpoints_stop_wherever_control_comes_back(string name, string code, string before, int[] lines, string after, int[] expected)
    {
        _ = name;
        using var lua = new LuaState();
        using var debugger = new ScriptDebugger(new DebugServer(0), chunk => chunk.StartsWith('@') ? chunk[1..] : null);
        debugger.Attach(lua);
        lua.Run(code, File);
        if (before.Length > 0) lua.Run(before, "=before");
        using var client = new AutoClient(debugger.Port);
        client.Send("initialize");
        client.Send("attach");
        client.Send("setBreakpoints", new JsonObject
        {
            ["source"] = new JsonObject { ["path"] = File },
            ["breakpoints"] = new JsonArray(lines.Select(l => (JsonNode)new JsonObject { ["line"] = l }).ToArray()),
        });
        client.Send("configurationDone");
        client.Send("evaluate", new JsonObject { ["expression"] = "probe = true", ["context"] = "repl" });
        PumpUntil(debugger, () => lua.GetGlobal<bool?>("probe") == true);
        lua.Run(after, "=after");
        Assert.Equal(expected, client.Stops.Select(s => s.Line).ToArray());
        Assert.All(client.Stops, s => Assert.Equal(("breakpoint", File), (s.Reason, s.Path)));
    }

    [Fact]
    public void Code_outside_the_functions_holding_breakpoints_runs_with_call_events_only()
    {
        using var lua = new LuaState();
        using var debugger = new ScriptDebugger(new DebugServer(0), chunk => chunk.StartsWith('@') ? chunk[1..] : null);
        debugger.Attach(lua);
        lua.Run("""
            local function holder()
              return 1
            end
            function plain(n)
              local s = 0
              for i = 1, n do s = s + i end
              mask = probeMask()
              return s
            end
            function viaHolder() return holder() end
            """, File);
        lua.PushFunction(new DelegateFunction((_, l) =>
        {
            LuaNative.lua_pushinteger(l, LuaNative.lua_gethookmask(l));
            return 1;
        }));
        unsafe
        {
            LuaNative.lua_setglobal(lua.MainThread, LuaState.Str("probeMask"));
        }
        using var client = new AutoClient(debugger.Port);
        client.Send("initialize");
        client.Send("attach");
        client.Send("setBreakpoints", new JsonObject
        {
            ["source"] = new JsonObject { ["path"] = File },
            ["breakpoints"] = new JsonArray(new JsonObject { ["line"] = 2 }),
        });
        client.Send("evaluate", new JsonObject { ["expression"] = "probe = true", ["context"] = "repl" });
        PumpUntil(debugger, () => lua.GetGlobal<bool?>("probe") == true);
        Assert.NotEqual(IntPtr.Zero, LuaNative.lua_gethook(lua.MainThread));
        lua.Run("plain(100)", "=after");
        // Inside plain (a function of the same file without a breakpoint): call events only.
        Assert.Equal(DebugNative.MaskCall, lua.GetGlobal<int>("mask"));
        Assert.Equal(DebugNative.MaskCall, LuaNative.lua_gethookmask(lua.MainThread));
        lua.Run("viaHolder()", "=after");
        Assert.Equal([2], client.Stops.Select(s => s.Line).ToArray());
        // Once the holder has returned to code without breakpoints, line events are off again.
        Assert.Equal(DebugNative.MaskCall, LuaNative.lua_gethookmask(lua.MainThread));
    }

    /// <summary>
    /// A breakpoint in a file the state compiles only when a script loads it itself: the hook comes once the
    /// chunk is compiled, though no other file with a breakpoint was loaded before.
    /// </summary>
    [Theory]
    [InlineData("dofile(P)")]
    [InlineData("loadfile(P)()")]
    [InlineData("local f = io.open(P) local text = f:read('a') f:close() load(text, '@' .. P)()")]
    [InlineData("coroutine.resume(early)")]
    public void A_breakpoint_in_a_file_the_scripts_load_themselves_stops(string loader)
    {
        var dir = Directory.CreateTempSubdirectory("debug-loads-").FullName;
        try
        {
            var file = Path.Combine(dir, "loaded.lua");
            System.IO.File.WriteAllText(file, "local x = 1\nreturn x + 1\n");
            using var lua = new LuaState();
            using var debugger = new ScriptDebugger(new DebugServer(0), chunk => chunk.StartsWith('@') ? chunk[1..] : null);
            debugger.Attach(lua);
            // A coroutine made before any hook, which compiles the file itself.
            lua.Run("early = coroutine.create(function() coroutine.yield() dofile(P) end) coroutine.resume(early)", "=early");
            using var client = new AutoClient(debugger.Port);
            client.Send("initialize");
            client.Send("attach");
            client.Send("setBreakpoints", new JsonObject
            {
                ["source"] = new JsonObject { ["path"] = file },
                ["breakpoints"] = new JsonArray(new JsonObject { ["line"] = 2 }),
            });
            client.Send("evaluate", new JsonObject { ["expression"] = "probe = true", ["context"] = "repl" });
            PumpUntil(debugger, () => lua.GetGlobal<bool?>("probe") == true);
            Assert.Equal(IntPtr.Zero, LuaNative.lua_gethook(lua.MainThread));
            lua.SetGlobal("P", file);
            lua.Run(loader, "=loader");
            Assert.Equal([(2, file)], client.Stops.Select(s => (s.Line, s.Path)).ToArray());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Breakpoints set while the scripts are stopped apply to the functions already on the stack: the
    /// caller of the stopped function, which was running with line events off, stops once control is back.
    /// </summary>
    [Fact]
    public void A_breakpoint_set_while_stopped_stops_in_a_caller_already_running()
    {
        using var lua = new LuaState();
        using var debugger = new ScriptDebugger(new DebugServer(0), chunk => chunk.StartsWith('@') ? chunk[1..] : null);
        debugger.Attach(lua);
        lua.Run("""
            local function inner()
              return 1
            end
            function outer()
              local v = inner()
              v = v + 1
              return v
            end
            """, File);
        using var client = new AutoClient(debugger.Port);
        JsonObject Lines(params int[] lines) => new()
        {
            ["source"] = new JsonObject { ["path"] = File },
            ["breakpoints"] = new JsonArray(lines.Select(l => (JsonNode)new JsonObject { ["line"] = l }).ToArray()),
        };
        client.Send("initialize");
        client.Send("attach");
        client.Send("setBreakpoints", Lines(2));
        client.Send("evaluate", new JsonObject { ["expression"] = "probe = true", ["context"] = "repl" });
        PumpUntil(debugger, () => lua.GetGlobal<bool?>("probe") == true);
        client.AtStop = c =>
        {
            c.AtStop = null;
            c.Send("setBreakpoints", Lines(2, 6));
        };
        lua.Run("outer()", "=after");
        Assert.Equal([2, 6], client.Stops.Select(s => s.Line).ToArray());
    }
}
