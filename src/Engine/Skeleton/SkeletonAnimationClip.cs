/*
 * Turns the JSON of one skeleton animation into keyed timelines and poses a skeleton from them at
 * a given time. Read resolves bone and slot names to indexes, rejects malformed input and takes
 * the duration from the keys; Apply then evaluates each timeline into a small buffer and writes
 * the result to its bone or slot. Properties without a timeline keep whatever the skeleton holds,
 * which is why AnimationState.Apply restores the setup pose before applying its tracks. Only local
 * values change here, so Skeleton.UpdateWorldTransform has to run afterwards for the world
 * matrices to follow.
 */
using System.Text.Json;

namespace Engine.Skeleton;

public enum TimelineKind
{
    Translate,
    Rotate,
    Scale,
    Color,
}

/// <summary>Keys of one property of one bone or slot: times with up to four values, each linear or stepped.</summary>
public sealed class Timeline
{
    public required TimelineKind Kind { get; init; }

    /// <summary>The bone index (translate, rotate, scale) or slot index (colour).</summary>
    public required int Target { get; init; }

    /// <summary>
    /// Ascending and never empty when built by ReadTimeline; equal neighbours are allowed. Evaluate
    /// depends on both.
    /// </summary>
    public required float[] Times { get; init; }

    /// <summary>Values per key, <see cref="Width"/> numbers each.</summary>
    public required float[] Values { get; init; }

    /// <summary>
    /// Flag i governs the span from key i to key i + 1, so the last key's flag has no effect.
    /// </summary>
    public required bool[] Stepped { get; init; }

    /// <summary>
    /// The stride of Values. ReadTimeline sizes its array with the same mapping, so the two must
    /// change together.
    /// </summary>
    public int Width => Kind switch { TimelineKind.Rotate => 1, TimelineKind.Color => 4, _ => 2 };

    /// <summary>The values at a time: held before the first and after the last key.</summary>
    public void Evaluate(float time, Span<float> result)
    {
        var w = Width;
        var n = Times.Length;
        if (time <= Times[0] || n == 1)
        {
            Values.AsSpan(0, w).CopyTo(result);
            return;
        }
        if (time >= Times[n - 1])
        {
            Values.AsSpan((n - 1) * w, w).CopyTo(result);
            return;
        }
        // Stops with Times[i] <= time < Times[i + 1], so the division below never meets a zero
        // span. With keys at 0, 1, 1, 2 and time 1, i ends at 2: the later of two equal keys wins,
        // which gives an instant jump.
        var i = 0;
        while (i + 1 < n && Times[i + 1] <= time) i++;
        if (Stepped[i])
        {
            Values.AsSpan(i * w, w).CopyTo(result);
            return;
        }
        // Keys at 1 and 3 with values 10 and 20 give t = 0.25 and 12.5 at time 1.5. Angles blend
        // as plain numbers too: 350 to 10 turns back through 180 rather than across 360.
        var t = (time - Times[i]) / (Times[i + 1] - Times[i]);
        for (var k = 0; k < w; k++)
        {
            var a = Values[i * w + k];
            var b = Values[(i + 1) * w + k];
            result[k] = a + (b - a) * t;
        }
    }
}

/// <summary>A named animation: timelines of bones and slots; its duration is its last key's time.</summary>
public sealed class SkeletonAnimationClip
{
    public required string Name { get; init; }

    public required List<Timeline> Timelines { get; init; }

    /// <summary>
    /// Zero when there are no timelines or every key is at time 0; AnimationTime then stays at 0.
    /// </summary>
    public float Duration { get; init; }

    /// <summary>Poses the skeleton at a time (bones start from the setup pose the caller restored).</summary>
    public void Apply(Skeleton skeleton, float time)
    {
        // Four floats fit the widest kind. Narrower timelines leave old numbers in the rest, so
        // each case reads only its own width.
        Span<float> v = stackalloc float[4];
        foreach (var tl in Timelines)
        {
            tl.Evaluate(time, v);
            switch (tl.Kind)
            {
                case TimelineKind.Translate:
                {
                    var b = skeleton.Bones[tl.Target];
                    // Built from the setup value, not the current one, so a later track replaces
                    // an earlier track's result: setup 5 with key 3 gives 8 however often it is
                    // applied.
                    b.X = b.Data.X + v[0];
                    b.Y = b.Data.Y + v[1];
                    break;
                }
                case TimelineKind.Rotate:
                {
                    var b = skeleton.Bones[tl.Target];
                    b.Rotation = b.Data.Rotation + v[0];
                    break;
                }
                case TimelineKind.Scale:
                {
                    var b = skeleton.Bones[tl.Target];
                    // Keys are factors: setup scale 2 with key 1.5 gives 3.
                    b.ScaleX = b.Data.ScaleX * v[0];
                    b.ScaleY = b.Data.ScaleY * v[1];
                    break;
                }
                case TimelineKind.Color:
                    // Colour keys are absolute and ignore the slot's setup colour.
                    skeleton.Slots[tl.Target].Color = new Color(v[0], v[1], v[2], v[3]);
                    break;
            }
        }
    }

    internal static SkeletonAnimationClip Read(string name, JsonElement e, SkeletonData data, string source)
    {
        InvalidDataException Bad(string what) => new($"Skeleton '{source}', animation '{name}': {what}");
        var timelines = new List<Timeline>();
        if (e.TryGetProperty("bones", out var bones))
        {
            foreach (var be in bones.EnumerateObject())
            {
                // Apply uses the stored index directly, so a clip fits only skeletons with the
                // same bone order.
                var bone = data.FindBone(be.Name) ?? throw Bad($"unknown bone '{be.Name}'");
                foreach (var prop in be.Value.EnumerateObject())
                {
                    var kind = prop.Name switch
                    {
                        "translate" => TimelineKind.Translate,
                        "rotate" => TimelineKind.Rotate,
                        "scale" => TimelineKind.Scale,
                        _ => throw Bad($"bone '{be.Name}' has the unknown timeline '{prop.Name}'"),
                    };
                    timelines.Add(ReadTimeline(kind, bone.Index, prop.Value, source, Bad));
                }
            }
        }
        if (e.TryGetProperty("slots", out var slots))
        {
            foreach (var se in slots.EnumerateObject())
            {
                var slot = data.FindSlot(se.Name) ?? throw Bad($"unknown slot '{se.Name}'");
                foreach (var prop in se.Value.EnumerateObject())
                {
                    if (prop.Name != "color") throw Bad($"slot '{se.Name}' has the unknown timeline '{prop.Name}'");
                    timelines.Add(ReadTimeline(TimelineKind.Color, slot.Index, prop.Value, source, Bad));
                }
            }
        }
        var duration = 0f;
        // Timelines ending at 0.5 and 1.2 give 1.2; the shorter one holds its last key meanwhile.
        foreach (var t in timelines) duration = MathF.Max(duration, t.Times[^1]);
        return new SkeletonAnimationClip { Name = name, Timelines = timelines, Duration = duration };
    }

    private static Timeline ReadTimeline(TimelineKind kind, int target, JsonElement keys, string source, Func<string, InvalidDataException> bad)
    {
        // The kind is tested first because GetArrayLength throws its own exception on anything but
        // an array.
        if (keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0) throw bad($"a {kind} timeline needs at least one key");
        var n = keys.GetArrayLength();
        var w = kind switch { TimelineKind.Rotate => 1, TimelineKind.Color => 4, _ => 2 };
        var times = new float[n];
        var values = new float[n * w];
        var stepped = new bool[n];
        var i = 0;
        foreach (var k in keys.EnumerateArray())
        {
            times[i] = SkeletonData.Num(k, "time", 0);
            if (i > 0 && times[i] < times[i - 1]) throw bad($"{kind} keys must be in time order");
            stepped[i] = SkeletonData.Str(k, "curve") == "stepped";
            switch (kind)
            {
                case TimelineKind.Rotate:
                    values[i] = SkeletonData.Num(k, "angle", 0);
                    break;
                case TimelineKind.Color:
                    var c = k.TryGetProperty("color", out var ce) ? SkeletonData.ParseColor(ce, source) : Color.White;
                    values[i * 4] = c.R; values[i * 4 + 1] = c.G; values[i * 4 + 2] = c.B; values[i * 4 + 3] = c.A;
                    break;
                default:
                    // The fallback is neutral for how Apply combines it: factor 1 for scale,
                    // offset 0 for translation.
                    var d = kind == TimelineKind.Scale ? 1f : 0f;
                    values[i * 2] = SkeletonData.Num(k, "x", d);
                    values[i * 2 + 1] = SkeletonData.Num(k, "y", d);
                    break;
            }
            i++;
        }
        return new Timeline { Kind = kind, Target = target, Times = times, Values = values, Stepped = stepped };
    }
}
