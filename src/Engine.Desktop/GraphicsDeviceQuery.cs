/*
 * Builds the GraphicsDevice that DesktopHost.Open registers as a service once the window exists.
 * Read takes the API from rlgl, finds the native library, resolves the GL entry points through
 * Pointer, then asks the context for its name, texture limit and extensions. If the library or a
 * required entry point is missing, it logs a warning and returns a device named "unknown" with
 * texture size 0 and no extensions, so startup goes on.
 */
using System.Runtime.InteropServices;
using Engine.Drawing;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Reads the facts of the window's graphics context (renderer name, interface version, largest texture,
/// extensions) through the same function pointers the window library loaded for itself. Call with the
/// window open, on the thread that owns the context.
/// </summary>
internal static unsafe class GraphicsDeviceQuery
{
    private const uint GlRenderer = 0x1F01, GlExtensions = 0x1F03, GlMaxTextureSize = 0x0D33, GlNumExtensions = 0x821D;

    public static GraphicsDevice Read()
    {
        var api = ApiOf(Rlgl.GetVersion());
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib))
        {
            EngineLog.Warning("[Desktop] the graphics device cannot be queried: the window library is not loaded by name");
            return new GraphicsDevice("unknown", api, 0, []);
        }
        var getString = (delegate* unmanaged<uint, byte*>)Pointer(lib, "glad_glGetString");
        var getStringi = (delegate* unmanaged<uint, uint, byte*>)Pointer(lib, "glad_glGetStringi");
        var getIntegerv = (delegate* unmanaged<uint, int*, void>)Pointer(lib, "glad_glGetIntegerv");
        // A null getStringi is tolerated here because only the indexed extension listing needs it.
        if (getString is null || getIntegerv is null)
        {
            EngineLog.Warning("[Desktop] the graphics device cannot be queried: no context functions");
            return new GraphicsDevice("unknown", api, 0, []);
        }

        var name = Marshal.PtrToStringUTF8((IntPtr)getString(GlRenderer)) ?? "unknown";
        int maxTexture = 0;
        getIntegerv(GlMaxTextureSize, &maxTexture);

        var extensions = new List<string>();
        int count = 0;
        // Without getStringi, count stays 0 and the single-string branch below runs. The indexed
        // form goes first because core profiles reject glGetString for extensions.
        if (getStringi is not null) getIntegerv(GlNumExtensions, &count);
        if (count > 0)
        {
            for (var i = 0u; i < (uint)count; i++)
                if (Marshal.PtrToStringUTF8((IntPtr)getStringi(GlExtensions, i)) is { Length: > 0 } e) extensions.Add(e);
        }
        else if (Marshal.PtrToStringUTF8((IntPtr)getString(GlExtensions)) is { } all)
        {
            // Older contexts list every extension in one space-separated string.
            extensions.AddRange(all.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        }
        EngineLog.Info($"[Desktop] graphics device: {name} ({api}), textures up to {maxTexture} px, {extensions.Count} extensions");
        return new GraphicsDevice(name, api, maxTexture, extensions);
    }

    /// <summary>
    /// The export is a variable holding the function's address, not the function itself, so it is
    /// dereferenced once. The result is null if the export is missing or the variable was never
    /// filled.
    /// </summary>
    private static void* Pointer(IntPtr lib, string variable) =>
        NativeLibrary.TryGetExport(lib, variable, out var address) ? *(void**)address : null;

    /// <summary>
    /// A version not listed is reported as OpenGL21.
    /// </summary>
    private static GraphicsApi ApiOf(GlVersion version) => version switch
    {
        GlVersion.OpenGl21 => GraphicsApi.OpenGL21,
        GlVersion.OpenGl33 => GraphicsApi.OpenGL33,
        GlVersion.OpenGl43 => GraphicsApi.OpenGL43,
        GlVersion.OpenGlEs20 => GraphicsApi.OpenGLES2,
        
        _ => GraphicsApi.OpenGL21,
    };
}
