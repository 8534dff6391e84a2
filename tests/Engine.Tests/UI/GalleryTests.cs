/*
 * Loads the packaged Gallery scene into a UITestHost, steps it and checks the outcome: one test
 * reads the order and content of the frame's draw items, another the reaction to a touch and to
 * F12. Both need the package directory on disk, and both step the host before reading, because
 * bounds and draw items come from the steps already run. The last test uses no scene and checks
 * which URL strings HeadlessSystemServices accepts.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class GalleryTests
{
    [Fact]
    public void The_gallery_draws_the_world_below_its_widgets_and_every_boot_text()
    {
        using var host = new UITestHost(540, 960, UITestHost.FindPackageDirectory());
        host.Runtime.LoadScene("Gallery");
        host.Step(5);
        var items = host.Frame.Items.ToArray();

        // The render texture's camera draws first; then the world (a sprite, then the skeleton's and the
        // sparks' meshes by sorting order, with the render texture's scene off screen), the canvases after it.
        Assert.Equal(DrawKind.BeginTarget, items[0].Kind);
        // Without an EndTarget FindIndex gives -1 and world becomes 0, which the Quad check below
        // then catches, since items[0] is a BeginTarget.
        var world = Array.FindIndex(items, i => i.Kind == DrawKind.EndTarget) + 1;
        var firstCanvas = Array.FindIndex(items, i => i.Layer == DrawLayer.Canvas);
        // Leaves at least one item between the sprite and the canvases. The range check below
        // would pass on an empty range, and a missing canvas layer (-1) fails here too.
        Assert.True(firstCanvas > world + 1);
        Assert.Equal(DrawKind.Quad, items[world].Kind);
        Assert.Equal("World Sprite", items[world].Source!.Name);
        Assert.All(items[(world + 1)..firstCanvas], i => Assert.Contains(i.Kind, new[] { DrawKind.Mesh, DrawKind.Quad }));
        Assert.Equal("World Sparks", items[firstCanvas - 1].Source!.Name);
        Assert.All(items[firstCanvas..], i => Assert.Equal(DrawLayer.Canvas, i.Layer));
        Assert.Equal(new Color(16 / 255f, 20 / 255f, 28 / 255f), host.Frame.ClearColor);

        // Every character of every boot text is drawn (inside the scroll view's clip), none missing from the font.
        var drawn = items.Where(i => i.Kind == DrawKind.Glyph).Select(i => i.Codepoint).ToHashSet();
        var file = Path.Combine(UITestHost.FindPackageDirectory(), "Resources", "Gallery", "boot_texts.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        // The file nests locale, text name and string. Runes are compared rather than chars, so a
        // surrogate pair counts as one code point, as it does in Codepoint.
        foreach (var locale in doc.RootElement.EnumerateObject())
        foreach (var text in locale.Value.EnumerateObject())
        foreach (var rune in text.Value.GetString()!.EnumerateRunes())
            if (rune.Value != ' ') Assert.True(drawn.Contains(rune.Value), $"{locale.Name}/{text.Name}: '{rune}' not drawn");
        var labels = SceneObject.FindAll<TextLabel>(includeInactive: false);
        Assert.All(labels, l => Assert.Equal(0, l.Layout.MissingGlyphs));
        // The boot texts sit inside their scroll view's clip (other masked widgets have clips of their own).
        var retry = Array.FindIndex(items, i => i.Kind == DrawKind.Glyph && i.Codepoint == 'リ');
        // Searches backwards from the glyph to the nearest clip change. It must be a Clip, so a
        // clip is in force when the glyph is drawn, and the NoClip that ends it must come later.
        var clip = Array.FindLastIndex(items, retry, i => i.Kind is DrawKind.Clip or DrawKind.NoClip);
        var unclip = Array.FindIndex(items, retry, i => i.Kind == DrawKind.NoClip);
        Assert.True(retry > 0 && clip >= 0 && items[clip].Kind == DrawKind.Clip && unclip > retry);

        // The log viewer is there but hidden: nothing of it is drawn.
        Assert.DoesNotContain(items, i => i.Source?.Name == "Log Panel");
    }

    [Fact]
    public void Gallery_controls_answer_touches_and_F12_shows_the_log()
    {
        using var host = new UITestHost(540, 960, UITestHost.FindPackageDirectory());
        host.Runtime.LoadScene("Gallery");
        host.Step(2);
        var button = SceneObject.Find("/Canvas/Widgets/Click Button")!.RectTransform!;
        // The press and the release each get their own step, so the button meets a frame with the
        // pointer down before the one with it up.
        host.Input.BeginTouch(3, button.WorldBounds.Center);
        host.Step();
        host.Input.EndTouch(3);
        host.Step();
        Assert.Equal("Clicks: 1", SceneObject.Find("Click Count")!.GetComponent<TextLabel>()!.Text);

        // Single throws unless exactly one active viewer exists, so the object must stay active
        // even while its panel is hidden.
        var viewer = SceneObject.FindAll<LogViewer>(includeInactive: false).Single();
        EngineLog.Error("gallery test error line");
        host.Input.TapKey(KeyCode.F12);
        host.Step(2);
        Assert.True(viewer.Visible);
        // Exactly 1 also means that loading the gallery added no error of its own to the viewer's
        // count.
        Assert.Equal(1, viewer.ErrorCount);
        Assert.Contains(viewer.Lines, l => l.EndsWith("gallery test error line"));
        var line = host.Frame.Items.ToArray().Where(i => i.Kind == DrawKind.Glyph && i.Source?.Name == "Line").ToArray();
        // Needed because the colour check below passes on an empty array. That check covers the
        // glyphs of every object named Line, so a visible line of another colour would fail it.
        Assert.NotEmpty(line);
        Assert.All(line, g => Assert.Equal(LogViewer.ColorOf(LogKind.Error), g.Color));
    }

    /// <summary>
    /// The scheme alone does not decide: an https address containing a space is refused as well. A
    /// refusal has to throw and also leave OpenedUrls empty.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/page?a=1", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("--help", false)]
    public void Only_http_and_https_urls_are_opened(string url, bool accepted)
    {
        var services = new HeadlessSystemServices();
        if (accepted)
        {
            services.OpenUrl(url);
            Assert.Single(services.OpenedUrls);
        }
        else
        {
            Assert.Throws<ArgumentException>(() => services.OpenUrl(url));
            Assert.Empty(services.OpenedUrls);
        }
    }
}
