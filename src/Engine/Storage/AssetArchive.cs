using System.IO.Compression;

namespace Engine;

/// <summary>
/// An asset archive: a ZIP container of resources, read from any readable stream. A seekable stream is
/// read in place for as long as the archive is loaded (the archive owns it and closes it on
/// <see cref="Unload"/>); any other stream is copied into memory first. Assets are found by their entry
/// path, with or without extension, without regard to case ("Textures/Logo.png", "textures/logo").
/// Files ending in .png load as <see cref="Texture"/>, everything else as <see cref="TextAsset"/>.
/// </summary>
public sealed class AssetArchive : IDisposable
{
    private readonly ZipArchive _zip;
    private readonly Stream _stream;
    private readonly bool _leaveOpen;
    private readonly List<ZipArchiveEntry> _files = new();
    private readonly Dictionary<string, Asset> _loaded = new(StringComparer.OrdinalIgnoreCase);

    private AssetArchive(string name, ZipArchive zip, Stream stream, bool leaveOpen)
    {
        Name = name;
        _zip = zip;
        _stream = stream;
        _leaveOpen = leaveOpen;
        foreach (var e in zip.Entries)
            if (!e.FullName.EndsWith('/')) _files.Add(e);
        AssetNames = _files.Select(e => e.FullName).ToArray();
    }

    /// <summary>
    /// Loads an archive. <paramref name="name"/> appears in errors. With <paramref name="leaveOpen"/> the
    /// caller keeps ownership of the stream.
    /// </summary>
    /// <exception cref="InvalidDataException">The stream holds no readable ZIP archive.</exception>
    public static AssetArchive Load(Stream stream, string name = "archive", bool leaveOpen = false)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!stream.CanRead) throw new ArgumentException("The stream of an asset archive must be readable", nameof(stream));
        var source = stream;
        var leaveSourceOpen = leaveOpen;
        if (!stream.CanSeek)
        {
            var copy = new MemoryStream();
            try
            {
                stream.CopyTo(copy);
            }
            catch (IOException e)
            {
                throw new InvalidDataException($"Asset archive '{name}' could not be read: {e.Message}", e);
            }
            finally
            {
                if (!leaveOpen) stream.Dispose();
            }
            copy.Position = 0;
            source = copy;
            leaveSourceOpen = false;
        }
        try
        {
            return new AssetArchive(name, new ZipArchive(source, ZipArchiveMode.Read, leaveOpen: true), source, leaveSourceOpen);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException)
        {
            if (!leaveSourceOpen) source.Dispose();
            throw new InvalidDataException($"Asset archive '{name}' is damaged or not a ZIP archive: {e.Message}", e);
        }
    }

    /// <summary>Loads an archive from a file (read in place).</summary>
    public static AssetArchive LoadFile(string path) =>
        Load(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read), path);

    /// <summary>
    /// Like <see cref="Load"/> (the archive owns the stream), but a damaged archive is logged as an error and
    /// yields null; the stream is closed then.
    /// </summary>
    public static AssetArchive? TryLoad(Stream stream, string name = "archive")
    {
        try
        {
            return Load(stream, name);
        }
        catch (InvalidDataException e)
        {
            EngineLog.Error(e.Message);
            return null;
        }
    }

    public string Name { get; }

    /// <summary>Entry paths of the files in the archive, in archive order.</summary>
    public IReadOnlyList<string> AssetNames { get; }

    public bool IsUnloaded { get; private set; }

    public bool Contains(string name) => Find(name, null) is not null;

    /// <summary>The bytes of an entry; null when there is none of that name.</summary>
    /// <exception cref="InvalidDataException">The entry is damaged.</exception>
    public byte[]? LoadBytes(string name)
    {
        ThrowIfUnloaded();
        var entry = Find(name, null);
        return entry is null ? null : ReadEntry(entry);
    }

    /// <summary>The asset of that name (a texture for .png, a text asset otherwise), or null.</summary>
    public Asset? LoadAsset(string name) => LoadAsset(name, typeof(Asset));

    public T? LoadAsset<T>(string name) where T : Asset => (T?)LoadAsset(name, typeof(T));

    public Asset? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ThrowIfUnloaded();
        if (type != typeof(Asset) && type != typeof(TextAsset) && type != typeof(Texture))
            throw new ArgumentException($"Assets of type '{type.Name}' cannot be loaded from an asset archive");
        var entry = Find(name, type);
        if (entry is null) return null;
        if (_loaded.TryGetValue(entry.FullName, out var cached) && !cached.IsDestroyed && type.IsInstanceOfType(cached)) return cached;
        var bytes = ReadEntry(entry);
        var shortName = Path.GetFileNameWithoutExtension(entry.Name);
        Asset asset;
        try
        {
            asset = IsTexture(entry.FullName)
                ? new Texture(shortName, bytes) { ResourcePath = entry.FullName }
                : new TextAsset(shortName, bytes) { ResourcePath = entry.FullName };
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Asset '{entry.FullName}' in archive '{Name}': {e.Message}", e);
        }
        _loaded[entry.FullName] = asset;
        return asset;
    }

    /// <summary>Every asset in the archive, in archive order.</summary>
    public IReadOnlyList<Asset> LoadAllAssets()
    {
        ThrowIfUnloaded();
        return _files.Select(e => LoadAsset(e.FullName)!).ToArray();
    }

    /// <summary>
    /// Releases the archive and its stream. With <paramref name="unloadLoadedAssets"/> the assets loaded from
    /// it are destroyed too; otherwise they stay usable.
    /// </summary>
    public void Unload(bool unloadLoadedAssets = false)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        if (unloadLoadedAssets)
            foreach (var a in _loaded.Values) a.IsDestroyed = true;
        _loaded.Clear();
        _zip.Dispose();
        if (!_leaveOpen) _stream.Dispose();
    }

    public void Dispose() => Unload();

    private static bool IsTexture(string path) => path.EndsWith(".png", StringComparison.OrdinalIgnoreCase);

    private ZipArchiveEntry? Find(string name, Type? type)
    {
        var wanted = name.Replace('\\', '/').TrimStart('/');
        foreach (var e in _files)
            if (string.Equals(e.FullName, wanted, StringComparison.OrdinalIgnoreCase) && Fits(e, type)) return e;
        foreach (var e in _files)
        {
            var full = e.FullName;
            var dot = full.LastIndexOf('.');
            if (dot > full.LastIndexOf('/') && dot == wanted.Length
                && string.Compare(full, 0, wanted, 0, dot, StringComparison.OrdinalIgnoreCase) == 0 && Fits(e, type))
                return e;
        }
        return null;
    }

    private static bool Fits(ZipArchiveEntry e, Type? type) =>
        type is null || type == typeof(Asset) || (type == typeof(Texture)) == IsTexture(e.FullName);

    /// <summary>The largest asset an archive may hold (its size as recorded in the archive, unpacked).</summary>
    public const long MaxAssetBytes = 64L * 1024 * 1024;

    private byte[] ReadEntry(ZipArchiveEntry entry)
    {
        // The recorded size sizes the buffer, so it is checked before anything is allocated.
        if (entry.Length > MaxAssetBytes)
            throw new InvalidDataException($"Asset '{entry.FullName}' in archive '{Name}' records {entry.Length} bytes, more than the {MaxAssetBytes} an asset may have");
        try
        {
            using var s = entry.Open();
            var bytes = new byte[entry.Length];
            s.ReadExactly(bytes);
            if (s.ReadByte() >= 0) throw new InvalidDataException("the entry is longer than its recorded size");
            // Stored (uncompressed) entries have no other check against damaged data.
            if (System.IO.Hashing.Crc32.HashToUInt32(bytes) != entry.Crc32)
                throw new InvalidDataException("its checksum does not match its data");
            return bytes;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or EndOfStreamException)
        {
            throw new InvalidDataException($"Asset '{entry.FullName}' in archive '{Name}' is damaged: {e.Message}", e);
        }
    }

    private void ThrowIfUnloaded()
    {
        if (IsUnloaded) throw new InvalidOperationException($"Asset archive '{Name}' has been unloaded");
    }
}
