/*
 * Loads animation clips from JSON and writes their values onto a tree of scene objects. A packaged
 * resource goes through Load and Parse, which turn names and keys into curve and sprite bindings
 * held by a clip. AnimationTargets.Resolve then looks up each binding's path below a root object
 * and remembers its components, and Apply evaluates the curves at a time and writes the results to
 * them. SampleOnto does both steps at once. The resolved arrays match the clip's binding lists by
 * index, so Apply must get the same clip that Resolve was given.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Drawing;
using Engine.UI;

namespace Engine.Animation;

/// <summary>A property a clip can animate.</summary>
public enum AnimatedProperty
{
    /// <summary>
    /// X and Y mean the anchored position when the object has a RectTransform, and the local
    /// position otherwise.
    /// </summary>
    PositionX,
    PositionY,
    /// <summary>
    /// Goes to the local position even on an object with a RectTransform.
    /// </summary>
    PositionZ,
    ScaleX,
    ScaleY,
    Rotation,
    ColorR,
    ColorG,
    ColorB,

    /// <summary>The colour's alpha of the object's image, label or sprite renderer.</summary>
    ColorA,

    /// <summary>The object's group opacity (its whole UI subtree).</summary>
    Opacity,
}

/// <summary>One animated float: which object (a path below the animated one, "" for itself), which property, which curve.</summary>
public sealed record CurveBinding(string Path, AnimatedProperty Property, AnimationCurve Curve);

/// <summary>A sprite swap: which object and which sprite from which time on.</summary>
public sealed record SpriteBinding(string Path, IReadOnlyList<(float Time, Sprite Sprite)> Keys);

/// <summary>
/// Curves over properties of an object and its children (position, scale, rotation, colour and opacity) and
/// sprite swaps, over <see cref="Length"/> seconds. Loaded from packaged resources as NAME.anim.json:
/// <c>{"length": 1, "loop": true, "curves": [{"path": "Icon", "property": "scaleX", "curve": {"keys": [[0, 1], [0.5, 1.2], [1, 1]]}}],
/// "sprites": [{"path": "", "keys": [[0, "Gallery/circle"], [0.5, "Gallery/ring"]]}]}</c>.
/// </summary>
public sealed class AnimationClip : Asset
{
    private static readonly string[] Extensions = [".anim.json"];

    /// <summary>
    /// Runs on first use of the class, which a mere typeof does not count as. Calling
    /// RegisterLoader triggers it too; the loader is then assigned twice to the same key, with no
    /// further effect.
    /// </summary>
    static AnimationClip() => RegisterLoader();

    public AnimationClip(string name, float length, bool loop, IReadOnlyList<CurveBinding> curves, IReadOnlyList<SpriteBinding>? sprites = null)
    {
        Name = name;
        // A negative length becomes 0.
        Length = Math.Max(0f, length);
        Loop = loop;
        Curves = curves;
        Sprites = sprites ?? [];
    }

    /// <summary>
    /// Neither SampleOnto nor Apply limits or wraps time by Length or Loop; the time they get goes
    /// straight to the curves, so whoever advances it has to apply both.
    /// </summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<CurveBinding> Curves { get; }

    public IReadOnlyList<SpriteBinding> Sprites { get; }

    internal static void RegisterLoader() => PackagedResources.ResourceLoaders[typeof(AnimationClip)] = Load;

    /// <summary>
    /// Returns null when no file is found for the path, but throws when the file is found and its
    /// content is rejected.
    /// </summary>
    private static AnimationClip? Load(PackagedResources resources, string path)
    {
        var file = resources.Locate(path, Extensions);
        if (file is null) return null;
        try
        {
            // Comments in the file are skipped. The document can be disposed on leaving the block
            // because the clip keeps only strings, numbers and sprites read from it, no JSON
            // elements.
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            var clip = Parse(doc.RootElement, Path.GetFileName(path), p => resources.Load<Sprite>(p));
            // Parse knows nothing of resource paths, so a second clip is built over the same
            // binding lists to carry the path.
            return new AnimationClip(clip.Name, clip.Length, clip.Loop, clip.Curves, clip.Sprites) { ResourcePath = path };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or InvalidDataException or ArgumentException or FormatException)
        {
            // Gives these parse and validation errors one type and the file's name, keeping the
            // cause as the inner exception.
            throw new InvalidDataException($"Animation clip '{file}' is not valid: {e.Message}", e);
        }
    }

    /// <summary>Reads a clip from its JSON form (see the type's summary); sprites come from <paramref name="sprite"/>.</summary>
    public static AnimationClip Parse(JsonElement root, string name, Func<string, Sprite?> sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var curves = new List<CurveBinding>();
        // Latest key time over curves and sprite swaps, used as the length when the JSON gives
        // none.
        var maxTime = 0f;
        if (root.TryGetProperty("curves", out var cs))
            foreach (var c in cs.EnumerateArray())
            {
                var prop = c.GetProperty("property").GetString() ?? "";
                // An unknown property rejects the whole clip instead of dropping one curve.
                var property = ParseProperty(prop) ?? throw new InvalidDataException($"'{prop}' is not a property clips animate");
                var curve = AnimationCurve.FromJson(c.GetProperty("curve"));
                // The curve keeps its keys sorted, so the last one is the latest. A curve given as
                // a bare number has keys at 0 and 1 and so counts as one second long.
                if (curve.Length > 0) maxTime = Math.Max(maxTime, curve.GetKey(curve.Length - 1).Time);
                // A missing or null path means the animated object itself.
                curves.Add(new CurveBinding(c.TryGetProperty("path", out var p) ? p.GetString() ?? "" : "", property, curve));
            }
        var sprites = new List<SpriteBinding>();
        if (root.TryGetProperty("sprites", out var ss))
            foreach (var s in ss.EnumerateArray())
            {
                var keys = new List<(float, Sprite)>();
                foreach (var k in s.GetProperty("keys").EnumerateArray())
                {
                    var resource = k[1].GetString() ?? "";
                    keys.Add((k[0].GetSingle(), sprite(resource) ?? throw new InvalidDataException($"there is no sprite '{resource}'")));
                }
                // Apply scans these keys forwards and the next line takes the last as the latest,
                // so they must be in time order. The sort is not stable: keys with equal times may
                // end up in either order.
                keys.Sort((a, b) => a.Item1.CompareTo(b.Item1));
                if (keys.Count > 0) maxTime = Math.Max(maxTime, keys[^1].Item1);
                sprites.Add(new SpriteBinding(s.TryGetProperty("path", out var p) ? p.GetString() ?? "" : "", keys));
            }
        // A given length wins even if keys lie beyond it. Without one, curves ending at 1 and
        // sprite keys ending at 1.5 give 1.5.
        var length = root.TryGetProperty("length", out var l) ? l.GetSingle() : maxTime;
        return new AnimationClip(name, length, root.TryGetProperty("loop", out var lp) && lp.GetBoolean(), curves, sprites);
    }

    /// <summary>
    /// Dots and letter case are ignored, so "scale.x" and "ScaleX" both match "scalex". Null lets
    /// Parse report the name as it was written.
    /// </summary>
    private static AnimatedProperty? ParseProperty(string name) => name.Replace(".", "").ToLowerInvariant() switch
    {
        "positionx" or "x" => AnimatedProperty.PositionX,
        "positiony" or "y" => AnimatedProperty.PositionY,
        "positionz" or "z" or "depth" => AnimatedProperty.PositionZ,
        "scalex" => AnimatedProperty.ScaleX,
        "scaley" => AnimatedProperty.ScaleY,
        "rotation" => AnimatedProperty.Rotation,
        "colorr" => AnimatedProperty.ColorR,
        "colorg" => AnimatedProperty.ColorG,
        "colorb" => AnimatedProperty.ColorB,
        "colora" or "alpha" => AnimatedProperty.ColorA,
        "opacity" => AnimatedProperty.Opacity,
        _ => null,
    };

    /// <summary>Sets every animated property of <paramref name="root"/>'s tree to its value at <paramref name="time"/> (no blending).</summary>
    public void SampleOnto(SceneObject root, float time)
    {
        // Paths and components are looked up anew on each call; the full weight below means the
        // captured rest values play no part.
        var targets = AnimationTargets.Resolve(this, root);
        targets.Apply(this, time, 1f);
    }
}

/// <summary>A clip's bindings resolved against one object tree: the components each curve writes to.</summary>
internal sealed class AnimationTargets
{
    private readonly Target[] _curves;
    private readonly Target[] _sprites;

    private AnimationTargets(Target[] curves, Target[] sprites)
    {
        _curves = curves;
        _sprites = sprites;
    }

    /// <summary>
    /// A mutable struct kept in arrays and reached by ref, so that setting Rest changes the stored
    /// element and not a copy. The default value, with a null Transform, marks a path that was not
    /// found.
    /// </summary>
    internal struct Target
    {
        public Transform? Transform;
        public RectTransform? Rect;
        public Graphic? Graphic;
        public WorldRenderer? Renderer;
        public GroupOpacity? Group;
        public Image? Image;
        public SpriteRenderer? SpriteRenderer;

        /// <summary>The property's value when the clip was first bound: what a partial weight mixes from.</summary>
        public float Rest;
    }

    public static AnimationTargets Resolve(AnimationClip clip, SceneObject root)
    {
        Target Find(string path)
        {
            var t = path.Length == 0 ? root.Transform : root.Transform.Find(path);
            // A missing object is no error: Apply skips its binding.
            if (t is null) return default;
            var so = t.SceneObject;
            return new Target
            {
                Transform = t,
                Rect = t as RectTransform,
                Graphic = so.GetComponent<Graphic>(),
                Renderer = so.GetComponent<WorldRenderer>(),
                Group = so.GetComponent<GroupOpacity>(),
                Image = so.GetComponent<Image>(),
                SpriteRenderer = so.GetComponent<SpriteRenderer>(),
            };
        }

        var curves = new Target[clip.Curves.Count];
        for (var i = 0; i < curves.Length; i++)
        {
            curves[i] = Find(clip.Curves[i].Path);
            // Rest is whatever the property holds at this moment, so resolving while another
            // animation has already moved the object captures the moved value.
            if (curves[i].Transform is not null) curves[i].Rest = Read(ref curves[i], clip.Curves[i].Property);
        }
        var sprites = new Target[clip.Sprites.Count];
        for (var i = 0; i < sprites.Length; i++) sprites[i] = Find(clip.Sprites[i].Path);
        return new AnimationTargets(curves, sprites);
    }

    /// <summary>Writes the clip's values at <paramref name="time"/>, mixed into the current ones by <paramref name="weight"/>.</summary>
    public void Apply(AnimationClip clip, float time, float weight)
    {
        var curves = clip.Curves;
        for (var i = 0; i < _curves.Length; i++)
        {
            ref var t = ref _curves[i];
            if (t.Transform is null || t.Transform.IsDestroyed) continue;
            var value = curves[i].Curve.Evaluate(time);
            // Mixes from the captured rest value, not the present one, so repeated calls do not
            // creep towards the target. With rest 1, curve value 2 and weight 0.25 the result is
            // 1.25 on every call.
            if (weight < 1f) value = t.Rest + (value - t.Rest) * weight;
            Write(ref t, curves[i].Property, value);
        }
        var sprites = clip.Sprites;
        for (var i = 0; i < _sprites.Length; i++)
        {
            ref var t = ref _sprites[i];
            // Sprites cannot be mixed, so a swap takes effect only from half weight upwards.
            if (t.Transform is null || weight < 0.5f) continue;
            var keys = sprites[i].Keys;
            if (keys.Count == 0) continue;
            // Finds the last key at or before the time: keys at 0 and 0.5 with time 0.7 give the
            // second. Before the first key, the first sprite is used.
            var k = 0;
            while (k + 1 < keys.Count && keys[k + 1].Time <= time) k++;
            if (t.Image is not null) t.Image.Sprite = keys[k].Sprite;
            if (t.SpriteRenderer is not null) t.SpriteRenderer.Sprite = keys[k].Sprite;
        }
    }

    private static float Read(ref Target t, AnimatedProperty property)
    {
        var tr = t.Transform!;
        // Each case must read the same place Write sets, or partial weights would mix from an
        // unrelated value. Absent components fall back to opacity 1 and white.
        return property switch
        {
            AnimatedProperty.PositionX => t.Rect?.AnchoredPosition.X ?? tr.LocalPosition.X,
            AnimatedProperty.PositionY => t.Rect?.AnchoredPosition.Y ?? tr.LocalPosition.Y,
            AnimatedProperty.PositionZ => tr.LocalPosition.Z,
            AnimatedProperty.ScaleX => tr.LocalScale.X,
            AnimatedProperty.ScaleY => tr.LocalScale.Y,
            AnimatedProperty.Rotation => tr.LocalRotation,
            AnimatedProperty.Opacity => t.Group?.Alpha ?? 1f,
            _ => Channel(t.Graphic?.Color ?? t.Renderer?.Color ?? Color.White, property),
        };
    }

    private static float Channel(Color c, AnimatedProperty p) => p switch
    {
        AnimatedProperty.ColorR => c.R,
        AnimatedProperty.ColorG => c.G,
        AnimatedProperty.ColorB => c.B,
        _ => c.A,
    };

    private static void Write(ref Target t, AnimatedProperty property, float v)
    {
        var tr = t.Transform!;
        switch (property)
        {
            // The two guarded cases catch objects with a RectTransform; others fall to the
            // unguarded cases below.
            case AnimatedProperty.PositionX when t.Rect is { } r:
                // A changed copy is assigned back, which leaves the other axis as it is.
                r.AnchoredPosition = r.AnchoredPosition with { X = v };
                break;
            case AnimatedProperty.PositionY when t.Rect is { } r:
                r.AnchoredPosition = r.AnchoredPosition with { Y = v };
                break;
            case AnimatedProperty.PositionX:
                tr.LocalPosition = tr.LocalPosition with { X = v };
                break;
            case AnimatedProperty.PositionY:
                tr.LocalPosition = tr.LocalPosition with { Y = v };
                break;
            case AnimatedProperty.PositionZ:
                tr.LocalPosition = tr.LocalPosition with { Z = v };
                break;
            case AnimatedProperty.ScaleX:
                tr.LocalScale = tr.LocalScale with { X = v };
                break;
            case AnimatedProperty.ScaleY:
                tr.LocalScale = tr.LocalScale with { Y = v };
                break;
            case AnimatedProperty.Rotation:
                tr.LocalRotation = v;
                break;
            case AnimatedProperty.Opacity:
                // Without a group opacity component the value is dropped; none is added.
                if (t.Group is not null) t.Group.Alpha = v;
                break;
            // Takes the four colour channels. A new enum member without its own case here and in
            // Read would land here too and be treated as alpha.
            default:
                if (t.Graphic is not null) t.Graphic.Color = WriteChannel(t.Graphic.Color, property, v);
                if (t.Renderer is not null) t.Renderer.Color = WriteChannel(t.Renderer.Color, property, v);
                break;
        }
    }

    private static Color WriteChannel(Color c, AnimatedProperty p, float v) => p switch
    {
        AnimatedProperty.ColorR => c with { R = v },
        AnimatedProperty.ColorG => c with { G = v },
        AnimatedProperty.ColorB => c with { B = v },
        _ => c with { A = v },
    };
}
