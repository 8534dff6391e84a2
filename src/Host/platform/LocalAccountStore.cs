using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

using Engine;
using Engine.Platform;

/// <summary>
/// The desktop channel's accounts, kept in one file of the persistent data directory: every account made
/// on this machine (user id, login token, display name; the guest account has no name) and which one is
/// signed in. The file is replaced atomically and readable by the user only, so a kill at any moment leaves
/// the old accounts or the new ones. A damaged file is kept aside under another name, never overwritten.
/// </summary>
public sealed class LocalAccountStore
{
    public const string FileName = "channel/account.json";
    public const string GuestName = "Guest";
    public const int MaxNameLength = 24;

    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly List<ChannelUser> _accounts = new();
    private string _currentId = "";
    private bool _loaded;

    public LocalAccountStore(string path)
    {
        FilePath = Path.GetFullPath(path ?? throw new ArgumentNullException(nameof(path)));
    }

    public string FilePath { get; }

    public IReadOnlyList<ChannelUser> Accounts
    {
        get
        {
            Load();
            return _accounts;
        }
    }

    /// <summary>The signed-in account, or null.</summary>
    public ChannelUser? Current
    {
        get
        {
            Load();
            return _accounts.Find(a => a.UserId == _currentId);
        }
    }

    /// <summary>Reads the file once; a missing file is an empty store, a damaged one is moved aside and logged.</summary>
    public void Load()
    {
        if (_loaded) return;
        _accounts.Clear();
        _currentId = "";
        AtomicFile.RemoveLeftoverTemporaries(FilePath);
        if (File.Exists(FilePath))
        {
            var text = File.ReadAllText(FilePath);
            try
            {
                Parse(text);
            }
            // A name given twice in one object is an ArgumentException of the JSON reader.
            catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException or ArgumentException)
            {
                _accounts.Clear();
                _currentId = "";
                var aside = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
                File.Move(FilePath, aside, overwrite: true);
                EngineLog.Error($"[ChannelSdk] the account file is damaged ({e.Message}); kept as {Path.GetFileName(aside)}, starting without accounts");
            }
        }
        _loaded = true;
    }

    /// <summary>
    /// Signs in to the named account, or to the guest account when the name is null or empty; an account
    /// that does not exist yet is made (new user id, new random token) and stored before it is returned.
    /// </summary>
    /// <exception cref="ArgumentException">The name is too long or holds control characters.</exception>
    public ChannelUser SignIn(string? name)
    {
        Load();
        var display = NormaliseName(name);
        var account = _accounts.Find(a => a.DisplayName == display);
        var added = account is null;
        account ??= new ChannelUser(RandomNumberGenerator.GetHexString(16, lowercase: true), RandomNumberGenerator.GetHexString(64, lowercase: true), display);
        if (added) _accounts.Add(account);
        var before = _currentId;
        _currentId = account.UserId;
        try
        {
            Save();
        }
        catch
        {
            if (added) _accounts.Remove(account);
            _currentId = before;
            throw;
        }
        return account;
    }

    /// <summary>Signs out; the accounts stay for the next sign-in.</summary>
    public void SignOut()
    {
        Load();
        if (_currentId.Length == 0) return;
        var before = _currentId;
        _currentId = "";
        try
        {
            Save();
        }
        catch
        {
            _currentId = before;
            throw;
        }
    }

    public static string NormaliseName(string? name)
    {
        var trimmed = (name ?? "").Trim();
        if (trimmed.Length == 0) return GuestName;
        if (trimmed.Length > MaxNameLength) throw new ArgumentException($"A name has at most {MaxNameLength} characters", nameof(name));
        if (trimmed.Any(char.IsControl)) throw new ArgumentException("A name cannot hold control characters", nameof(name));
        return trimmed;
    }

    private void Parse(string text)
    {
        var root = JsonNode.Parse(text)?.AsObject() ?? throw new InvalidDataException("not a JSON object");
        var list = root["accounts"]?.AsArray() ?? throw new InvalidDataException("no \"accounts\" list");
        foreach (var node in list)
        {
            var o = node?.AsObject() ?? throw new InvalidDataException("an account is not an object");
            string Text(string key) => o[key]?.GetValue<string>() is { Length: > 0 } v ? v : throw new InvalidDataException($"an account has no \"{key}\"");
            _accounts.Add(new ChannelUser(Text("user_id"), Text("token"), Text("name")));
        }
        _currentId = root["current"]?.GetValue<string>() ?? "";
    }

    private void Save()
    {
        var accounts = new JsonArray();
        foreach (var a in _accounts)
            accounts.Add(new JsonObject { ["user_id"] = a.UserId, ["token"] = a.Token, ["name"] = a.DisplayName });
        var root = new JsonObject { ["current"] = _currentId, ["accounts"] = accounts };
        AtomicFile.WriteAllBytes(FilePath, System.Text.Encoding.UTF8.GetBytes(root.ToJsonString()), UserOnly);
    }
}
