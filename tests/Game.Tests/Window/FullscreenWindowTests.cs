using System.Buffers.Binary;
using System.Text.Json;

namespace Game.Tests.Window;

/// <summary>
/// The settings window's fullscreen switch tapped in a real window: the window fills the screen, the choice is
/// kept, the next start opens fullscreen, and a second tap brings the window back at its own size.
/// </summary>
[Collection("Window")]
public sealed class FullscreenWindowTests : IClassFixture<LayoutWindowTests.Display>
{
    [WindowFact]
    public void The_settings_switch_goes_fullscreen_and_back_and_is_kept()
    {
        var data = Directory.CreateTempSubdirectory("fullscreen-window-").FullName;
        try
        {
            var seed = Path.Combine(data, "accept-terms.lua");
            File.WriteAllText(seed, "CLR.Engine.EngineRuntime.Current.Preferences:SetInt(\"PrivacyConsentAccepted\", 1)\n"
                + "CLR.Engine.EngineRuntime.Current.Preferences:Save()\nos.exit(0)\n");
            Assert.Equal(0, GameProcess.Run(data, ["--lua", seed]).Code);
            // A first start without a window signs in the guest account, so no sign-in window lies over the settings.
            Assert.Equal(0, GameProcess.Run(data, ["--offline", "--frames", "120"]).Code);

            (int Width, int Height, bool Kept) TapSwitch(string shot)
            {
                var r = GameProcess.Run(data, ["--offline", "--seconds", "3", "--window", "540x960", "--screenshot", shot],
                    new Dictionary<string, string> { ["GEM_SCREEN"] = "settings", ["GEM_PRESS"] = "Fullscreen", ["GEM_LANG"] = "en" },
                    timeoutSeconds: 120, headless: false);
                Assert.True(r.Code == 0, $"exit code {r.Code}\n{r.Output}");
                Assert.Contains("[Game] GEM_PRESS: pressed 'Fullscreen'", r.Output);
                var png = File.ReadAllBytes(shot);
                using var progress = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "game", "progress.json")));
                var kept = progress.RootElement.TryGetProperty("fullscreen", out var f) && f.GetBoolean();
                return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)), kept);
            }

            // The virtual screen is 1280 x 1024.
            Assert.Equal((1280, 1024, true), TapSwitch(Path.Combine(data, "on.png")));
            // Opens fullscreen from the kept choice, and the switch brings the window back.
            Assert.Equal((540, 960, false), TapSwitch(Path.Combine(data, "off.png")));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
