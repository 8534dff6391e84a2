namespace Engine.Drawing;

/// <summary>The graphics interface a drawing backend runs on.</summary>
public enum GraphicsApi
{
    /// <summary>Nothing is drawn (headless runs).</summary>
    None,
    OpenGL21,
    OpenGL33,
    OpenGL43,
    OpenGLES2,
}

/// <summary>
/// What the graphics context reports about the device that draws the frames: its name, the interface in
/// use, the largest texture it takes and its extensions. The window's backend registers the one of its
/// context; without a window, <see cref="Headless"/> stands in.
/// </summary>
public sealed class GraphicsDevice
{
    // Square block sizes of the compressed texture format, widest first (the order of the profiler's bits).
    public static readonly int[] AstcBlockSizes = [12, 10, 8, 6, 5, 4];

    public GraphicsDevice(string name, GraphicsApi api, int maxTextureSize, IEnumerable<string> extensions)
    {
        Name = name ?? "";
        Api = api;
        MaxTextureSize = maxTextureSize;
        Extensions = new HashSet<string>(extensions ?? [], StringComparer.Ordinal);
    }

    /// <summary>Stands in when no window draws.</summary>
    public static GraphicsDevice Headless { get; } = new("Headless (no graphics device)", GraphicsApi.None, 0, []);

    /// <summary>The device of the running engine's backend, or <see cref="Headless"/>.</summary>
    public static GraphicsDevice Current => (EngineRuntime.IsRunning ? EngineRuntime.Current.GetService<GraphicsDevice>() : null) ?? Headless;

    public string Name { get; }

    public GraphicsApi Api { get; }

    /// <summary>Largest width or height of a texture, in pixels (0 when nothing is drawn).</summary>
    public int MaxTextureSize { get; }

    public IReadOnlySet<string> Extensions { get; }

    /// <summary>
    /// Whether textures compressed in square blocks of <paramref name="blockSize"/> pixels can be sampled.
    /// The low-dynamic-range extension (and the older embedded one) cover every 2-D block size at once.
    /// </summary>
    public bool SupportsAstc(int blockSize)
    {
        if (Array.IndexOf(AstcBlockSizes, blockSize) < 0) return false;
        return Extensions.Contains("GL_KHR_texture_compression_astc_ldr")
               || Extensions.Contains("GL_KHR_texture_compression_astc_hdr")
               || Extensions.Contains("GL_OES_texture_compression_astc");
    }
}
