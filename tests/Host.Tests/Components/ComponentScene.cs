using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Lua;
using Engine.UI;

namespace Host.Tests.Components;

/// <summary>
/// The real script host, headless with the UI installed, started with <see cref="Prelude"/> as its entry
/// script; scripts of the tests run in its Lua state. The engine log is kept.
/// </summary>
public sealed class ComponentScene : IDisposable
{
    /// <summary>
    /// The entry script of every test here: the helpers of tests/lua/components_fixture.lua (classes,
    /// "CreateLuaComponent", image elements, cell pools) and a log of notes.
    /// </summary>
    public static string Prelude => "dofile(" + Quoted(Path.Combine(Repo.Root, "tests", "lua", "components_fixture.lua")) + ")\n" + """
        calls = {}
        function note(text) calls[#calls + 1] = text end
        function noted() return table.concat(calls, ",") end
        """;

    private static string Quoted(string path) => "'" + path.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("'", "\\'", StringComparison.Ordinal) + "'";

    private readonly HostFixture _host = new();

    public ComponentScene()
    {
        UISystem.InstallHeadless(_host.Runtime, 720, 1280);
        _host.Start(Prelude);
        for (var i = 0; i < 600 && _host.Manager.State != LuaHostState.Active; i++) Step();
        Assert.Equal(LuaHostState.Active, _host.Manager.State);
    }

    public EngineRuntime Runtime => _host.Runtime;

    public LuaManager Manager => _host.Manager;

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
