namespace Engine;

/// <summary>A packaged template: a tree of scene objects that can be instantiated any number of times.</summary>
public sealed class SceneTemplate : Asset
{
    private static readonly string[] TemplateExtensions = [".json"];

    // Packaged resources load templates through this loader (the package's JSON template files).
    static SceneTemplate() => PackagedResources.ResourceLoaders[typeof(SceneTemplate)] = static (resources, path) =>
    {
        var file = resources.Locate(path, TemplateExtensions);
        return file is null ? null : SceneFile.LoadTemplateFile(file, path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path);
    };

    internal SceneTemplate(string name, string sourcePath, SceneFile.ObjectDef root)
    {
        Name = name;
        SourcePath = sourcePath;
        Root = root;
    }

    public string SourcePath { get; }

    internal SceneFile.ObjectDef Root { get; }
}
