using System.Net.Sockets;
using Engine;
using Engine.Lua.Debugging;
using Shared;

namespace Game;

/// <summary>
/// The script debugger of a run with --debug-port: the port on 127.0.0.1, the files an editor opens for the
/// chunks the scripts run (modules under the scripts folder by name, a --lua file by its path), and the
/// per-frame turn in which the debugger answers its requests.
/// </summary>
internal sealed class ScriptDebugging : IFrameSystem, IDisposable
{
    private readonly EngineRuntime _runtime;
    private readonly ScriptDebugger _debugger;

    private ScriptDebugging(EngineRuntime runtime, ScriptDebugger debugger)
    {
        _runtime = runtime;
        _debugger = debugger;
        runtime.AddSystem(FramePhase.Input, this);
    }

    /// <summary>This executable is the player's build (what dotnet publish makes), not the development build.</summary>
    internal const bool PlayerBuild =
#if PLAYER_BUILD
        true;
#else
        false;
#endif

    /// <summary>
    /// Whether --debug-port may be served: always in the development build (every run mode), in the player's
    /// build only when its settings turn on "scriptDebugger". A refusal is logged in one line; the run goes
    /// on without the debugger.
    /// </summary>
    public static bool AllowedBy(BuildSettings settings) => Allowed(PlayerBuild, settings);

    internal static bool Allowed(bool playerBuild, BuildSettings settings)
    {
        if (!playerBuild || settings.ScriptDebugger) return true;
        var line = "[Debugger] --debug-port is refused: this player's build serves the script debugger only when its build settings (" +
                   settings.FilePath + ") have \"scriptDebugger\": true";
        if (EngineLog.ScriptOutputToStdout)
        {
            Console.Error.WriteLine(line);
            EngineLog.Info(line);
        }
        else
        {
            EngineLog.Warning(line);
        }
        return false;
    }

    /// <summary>Starts listening; null (and the reason on standard error) when the port cannot be had.</summary>
    public static ScriptDebugging? Start(EngineRuntime runtime, LaunchOptions options, string scriptsDirectory)
    {
        DebugServer server;
        try
        {
            server = new DebugServer(options.DebugPort ?? 0);
        }
        catch (SocketException e)
        {
            Console.Error.WriteLine("Cannot start the script debugger on 127.0.0.1:" + options.DebugPort + ": " + e.Message);
            return null;
        }
        var debugger = new ScriptDebugger(server, chunk => SourcePath(chunk, scriptsDirectory))
        {
            WaitForClient = options.DebugWait,
            Cancelled = () => runtime.QuitCode is not null,
            WhileHeld = () => Engine.Desktop.DesktopHost.KeepAliveWhileHeld(runtime),
        };
        var line = "[Debugger] listening on 127.0.0.1:" + debugger.Port + (options.DebugWait ? " (the scripts wait for a client)" : "");
        // A script run's standard output is the script's: there the line goes to standard error.
        if (EngineLog.ScriptOutputToStdout)
        {
            Console.Error.WriteLine(line);
            EngineLog.Info(line);
        }
        else
        {
            EngineLog.Notice(line);
        }
        return new ScriptDebugging(runtime, debugger);
    }

    /// <summary>"@game.app" is content/scripts/game/app.lua; "@tests/x.lua" (a path) the file itself, from the working directory.</summary>
    internal static string? SourcePath(string chunk, string scriptsDirectory)
    {
        if (chunk.Length < 2 || chunk[0] != '@') return null;
        var name = chunk[1..];
        try
        {
            if (name.EndsWith(".lua", StringComparison.OrdinalIgnoreCase) || name.Contains('/') || name.Contains('\\'))
                return File.Exists(name) ? Path.GetFullPath(name) : null;
            var file = Path.Combine(scriptsDirectory, name.Replace('.', '/') + ".lua");
            return File.Exists(file) ? Path.GetFullPath(file) : null;
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException)
        {
            return null;
        }
    }

    public void RunPhase(FramePhase phase) => _debugger.Pump();

    /// <summary>The run ends with <paramref name="exitCode"/>: the client hears of it.</summary>
    public void End(int exitCode) => _debugger.End(exitCode);

    public void Dispose()
    {
        _runtime.RemoveSystem(FramePhase.Input, this);
        _debugger.Dispose();
    }
}
