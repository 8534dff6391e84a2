/*
 * Checks a LogViewer added to a plain root object from start to end: F12 shows it, its panel is
 * drawn on a canvas it makes for itself, and that canvas goes when the object is destroyed.
 */
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LogViewerTests
{
    [Fact]
    public void On_a_plain_scene_object_the_viewer_draws_on_a_canvas_of_its_own_above_the_game()
    {
        using var host = new UITestHost(540, 960);
        // As the start scene has it: a root object without a rectangle transform, activated later.
        var reporter = new SceneObject("Reporter");
        reporter.SetActive(false);
        var viewer = reporter.AddComponent<LogViewer>();
        reporter.SetActive(true);
        // Logged while the viewer is active but not yet shown, so finding the line later proves
        // that it collects lines before F12 opens it.
        EngineLog.Error("log viewer test line");
        host.Input.TapKey(KeyCode.F12);
        host.Step(2);

        Assert.True(viewer.Visible);
        Assert.Contains(viewer.Lines, l => l.EndsWith("log viewer test line", StringComparison.Ordinal));
        Assert.Equal(LogViewer.OwnCanvasSortOrder, SceneObject.Find("Log Viewer Canvas")!.GetComponent<Canvas>()!.SortOrder);
        Assert.Contains(host.Frame.Items.ToArray(), i => i.Source?.Name == "Log Panel");

        // Hidden with its object, gone with it.
        reporter.SetActive(false);
        host.Step();
        Assert.DoesNotContain(host.Frame.Items.ToArray(), i => i.Source?.Name == "Log Panel");
        EngineObject.Destroy(reporter);
        host.Step();
        // The canvas is a scene root, not a child of the reporter, so it has to be removed
        // separately when the reporter is destroyed.
        Assert.DoesNotContain(host.Runtime.Roots, r => r.Name == "Log Viewer Canvas");
    }
}
