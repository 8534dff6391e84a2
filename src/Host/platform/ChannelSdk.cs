using Engine.Input;

using Engine;
using Engine.Platform;

/// <summary>A signed-in channel account: the channel's user id, its login token and the name shown to the player.</summary>
public sealed record ChannelUser(string UserId, string Token, string DisplayName)
{
    /// <summary>Never prints the token.</summary>
    public override string ToString() => $"ChannelUser {UserId} ({DisplayName})";
}

/// <summary>The role record that the channel receives with every role report. Every field is text.</summary>
public sealed class ChannelRoleInfo
{
    public string ServerName { get; set; } = "";
    public string ServerId { get; set; } = "";
    public string RoleName { get; set; } = "";
    public string RoleId { get; set; } = "";
    public string RoleBalance { get; set; } = "";
    public string VipLevel { get; set; } = "";
    public string RoleLevel { get; set; } = "";
    public string PartyName { get; set; } = "";
    public string RoleCreateTime { get; set; } = "";
    public string FightPower { get; set; } = "";
    public string Profession { get; set; } = "";
    public string RoleGender { get; set; } = "";
    public string RolePower { get; set; } = "";
    public string PartyId { get; set; } = "";
    public string ProfessionId { get; set; } = "";
    public string PartyRoleId { get; set; } = "";
    public string PartyRoleName { get; set; } = "";
    public string FriendList { get; set; } = "";
}

/// <summary>
/// What the channel SDK calls back: one listener is registered, and every result of the SDK reaches it on
/// the main thread, on a later frame than the request.
/// </summary>
public abstract class ChannelListener : Component
{
    public abstract void onInitSuccess();

    public abstract void onInitFailed(string error);

    public abstract void onLoginSuccess(ChannelUser user);

    public abstract void onLoginFailed(string error);

    public abstract void onSwitchAccountSuccess(ChannelUser user);

    public abstract void onLogoutSuccess();

    public abstract void onExitSuccess();

    public abstract void onSucceed(string infos);

    public abstract void onFailed(string message);
}

/// <summary>
/// The desktop channel SDK. Accounts are local: the first login creates one (or, in a window, lets the
/// player choose the guest account or a named one), and later logins return the signed-in account. Role
/// reports go to the engine log and to a local file. The desktop has no exit dialog of its own: the exit
/// flow confirms at once and ending the game quits the engine. One SDK per engine runtime.
/// </summary>
public sealed class ChannelSdk : IFrameSystem
{
    public const string RoleReportFile = "channel/roles.log";
    private const string LogPrefix = "[ChannelSdk] ";

    private readonly EngineRuntime _runtime;
    private readonly List<(int Frame, Action<ChannelListener> Answer)> _pending = new();
    private readonly List<(int Frame, Action<ChannelListener> Answer)> _due = new();
    private ChannelListener? _listener;
    private SignInWindow? _signIn;

    private ChannelSdk(EngineRuntime runtime)
    {
        _runtime = runtime;
        Accounts = new LocalAccountStore(Path.Combine(runtime.Paths.PersistentDataDirectory, LocalAccountStore.FileName));
        runtime.AddSystem(FramePhase.AfterRoutines, this);
    }

    /// <summary>The SDK's single instance for the running engine.</summary>
    public static ChannelSdk Instance => PlatformServices.Of(r => new ChannelSdk(r));

    public LocalAccountStore Accounts { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>The account signed in now, or null.</summary>
    public ChannelUser? CurrentUser { get; private set; }

    /// <summary>Whether the channel shows an exit dialog of its own; the desktop channel has none.</summary>
    public bool HasExitDialog { get; set; }

    /// <summary>The texts of the sign-in window; the game sets them in its language.</summary>
    public SignInTexts SignInTexts { get; set; } = SignInTexts.English;

    /// <summary>The sign-in window while it is open (in a window only).</summary>
    public PlatformWindow? SignInWindow => _signIn?.Window is { IsOpen: true } w ? w : null;

    public void SetListener(ChannelListener listener) => _listener = listener ?? throw new ArgumentNullException(nameof(listener));

    public void Init()
    {
        try
        {
            Accounts.Load();
            IsInitialized = true;
            Answer(l => l.onInitSuccess());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Answer(l => l.onInitFailed("the account store cannot be read: " + e.Message));
        }
    }

    /// <summary>
    /// Signs in: the signed-in account when there is one; otherwise, in a window, the sign-in window asks
    /// for the guest account or a name; without a window the guest account is taken.
    /// </summary>
    public void Login()
    {
        if (!IsInitialized)
        {
            Answer(l => l.onLoginFailed("the channel SDK is not initialised"));
            return;
        }
        if (Accounts.Current is { } current)
        {
            SignedIn(current, switched: false);
            return;
        }
        if (PlayerPrompts.CanAsk) AskForAccount(switched: false);
        else SignIn(null, switched: false);
    }

    /// <summary>
    /// Changes the account: to the named one (made when new) or to the guest account (null or empty name)
    /// without asking; with <paramref name="ask"/> in a window, the sign-in window lets the player choose.
    /// </summary>
    public void SwitchAccount(string? name = null, bool ask = true)
    {
        if (!IsInitialized)
        {
            Answer(l => l.onFailed("switch account: the channel SDK is not initialised"));
            return;
        }
        if (ask && PlayerPrompts.CanAsk) AskForAccount(switched: true);
        else SignIn(name, switched: true);
    }

    public void Logout()
    {
        try
        {
            Accounts.SignOut();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Answer(l => l.onFailed("logout: " + e.Message));
            return;
        }
        CurrentUser = null;
        Answer(l => l.onLogoutSuccess());
    }

    public void CreateRole(ChannelRoleInfo role) => ReportRole("created", role);

    public void EnterGame(ChannelRoleInfo role) => ReportRole("entered", role);

    public void UpdateRole(ChannelRoleInfo role) => ReportRole("levelled up", role);

    /// <summary>Runs the exit flow: without an exit dialog of its own, the desktop confirms at once.</summary>
    public void Exit() => Answer(l => l.onExitSuccess());

    /// <summary>Ends the game: the engine quits after this frame.</summary>
    public void ExitGame()
    {
        EngineLog.Info(LogPrefix + "exit game");
        _runtime.RequestQuit(0);
    }

    private void AskForAccount(bool switched)
    {
        if (_signIn?.Window.IsOpen == true) return;
        _signIn = new SignInWindow(Accounts.Current?.DisplayName ?? "", name =>
        {
            _signIn = null;
            SignIn(name, switched);
        }, SignInTexts);
    }

    private void SignIn(string? name, bool switched)
    {
        ChannelUser user;
        try
        {
            user = Accounts.SignIn(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var error = "the account cannot be stored: " + e.Message;
            Answer(switched ? l => l.onFailed("switch account: " + error) : l => l.onLoginFailed(error));
            return;
        }
        SignedIn(user, switched);
    }

    private void SignedIn(ChannelUser user, bool switched)
    {
        CurrentUser = user;
        EngineLog.Info(LogPrefix + (switched ? "switched to " : "signed in ") + user.UserId);
        Answer(switched ? l => l.onSwitchAccountSuccess(user) : l => l.onLoginSuccess(user));
    }

    private void ReportRole(string what, ChannelRoleInfo role)
    {
        ArgumentNullException.ThrowIfNull(role);
        var line = JsonRecord.Serialize(new Dictionary<string, object?>
        {
            ["time"] = DateTimeOffset.Now.ToString("o", System.Globalization.CultureInfo.InvariantCulture),
            ["event"] = what,
            ["user_id"] = CurrentUser?.UserId ?? "",
            ["server_id"] = role.ServerId,
            ["server_name"] = role.ServerName,
            ["role_id"] = role.RoleId,
            ["role_name"] = role.RoleName,
            ["role_level"] = role.RoleLevel,
            ["vip"] = role.VipLevel,
            ["balance"] = role.RoleBalance,
            ["party_name"] = role.PartyName,
            ["create_time"] = role.RoleCreateTime,
            ["power"] = role.FightPower,
        });
        EngineLog.Info(LogPrefix + "role " + what + ": " + role.RoleId + " \"" + role.RoleName + "\" level " + role.RoleLevel);
        try
        {
            var path = Path.Combine(_runtime.Paths.PersistentDataDirectory, RoleReportFile);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, line + "\n");
            Answer(l => l.onSucceed("role " + what));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Answer(l => l.onFailed("role " + what + ": " + e.Message));
        }
    }

    /// <summary>Hands a result to the listener on a later frame, as a channel's services would.</summary>
    private void Answer(Action<ChannelListener> answer) => _pending.Add((Clock.FrameCount, answer));

    public void RunPhase(FramePhase phase)
    {
        if (_pending.Count == 0) return;
        var now = Clock.FrameCount;
        _due.Clear();
        var kept = 0;
        for (var i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Frame < now) _due.Add(_pending[i]);
            else _pending[kept++] = _pending[i];
        }
        if (_due.Count == 0) return;
        _pending.RemoveRange(kept, _pending.Count - kept);
        foreach (var (_, answer) in _due)
        {
            if (!EngineObject.IsAlive(_listener))
            {
                EngineLog.Error(LogPrefix + "a result arrived with no listener registered");
                continue;
            }
            try
            {
                answer(_listener!);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }
}
