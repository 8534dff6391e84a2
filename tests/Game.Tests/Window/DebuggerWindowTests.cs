/*
 * Starts the game in its own X server with a debugger port open and acts as both the desktop and
 * the debugger client. The window is pinged twice: first while the scripts wait for a client, then
 * while they are held at a breakpoint. In between, the test speaks the Debug Adapter Protocol over
 * TCP to attach, set the breakpoint and wait for the "stopped" event. Closing the window while the
 * script is still held must end the game with exit code 0. The display name is kept in a field
 * because the helper processes for window search and messages need it too.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Game.Tests.Window;

/// <summary>
/// The window of a development run whose scripts wait for a debugger client or are stopped at a breakpoint:
/// it still answers the desktop's ping (the check a desktop makes before it calls a window hung), and
/// closing it ends the run.
/// </summary>
[Collection("Window")]
public sealed class DebuggerWindowTests : IDisposable
{
    /// <summary>
    /// The game is started with port 0, so the real port is known only from this console line; the
    /// group captures it.
    /// </summary>
    private static readonly Regex Listening = new(@"\[Debugger\] listening on 127\.0\.0\.1:(\d+)");
    private readonly string _dir = Directory.CreateTempSubdirectory("debugger-window-").FullName;
    private ChildDisplay? _x;
    /// <summary>
    /// Must be set before Ping, WindowManager or Xdo is called, since they pass it on as DISPLAY.
    /// </summary>
    private string _display = "";

    public void Dispose()
    {
        _x?.Dispose();
        // A directory that cannot be deleted is left behind instead of failing the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [XInputFact]
    public async Task A_window_whose_scripts_are_held_answers_the_desktop_and_closes()
    {
        _x = ChildDisplay.Start("1024x1024x24");
        _display = _x.Name;

        using var checkout = new AuthorCheckout();
        const string main = "frames = 0\nfunction LuaUpdate()\n  frames = frames + 1\n  if frames == 30 then\n    local here = frames\n  end\nend\n";
        checkout.SetScripts(new Dictionary<string, string> { ["main"] = main });
        using var game = ChildGame.StartWithEnvironment(new Dictionary<string, string?> { ["DISPLAY"] = _display },
            "--package", checkout.Package, "--data", Path.Combine(_dir, "data"), "--window", "400x600", "--no-reload", "--debug-port", "0", "--debug-wait");
        await game.WaitForAsync(l => l.Any(x => Listening.IsMatch(x)), TimeSpan.FromSeconds(120));
        var port = int.Parse(Listening.Match(game.Lines.First(x => Listening.IsMatch(x))).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        await game.WaitForAsync(l => l.Any(x => x.Contains("the scripts wait for a debugger client", StringComparison.Ordinal)), TimeSpan.FromSeconds(120));
        var window = Xdo("search", "--name", "Gem Garden").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
        // The scripts wait for a client (--debug-wait) before the first frame: the window answers meanwhile.
        await Task.Delay(2000);
        Assert.True(Ping(window), "the window waiting for a debugger client did not answer the ping");

        using var client = new TcpClient();
        client.Connect("127.0.0.1", port);
        var stream = client.GetStream();
        var seq = 0;
        // Numbers requests from 1 and frames each as the protocol asks: a length header, a blank
        // line, then the JSON. The length counts UTF-8 bytes, not characters, so the body is
        // encoded first.
        void Send(string command, JsonObject? args = null)
        {
            var message = new JsonObject { ["seq"] = ++seq, ["type"] = "request", ["command"] = command };
            if (args is not null) message["arguments"] = args;
            var body = Encoding.UTF8.GetBytes(message.ToJsonString());
            stream.Write(Encoding.ASCII.GetBytes("Content-Length: " + body.Length + "\r\n\r\n"));
            stream.Write(body);
        }
        Send("initialize");
        Send("attach");
        Send("setBreakpoints", new JsonObject
        {
            ["source"] = new JsonObject { ["path"] = Path.Combine(checkout.Scripts, "main.lua") },
            ["breakpoints"] = new JsonArray(new JsonObject { ["line"] = 5 }),
        });
        // Sent after setBreakpoints, because it tells the debugger that the client's setup is
        // complete.
        Send("configurationDone");
        // Limits each blocking read to 60 seconds, so a debugger that goes silent fails the test
        // instead of hanging it.
        client.ReceiveTimeout = 60_000;
        // Responses have no "event" field and other events have another name, so both are read and
        // dropped here. The loop also ends if the connection is closed.
        while (ReadMessage(stream) is { } m && (string?)m["event"] != "stopped") { }

        // Held at the breakpoint for longer than a desktop waits for an answer.
        await Task.Delay(2000);
        Assert.True(Ping(window), "the window stopped at a breakpoint did not answer the ping");
        WindowManager("close", window);
        Assert.Equal(0, await game.ExitAsync(TimeSpan.FromSeconds(30)));
    }

    /// <summary>
    /// Reads one framed message, or returns null when the stream ends within the header. The header
    /// is read byte by byte so that no part of the body is consumed. It must hold a single field:
    /// "Content-Length: 42" is split at the colon and trimmed to 42. A stream that ends inside the
    /// body throws.
    /// </summary>
    private static JsonObject? ReadMessage(Stream stream)
    {
        var header = new StringBuilder();
        while (!header.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            var b = stream.ReadByte();
            if (b < 0) return null;
            header.Append((char)b);
        }
        var body = new byte[int.Parse(header.ToString().Split(':')[1].Trim(), System.Globalization.CultureInfo.InvariantCulture)];
        stream.ReadExactly(body);
        return JsonNode.Parse(body)!.AsObject();
    }

    private bool Ping(string window) => WindowManager("ping", window, "3") == 0;

    /// <summary>Runs wm_message.py (the messages a window manager sends) and returns its exit code.</summary>
    private int WindowManager(params string[] args)
    {
        var info = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(Repo.Root, "tests", "Game.Tests", "Window", "wm_message.py"));
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = _display;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        // Exit codes 0 and 1 are both answers for the caller to judge; any other code means the
        // script itself failed, so its output is shown.
        Assert.True(p.ExitCode is 0 or 1, "wm_message.py: " + output);
        return p.ExitCode;
    }

    private string Xdo(params string[] args)
    {
        var info = new ProcessStartInfo("/usr/bin/xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = _display;
        using var p = Process.Start(info)!;
        // The output is read before waiting for the exit, since a process blocked on a full pipe
        // would not end.
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "xdotool " + string.Join(" ", args) + ": " + error);
        return output;
    }
}
