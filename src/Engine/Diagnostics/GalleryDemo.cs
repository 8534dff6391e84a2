using System.Globalization;
using Engine.UI;

namespace Engine.Diagnostics;

/// <summary>
/// The live parts of the gallery scene: counts clicks of a button, shows a slider's value and animates a
/// radial and a bar fill. An example of wiring controls from a scene file to code.
/// </summary>
public sealed class GalleryDemo : Component
{
    private int _clicks;

    public Button? ClickButton { get; set; }

    public TextLabel? ClickCount { get; set; }

    public Slider? Slider { get; set; }

    public TextLabel? SliderValue { get; set; }

    public Image? Radial { get; set; }

    public Image? Bar { get; set; }

    public int Clicks => _clicks;

    protected internal override void OnCreated()
    {
        ClickButton?.OnClick.AddListener(OnClicked);
        Slider?.OnValueChanged.AddListener(OnSlider);
        if (Slider is not null) OnSlider(Slider.Value);
    }

    private void OnClicked()
    {
        _clicks++;
        if (ClickCount is not null) ClickCount.Text = "Clicks: " + _clicks.ToString(CultureInfo.InvariantCulture);
    }

    private void OnSlider(float value)
    {
        if (SliderValue is not null) SliderValue.Text = "Value: " + value.ToString("0.00", CultureInfo.InvariantCulture);
        if (Bar is not null) Bar.FillAmount = value;
    }

    protected internal override void OnFrame()
    {
        if (Radial is not null) Radial.FillAmount = 0.6f + 0.4f * MathF.Sin(Clock.Time * 1.5f);
    }
}
