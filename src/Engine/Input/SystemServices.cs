namespace Engine.Input;

/// <summary>What the operating system offers the game beyond drawing and input: the clipboard and opening web pages.</summary>
public interface ISystemServices
{
    string GetClipboard();

    void SetClipboard(string text);

    /// <summary>Opens an http or https URL with the system's handler (no shell is involved).</summary>
    void OpenUrl(string url);
}

/// <summary>
/// The current system services (the desktop's when a window is open); without a window, an in-memory
/// clipboard and a URL opener that only records and logs what it was asked to open.
/// </summary>
public static class SystemServices
{
    private static readonly HeadlessSystemServices Fallback = new();

    public static ISystemServices Current =>
        (EngineRuntime.IsRunning ? EngineRuntime.Current.GetService<ISystemServices>() : null) ?? Fallback;

    /// <summary>
    /// Checks a URL before it goes to the system: absolute, http or https, with a host, and free of
    /// whitespace and control characters. Throws <see cref="ArgumentException"/> otherwise.
    /// </summary>
    public static Uri ValidateWebUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        foreach (var ch in url)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch))
                throw new ArgumentException("The URL contains whitespace or control characters", nameof(url));
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0)
            throw new ArgumentException($"Only http and https URLs can be opened: '{url}'", nameof(url));
        return uri;
    }
}

/// <summary>Clipboard in memory; URLs are checked, recorded and logged but not opened.</summary>
public sealed class HeadlessSystemServices : ISystemServices
{
    private string _clipboard = "";

    public List<string> OpenedUrls { get; } = new();

    public string GetClipboard() => _clipboard;

    public void SetClipboard(string text) => _clipboard = text ?? "";

    public void OpenUrl(string url)
    {
        var uri = SystemServices.ValidateWebUrl(url);
        OpenedUrls.Add(uri.AbsoluteUri);
        EngineLog.Info("[System] open URL (no window): " + uri.AbsoluteUri);
    }
}
