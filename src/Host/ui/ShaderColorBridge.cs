using Engine;
using Engine.UI;

/// <summary>
/// Drives the underlay colour of the rich text on its object from a plain colour field, so that whatever
/// animates <see cref="color"/> (an animation, a tween, a script) animates the underlay. The colour is
/// written after the frame's updates and animations, so the underlay shows the colour of the same frame.
/// </summary>
public sealed class ShaderColorBridge : Component
{
    /// <summary>The underlay colour to show.</summary>
    public Color color = Color.Black;

    private RichTextLabel? mText;
    private bool _warned;

    protected override void OnStarted() => mText = GetComponent<RichTextLabel>();

    protected override void OnLateFrame()
    {
        if (mText is null || mText.IsDestroyed)
        {
            mText = GetComponent<RichTextLabel>();
            if (mText is null)
            {
                if (!_warned) EngineLog.Warning($"[ShaderColorBridge] '{Transform.Path}' has no rich text label: there is no underlay to colour");
                _warned = true;
                return;
            }
        }
        mText.UnderlayColor = color;
    }
}
