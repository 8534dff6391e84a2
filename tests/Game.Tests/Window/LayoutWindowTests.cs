using System.Runtime.InteropServices;

namespace Game.Tests.Window;

/// <summary>A theory that needs the real window: skipped unless there is a display or Xvfb to make one.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!VirtualDisplay.CanOpenWindow)
            Skip = "Needs a window: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb)";
    }
}

/// <summary>
/// The game in real windows of portrait, landscape and wide sizes: the board screen (HUD, board, boosters,
/// with obstacles and a tutorial note) and the goal window over the map keep every element inside the window,
/// and the HUD's buttons beside the HUD however wide the window is.
/// </summary>
[Collection("Window")]
public sealed class LayoutWindowTests : IClassFixture<LayoutWindowTests.Display>
{
    /// <summary>
    /// One display for all the sizes. A display made here is put into this process's environment for the
    /// child games, and taken out again afterwards, so that a later window test makes its own.
    /// </summary>
    public sealed class Display : IDisposable
    {
        private readonly bool _hadDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        private readonly VirtualDisplay? _display;

        public Display()
        {
            if (VirtualDisplay.CanOpenWindow) _display = new VirtualDisplay();
        }

        [DllImport("libc", EntryPoint = "unsetenv")]
        private static extern int UnsetEnv(string name);

        public void Dispose()
        {
            _display?.Dispose();
            if (_hadDisplay || !OperatingSystem.IsLinux()) return;
            foreach (var name in new[] { "DISPLAY", "XAUTHORITY" })
            {
                UnsetEnv(name);
                Environment.SetEnvironmentVariable(name, null);
            }
        }
    }

    [WindowTheory]
    [InlineData("540x960", "board:23")]
    [InlineData("1000x700", "board:23")]
    [InlineData("1280x720", "board:23")]
    [InlineData("800x450", "board:23")]
    [InlineData("1280x720", "goal:40")]
    [InlineData("1000x700", "lose:35")]
    public void Nothing_lies_outside_the_window(string size, string screen)
    {
        var data = Directory.CreateTempSubdirectory("layout-window-").FullName;
        try
        {
            // The privacy terms accepted beforehand, as on any start after the first: the game then opens
            // its screen at once (the channel's sign-in window may still lie over it, outside the game's canvas).
            var seed = Path.Combine(data, "accept-terms.lua");
            File.WriteAllText(seed, "CLR.Engine.EngineRuntime.Current.Preferences:SetInt(\"PrivacyConsentAccepted\", 1)\n"
                + "CLR.Engine.EngineRuntime.Current.Preferences:Save()\nos.exit(0)\n");
            var accepted = GameProcess.Run(data, ["--lua", seed]);
            Assert.True(accepted.Code == 0, accepted.Output);
            var r = GameProcess.Run(data, ["--offline", "--seconds", "3", "--window", size],
                new Dictionary<string, string> { ["GEM_SCREEN"] = screen, ["GEM_LANG"] = "en", ["GEM_LAYOUT_CHECK"] = "1" },
                timeoutSeconds: 120, headless: false);
            Assert.True(r.Code == 0, $"exit code {r.Code}\n{r.Output}");
            var line = r.Output.Split('\n').FirstOrDefault(l => l.Contains("[Layout]")) ?? "";
            Assert.Contains("[Layout] " + size + ": all ", line);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
