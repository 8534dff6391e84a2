namespace Engine.Particles;

/// <summary>A colour at a point (0 to 1) of a gradient.</summary>
public readonly record struct GradientKey(float Time, Color Color);

/// <summary>
/// A colour that changes along 0 to 1: linear between keys, held before the first and after the last. With
/// no keys it is white. Evaluation allocates nothing.
/// </summary>
public sealed class Gradient
{
    private GradientKey[] _keys = [];

    public Gradient() { }

    public Gradient(params GradientKey[] keys) => SetKeys(keys);

    /// <summary>Evenly spaced colours from 0 to 1.</summary>
    public static Gradient Even(params Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        var keys = new GradientKey[colors.Length];
        for (var i = 0; i < colors.Length; i++) keys[i] = new GradientKey(colors.Length == 1 ? 0 : i / (float)(colors.Length - 1), colors[i]);
        return new Gradient(keys);
    }

    public ReadOnlySpan<GradientKey> Keys => _keys;

    public int KeyCount => _keys.Length;

    public GradientKey GetKey(int index) => _keys[index];

    public void SetKeys(GradientKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var copy = (GradientKey[])keys.Clone();
        Array.Sort(copy, (a, b) => a.Time.CompareTo(b.Time));
        _keys = copy;
    }

    public void AddKey(float time, Color color)
    {
        var list = new List<GradientKey>(_keys) { new(Math.Clamp(time, 0f, 1f), color) };
        SetKeys(list.ToArray());
    }

    public Color Evaluate(float t)
    {
        var keys = _keys;
        if (keys.Length == 0) return Color.White;
        if (t <= keys[0].Time) return keys[0].Color;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            var span = b.Time - a.Time;
            return span <= 0 ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Time) / span);
        }
        return keys[^1].Color;
    }
}
