using System.Buffers.Binary;

namespace Engine.Desktop;

/// <summary>
/// Checks the outer structure of a TrueType file before the native rasteriser sees it. The rasteriser trusts
/// every offset in the file and reads wherever they point, so a file that is not a font (or a cut-off one)
/// makes it read past the end of the buffer and can take the process down. Only a file whose table
/// directory and tables lie inside its bytes, with the tables the rasteriser needs, is handed on.
/// </summary>
internal static class FontFileCheck
{
    private static readonly string[] Required = ["cmap", "head", "hhea", "hmtx", "loca", "glyf"];

    // Offsets the rasteriser reads inside each required table without checking its length.
    private static readonly Dictionary<string, int> MinimumLength = new()
    {
        ["cmap"] = 4, ["head"] = 54, ["hhea"] = 36, ["hmtx"] = 4, ["loca"] = 2, ["glyf"] = 0,
    };

    /// <summary>Null when the file can be given to the rasteriser, else what is wrong with it.</summary>
    public static string? Problem(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12) return "it is too short to be a font";
        var version = BinaryPrimitives.ReadUInt32BigEndian(file);
        if (version == 0x4F54544F) return "it has PostScript (CFF) outlines, which the rasteriser cannot read";
        if (version == 0x74746366) return "it is a font collection; extract one TrueType face from it";
        if (version != 0x00010000 && version != 0x74727565) return "it is not a TrueType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        if (12 + (long)tables * 16 > file.Length) return "its table directory runs past the end of the file";
        var found = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < tables; i++)
        {
            var record = file.Slice(12 + i * 16, 16);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((long)offset + length > file.Length) return $"its table '{tag}' runs past the end of the file";
            if (MinimumLength.TryGetValue(tag, out var least))
            {
                if (length < least) return $"its table '{tag}' is too short";
                found.Add(tag);
            }
        }
        foreach (var tag in Required)
            if (!found.Contains(tag)) return $"it has no '{tag}' table";
        return null;
    }
}
