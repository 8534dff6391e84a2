using System.Numerics;
using System.Text.Json;

namespace Engine.Animation;

/// <summary>One key of a curve: a value at a time, with the slopes the curve leaves and enters it at.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>What a curve does before its first key and after its last one.</summary>
public enum WrapMode
{
    /// <summary>Holds the first (last) key's value.</summary>
    Clamp,

    /// <summary>Repeats the keyed span.</summary>
    Loop,

    /// <summary>Plays the keyed span forwards, then backwards, and so on.</summary>
    PingPong,
}

/// <summary>
/// A float function of time through keyframes: cubic Hermite segments shaped by each key's out tangent and
/// the next key's in tangent (an infinite tangent holds the value: a step). Outside its keys it clamps,
/// loops or ping-pongs. Evaluation allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve() => _keys = [];

    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, (a, b) => a.Time.CompareTo(b.Time));
    }

    public WrapMode BeforeFirstKey { get; set; }

    public WrapMode AfterLastKey { get; set; }

    public int Length => _keys.Length;

    public ReadOnlySpan<Keyframe> Keys => _keys;

    public Keyframe GetKey(int index) => _keys[index];

    /// <summary>Adds a key in time order; returns its index (-1 when a key at that time exists).</summary>
    public int AddKey(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        var i = 0;
        while (i < _keys.Length && _keys[i].Time < time) i++;
        if (i < _keys.Length && _keys[i].Time == time) return -1;
        var list = new List<Keyframe>(_keys);
        list.Insert(i, new Keyframe(time, value, inTangent, outTangent));
        _keys = list.ToArray();
        return i;
    }

    public void RemoveKey(int index)
    {
        var list = new List<Keyframe>(_keys);
        list.RemoveAt(index);
        _keys = list.ToArray();
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>A smooth step from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float value) => new(new Keyframe(t0, value), new Keyframe(t1, value));

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0) return 0f;
        if (keys.Length == 1) return keys[0].Value;
        var first = keys[0].Time;
        var last = keys[^1].Time;
        var span = last - first;
        if (time < first) time = Wrap(time, first, span, BeforeFirstKey);
        else if (time > last) time = Wrap(time, first, span, AfterLastKey);
        // Binary search for the segment [k, k + 1] holding the time.
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        return Segment(keys[lo], keys[hi], time);
    }

    private static float Wrap(float time, float first, float span, WrapMode mode)
    {
        if (span <= 0 || mode == WrapMode.Clamp) return Math.Clamp(time, first, first + span);
        var u = (time - first) / span;
        if (mode == WrapMode.Loop) return first + (u - MathF.Floor(u)) * span;
        var cycle = u - 2f * MathF.Floor(u / 2f); // 0..2
        return first + (cycle <= 1f ? cycle : 2f - cycle) * span;
    }

    private static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        var dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return time >= b.Time ? b.Value : a.Value;
        var s = (time - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2 * s3 - 3 * s2 + 1;
        var h10 = s3 - 2 * s2 + s;
        var h01 = -2 * s3 + 3 * s2;
        var h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>
    /// Reads a curve from JSON: <c>{"keys": [[time, value], [time, value, in, out], …], "preWrap": "clamp",
    /// "postWrap": "loop"}</c>; keys without tangents get the slope to their neighbours (a smooth curve).
    /// </summary>
    public static AnimationCurve FromJson(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number) return Constant(0, 1, e.GetSingle());
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("a curve must be a number or an object with a \"keys\" array");
        var list = new List<(Vector2 Key, Vector2? Tangents)>();
        foreach (var k in keys.EnumerateArray())
        {
            var n = k.ValueKind == JsonValueKind.Array ? k.GetArrayLength() : 0;
            if (n != 2 && n != 4) throw new InvalidDataException("a curve key must be [time, value] or [time, value, in, out]");
            list.Add((new Vector2(k[0].GetSingle(), k[1].GetSingle()), n == 4 ? new Vector2(Tangent(k[2]), Tangent(k[3])) : null));
        }
        list.Sort((a, b) => a.Key.X.CompareTo(b.Key.X));
        var frames = new Keyframe[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            var (key, tangents) = list[i];
            if (tangents is { } t)
            {
                frames[i] = new Keyframe(key.X, key.Y, t.X, t.Y);
                continue;
            }
            var prev = i > 0 ? list[i - 1].Key : key;
            var next = i < list.Count - 1 ? list[i + 1].Key : key;
            var slope = next.X > prev.X ? (next.Y - prev.Y) / (next.X - prev.X) : 0f;
            frames[i] = new Keyframe(key.X, key.Y, slope, slope);
        }
        return new AnimationCurve(frames)
        {
            BeforeFirstKey = ParseWrap(e, "preWrap"),
            AfterLastKey = ParseWrap(e, "postWrap"),
        };
    }

    private static float Tangent(JsonElement v) =>
        v.ValueKind == JsonValueKind.String && v.GetString() == "step" ? float.PositiveInfinity : v.GetSingle();

    private static WrapMode ParseWrap(JsonElement e, string name) =>
        e.TryGetProperty(name, out var w) ? Enum.Parse<WrapMode>(w.GetString() ?? "", ignoreCase: true) : WrapMode.Clamp;
}
