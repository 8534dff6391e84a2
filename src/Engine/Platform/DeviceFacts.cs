using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine.Platform;

public enum PlatformKind
{
    LinuxDesktop,
    WindowsDesktop,
    MacDesktop,
    Android,
}

/// <summary>The language of the operating system, as the engine reports it.</summary>
public enum DeviceLanguage
{
    Unknown,
    Arabic,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Czech,
    Danish,
    Dutch,
    English,
    Finnish,
    French,
    German,
    Greek,
    Hebrew,
    Hungarian,
    Indonesian,
    Italian,
    Japanese,
    Korean,
    Norwegian,
    Polish,
    Portuguese,
    Romanian,
    Russian,
    Spanish,
    Swedish,
    Thai,
    Turkish,
    Ukrainian,
    Vietnamese,
}

/// <summary>
/// What the engine reports about the machine it runs on: the platform, the system language, the device
/// model and operating system, and a device identifier that stays the same across runs of the same user
/// (kept in the persistent data directory). One report per engine runtime; tests may set the platform and
/// the language to see the game as another device would.
/// </summary>
public sealed class DeviceFacts
{
    public const string IdentifierFileName = "device_id";

    private readonly string _persistentDirectory;
    private string? _uniqueId;

    private DeviceFacts(string persistentDirectory)
    {
        _persistentDirectory = persistentDirectory;
        Platform = OperatingSystem.IsWindows() ? PlatformKind.WindowsDesktop
            : OperatingSystem.IsMacOS() ? PlatformKind.MacDesktop
            : PlatformKind.LinuxDesktop;
        Language = LanguageOf(CultureInfo.CurrentUICulture);
    }

    public static DeviceFacts Current => PlatformServices.Of(r => new DeviceFacts(r.Paths.PersistentDataDirectory));

    public PlatformKind Platform { get; set; }

    public bool IsAndroid => Platform == PlatformKind.Android;

    public DeviceLanguage Language { get; set; }

    public string DeviceModel => "Desktop " + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();

    public string OperatingSystemName => RuntimeInformation.OSDescription;

    /// <summary>32 lower-case hexadecimal digits, made on first use and kept in the persistent directory.</summary>
    public string UniqueIdentifier => _uniqueId ??= LoadOrCreateIdentifier();

    private string LoadOrCreateIdentifier()
    {
        var path = Path.Combine(_persistentDirectory, IdentifierFileName);
        if (File.Exists(path))
        {
            var stored = File.ReadAllText(path).Trim();
            if (IsIdentifier(stored)) return stored;
            EngineLog.Warning($"[Device] the stored device identifier in {path} is malformed; a new one replaces it");
        }
        var id = Guid.NewGuid().ToString("N");
        try
        {
            AtomicFile.WriteAllText(path, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk must not stop the game: the identifier holds for this run and is stored by a later one.
            EngineLog.Error($"[Device] the device identifier cannot be stored in {path}: {e.Message}; it holds for this run only");
        }
        return id;
    }

    private static bool IsIdentifier(string text) =>
        text.Length == 32 && text.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    /// <summary>The language of a culture; Chinese is told apart by script or region when the culture says.</summary>
    public static DeviceLanguage LanguageOf(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        var name = culture.Name;
        switch (culture.TwoLetterISOLanguageName)
        {
            case "zh":
                if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase) ||
                    name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase))
                    return DeviceLanguage.ChineseTraditional;
                if (name.Contains("Hans", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-CN", StringComparison.OrdinalIgnoreCase) ||
                    name.EndsWith("-SG", StringComparison.OrdinalIgnoreCase))
                    return DeviceLanguage.ChineseSimplified;
                return DeviceLanguage.Chinese;
            case "ar": return DeviceLanguage.Arabic;
            case "cs": return DeviceLanguage.Czech;
            case "da": return DeviceLanguage.Danish;
            case "nl": return DeviceLanguage.Dutch;
            case "en": return DeviceLanguage.English;
            case "fi": return DeviceLanguage.Finnish;
            case "fr": return DeviceLanguage.French;
            case "de": return DeviceLanguage.German;
            case "el": return DeviceLanguage.Greek;
            case "he": return DeviceLanguage.Hebrew;
            case "hu": return DeviceLanguage.Hungarian;
            case "id": return DeviceLanguage.Indonesian;
            case "it": return DeviceLanguage.Italian;
            case "ja": return DeviceLanguage.Japanese;
            case "ko": return DeviceLanguage.Korean;
            case "nb" or "nn" or "no": return DeviceLanguage.Norwegian;
            case "pl": return DeviceLanguage.Polish;
            case "pt": return DeviceLanguage.Portuguese;
            case "ro": return DeviceLanguage.Romanian;
            case "ru": return DeviceLanguage.Russian;
            case "es": return DeviceLanguage.Spanish;
            case "sv": return DeviceLanguage.Swedish;
            case "th": return DeviceLanguage.Thai;
            case "tr": return DeviceLanguage.Turkish;
            case "uk": return DeviceLanguage.Ukrainian;
            case "vi": return DeviceLanguage.Vietnamese;
            default: return DeviceLanguage.Unknown;
        }
    }
}
