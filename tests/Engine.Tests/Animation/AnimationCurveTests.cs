/*
 * Checks how animation curves turn a time into a value, how they are read from JSON and how their
 * key list behaves under edits. The static curves feed a table of cases that one theory evaluates;
 * it only reads them, so the cases can share them. The two facts build their own curves, one from
 * parsed JSON and one whose keys it changes.
 */
using System.Text.Json;
using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    private static readonly AnimationCurve Ramp = AnimationCurve.Linear(0, 0, 2, 4);
    private static readonly AnimationCurve Ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
    /// <summary>
    /// The infinite outgoing tangent makes the segment a step: the value stays 1 until time 1, then
    /// becomes 5 with no blend.
    /// </summary>
    private static readonly AnimationCurve Step = new(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
    /// <summary>
    /// Both keys have height 0, so only the tangents can lift the middle: at 0.5 the cubic Hermite
    /// form gives 0.125 * 4 + (-0.125) * (-4) = 1.
    /// </summary>
    private static readonly AnimationCurve Bump = new(new Keyframe(0, 0, 0, 4), new Keyframe(1, 0, -4, 0));
    /// <summary>
    /// The range starts at 1, so wrapping must count from the first key: 4 lies 3 past it, 3 modulo
    /// the length 2 is 1, giving time 2 and value 1.
    /// </summary>
    private static readonly AnimationCurve Looped = new(new Keyframe(1, 0, 1, 1), new Keyframe(3, 2, 1, 1)) { BeforeFirstKey = WrapMode.Loop, AfterLastKey = WrapMode.Loop };
    private static readonly AnimationCurve Ping = new(new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 1)) { AfterLastKey = WrapMode.PingPong, BeforeFirstKey = WrapMode.PingPong };

    public static TheoryData<string, AnimationCurve, float, float> Cases => new()
    {
        { "linear at a key", Ramp, 0f, 0f },
        { "linear between keys", Ramp, 0.5f, 1f },
        { "linear at the last key", Ramp, 2f, 4f },
        { "clamped before", Ramp, -3f, 0f },
        { "clamped after", Ramp, 10f, 4f },
        { "ease in-out midpoint", Ease, 0.5f, 0.5f },
        { "ease in-out starts slowly", Ease, 0.1f, 0.028f },
        { "step holds the first value", Step, 0.99f, 1f },
        { "step reaches the second at its key", Step, 1f, 5f },
        { "tangents lift a flat curve", Bump, 0.5f, 1f },
        { "loop after the end", Looped, 4f, 1f },
        { "loop before the start", Looped, -0.5f, 0.5f },
        { "ping-pong comes back", Ping, 1.25f, 0.75f },
        { "ping-pong second round", Ping, 2.25f, 0.25f },
        { "ping-pong before the start", Ping, -0.25f, 0.25f },
        { "no keys", new AnimationCurve(), 1f, 0f },
        { "one key", new AnimationCurve(new Keyframe(3, 7)), -1f, 7f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluates(string name, AnimationCurve curve, float time, float expected)
    {
        Assert.True(MathF.Abs(curve.Evaluate(time) - expected) < 1e-3f, $"{name}: {curve.Evaluate(time)} at {time}, expected {expected}");
    }

    [Fact]
    public void Json_curves_get_smooth_tangents_steps_and_wrap_modes_and_bad_ones_say_why()
    {
        using var doc = JsonDocument.Parse("""{"keys": [[0, 0], [1, 2], [2, 0, 0, "step"], [3, 1]], "postWrap": "loop"}""");
        var c = AnimationCurve.FromJson(doc.RootElement);
        Assert.Equal(WrapMode.Loop, c.AfterLastKey);
        Assert.Equal(0f, c.GetKey(1).OutTangent); // neighbours at equal heights: flat through the peak
        Assert.Equal(0f, c.Evaluate(2.5f));       // step: held until the last key
        Assert.Equal(2f, c.Evaluate(4f), 3);      // looped back to t = 1

        foreach (var bad in new[] { "\"x\"", """{"keys": [[0]]}""", """{"nokeys": []}""" })
        {
            // The text is well-formed JSON each time, so the exception has to come from FromJson:
            // a string instead of an object, a key without a value, a missing key list.
            using var d = JsonDocument.Parse(bad);
            Assert.Throws<InvalidDataException>(() => AnimationCurve.FromJson(d.RootElement));
        }
    }

    [Fact]
    public void Keys_stay_in_time_order_when_added_and_removed()
    {
        var c = new AnimationCurve(new Keyframe(2, 2), new Keyframe(0, 0));
        Assert.Equal(1, c.AddKey(1, 5));
        // Times are unique: a second key at time 1 is refused with -1, and the list keeps three
        // keys.
        Assert.Equal(-1, c.AddKey(1, 6));
        Assert.Equal([0f, 1f, 2f], c.Keys.ToArray().Select(k => k.Time));
        // With the key of height 5 gone, time 1 is the midpoint between heights 0 and 2 again.
        c.RemoveKey(1);
        Assert.Equal(1f, c.Evaluate(1), 3);
    }
}
