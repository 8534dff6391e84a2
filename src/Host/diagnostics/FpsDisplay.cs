using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// A label with the current and the lowest frame rate, on the object that carries the label. It shows
/// nothing for its first 4 seconds, so the slow frames of the start do not count; the lowest value starts
/// at 60 and only goes down.
/// </summary>
public sealed class FpsDisplay : Component
{
    internal const float StartDelaySeconds = 4f;

    private bool _started;
    private int _lowestFps = 60;
    private int _shownCurrent = -1, _shownLowest = -1;
    private TextLabel? _label;

    protected override void OnStarted()
    {
        _label = GetComponent<TextLabel>();
        StartRoutine(WaitForStart());
    }

    private IEnumerator WaitForStart()
    {
        yield return new WaitSeconds(StartDelaySeconds);
        _started = true;
    }

    protected override void OnFrame()
    {
        if (!_started) return;
        var smooth = Clock.SmoothedDelta;
        var current = smooth > 0 ? (int)(1f / smooth) : 0;
        _lowestFps = Math.Min(_lowestFps, current);
        if (_label is null || (current == _shownCurrent && _lowestFps == _shownLowest)) return;
        _shownCurrent = current;
        _shownLowest = _lowestFps;
        _label.Text = string.Format(CultureInfo.InvariantCulture, "Fps: {0}, Lowest: {1}", current, _lowestFps);
    }
}
