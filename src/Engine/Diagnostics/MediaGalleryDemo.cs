using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Drawing;
using Engine.UI;

namespace Engine.Diagnostics;

/// <summary>
/// The gallery's media panel: pulses the animated badge every few seconds (its state machine then spins it
/// and returns to idle), shows the badge's state, turns the scene that a second camera draws into a render
/// texture shown by an image, and plays a sound event on each pulse.
/// </summary>
public sealed class MediaGalleryDemo : Component
{
    private static readonly Dictionary<string, string> StateTexts = new();
    private float _nextPulse = 1f;

    public Animator? Badge { get; set; }

    public TextLabel? BadgeState { get; set; }

    /// <summary>The camera whose view the texture image shows.</summary>
    public Camera2D? TextureCamera { get; set; }

    public Image? TextureView { get; set; }

    /// <summary>What turns in the texture camera's view.</summary>
    public Transform? Spinner { get; set; }

    /// <summary>Pixel size of the render texture.</summary>
    public int TextureSize { get; set; } = 256;

    /// <summary>Seconds between badge pulses.</summary>
    public float PulseEvery { get; set; } = 3f;

    /// <summary>The sound event played on each pulse (none when empty).</summary>
    public string PulseSound { get; set; } = "";

    [NotSerialized]
    public RenderTexture? Texture { get; private set; }

    protected internal override void OnCreated()
    {
        if (TextureCamera is null || TextureView is null) return;
        Texture = new RenderTexture(TextureSize, TextureSize, "Gallery View");
        TextureCamera.TargetTexture = Texture;
        TextureView.Sprite = Texture.CreateSprite();
    }

    protected internal override void OnFrame()
    {
        if (Spinner is not null) Spinner.LocalRotation += 45f * Clock.DeltaTime;
        if (Badge is null) return;
        if (Clock.Time >= _nextPulse)
        {
            _nextPulse = Clock.Time + PulseEvery;
            Badge.FireTrigger("pulse");
            if (PulseSound.Length > 0) AudioSystem.Current.Studio.PlayDetached(PulseSound);
        }
        if (BadgeState is not null)
        {
            var name = Badge.CurrentStateInfo().Name;
            var text = StateTexts.TryGetValue(name, out var t) ? t : StateTexts[name] = "State: " + name;
            if (!ReferenceEquals(BadgeState.Text, text)) BadgeState.Text = text;
        }
    }
}
