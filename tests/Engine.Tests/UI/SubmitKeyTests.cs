/*
 * Checks the Return key against a selected control, with and without Alt. The test selects a
 * button that carries an EventRecorder, plays the key presses over several frames through the
 * host's input state, then looks for the submit entry in the recorder's log.
 */
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class SubmitKeyTests
{
    /// <summary>Return presses the focused control; Alt+Return is the fullscreen switch and presses nothing.</summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(KeyCode.LeftAlt, false)]
    [InlineData(KeyCode.RightAlt, false)]
    public void Return_submits_the_selected_control_unless_alt_is_held(KeyCode? modifier, bool submits)
    {
        using var host = new UITestHost();
        var canvas = host.MakeCanvas();
        var button = UITestHost.Element("Button", canvas.Transform, 100, 100, 200, 80);
        var recorder = button.AddComponent<EventRecorder>();
        host.Step();
        host.Events.SetSelectedObject(button);
        // Drops what selecting the button may have logged, so that only the key presses count.
        recorder.Log.Clear();

        // Alt goes down a frame before Return, so it is already held when Return is first seen.
        // With a null modifier the pattern does not match and no extra key is touched.
        if (modifier is { } m) host.Input.SetKey(m, true);
        host.Step();
        host.Input.SetKey(KeyCode.Return, true);
        host.Step();
        host.Input.SetKey(KeyCode.Return, false);
        if (modifier is { } r) host.Input.SetKey(r, false);
        host.Step(2);

        Assert.Equal(submits, recorder.Log.Contains("Button:submit"));
    }
}
