/*
 * Runs the real game executable on a minimal package, made of the repository's settings and one
 * hand-written start scene, and checks how a malformed scene is reported. Each case breaks one
 * member and keeps a valid name, so the error can still name the object by its path.
 */
namespace Game.Tests;

/// <summary>A start scene with a member of the wrong JSON type ends the start with exit code 2, not a crash.</summary>
public sealed class SceneFileExitTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("scene-exit-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData("""{ "name": "Lua Manager", "id": 5 }""", "field 'id'")]
    [InlineData("""{ "name": "Lua Manager", "components": {} }""", "field 'components'")]
    [InlineData("""{ "name": "Lua Manager", "children": {} }""", "field 'children'")]
    public void The_start_fails_with_code_2_naming_file_object_and_member(string obj, string member)
    {
        var package = Path.Combine(_dir, "package");
        Directory.CreateDirectory(Path.Combine(package, "Scenes"));
        File.Copy(Path.Combine(Repo.Package, "settings.json"), Path.Combine(package, "settings.json"));
        // The case's JSON goes in unescaped as the sole element of "objects", so the object sits
        // at the root and its path is "/Lua Manager".
        File.WriteAllText(Path.Combine(package, "Scenes", "Start.json"), "{ \"objects\": [ " + obj + " ] }");

        var run = GameProcess.Run(Path.Combine(_dir, "data"), ["--offline", "--frames", "1"], packageDir: package);

        Assert.True(run.Code == 2, $"exit code {run.Code}:\n{run.Output}");
        Assert.Contains("Start.json", run.Stderr);
        Assert.Contains("object '/Lua Manager'", run.Stderr);
        Assert.Contains(member, run.Stderr);
        Assert.DoesNotContain("Unhandled exception", run.Output);
    }
}
