/*
 * Shows a toast over a full-screen canvas and checks in the frame's list of draw items that it
 * comes after the canvas and later disappears.
 */
using Engine.Drawing;
using Engine.Platform;
using Engine.Tests.UI;

namespace Engine.Tests.Platform;

public sealed class ToastOverlayTests
{
    [Fact]
    public void A_toast_is_drawn_above_the_game_and_gone_when_it_expires()
    {
        using var ui = new UITestHost(packageDirectory: UITestHost.FindPackageDirectory());
        var game = ui.MakeCanvas("Game", sortOrder: 10);
        game.SceneObject.AddComponent<Engine.UI.Image>(); // a full-screen game canvas underneath

        ToastQueue.Current.Show("Saved");
        ui.Step(10);

        var items = ui.Frame.Items.ToArray();
        var glyphs = items.Select((item, i) => (item, i)).Where(x => x.item.Kind == DrawKind.Glyph).ToArray();
        Assert.Equal(5, glyphs.Length); // S, a, v, e, d
        var gameQuad = Array.FindLastIndex(items, it => it.Source == game.SceneObject);
        // Items are drawn in list order, so a glyph with a higher index than the game's last item
        // is painted over it.
        Assert.True(glyphs.All(g => g.i > gameQuad), "the toast is drawn after the game canvas");

        ui.Step(200); // past its few seconds
        Assert.DoesNotContain(ui.Frame.Items.ToArray(), it => it.Kind == DrawKind.Glyph);
    }
}
