namespace Engine;

/// <summary>
/// Read-only resources packaged with the application, loaded by path without extension from the
/// package's Resources folder ("Textures/Preload/logo_en_us", "Prefabs/Loading Scene/LoadingScene").
/// Loaded resources are cached by path and type.
/// </summary>
public sealed class PackagedResources
{
    private static readonly string[] TextExtensions = ["", ".txt", ".bytes", ".json", ".lua"];
    private static readonly string[] TextureExtensions = [".png"];
    private static readonly string[] FontExtensions = [".ttf"];

    private readonly Dictionary<(string, Type), Asset?> _cache = new();

    public PackagedResources(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    /// <summary>Loads a resource of the given type, or null when there is none at that path.</summary>
    public T? Load<T>(string path) where T : Asset => (T?)Load(path, typeof(T));

    public Asset? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (_cache.TryGetValue((path, type), out var cached) && (cached is null || !cached.IsDestroyed)) return cached;
        var asset = LoadUncached(path, type);
        _cache[(path, type)] = asset;
        return asset;
    }

    /// <summary>The file behind a resource path, or null.</summary>
    public string? Locate(string path, IReadOnlyList<string> extensions)
    {
        var relative = path.Replace('\\', '/').TrimStart('/');
        if (relative.Length == 0 || relative.Split('/').Any(p => p == ".."))
            return null;
        foreach (var ext in extensions)
        {
            var candidate = Path.Combine(Root, relative + ext);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private Asset? LoadUncached(string path, Type type)
    {
        var name = path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
        if (type == typeof(TextAsset))
        {
            var file = Locate(path, TextExtensions);
            return file is null ? null : new TextAsset(name, File.ReadAllBytes(file)) { ResourcePath = path };
        }
        if (type == typeof(Texture))
        {
            var file = Locate(path, TextureExtensions);
            return file is null ? null : Texture.FromFile(name, file);
        }
        if (type == typeof(FontAsset))
        {
            var file = Locate(path, FontExtensions);
            return file is null ? null : new FontAsset(name, file) { ResourcePath = path };
        }
        if (ResourceLoaders.TryGetValue(type, out var loader)) return loader(this, path);
        // Asset types register their loader in their static constructor: give it the chance to run.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        if (ResourceLoaders.TryGetValue(type, out loader)) return loader(this, path);
        throw new ArgumentException($"Resources of type '{type.Name}' cannot be loaded from the package");
    }

    /// <summary>Loaders for further asset types (sprites, skeleton data, …) registered by engine modules.</summary>
    internal static readonly Dictionary<Type, Func<PackagedResources, string, Asset?>> ResourceLoaders = new();

    /// <summary>Makes <paramref name="loader"/> read the packaged assets of <paramref name="assetType"/> (replacing an earlier one).</summary>
    public static void RegisterLoader(Type assetType, Func<PackagedResources, string, Asset?> loader)
    {
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(loader);
        ResourceLoaders[assetType] = loader;
    }
}

/// <summary>
/// The application's packed files: read-only files shipped with the package (under "Packed"), read whole by
/// relative path.
/// </summary>
public sealed class PackedFiles
{
    public PackedFiles(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    public bool Initialised { get; private set; }

    /// <summary>Prepares read access (idempotent).</summary>
    public void Init() => Initialised = true;

    public bool Exists(string relativePath) => Resolve(relativePath) is { } p && File.Exists(p);

    public byte[] ReadAll(string relativePath)
    {
        var p = Resolve(relativePath) ?? throw new ArgumentException($"'{relativePath}' is not a packed file path");
        if (!File.Exists(p)) throw new FileNotFoundException($"Packed file '{relativePath}' does not exist", relativePath);
        return File.ReadAllBytes(p);
    }

    /// <summary>Every packed file under a relative folder ("" for all), as relative paths with "/".</summary>
    public IEnumerable<string> List(string folder = "")
    {
        var dir = Resolve(folder) ?? Root;
        if (!Directory.Exists(dir)) yield break;
        foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            yield return Path.GetRelativePath(Root, f).Replace('\\', '/');
    }

    private string? Resolve(string relativePath)
    {
        var rel = relativePath.Replace('\\', '/').TrimStart('/');
        var full = Path.GetFullPath(Path.Combine(Root, rel));
        return full == Root || full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
