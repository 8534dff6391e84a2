using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Lua;
using Engine.UI;

namespace Host.Tests.Components;

/// <summary>
/// A headless engine with the UI installed, one Lua state with the component bindings and the scripts'
/// side of the contract ("CreateLuaComponent" and a small class helper), and a copy of the engine log.
/// </summary>
public sealed class ComponentScene : IDisposable
{
    /// <summary>What every script here starts with: a class helper and the component constructor.</summary>
    public const string Prelude = """
        Engine = CLR.Engine
        UI = CLR.Engine.UI
        Vector2 = CLR.System.Numerics.Vector2
        function class(base)
            local c = {}
            c.__index = c
            if base then setmetatable(c, { __index = base }) end
            return c
        end
        function CreateLuaComponent(sceneObject, cls)
            local instance = setmetatable({ sceneObject = sceneObject }, cls)
            if cls.ctor then cls.ctor(instance) end
            return instance
        end
        calls = {}
        function note(text) calls[#calls + 1] = text end
        function noted() return table.concat(calls, ",") end
        """;

    private readonly string _temp;
    private readonly LogReceiver _receiver;

    public ComponentScene()
    {
        _temp = Path.Combine(Path.GetTempPath(), "component-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_temp, "package", "Resources"));
        Runtime = EngineRuntime.Create(new EngineOptions
        {
            PackageDirectory = Path.Combine(_temp, "package"),
            PersistentDirectory = Path.Combine(_temp, "data"),
            VirtualRealTime = true,
        });
        UISystem.InstallHeadless(Runtime, 720, 1280);
        Lua = new LuaState();
        ComponentBindingList.Register(Lua);
        Lua.ExitRequested = code => Runtime.RequestQuit(code);
        _receiver = (message, _, kind) => Log.Add((kind, message));
        EngineLog.EchoToConsole = false;
        EngineLog.AddReceiver(_receiver);
        Lua.Run(Prelude, "prelude");
    }

    public EngineRuntime Runtime { get; }

    public LuaState Lua { get; }

    public List<(LogKind Kind, string Message)> Log { get; } = new();

    public InputState Input => Engine.Input.Input.State;

    public IEnumerable<string> Errors => Log.Where(l => l.Kind >= LogKind.Error).Select(l => l.Message);

    public void Run(string code) => Lua.Run(code, "test");

    public T Eval<T>(string expression) => Lua.Evaluate<T>("return " + expression);

    public string Noted() => Eval<string>("noted()");

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.RunFrame(1f / 60f);
    }

    /// <summary>A synthetic tap: finger down on one frame, up on the next.</summary>
    public void Tap(float x, float y)
    {
        Input.BeginTouch(0, new Vector2(x, y));
        Step();
        Input.EndTouch(0);
        Step();
    }

    /// <summary>A synthetic drag in <paramref name="moves"/> steps of one frame each.</summary>
    public void Drag(Vector2 from, Vector2 to, int moves = 6)
    {
        Input.BeginTouch(0, from);
        Step();
        for (var i = 1; i <= moves; i++)
        {
            Input.MoveTouch(0, Vector2.Lerp(from, to, i / (float)moves));
            Step();
        }
        Input.EndTouch(0);
        Step();
    }

    /// <summary>
    /// Runs a script file the way the headless script run does: the file as the entry chunk, then one call
    /// of its "LuaUpdate" per frame until it calls os.exit or <paramref name="maxFrames"/> have run.
    /// Returns the exit code; a script error fails with its message and traceback.
    /// </summary>
    public int RunScriptFile(string path, int maxFrames = 1200)
    {
        Lua.Run(File.ReadAllText(path), Path.GetFileName(path));
        var driver = new SceneObject("Script Driver").AddComponent<ScriptDriver>();
        driver.Update = Lua.GetFunction("LuaUpdate");
        driver.Lua = Lua;
        for (var i = 0; i < maxFrames && Runtime.QuitCode is null && driver.Failure is null; i++) Step();
        if (driver.Failure is { } failure) throw new Xunit.Sdk.XunitException(failure.ToString());
        return Runtime.QuitCode ?? throw new Xunit.Sdk.XunitException(Path.GetFileName(path) + " did not finish within " + maxFrames + " frames");
    }

    /// <summary>Where the Lua test scripts of the repository live.</summary>
    public static string LuaTestPath(string file)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "lua", file);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("tests/lua/" + file + " not found above the test directory");
    }

    public void Dispose()
    {
        EngineLog.RemoveReceiver(_receiver);
        EngineLog.EchoToConsole = true;
        Runtime.Dispose();
        Lua.Dispose();
        try
        {
            Directory.Delete(_temp, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Calls the script's "LuaUpdate" once per frame, then the state's tick, as the script host does.</summary>
    public sealed class ScriptDriver : Component
    {
        public LuaFunction? Update { get; set; }

        public LuaState? Lua { get; set; }

        public Exception? Failure { get; private set; }

        protected override void OnFrame()
        {
            try
            {
                Update?.Call();
            }
            catch (LuaExitException)
            {
            }
            catch (LuaScriptException e)
            {
                Failure = e;
            }
            Lua?.Tick();
        }
    }
}
