using System.Text.Json;

namespace Shared;

/// <summary>Raised when a settings file is missing, does not parse, or lacks or mistypes a setting.</summary>
public sealed class SettingsException : Exception
{
    public SettingsException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// The build settings of a package (settings.json): read once at start and constant for the life of the
/// process. Every setting is required except the archive extraction limits, which have safe defaults; a
/// malformed file names the file and the setting.
/// </summary>
public sealed class BuildSettings
{
    public string FilePath { get; private init; } = "";
    public string AppTitle { get; private init; } = "";
    public string EnvironmentName { get; private init; } = "";
    public string ChannelId { get; private init; } = "";
    public string ClientVersion { get; private init; } = "";
    public int BundleVersionCode { get; private init; }
    public string AppId { get; private init; } = "";
    public bool TestEnvironment { get; private init; }
    public bool AdEnabled { get; private init; }
    public bool IgnoreCdnCode { get; private init; }
    public bool DebugMode { get; private init; }
    public bool EnableReporter { get; private init; }
    public bool OfflineMode { get; private init; }
    public bool DevelopmentBuild { get; private init; }
    public bool ChatEnabled { get; private init; }

    /// <summary>
    /// Whether the player's build serves the script debugger when started with --debug-port (optional; off).
    /// The development build always may.
    /// </summary>
    public bool ScriptDebugger { get; private init; }
    /// <summary>
    /// Has passed CheckBaseUrl, so it never ends in "/" and a path appended to it must bring its
    /// own.
    /// </summary>
    public string PrimaryCdnBaseUrl { get; private init; } = "";
    public string SecondaryCdnBaseUrl { get; private init; } = "";
    /// <summary>The 64-character key of the script scrambler.</summary>
    public string ScramblingKey { get; private init; } = "";
    /// <summary>The one-byte key of scrambled asset archives.</summary>
    public byte ArchiveKey { get; private init; }
    /// <summary>
    /// Exactly 10 lower-case hexadecimal digits once parsed; the analytics id below has 32.
    /// </summary>
    public string CrashReportingAppId { get; private init; } = "";
    public string AnalyticsAppId { get; private init; } = "";
    public string AnalyticsEndpoint { get; private init; } = "";
    /// <summary>How long one request of the code update may take before the retry window shows (optional, 20 s).</summary>
    public int BootRequestTimeoutSeconds { get; private init; } = DefaultBootRequestTimeoutSeconds;

    /// <summary>
    /// Returned by OptionalInteger without a range check, so keep it within the 1 to 600 that Parse
    /// passes for this setting.
    /// </summary>
    public const int DefaultBootRequestTimeoutSeconds = 20;

    /// <summary>
    /// The public key releases must be signed with (optional): when set, the game takes no catalogue or
    /// digest manifest without a valid signature by it.
    /// </summary>
    public string CodeSigningPublicKey { get; private init; } = "";
    /// <summary>
    /// How many of a new release's first starts are watched after it proved healthy (optional, 5); the
    /// release before it is kept until then.
    /// </summary>
    public int CodeReleaseWatchedStarts { get; private init; } = DefaultCodeReleaseWatchedStarts;
    /// <summary>
    /// How many of the watched starts in a row must fail (a script error or a crash) for the release to be
    /// taken back and blocked (optional, 3; at most <see cref="CodeReleaseWatchedStarts"/>).
    /// </summary>
    public int CodeReleaseLateFailures { get; private init; } = DefaultCodeReleaseLateFailures;

    public const int DefaultCodeReleaseWatchedStarts = 5;
    public const int DefaultCodeReleaseLateFailures = 3;
    /// <summary>The most bytes one archive extraction may write (optional; 256 MiB).</summary>
    public long UnzipMaxBytes { get; private init; } = DefaultUnzipMaxBytes;
    /// <summary>The highest expansion (written over compressed bytes) of an extracted archive (optional; 100).</summary>
    public double UnzipMaxRatio { get; private init; } = DefaultUnzipMaxRatio;

    public const long DefaultUnzipMaxBytes = 256L * 1024 * 1024;

    /// <summary>
    /// The largest answer the code update takes for its small documents: the tag file, the server list, the
    /// catalogue version answer, the catalogue, the digest manifest and the signature (optional; 4 MiB).
    /// </summary>
    public long BootAnswerMaxBytes { get; private init; } = DefaultBootAnswerMaxBytes;

    /// <summary>The largest script file the code update downloads (optional; 32 MiB).</summary>
    public long CodeFileMaxBytes { get; private init; } = DefaultCodeFileMaxBytes;

    public const long DefaultBootAnswerMaxBytes = 4L * 1024 * 1024;
    public const long DefaultCodeFileMaxBytes = 32L * 1024 * 1024;
    public const double DefaultUnzipMaxRatio = 100;

    /// <summary>Reads and validates a settings file.</summary>
    public static BuildSettings Load(string path)
    {
        string text;
        try
        {
            // Drops a leading byte-order mark, which the JSON parser would otherwise reject.
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Covers a missing file or folder too, as those exceptions derive from IOException.
            // Other exceptions, such as the ArgumentException for an empty path, pass through
            // unwrapped.
            throw new SettingsException($"Settings file '{path}' cannot be read: {e.Message}", e);
        }

        return Parse(text, path);
    }

    /// <summary>Parses settings text; <paramref name="path"/> names the source in errors.</summary>
    public static BuildSettings Parse(string text, string path)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new SettingsException($"Settings file '{path}' is not valid JSON: {e.Message}", e);
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new SettingsException($"Settings file '{path}' must hold a JSON object");
            var r = new Reader(root, path);
            var settings = new BuildSettings
            {
                FilePath = path,
                AppTitle = r.Text("appTitle"),
                EnvironmentName = r.Text("environmentName"),
                ChannelId = r.Text("channelId", allowEmpty: true),
                ClientVersion = r.Text("clientVersion"),
                BundleVersionCode = r.Integer("bundleVersionCode"),
                AppId = r.Text("appId"),
                TestEnvironment = r.Flag("testEnvironment"),
                AdEnabled = r.Flag("adEnabled"),
                IgnoreCdnCode = r.Flag("ignoreCdnCode"),
                DebugMode = r.Flag("debugMode"),
                EnableReporter = r.Flag("enableReporter"),
                OfflineMode = r.Flag("offlineMode"),
                DevelopmentBuild = r.Flag("developmentBuild"),
                ChatEnabled = r.Flag("chatEnabled"),
                ScriptDebugger = r.OptionalFlag("scriptDebugger"),
                PrimaryCdnBaseUrl = r.BaseUrl("primaryCdnBaseUrl"),
                SecondaryCdnBaseUrl = r.BaseUrl("secondaryCdnBaseUrl"),
                ScramblingKey = r.Key("scramblingKey"),
                ArchiveKey = r.Byte("archiveKey"),
                CrashReportingAppId = r.Hex("crashReportingAppId", 10),
                AnalyticsAppId = r.Hex("analyticsAppId", 32),
                AnalyticsEndpoint = r.BaseUrl("analyticsEndpoint"),
                BootRequestTimeoutSeconds = r.OptionalInteger("bootRequestTimeoutSeconds", DefaultBootRequestTimeoutSeconds, 1, 600),
                CodeSigningPublicKey = r.OptionalPublicKey("codeSigningPublicKey"),
                CodeReleaseWatchedStarts = r.OptionalInteger("codeReleaseWatchedStarts", DefaultCodeReleaseWatchedStarts, 1, 100),
                CodeReleaseLateFailures = r.OptionalInteger("codeReleaseLateFailures", DefaultCodeReleaseLateFailures, 1, 100),
                UnzipMaxBytes = (long)r.PositiveOr("unzipMaxBytes", DefaultUnzipMaxBytes),
                UnzipMaxRatio = r.PositiveOr("unzipMaxRatio", DefaultUnzipMaxRatio),
                BootAnswerMaxBytes = (long)r.PositiveOr("bootAnswerMaxBytes", DefaultBootAnswerMaxBytes),
                CodeFileMaxBytes = (long)r.PositiveOr("codeFileMaxBytes", DefaultCodeFileMaxBytes),
            };
            if (settings.CodeReleaseLateFailures > settings.CodeReleaseWatchedStarts)
                throw new SettingsException($"Setting 'codeReleaseLateFailures' in '{path}' ({settings.CodeReleaseLateFailures}) must not exceed 'codeReleaseWatchedStarts' ({settings.CodeReleaseWatchedStarts})");
            return settings;
        }
    }

    /// <summary>A copy with some values replaced (command-line overrides such as --offline or --cdn).</summary>
    public BuildSettings With(bool? offlineMode = null, string? primaryCdnBaseUrl = null, string? secondaryCdnBaseUrl = null, bool? ignoreCdnCode = null, string? analyticsEndpoint = null)
    {
        return new BuildSettings
        {
            FilePath = this.FilePath, AppTitle = this.AppTitle, EnvironmentName = this.EnvironmentName,
            ChannelId = this.ChannelId, ClientVersion = this.ClientVersion, BundleVersionCode = this.BundleVersionCode,
            AppId = this.AppId, TestEnvironment = this.TestEnvironment, AdEnabled = this.AdEnabled,
            IgnoreCdnCode = ignoreCdnCode ?? this.IgnoreCdnCode, DebugMode = this.DebugMode,
            EnableReporter = this.EnableReporter, OfflineMode = offlineMode ?? this.OfflineMode,
            DevelopmentBuild = this.DevelopmentBuild, ChatEnabled = this.ChatEnabled, ScriptDebugger = this.ScriptDebugger,
            PrimaryCdnBaseUrl = primaryCdnBaseUrl is null ? this.PrimaryCdnBaseUrl : CheckBaseUrl(primaryCdnBaseUrl, "primaryCdnBaseUrl", "--cdn"),
            SecondaryCdnBaseUrl = secondaryCdnBaseUrl is null ? this.SecondaryCdnBaseUrl : CheckBaseUrl(secondaryCdnBaseUrl, "secondaryCdnBaseUrl", "--cdn"),
            ScramblingKey = this.ScramblingKey, ArchiveKey = this.ArchiveKey,
            CrashReportingAppId = this.CrashReportingAppId, AnalyticsAppId = this.AnalyticsAppId,
            AnalyticsEndpoint = analyticsEndpoint is null ? this.AnalyticsEndpoint : CheckBaseUrl(analyticsEndpoint, "analyticsEndpoint", "--cdn"),
            BootRequestTimeoutSeconds = this.BootRequestTimeoutSeconds,
            CodeSigningPublicKey = this.CodeSigningPublicKey,
            CodeReleaseWatchedStarts = this.CodeReleaseWatchedStarts, CodeReleaseLateFailures = this.CodeReleaseLateFailures,
            UnzipMaxBytes = this.UnzipMaxBytes, UnzipMaxRatio = this.UnzipMaxRatio,
            BootAnswerMaxBytes = this.BootAnswerMaxBytes, CodeFileMaxBytes = this.CodeFileMaxBytes,
        };
    }

    /// <summary>
    /// A base URL must be absolute HTTPS; plain HTTP is allowed only for loopback hosts (a local publisher).
    /// The trailing "/" is dropped so paths can be appended.
    /// </summary>
    public static string CheckBaseUrl(string value, string name, string source)
    {
        // Absolute is not enough: a file path may parse as a file URI, which the scheme test below
        // then refuses.
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri))
            throw new SettingsException($"Setting '{name}' in '{source}' is not an absolute URL: '{value}'");
        var loopback = uri.IsLoopback;
        if (uri.Scheme != Uri.UriSchemeHttps && !(uri.Scheme == Uri.UriSchemeHttp && loopback))
            throw new SettingsException($"Setting '{name}' in '{source}' must be an https URL (http only for loopback): '{value}'");
        // Returns the caller's text rather than the normalised Uri, and strips all trailing
        // slashes, so a value ending in "//" loses both.
        return value.TrimEnd('/');
    }

    private readonly struct Reader(JsonElement root, string path)
    {
        private JsonElement Get(string name, JsonValueKind kind, string what)
        {
            if (!root.TryGetProperty(name, out var value))
                throw new SettingsException($"Settings file '{path}' lacks the setting '{name}'");
            if (value.ValueKind != kind && !(kind == JsonValueKind.True && value.ValueKind == JsonValueKind.False))
                throw new SettingsException($"Setting '{name}' in '{path}' must be {what}");
            return value;
        }

        public string Text(string name, bool allowEmpty = false)
        {
            var s = Get(name, JsonValueKind.String, "a string").GetString()!;
            if (!allowEmpty && s.Length == 0) throw new SettingsException($"Setting '{name}' in '{path}' must not be empty");
            return s;
        }

        public bool Flag(string name) => Get(name, JsonValueKind.True, "true or false").GetBoolean();

        public bool OptionalFlag(string name) => root.TryGetProperty(name, out _) && Flag(name);

        public int Integer(string name)
        {
            var v = Get(name, JsonValueKind.Number, "an integer");
            if (!v.TryGetInt32(out var i)) throw new SettingsException($"Setting '{name}' in '{path}' must be a 32-bit integer");
            return i;
        }

        public int OptionalInteger(string name, int fallback, int min, int max)
        {
            if (!root.TryGetProperty(name, out _)) return fallback;
            var i = Integer(name);
            if (i < min || i > max) throw new SettingsException($"Setting '{name}' in '{path}' must be from {min} to {max}");
            return i;
        }

        public string OptionalPublicKey(string name)
        {
            if (!root.TryGetProperty(name, out _)) return "";
            var key = Text(name);
            try
            {
                Formats.ReleaseSignature.CheckPublicKey(key);
            }
            catch (Formats.SignatureFormatException e)
            {
                throw new SettingsException($"Setting '{name}' in '{path}': {e.Message}", e);
            }
            return key;
        }

        public byte Byte(string name)
        {
            var v = Get(name, JsonValueKind.Number, "an integer from 0 to 255");
            if (!v.TryGetInt32(out var i) || i < 0 || i > 255)
                throw new SettingsException($"Setting '{name}' in '{path}' must be an integer from 0 to 255");
            return (byte)i;
        }

        public string Key(string name)
        {
            var s = Text(name);
            if (s.Length != 64 || s.Any(c => c < 0x20 || c > 0x7E))
                throw new SettingsException($"Setting '{name}' in '{path}' must be 64 printable ASCII characters");
            return s;
        }

        public string Hex(string name, int length)
        {
            var s = Text(name);
            if (s.Length != length || s.Any(c => !(char.IsAsciiDigit(c) || (c >= 'a' && c <= 'f'))))
                throw new SettingsException($"Setting '{name}' in '{path}' must be {length} lower-case hexadecimal digits");
            return s;
        }

        public string BaseUrl(string name) => CheckBaseUrl(Text(name), name, path);

        /// <summary>An optional positive number; <paramref name="fallback"/> when the setting is absent.</summary>
        public double PositiveOr(string name, double fallback)
        {
            if (!root.TryGetProperty(name, out _)) return fallback;
            var v = Get(name, JsonValueKind.Number, "a positive number").GetDouble();
            if (!(v > 0) || double.IsInfinity(v)) throw new SettingsException($"Setting '{name}' in '{path}' must be a positive number");
            return v;
        }
    }
}
