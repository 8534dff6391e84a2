namespace Host.Tests;

/// <summary>
/// Scripts of tests/lua that use the wider scripting surface (byte buffers, tweens, value types, the
/// standard-library kinds), each run by the game executable in its --lua mode.
/// </summary>
public sealed class ScriptSurfaceRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lua-surface-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("byte_buffers.lua")]
    [InlineData("tweens.lua")]
    [InlineData("script_surface.lua")]
    [InlineData("ui_widgets.lua")]
    // The table of what scripts may and may not reach, in the game's own script run.
    [InlineData("script_reach.lua")]
    public void TheScriptPassesItsChecks(string script)
    {
        var r = GameProcess.RunScript(Path.Combine(_dir, "data"), script);
        Assert.True(r.Code == 0, r.Stderr + r.Stdout);
        Assert.Contains(Path.GetFileNameWithoutExtension(script) + ": all checks passed", r.Stdout);
    }
}
