using Engine;
using Engine.Input;
using Engine.UI;

namespace Game.Tests;

/// <summary>The script error screen over the real host (headless, booting against the publisher, the entry script replaced).</summary>
[Collection(BootCollection.Name)]
public sealed class ErrorScreenTests(BootFixture fixture) : IDisposable
{
    private const string Components = """
        local Failing = {}
        Failing.__index = Failing
        function Failing:Update() local board = nil; return board.cells end
        function CreateLuaComponent(sceneObject, cls) return setmetatable({ sceneObject = sceneObject }, cls) end
        local frames = 0
        function LuaUpdate()
            frames = frames + 1
            if frames == 2 then CLR.Engine.SceneObject("Holder"):AddLuaComponent(Failing) end
        end
        """;

    // A tween made by the scripts, its setter failing half way.
    private const string TweenCallback = """
        local Tweens = CLR.Engine.Tweening.Tweens
        function LuaUpdate() end
        Tweens.To(function() return 0 end, function(k)
            if k > 0.5 then error("the tile slipped") end end, 1, 0.2)
        """;

    private readonly string _dir = Directory.CreateTempSubdirectory("error-screen-").FullName;
    private BootRun? _boot;
    private Published? _cdn;

    public void Dispose()
    {
        _boot?.Dispose();
        _cdn?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        ScriptFailures.StopScriptsOnError = false;
        Directory.Delete(_dir, true);
    }

    // Not async: the engine's main-thread context set here must stay current for the frames the test steps.
    private ErrorScreen Start(string entry)
    {
        var file = Path.Combine(_dir, "entry.lua");
        File.WriteAllText(file, entry);
        ErrorScreen? screen = null;
        ScriptFailures.StopScriptsOnError = true;
        // The build settings are fixed once per process: the same as every boot test's.
        _boot = new BootRun(fixture, Path.Combine(_dir, "data"), entryScript: file, beforeHost: () => screen = ErrorScreen.Create());
        return screen!;
    }

    // The script run asks to quit at its first error; these frames go on past that, as the window would.
    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++) _boot!.Runtime.RunFrame(1f / 60f);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; the boot's answers arrive in real time.</summary>
    private void StepUntil(Func<bool> done, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "no " + what + ":\n" + string.Join("\n", _boot!.Log.TakeLast(12)));
            Step(1);
            Thread.Sleep(1);
        }
    }

    private void Touch(ErrorScreen screen, int row)
    {
        var label = screen.SceneObject.GetComponentsInTree<TextLabel>().Where(l => l.Name == "Text").ElementAt(row);
        var bounds = label.SceneObject.Transform.Parent!.SceneObject.RectTransform!.WorldBounds;
        var input = Engine.Input.Input.State;
        input.BeginTouch(0, new System.Numerics.Vector2(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2));
        Step(1);
        input.EndTouch(0);
        Step(1);
    }

    [Theory]
    [InlineData("local t = nil\nprint(t.x)\n", "the entry script", "entry.lua:2: attempt to index a nil value (local 't')", "in main chunk")]
    [InlineData("function LuaUpdate() error('the board fell apart') end\n", "LuaUpdate", "entry.lua:1: the board fell apart", "in function 'LuaUpdate'")]
    [InlineData(Components, "Update of a script component", "attempt to index a nil value (local 'board')", "entry.lua:3: in ")]
    [InlineData(TweenCallback, "a tween callback", "entry.lua:4: the tile slipped", "entry.lua:4: in function <")]
    public async Task The_screen_shows_where_the_lua_message_and_the_traceback(string entry, string where, string message, string tracebackLine)
    {
        _cdn = await fixture.PublishAsync(BootFixture.PackagedScripts);
        var screen = Start(entry);
        StepUntil(() => screen.Visible, "error screen");
        Step(10);

        Assert.True(screen.Visible);
        Assert.StartsWith(where, screen.Failure!.Where, StringComparison.Ordinal);
        var title = screen.SceneObject.GetComponentsInTree<TextLabel>().First(l => l.Name == "Title");
        Assert.StartsWith("Script error in " + where, title.Text, StringComparison.Ordinal);
        var lines = screen.Lines;
        Assert.Contains(message, lines[0], StringComparison.Ordinal);
        var traceback = lines.ToList().IndexOf("stack traceback:");
        Assert.True(traceback > 0, string.Join("\n", lines));
        Assert.Contains(lines.Skip(traceback), l => l.Contains(tracebackLine, StringComparison.Ordinal));
        // One error, although the failing code would fail again every frame: the later ones only count.
        Assert.True(screen.Unrecovered);
    }

    [Fact]
    public async Task A_failing_frame_stops_the_script_calls_until_a_restart_and_the_text_can_be_copied()
    {
        var failures = new List<ScriptFailure>();
        ScriptFailures.Raised += failures.Add;
        try
        {
            _cdn = await fixture.PublishAsync(BootFixture.PackagedScripts);
            var screen = Start("calls = (calls or 0) + 1\nfunction LuaUpdate() error('frame ' .. calls) end\n");
            StepUntil(() => screen.Visible, "error screen");
            Step(10);
            Assert.Single(failures);

            var input = Engine.Input.Input.State;
            input.TapKey(KeyCode.C);
            Step(1);
            var copied = SystemServices.Current.GetClipboard();
            Assert.Equal(screen.Text, copied);
            Assert.Contains("entry.lua:2: frame 1", copied, StringComparison.Ordinal);
            Assert.Contains("stack traceback:", copied, StringComparison.Ordinal);

            // A click on a row selects it; a shift-click extends the selection to another.
            Touch(screen, 0);
            input.SetKey(KeyCode.LeftShift, true);
            Touch(screen, 2);
            input.SetKey(KeyCode.LeftShift, false);
            Assert.Equal(string.Join("\n", screen.Lines.Take(3)), screen.SelectedText);
            input.TapKey(KeyCode.C);
            Step(1);
            Assert.Equal(screen.SelectedText, SystemServices.Current.GetClipboard());

            input.SetKey(KeyCode.LeftControl, true);
            input.TapKey(KeyCode.A);
            Step(1);
            input.SetKey(KeyCode.LeftControl, false);
            Assert.Equal(screen.Text, screen.SelectedText);

            // R restarts the scripts in a new state: the screen goes, the new entry runs and fails anew.
            input.TapKey(KeyCode.R);
            Step(10);
            Assert.Equal(2, failures.Count);
            Assert.Contains("entry.lua:2: frame 1", failures[1].Message, StringComparison.Ordinal);
            Assert.True(screen.Visible);
        }
        finally
        {
            ScriptFailures.Raised -= failures.Add;
        }
    }
}
