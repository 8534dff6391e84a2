/*
 * Drives the desktop channel SDK in a headless engine and checks what it reports to its listener
 * and what it leaves on disk. The constructor sets up the UI and registers a recording listener;
 * the tests then call the SDK and step frames, because its answers arrive on a later frame.
 * Sign-in is tested without a prompt and through the window, using simulated touches and typing.
 * Other tests open LocalAccountStore directly on the same account file, to check damaged files,
 * leftovers and name rules.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Input;
using Engine.Platform;
using Engine.UI;

namespace Host.Tests.Platform;

/// <summary>The desktop channel SDK: local accounts, the sign-in window, role reports and the exit flow.</summary>
public sealed class ChannelSdkTests : IDisposable
{
    private readonly HostFixture _f = new();
    private readonly Listener _listener;

    /// <summary>
    /// xUnit builds a new instance for each test, so each starts with its own fixture and an empty
    /// listener. The listener is registered before a test can call Init, so it hears the first
    /// answer.
    /// </summary>
    public ChannelSdkTests()
    {
        EngineLog.EchoToConsole = false;
        UISystem.InstallHeadless(_f.Runtime);
        _listener = new SceneObject("Listener").AddComponent<Listener>();
        ChannelSdk.Instance.SetListener(_listener);
    }

    public void Dispose() => _f.Dispose();

    private string AccountFile => Path.Combine(_f.PersistentDir, LocalAccountStore.FileName);

    /// <summary>
    /// Touches the middle of the button: with X 100 and Width 40 the touch lands at 120. Press and
    /// release are a frame apart, so the UI sees both states. A tap takes four frames in all.
    /// </summary>
    private void Tap(Button button)
    {
        _f.Frames(1); // lay the window out
        var b = button.SceneObject.RectTransform!.WorldBounds;
        Engine.Input.Input.State.BeginTouch(0, new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2));
        _f.Frames(1);
        Engine.Input.Input.State.EndTouch(0);
        _f.Frames(2); // the click, then the SDK's answer on the next frame
    }

    /// <summary>Initialises the SDK and starts a login where the player can be asked.</summary>
    private ChannelSdk LoginInWindow()
    {
        // Must be set before Login, which otherwise signs the guest in without opening a window.
        PlayerPrompts.Override = true;
        var sdk = ChannelSdk.Instance;
        sdk.Init();
        // Lets the init answer arrive before the login starts, which gives the order "init",
        // "login" that the tests expect.
        _f.Frames(1);
        sdk.Login();
        return sdk;
    }

    [Fact]
    public void Without_a_window_the_first_login_makes_the_guest_account_and_later_logins_and_runs_return_it()
    {
        var sdk = ChannelSdk.Instance;
        sdk.Init();
        Assert.Empty(_listener.Calls); // answers come on a later frame
        _f.Frames(1);
        sdk.Login();
        _f.Frames(1);
        Assert.Equal(["init", "login"], _listener.Calls);
        var user = _listener.Users[0];
        Assert.Equal(LocalAccountStore.GuestName, user.DisplayName);
        Assert.Matches("^[0-9a-f]{16}$", user.UserId);
        Assert.Matches("^[0-9a-f]{64}$", user.Token);
        // The token must not appear in the user's text form, which could end up in a log.
        Assert.DoesNotContain(user.Token, user.ToString());
        Assert.Null(sdk.SignInWindow);
        // The account file holds the token, so only its owner may read or write it. Unix file
        // modes are not supported on Windows, hence the check.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(AccountFile));

        // A fresh store over the same file (the next run) signs the same account in without asking.
        var next = new LocalAccountStore(AccountFile);
        // The store has read this user back from the file, so the comparison needs users to be
        // equal by value. SignIn(null) must then return that account instead of making a second
        // guest.
        Assert.Equal(user, next.Current);
        Assert.Equal(user, next.SignIn(null));
    }

    [Fact]
    public void In_a_window_the_player_types_a_name_or_plays_as_guest_and_a_switch_answers_through_its_own_callback()
    {
        var sdk = LoginInWindow();
        var window = sdk.SignInWindow;
        Assert.NotNull(window);
        // One character too many is typed, and Backspace held for one frame removes just that one:
        // "Bobx" becomes "Bob".
        Engine.Input.Input.State.TypedText = "Bobx";
        _f.Frames(1);
        Engine.Input.Input.State.SetKey(KeyCode.Backspace, true);
        _f.Frames(1);
        Engine.Input.Input.State.SetKey(KeyCode.Backspace, false);
        var signIn = window.Root.GetComponentsInTree<Button>().Single(b => b.SceneObject.Name == "Sign In Button");
        Tap(signIn);
        Assert.False(window.IsOpen);
        Assert.Equal(["init", "login"], _listener.Calls);
        Assert.Equal("Bob", _listener.Users[0].DisplayName);

        sdk.SwitchAccount();
        // The switch opens a new window, so the button has to be looked up again from the SDK.
        var guest = sdk.SignInWindow!.Root.GetComponentsInTree<Button>().Single(b => b.SceneObject.Name == "Guest Button");
        Tap(guest);
        Assert.Equal(["init", "login", "switch"], _listener.Calls);
        Assert.Equal(LocalAccountStore.GuestName, _listener.Users[1].DisplayName);
        // Bob's account stays beside the new guest, which makes two, and the guest is now the
        // current user.
        Assert.Equal(2, sdk.Accounts.Accounts.Count);
        Assert.Equal(_listener.Users[1], sdk.CurrentUser);
    }

    [Fact]
    public void Typing_stops_at_the_name_limit_skips_control_characters_and_Return_signs_in()
    {
        var sdk = LoginInWindow();
        // The control character is dropped and the five extra letters are cut off, leaving exactly
        // MaxNameLength. Typing shortens a long name, whereas NormaliseName throws on one.
        Engine.Input.Input.State.TypedText = "\u0007" + new string('n', LocalAccountStore.MaxNameLength + 5);
        _f.Frames(1);
        Engine.Input.Input.State.SetKey(KeyCode.Return, true);
        // One frame handles the key and the next brings the SDK's answer.
        _f.Frames(2);
        Assert.Null(sdk.SignInWindow);
        Assert.Equal(["init", "login"], _listener.Calls);
        Assert.Equal(new string('n', LocalAccountStore.MaxNameLength), _listener.Users[0].DisplayName);
    }

    /// <summary>
    /// The first four cases are cut-off JSON, an array at the root, an account with an empty
    /// user_id, and a current id without any accounts.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("""{"accounts":[{"user_id":"","token":"t","name":"n"}]}""")]
    [InlineData("""{"current":"x"}""")]
    // Found by the fuzzer: a name given twice in one object.
    [InlineData("""{"current":"u","accounts":[{"user_id":"u","token":"t","token":"t2","name":"n"}]}""")]
    public void A_damaged_account_file_is_kept_aside_and_a_new_account_is_made(string damaged)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(AccountFile)!);
        File.WriteAllText(AccountFile, damaged);
        var store = new LocalAccountStore(AccountFile);
        var user = store.SignIn("Ann");
        // Single() demands exactly one copy, and its text must be the damaged input unchanged. The
        // new account then has to be readable from the normal path.
        var aside = Directory.GetFiles(Path.GetDirectoryName(AccountFile)!, "account.json.damaged-*").Single();
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Equal(user, new LocalAccountStore(AccountFile).Current);
    }

    public static TheoryData<string> FuzzedAccountFiles() => FuzzedInputs.Names("accounts");

    /// <summary>
    /// No SignIn is needed here: opening the store and reading its accounts is enough to move the
    /// bad file aside. Bytes are compared, as fuzzed input need not be valid text.
    /// </summary>
    [Theory]
    [MemberData(nameof(FuzzedAccountFiles))]
    public void Account_files_found_by_the_fuzzer_are_kept_aside(string name)
    {
        var bytes = FuzzedInputs.Read("accounts", name);
        Directory.CreateDirectory(Path.GetDirectoryName(AccountFile)!);
        File.WriteAllBytes(AccountFile, bytes);
        var store = new LocalAccountStore(AccountFile);
        Assert.Empty(store.Accounts);
        var aside = Directory.GetFiles(Path.GetDirectoryName(AccountFile)!, "account.json.damaged-*").Single();
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_write_is_removed_and_never_read()
    {
        var dir = Directory.CreateDirectory(Path.GetDirectoryName(AccountFile)!).FullName;
        // The name follows the pattern account.json.*.tmp, and the JSON inside breaks off in the
        // middle of a string.
        var leftover = Path.Combine(dir, "account.json.1a2b3c4d.tmp");
        File.WriteAllText(leftover, """{"current":"half""");
        var store = new LocalAccountStore(AccountFile);
        Assert.Null(store.Current);
        Assert.False(File.Exists(leftover));
        store.SignIn(null);
        // Only the account file may remain, so SignIn must also clear away any temporary file of
        // its own.
        Assert.Single(Directory.GetFiles(dir));
    }

    [Theory]
    [InlineData(null, LocalAccountStore.GuestName)]
    [InlineData("   ", LocalAccountStore.GuestName)]
    [InlineData("  Mei Lin ", "Mei Lin")]
    [InlineData("宝石", "宝石")]
    public void Names_are_trimmed_and_an_empty_name_is_the_guest(string? name, string expected) =>
        Assert.Equal(expected, LocalAccountStore.NormaliseName(name));

    /// <summary>
    /// The second name has 25 characters, which is over the limit.
    /// </summary>
    [Theory]
    [InlineData("a\tb")]
    [InlineData("0123456789012345678901234")]
    public void Names_with_control_characters_or_too_long_are_refused(string name) =>
        Assert.Throws<ArgumentException>(() => LocalAccountStore.NormaliseName(name));

    [Fact]
    public void Role_reports_are_appended_to_the_local_file_and_logout_keeps_the_accounts()
    {
        var sdk = ChannelSdk.Instance;
        sdk.Init();
        _f.Frames(1);
        sdk.Login();
        _f.Frames(1);
        sdk.CreateRole(new ChannelRoleInfo { RoleId = "r1", RoleName = "Rose", RoleLevel = "1", ServerId = "s", ServerName = "s" });
        // The same role comes back with level 2 instead of 1, which is what the file records as
        // "levelled up".
        sdk.UpdateRole(new ChannelRoleInfo { RoleId = "r1", RoleName = "Rose", RoleLevel = "2" });
        sdk.Logout();
        _f.Frames(1);
        var lines = File.ReadAllLines(Path.Combine(_f.PersistentDir, ChannelSdk.RoleReportFile));
        Assert.Equal(["created", "levelled up"], lines.Select(l => JsonNode.Parse(l)!["event"]!.GetValue<string>()));
        Assert.All(lines, l => Assert.Equal(_listener.Users[0].UserId, JsonNode.Parse(l)!["user_id"]!.GetValue<string>()));
        // Each role report is answered with "succeed". Logout clears the current user but leaves
        // the stored account, so one remains.
        Assert.Equal(["init", "login", "succeed", "succeed", "logout"], _listener.Calls);
        Assert.Null(sdk.CurrentUser);
        Assert.Single(sdk.Accounts.Accounts);
    }

    [Fact]
    public void The_exit_flow_confirms_and_ending_the_game_quits_the_engine()
    {
        var sdk = ChannelSdk.Instance;
        // Exit only tells the listener and the engine keeps running; ExitGame sets the quit code
        // to 0 at once, with no frame between.
        sdk.Exit();
        _f.Frames(1);
        Assert.Equal(["exit"], _listener.Calls);
        Assert.Null(_f.Runtime.QuitCode);
        sdk.ExitGame();
        Assert.Equal(0, _f.Runtime.QuitCode);
    }

    /// <summary>
    /// Records callbacks in the order they arrive, so a test can compare the whole sequence.
    /// Failures carry their error text, which then shows up in the failed assertion. Users grows
    /// only on login and switch, so after one of each, Users[0] is the login and Users[1] the
    /// switch.
    /// </summary>
    private sealed class Listener : ChannelListener
    {
        public List<string> Calls { get; } = new();
        public List<ChannelUser> Users { get; } = new();

        public override void onInitSuccess() => Calls.Add("init");
        public override void onInitFailed(string error) => Calls.Add("init failed: " + error);
        public override void onLoginSuccess(ChannelUser user) { Calls.Add("login"); Users.Add(user); }
        public override void onLoginFailed(string error) => Calls.Add("login failed: " + error);
        public override void onSwitchAccountSuccess(ChannelUser user) { Calls.Add("switch"); Users.Add(user); }
        public override void onLogoutSuccess() => Calls.Add("logout");
        public override void onExitSuccess() => Calls.Add("exit");
        public override void onSucceed(string infos) => Calls.Add("succeed");
        public override void onFailed(string message) => Calls.Add("failed: " + message);
    }
}
