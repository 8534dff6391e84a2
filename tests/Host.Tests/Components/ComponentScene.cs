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

    private readonly HostFixture _host = new();

    public ComponentScene()
    {
        UISystem.InstallHeadless(_host.Runtime, 720, 1280);
        _host.Start(Prelude);
        for (var i = 0; i < 600 && _host.Manager.State != LuaHostState.Active; i++) Step();
        Assert.Equal(LuaHostState.Active, _host.Manager.State);
    }

    public EngineRuntime Runtime => _host.Runtime;

    /// <summary>The script host's own state, with its prepared bindings and the prelude run as the entry script.</summary>
    public LuaState Lua => _host.Manager.LuaEnvironment!;

    public IReadOnlyList<(string Message, LogKind Kind)> Log => _host.Log;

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

    public void Dispose() => _host.Dispose();
}
