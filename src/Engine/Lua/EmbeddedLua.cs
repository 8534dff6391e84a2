using System.Reflection;
using System.Text;

namespace Engine.Lua;

/// <summary>
/// Lua that the engine or the host runs itself. It is kept in <c>.lua</c> files beside the code that runs
/// it, where Lua tools see it, and embedded in the assembly under the file name (see the project files).
/// </summary>
public static class EmbeddedLua
{
    /// <summary>The names of the Lua files embedded in <paramref name="assembly"/>.</summary>
    public static IEnumerable<string> Names(Assembly assembly) =>
        assembly.GetManifestResourceNames().Where(static n => n.EndsWith(".lua", StringComparison.Ordinal));

    /// <summary>The bytes of the embedded file <paramref name="fileName"/>, or an error naming what is missing.</summary>
    public static byte[] ReadBytes(Assembly assembly, string fileName)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        using var stream = assembly.GetManifestResourceStream(fileName)
                           ?? throw new InvalidOperationException("The Lua file '" + fileName + "' is not embedded in " + assembly.GetName().Name + ".");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The text of the embedded file <paramref name="fileName"/>.</summary>
    public static string Read(Assembly assembly, string fileName) => Encoding.UTF8.GetString(ReadBytes(assembly, fileName));
}
