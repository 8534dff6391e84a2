using Publisher.Building;

namespace Publisher.Serving;

/// <summary>
/// The tree's publish state, read again only when its file changed (a build replaces it as a whole, so a
/// new write time or length is a new state). Saves a read and parse on every catalogue version request.
/// </summary>
internal sealed class PublishStateCache(string root)
{
    private readonly string _path = TreeLayout.OnDisk(root, TreeLayout.StateFile);
    private (DateTime WriteTime, long Length, PublishState? State)? _cached;

    /// <exception cref="PublishException">The state file is malformed.</exception>
    public PublishState? Read()
    {
        var info = new FileInfo(_path);
        if (!info.Exists) return null;
        var cached = _cached;
        if (cached is { } c && c.WriteTime == info.LastWriteTimeUtc && c.Length == info.Length) return c.State;
        var state = PublishState.Read(root);
        _cached = (info.LastWriteTimeUtc, info.Length, state);
        return state;
    }
}
