/*
 * Draws a rich text label in a real window, changes its underlay colour while the window runs, and
 * checks the result by counting pixels. Three stages of three frames each set red, blue and then a
 * clear colour, and save a screenshot of each. After the run Count reads the pictures back from
 * the temporary folder, so that folder has to stay until the checks are done.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;
using Raylib_cs;
using Color = Engine.Color;

namespace Game.Tests.Window;

/// <summary>A rich text label's underlay in the real window: a colour set between frames shows in the next one.</summary>
public sealed unsafe class UnderlayWindowTests
{
    private const int Width = 540, Height = 960;

    [WindowFact]
    public void UnderlayColourChangesShowInTheWindow()
    {
        using var display = new VirtualDisplay();
        var temp = Path.Combine(Path.GetTempPath(), "underlay-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(temp, "package", "Resources"));
        try
        {
            using var runtime = EngineRuntime.Create(new EngineOptions
            {
                PackageDirectory = Path.Combine(temp, "package"),
                PersistentDirectory = Path.Combine(temp, "data"),
                VirtualRealTime = true,
            });
            var backend = DesktopHost.Open(runtime, "Underlay check", Width, Height);
            var canvas = SceneObject.CreateUI("Canvas").AddComponent<Canvas>();
            var so = SceneObject.CreateUI("Rich", canvas.SceneObject.Transform);
            var rt = so.RectTransform!;
            // Anchors at 0 and 1 with no size offset stretch the label over the whole canvas.
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.SizeOffset = Vector2.Zero;
            var label = so.AddComponent<RichTextLabel>();
            label.Font = new RichFontAsset(new FontAsset("ui", Path.Combine(Repo.Package, "Resources", "Fonts", "GameUI.ttf")));
            label.Text = "<b>HH</b>";
            label.FontSize = 300;
            label.Wrap = false;
            label.Alignment = Alignment.MiddleCenter;
            // White is high in red, green and blue at once, so Count takes the letters for neither
            // colour and only the underlay is measured.
            label.Color = new Color(1, 1, 1);
            label.UnderlaySoftness = 0;
            // The offset moves the underlay out from behind the letters, so that part of it stays
            // visible.
            label.UnderlayOffset = new Vector2(24, -24);

            Color[] colours = [new(1, 0, 0), new(0, 0, 1), Color.Clear];
            var shots = new List<string>();
            var frame = 0;
            DesktopHost.Run(runtime, "Underlay check", () =>
            {
                // Each colour is set on one frame and photographed two frames later.
                var stage = frame / 3;
                // Frame 0 sets red and frame 2 photographs it; frames 3 and 5 do the same for
                // blue, 6 and 8 for clear.
                if (frame % 3 == 0 && stage < colours.Length) label.UnderlayColor = colours[stage];
                if (frame % 3 == 2 && stage < colours.Length)
                {
                    var path = Path.Combine(temp, $"underlay{stage}.png");
                    backend.Screenshot(path);
                    shots.Add(path);
                }

                frame++;
            }, frames: 3 * colours.Length);

            Assert.Equal(colours.Length, shots.Count);
            var (red0, blue0) = Count(shots[0]);
            var (red1, blue1) = Count(shots[1]);
            var (red2, blue2) = Count(shots[2]);
            Assert.True(red0 > 2000 && blue0 == 0, $"red underlay: {red0} red, {blue0} blue pixels");
            Assert.True(blue1 > 2000 && red1 == 0, $"blue underlay: {red1} red, {blue1} blue pixels");
            Assert.True(red2 == 0 && blue2 == 0, $"no underlay: {red2} red, {blue2} blue pixels");
            // Only the colour changed, so both underlays should cover about the same area: 5000
            // red pixels allow 4500 to 5500 blue ones.
            Assert.InRange(blue1, red0 * 9 / 10, red0 * 11 / 10);
        }
        finally
        {
            // An IOException from the clean-up is swallowed, as it would otherwise replace the
            // test's own result.
            try { Directory.Delete(temp, true); } catch (IOException) { }
        }
    }

    /// <summary>Strongly red and strongly blue pixels in a screenshot.</summary>
    private static (int Red, int Blue) Count(string path)
    {
        var image = Raylib.LoadImage(path);
        var px = Raylib.LoadImageColors(image);
        try
        {
            int red = 0, blue = 0;
            for (var i = 0; i < image.Width * image.Height; i++)
            {
                var c = px[i];
                // One channel must be strong and the other two weak: (255, 0, 0) is red, while a
                // pale (200, 100, 100) counts as neither.
                if (c.R > 150 && c.G < 80 && c.B < 80) red++;
                if (c.B > 150 && c.R < 80 && c.G < 80) blue++;
            }

            return (red, blue);
        }
        finally
        {
            // Both buffers are unmanaged memory, which the garbage collector does not free.
            Raylib.UnloadImageColors(px);
            Raylib.UnloadImage(image);
        }
    }
}
