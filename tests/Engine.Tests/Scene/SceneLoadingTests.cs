/*
 * Checks loading scenes by name through the static scene API: additive loads keep the present
 * objects, single loads replace them, and a failed load changes nothing. The constructor writes
 * two good scenes and one broken one for each test, and the tests run a frame after loading before
 * they look at the result.
 */
namespace Engine.Tests.Scene;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    public SceneLoadingTests()
    {
        _engine.WriteScene("First", """{ "objects": [ { "name": "From First" } ] }""");
        _engine.WriteScene("Second", """{ "objects": [ { "name": "From Second" } ] }""");
        _engine.WriteScene("Broken", """{ "objects": [ { "name": """);
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void AdditiveLoadsKeepWhatIsThereAndSingleLoadsReplaceIt()
    {
        SceneLoading.LoadScene("First");
        SceneLoading.LoadScene("Second", SceneLoadMode.Additive);
        _engine.Frames(1);
        Assert.NotNull(SceneObject.Find("From First"));
        Assert.NotNull(SceneObject.Find("From Second"));
        Assert.Equal("First", SceneLoading.ActiveScene.Name);

        SceneLoading.LoadScene("Second");
        _engine.Frames(1);
        Assert.Null(SceneObject.Find("From First"));
        Assert.Equal("Second", SceneLoading.ActiveScene.Name);
        // The expected order is by name, not the order of writing, and "Broken" is listed too, so
        // listing doesn't depend on a scene's contents being valid.
        Assert.Equal(["Broken", "First", "Second"], SceneLoading.Scenes().Select(s => s.Name));
        Assert.True(SceneLoading.Scenes().Single(s => s.Name == "Second").IsActive);
    }

    [Theory]
    [InlineData("Missing", SceneLoadMode.Single)]
    [InlineData("Broken", SceneLoadMode.Single)]
    [InlineData("Broken", SceneLoadMode.Additive)]
    public void AMissingOrBrokenSceneFailsAndChangesNothing(string name, SceneLoadMode mode)
    {
        SceneLoading.LoadScene("First");
        _engine.Frames(1);
        Assert.ThrowsAny<Exception>(() => SceneLoading.LoadScene(name, mode));
        // A frame after the failure gives any change that was put off a chance to show before the
        // checks.
        _engine.Frames(1);
        Assert.NotNull(SceneObject.Find("From First"));
        Assert.Equal("First", SceneLoading.ActiveScene.Name);
    }

    [Theory]
    [InlineData("../First")]
    [InlineData("sub/First")]
    public void SceneNamesHaveNoFolders(string name) =>
        Assert.Throws<ArgumentException>(() => SceneLoading.LoadScene(name));
}
