using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Input;
using Engine.Lua;
using Engine.Platform;
using Verdo.Common;

/// <summary>
/// The one component between the scripts and the channel SDK: it starts the SDK, runs the login and
/// logout flows and hands their results to script callbacks, reports the player's role to the channel,
/// and handles the back key (Escape) with the channel's exit flow or the press-twice-to-exit rule.
/// </summary>
public sealed class GatrixAgent : ChannelListener
{
    public const string ObjectName = "GatrixAgent";
    public const string ActivityClassName = "com.verdo.PuzzleActivity";
    public const string ExitToast = "再按一次退出游戏";

    /// <summary>A second back press within this many seconds starts the exit flow.</summary>
    public const double BackPressWindow = 2;

    private static GatrixAgent? sInstance;
    private static JavaObject? _javaAgent;
    private static EngineRuntime? _javaAgentRuntime;

    private LuaAction<bool, string>? loginCallback;
    private LuaAction<bool, string>? logoutCallback;
    private double pressedTime;
    private bool isIniting;
    private bool isInited;

    public static GatrixAgent Instance => GetInstance();

    /// <summary>The app activity's own object, fetched once (per engine) and kept for scripts.</summary>
    public static JavaObject JavaAgent
    {
        get
        {
            var runtime = EngineRuntime.Current;
            if (_javaAgent is null || _javaAgentRuntime != runtime)
            {
                _javaAgent = new JavaClass(ActivityClassName).CallStatic<JavaObject>("getInstance");
                _javaAgentRuntime = runtime;
            }
            return _javaAgent;
        }
    }

    /// <summary>
    /// Whether the agent checks the back key by itself every frame. A game whose Escape key also closes
    /// its own windows turns this off and calls <see cref="Update"/> where a back press means "leave".
    /// </summary>
    public bool HandlesBackKey { get; set; } = true;

    /// <summary>The agent, made on first use on a scene object of its own that survives scene loads.</summary>
    public static GatrixAgent GetInstance()
    {
        if (EngineObject.IsAlive(sInstance)) return sInstance!;
        var so = new SceneObject(ObjectName);
        var agent = so.AddComponent<GatrixAgent>();
        EngineObject.KeepAcrossSceneLoads(so);
        sInstance = agent;
        agent.OnStart();
        return agent;
    }

    public void OnStart()
    {
        Log("OnStart");
        ChannelSdk.Instance.SetListener(this);
        Log("InitByStart");
        Init();
        Log("InitByStartEnd");
    }

    public void Login(LuaAction<bool, string>? callback)
    {
        loginCallback = callback;
        if (IsInited())
        {
            ChannelSdk.Instance.Login();
            return;
        }
        Log("InitByLogin");
        Init();
        Log("InitByLoginEnd");
    }

    public void Logout() => ChannelSdk.Instance.Logout();

    public void SetLogoutCallback(LuaAction<bool, string>? callback) => logoutCallback = callback;

    /// <summary>
    /// Offers the player another account (on the desktop: the sign-in window, or the guest account or the
    /// named one without a window); the result arrives through <see cref="onSwitchAccountSuccess"/>.
    /// </summary>
    public void SwitchAccount(string? name) => ChannelSdk.Instance.SwitchAccount(name);

    public void OnCreateRole(LuaTable info)
    {
        Log("OnCreateRole");
        ChannelSdk.Instance.CreateRole(CreateRoleInfo(info));
    }

    public void OnEnterGame(LuaTable info)
    {
        Log("OnEnterGame");
        ChannelSdk.Instance.EnterGame(CreateRoleInfo(info));
    }

    public void OnLevelUp(LuaTable info)
    {
        Log("OnLevelUp");
        ChannelSdk.Instance.UpdateRole(CreateRoleInfo(info));
    }

    /// <summary>The back-key check: a second press within two seconds leaves the game.</summary>
    public void Update()
    {
        if (!Engine.Input.Input.KeyPressed(KeyCode.Escape)) return;
        var sdk = ChannelSdk.Instance;
        if (sdk.HasExitDialog)
        {
            sdk.Exit();
            return;
        }
        var now = (double)Clock.FixedUnscaledTime;
        Log("onBackPressed " + pressedTime.ToString(CultureInfo.InvariantCulture) + " " + now.ToString(CultureInfo.InvariantCulture));
        if (pressedTime + BackPressWindow > now) sdk.Exit();
        else SystemUtil.Toast(ExitToast);
        pressedTime = now;
    }

    protected override void OnFrame()
    {
        if (HandlesBackKey) Update();
    }

    protected override void OnDestroyed()
    {
        loginCallback?.Dispose();
        logoutCallback?.Dispose();
        loginCallback = logoutCallback = null;
        if (sInstance == this) sInstance = null;
    }

    public override void onInitSuccess()
    {
        Log("init success");
        isIniting = false;
        isInited = true;
        if (loginCallback is not null) Login(loginCallback);
    }

    public override void onInitFailed(string error)
    {
        Log("init fail: " + error);
        isIniting = false;
    }

    public override void onLoginSuccess(ChannelUser user)
    {
        ArgumentNullException.ThrowIfNull(user);
        var payload = LoginPayload(user.UserId, user.Token);
        Log("login success: " + user.UserId);
        Call(ref loginCallback, true, payload);
    }

    public override void onLoginFailed(string error)
    {
        Log("login fail: " + error);
        Call(ref loginCallback, false, error ?? "");
    }

    public override void onSwitchAccountSuccess(ChannelUser user)
    {
        Log("switch account success");
        Call(ref logoutCallback, true, "true");
    }

    public override void onLogoutSuccess()
    {
        Log("logout success");
        Call(ref logoutCallback, true, "");
    }

    public override void onExitSuccess()
    {
        Log("exit success");
        ChannelSdk.Instance.ExitGame();
    }

    public override void onSucceed(string infos) => Log("on succeed: " + infos);

    public override void onFailed(string message) => Log("on failed: " + message);

    /// <summary>The login payload: {"user_id":…,"token":…}, in that order, without whitespace.</summary>
    internal static string LoginPayload(string userId, string token)
    {
        using var buffer = new MemoryStream();
        // Relaxed escaping: the payload goes to scripts, not into a web page.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("user_id", userId);
            json.WriteString("token", token);
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// The role record from a script table of texts; a missing key or a value that is not a text fails the
    /// call before anything reaches the channel.
    /// </summary>
    internal static ChannelRoleInfo CreateRoleInfo(LuaTable info)
    {
        ArgumentNullException.ThrowIfNull(info);
        string Text(string key) => info.Get<object?>(key) switch
        {
            string s => s,
            null => throw new ArgumentException($"The role table has no \"{key}\""),
            var other => throw new ArgumentException($"The role table's \"{key}\" is a {LuaTypeName(other)}, not a text"),
        };
        return new ChannelRoleInfo
        {
            RoleId = Text("id"),
            RoleName = Text("name"),
            RoleBalance = Text("balance"),
            ServerId = Text("server"),
            ServerName = Text("server"),
            RoleLevel = Text("level"),
            PartyName = Text("guild_name"),
            VipLevel = Text("vip"),
            RoleCreateTime = Text("create_time"),
            FightPower = Text("power"),
        };
    }

    private static string LuaTypeName(object value) => value switch
    {
        bool => "boolean",
        long or int or double or float => "number",
        LuaTable => "table",
        LuaFunction => "function",
        _ => value.GetType().Name,
    };

    private void Init()
    {
        if (isIniting) return;
        isIniting = true;
        ChannelSdk.Instance.Init();
    }

    private bool IsInited() => isInited;

    /// <summary>Calls a script callback; one whose script state is gone (after a restart) is dropped.</summary>
    private static void Call(ref LuaAction<bool, string>? callback, bool success, string payload)
    {
        if (callback is null) return;
        if (callback.IsDisposed)
        {
            callback = null;
            return;
        }
        callback.Invoke(success, payload);
    }

    private static void Log(string str) => EngineLog.Info("[Gatrix] " + str);
}
