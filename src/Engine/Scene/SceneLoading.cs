namespace Engine;

/// <summary>Whether a scene load replaces the loaded scene or adds to it.</summary>
public enum SceneLoadMode
{
    /// <summary>Every root object not kept across loads is destroyed first.</summary>
    Single,

    /// <summary>The scene's objects join those already there.</summary>
    Additive,
}

/// <summary>A scene of the package: its name, its file and whether it is the active (last single-loaded) one.</summary>
public readonly record struct SceneRecord(string Name, string Path, bool IsActive);

/// <summary>Scene loading by name from the package's Scenes folder.</summary>
public static class SceneLoading
{
    public static SceneRecord ActiveScene
    {
        get
        {
            var runtime = EngineRuntime.Current;
            return new SceneRecord(runtime.ActiveSceneName, PathOf(runtime, runtime.ActiveSceneName), true);
        }
    }

    /// <summary>The scenes the package holds, by name.</summary>
    public static List<SceneRecord> Scenes()
    {
        var runtime = EngineRuntime.Current;
        var dir = System.IO.Path.Combine(runtime.Paths.DataPath, "Scenes");
        if (!Directory.Exists(dir)) return [];
        return Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal)
            .Select(f => System.IO.Path.GetFileNameWithoutExtension(f))
            .Select(n => new SceneRecord(n, PathOf(runtime, n), n == runtime.ActiveSceneName)).ToList();
    }

    public static bool Exists(string name) => File.Exists(PathOf(EngineRuntime.Current, name));

    /// <summary>Loads a scene; a missing or broken scene file is an error and changes nothing.</summary>
    public static void LoadScene(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..", StringComparison.Ordinal))
            throw new ArgumentException($"A scene is named without a folder: '{name}'", nameof(name));
        var runtime = EngineRuntime.Current;
        if (mode == SceneLoadMode.Single)
        {
            runtime.LoadScene(name);
            return;
        }

        SceneFile.AddToScene(SceneFile.LoadSceneFile(PathOf(runtime, name)));
    }

    private static string PathOf(EngineRuntime runtime, string name) => System.IO.Path.Combine(runtime.Paths.DataPath, "Scenes", name + ".json");
}
