namespace Game;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public string? DataDirectory { get; init; }
    public string? SettingsFile { get; init; }
    public string? PackageDirectory { get; init; }
    public bool Offline { get; init; }
    public string? CdnBaseUrl { get; init; }
    public string? Scene { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? LuaFile { get; init; }

    /// <summary>The window's size as "WIDTHxHEIGHT", or null for the default fitted to the screen.</summary>
    public string? WindowSize { get; init; }
}
