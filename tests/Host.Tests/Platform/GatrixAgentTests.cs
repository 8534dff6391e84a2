/*
 * Covers the agent in two ways. The back key tests run in process: they advance the fixture's
 * engine clock to a chosen second, press Escape, and read the quit code and log. The account test
 * starts real game processes, kills one around its first write, then runs a login script on the
 * same data directory and compares the stored identifier with the printed one.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Input;
using Engine.Platform;

namespace Host.Tests.Platform;

/// <summary>The agent's back key rule, its login payload, and the account file under a kill during its first write.</summary>
public sealed class GatrixAgentTests : IDisposable
{
    private readonly HostFixture _f = new();
    private readonly EngineRuntime _runtime;

    public GatrixAgentTests() => _runtime = _f.Runtime;

    public void Dispose() => _f.Dispose();

    private IReadOnlyList<string> Log => _f.LogLines;

    /// <summary>
    /// Steps frames of a fiftieth of a second until the fixed clock reaches the target. The small
    /// tolerance keeps rounding error from adding one frame too many.
    /// </summary>
    private void RunUntil(double fixedSeconds)
    {
        while (Clock.FixedUnscaledTime < fixedSeconds - 1e-4) _runtime.RunFrame(1f / 50f);
    }

    private void PressEscape()
    {
        Engine.Input.Input.State.TapKey(KeyCode.Escape);
        _runtime.RunFrame(1f / 50f);
    }

    private int ExitToasts => Log.Count(l => l == "[Toast] " + GatrixAgent.ExitToast);

    /// <summary>
    /// The first press falls at about 3 s, so the second comes at about 4.5 s, inside the
    /// two-second window, or at 5.5 s, outside it, where it counts as a new first press and shows
    /// another toast.
    /// </summary>
    [Theory]
    [InlineData(1.5, true)]
    [InlineData(2.5, false)]
    public void Without_an_exit_dialog_the_first_press_toasts_and_a_second_within_two_seconds_leaves(double gap, bool leaves)
    {
        var agent = GatrixAgent.Instance;
        // Starting at 3 s matters, because a press during the first two seconds quits immediately.
        RunUntil(3);
        PressEscape();
        Assert.Equal(1, ExitToasts);
        Assert.Contains(Log, l => l.StartsWith("[Gatrix] onBackPressed 0 ", StringComparison.Ordinal));

        RunUntil(3 + gap);
        PressEscape();
        _runtime.RunFrame(1f / 50f); // the exit flow answers on a later frame
        Assert.Equal(leaves ? 0 : (int?)null, _runtime.QuitCode);
        Assert.Equal(leaves ? 1 : 2, ExitToasts);
        Assert.Equal(leaves, Log.Contains("[Gatrix] exit success"));
        Assert.True(EngineObject.IsAlive(agent));
    }

    [Fact]
    public void With_an_exit_dialog_every_press_runs_the_exit_flow_and_no_toast_is_shown()
    {
        // Called for its side effect: the agent has to exist before the key press for anything to
        // respond to it.
        GatrixAgent.GetInstance();
        ChannelSdk.Instance.HasExitDialog = true;
        RunUntil(5);
        PressEscape();
        _runtime.RunFrame(1f / 50f);
        Assert.Equal(0, _runtime.QuitCode);
        Assert.Equal(0, ExitToasts);
        Assert.DoesNotContain(Log, l => l.StartsWith("[Gatrix] onBackPressed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_back_press_in_the_first_two_seconds_leaves_at_once()
    {
        GatrixAgent.GetInstance();
        RunUntil(1);
        PressEscape();
        _runtime.RunFrame(1f / 50f);
        Assert.Equal(0, _runtime.QuitCode);
    }

    /// <summary>
    /// The expected text fixes the key order and the escaping of the quote, and shows that the
    /// space inside the token is kept.
    /// </summary>
    [Fact]
    public void The_login_payload_has_exactly_the_user_id_then_the_token_without_whitespace() =>
        Assert.Equal("""{"user_id":"u\"1","token":"t 2"}""", GatrixAgent.LoginPayload("u\"1", "t 2"));

    /// <summary>
    /// The first login writes the account file; the game is killed (SIGKILL) the moment its data
    /// directory gets the account folder, which is while that first write is under way or just after it.
    /// Whatever the moment, the next start finds no account or the whole one, and signs in.
    /// </summary>
    [Fact]
    public void The_account_file_survives_a_kill_during_its_first_write()
    {
        // The four attempts wait 0, 2, 4 and 6 ms after the folder appears, so the kill lands at
        // different points of the write.
        for (var attempt = 0; attempt < 4; attempt++)
        {
            var data = Path.Combine(_f.Root, "kill-" + attempt);
            Directory.CreateDirectory(data);
            KillAtFirstWrite(data, TimeSpan.FromMilliseconds(attempt * 2));

            var account = Path.Combine(data, LocalAccountStore.FileName);
            // Stays null when the kill came before the file was in place. In that case the next
            // run may choose any identifier, as long as it prints and stores the same one.
            string? before = null;
            if (File.Exists(account))
            {
                var stored = JsonNode.Parse(File.ReadAllText(account))!; // whole, or this throws
                before = stored["current"]!.GetValue<string>();
            }
            var r = GameProcess.RunScript(data, "account_login.lua");
            Assert.True(r.Code == 0, r.Output);
            // The identifier is the last space-separated word of the one line that reports
            // success. Single fails the test if that line is missing or repeated.
            var id = r.Stdout.Split('\n').Single(l => l.Contains("account_login: true", StringComparison.Ordinal)).Trim().Split(' ')[^1];
            if (before is not null) Assert.Equal(before, id);
            Assert.Equal(id, JsonNode.Parse(File.ReadAllText(account))!["current"]!.GetValue<string>());
            // A successful login must also leave no temporary file behind from the interrupted
            // write.
            Assert.DoesNotContain(Directory.GetFiles(Path.GetDirectoryName(account)!), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Starts the game on the login script, waits for the account folder to appear, sleeps for the
    /// given delay and kills the process. The wait also ends if the process exits by itself or
    /// after 60 seconds.
    /// </summary>
    private static void KillAtFirstWrite(string data, TimeSpan delay)
    {
        // The dotnet command line sets this variable for the processes it starts, so the child
        // uses the same host. Otherwise dotnet is taken from the search path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Repo.Root,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Game.dll"), "--headless", "--package", Repo.Package, "--data", data,
                     "--lua", Path.Combine(Repo.Root, "tests", "lua", "account_login.lua") })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        // Both redirected streams have to be read, or the child could block on a full pipe before
        // it reaches the write. The text itself is discarded.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var folder = Path.Combine(data, Path.GetDirectoryName(LocalAccountStore.FileName)!);
        var watch = Stopwatch.StartNew();
        while (!Directory.Exists(folder) && !process.HasExited && watch.Elapsed < TimeSpan.FromSeconds(60)) Thread.SpinWait(200);
        if (delay > TimeSpan.Zero) Thread.Sleep(delay);
        try { process.Kill(); } catch (InvalidOperationException) { }
        process.WaitForExit(10_000);
    }
}
