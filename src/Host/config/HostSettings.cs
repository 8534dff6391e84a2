using Shared;

/// <summary>
/// The build settings the host runs with. They are handed over once at start, before anything reads the
/// build configuration; from the first read on they are fixed for the life of the process.
/// </summary>
internal static class HostSettings
{
    private static readonly object Gate = new();
    private static BuildSettings? _settings;
    private static bool _fixed;

    /// <summary>
    /// Gives the settings. Before the first read this may be called again (the last call wins); after it,
    /// only settings with the same values are accepted, so nothing can change a value already read.
    /// </summary>
    public static void Provide(BuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        lock (Gate)
        {
            if (_fixed && _settings is not null && !SameValues(_settings, settings))
                throw new InvalidOperationException(
                    $"The build settings are already fixed (from '{_settings.FilePath}'); '{settings.FilePath}' differs and cannot replace them");
            if (!_fixed) _settings = settings;
        }
    }

    /// <summary>The settings; reading them fixes them.</summary>
    public static BuildSettings Current
    {
        get
        {
            lock (Gate)
            {
                if (_settings is null)
                    throw new InvalidOperationException(
                        "The build configuration was read before the build settings were given; HostStartup.Configure gives them at start");
                _fixed = true;
                return _settings;
            }
        }
    }

    private static bool SameValues(BuildSettings a, BuildSettings b)
    {
        foreach (var p in typeof(BuildSettings).GetProperties())
        {
            if (p.Name == nameof(BuildSettings.FilePath)) continue;
            if (!Equals(p.GetValue(a), p.GetValue(b))) return false;
        }
        return true;
    }
}
