/*
 * Turns skeleton JSON into the setup-pose data that skeletons and animation states are built from.
 * The loader finds the file, reads its text into an asset and touches the asset's data at once,
 * which runs the parser and caches the result. The parser goes through bones, slots, attachments
 * and animations in that order, because each section refers by name to things the earlier ones
 * have added. Bad content surfaces as InvalidDataException carrying the skeleton's path or name.
 */
using System.Text.Json;
using Engine.Drawing;

namespace Engine.Skeleton;

/// <summary>
/// In parsed data a parent always has a lower Index than its children, so one forward pass over the
/// bones meets every parent first. Parent is null for a root.
/// </summary>
public sealed class BoneData
{
    public required string Name { get; init; }
    public required int Index { get; init; }
    public BoneData? Parent { get; init; }
    public float X { get; init; }
    public float Y { get; init; }
    public float Rotation { get; init; }
    public float ScaleX { get; init; } = 1;
    public float ScaleY { get; init; } = 1;
}

/// <summary>A region attachment: a sprite placed in its bone's space (centre, rotation, scale, size).</summary>
public sealed class RegionAttachment
{
    public required string Name { get; init; }
    public required Sprite Sprite { get; init; }
    public float X { get; init; }
    public float Y { get; init; }
    public float Rotation { get; init; }
    public float ScaleX { get; init; } = 1;
    public float ScaleY { get; init; } = 1;
    public float Width { get; init; }
    public float Height { get; init; }
}

/// <summary>
/// Attachment is a key into Attachments, or null when the slot starts out empty. Attachments is
/// filled after the slot is constructed, and its keys are case-sensitive.
/// </summary>
public sealed class SlotData
{
    public required string Name { get; init; }
    public required int Index { get; init; }
    public required BoneData Bone { get; init; }
    public Color Color { get; init; } = Color.White;
    public string? Attachment { get; init; }
    public Dictionary<string, RegionAttachment> Attachments { get; } = new(StringComparer.Ordinal);
}

/// <summary>
/// A skeleton definition: bones (parent, position, rotation in degrees, scale), slots (draw order, bone,
/// colour, attachment) with their region attachments, and animations.
/// </summary>
/// <remarks>
/// JSON: {"bones": [{"name", "parent", "x", "y", "rotation", "scaleX", "scaleY"}], "slots": [{"name", "bone",
/// "color", "attachment"}], "attachments": {slot: {name: {"sprite": resource path, "x", "y", "rotation",
/// "scaleX", "scaleY", "width", "height"}}}, "animations": {name: {"bones": {bone: {"translate": [{"time",
/// "x", "y"}], "rotate": [{"time", "angle"}], "scale": [{"time", "x", "y"}]}}, "slots": {slot: {"color":
/// [{"time", "color"}]}}}}}. A key with "curve": "stepped" holds its value until the next key; others
/// interpolate linearly. Translations and rotations add to the setup pose, scales multiply it.
/// </remarks>
public sealed class SkeletonData
{
    public List<BoneData> Bones { get; } = new();
    public List<SlotData> Slots { get; } = new();
    public Dictionary<string, SkeletonAnimationClip> Animations { get; } = new(StringComparer.Ordinal);

    public BoneData? FindBone(string name) => Bones.Find(b => b.Name == name);

    public SlotData? FindSlot(string name) => Slots.Find(s => s.Name == name);

    public SkeletonAnimationClip? FindAnimation(string name) => Animations.GetValueOrDefault(name);

    /// <summary>Reads a skeleton file; sprites are loaded by path from <paramref name="resources"/>.</summary>
    public static SkeletonData Parse(string json, PackagedResources resources, string source)
    {
        try
        {
            // The document is disposed when this method returns, so Read has to copy values out
            // and must not keep any JsonElement.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return Read(doc.RootElement, resources, source);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Skeleton '{source}' is not valid JSON: {e.Message}", e);
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or FormatException)
        {
            // JsonElement throws InvalidOperationException when a value has the wrong kind, for
            // example "x": "5", and FormatException when a number does not fit. The
            // InvalidDataException thrown by Read matches neither catch and passes through with
            // its own message.
            throw new InvalidDataException($"Skeleton '{source}': {e.Message}", e);
        }
    }

    private static SkeletonData Read(JsonElement root, PackagedResources resources, string source)
    {
        // Returns the exception instead of throwing it, so callers can write "?? throw Bad(...)"
        // inside an expression.
        InvalidDataException Bad(string what) => new($"Skeleton '{source}': {what}");
        var data = new SkeletonData();
        if (!root.TryGetProperty("bones", out var bones) || bones.ValueKind != JsonValueKind.Array || bones.GetArrayLength() == 0)
            throw Bad("it needs a non-empty \"bones\" array");
        foreach (var b in bones.EnumerateArray())
        {
            var name = Str(b, "name") ?? throw Bad("a bone has no name");
            BoneData? parent = null;
            // The lookup runs before this bone is added, so a bone naming itself or a later bone
            // is rejected and the hierarchy cannot contain a cycle.
            if (Str(b, "parent") is { } pn) parent = data.FindBone(pn) ?? throw Bad($"bone '{name}' names the unknown parent '{pn}' (parents come first)");
            if (data.FindBone(name) is not null) throw Bad($"the bone name '{name}' is used twice");
            // Index is the count before the add, so it equals the bone's position in the list: 0
            // for the first, 1 for the second.
            data.Bones.Add(new BoneData
            {
                Name = name, Index = data.Bones.Count, Parent = parent,
                X = Num(b, "x", 0), Y = Num(b, "y", 0), Rotation = Num(b, "rotation", 0),
                ScaleX = Num(b, "scaleX", 1), ScaleY = Num(b, "scaleY", 1),
            });
        }
        if (root.TryGetProperty("slots", out var slots))
        {
            foreach (var s in slots.EnumerateArray())
            {
                var name = Str(s, "name") ?? throw Bad("a slot has no name");
                var boneName = Str(s, "bone") ?? throw Bad($"slot '{name}' has no bone");
                var bone = data.FindBone(boneName) ?? throw Bad($"slot '{name}' names the unknown bone '{boneName}'");
                // Slots keep file order, which is the draw order. A missing colour means white,
                // but one that is present and malformed fails.
                data.Slots.Add(new SlotData
                {
                    Name = name, Index = data.Slots.Count, Bone = bone, Attachment = Str(s, "attachment"),
                    Color = s.TryGetProperty("color", out var c) ? ParseColor(c, source) : Color.White,
                });
            }
        }
        if (root.TryGetProperty("attachments", out var atts))
        {
            foreach (var slotEntry in atts.EnumerateObject())
            {
                var slot = data.FindSlot(slotEntry.Name) ?? throw Bad($"attachments for the unknown slot '{slotEntry.Name}'");
                foreach (var a in slotEntry.Value.EnumerateObject())
                {
                    var path = Str(a.Value, "sprite") ?? throw Bad($"attachment '{a.Name}' of slot '{slot.Name}' has no sprite");
                    var sprite = resources.Load<Sprite>(path) ?? throw Bad($"attachment '{a.Name}': no packaged sprite '{path}'");
                    // Size falls back per axis to the sprite's rectangle: a 64 by 32 sprite with
                    // only "width": 128 becomes 128 by 32. A repeated name replaces the earlier
                    // entry.
                    slot.Attachments[a.Name] = new RegionAttachment
                    {
                        Name = a.Name, Sprite = sprite,
                        X = Num(a.Value, "x", 0), Y = Num(a.Value, "y", 0), Rotation = Num(a.Value, "rotation", 0),
                        ScaleX = Num(a.Value, "scaleX", 1), ScaleY = Num(a.Value, "scaleY", 1),
                        Width = Num(a.Value, "width", sprite.Rect.Width), Height = Num(a.Value, "height", sprite.Rect.Height),
                    };
                }
            }
        }
        // Has to wait until the attachments are read; before that, every starting name would look
        // unknown.
        foreach (var slot in data.Slots)
            if (slot.Attachment is { } an && !slot.Attachments.ContainsKey(an))
                throw Bad($"slot '{slot.Name}' starts with the unknown attachment '{an}'");
        if (root.TryGetProperty("animations", out var anims))
            foreach (var a in anims.EnumerateObject())
                data.Animations[a.Name] = SkeletonAnimationClip.Read(a.Name, a.Value, data, source);
        return data;
    }

    /// <summary>
    /// A value of another kind counts as missing, so "name": 5 is reported as a bone without a
    /// name.
    /// </summary>
    internal static string? Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// The fallback covers only an absent property; an explicit null or a string makes GetSingle
    /// throw, which Parse reports.
    /// </summary>
    internal static float Num(JsonElement e, string name, float fallback) =>
        e.TryGetProperty(name, out var v) ? v.GetSingle() : fallback;

    internal static Color ParseColor(JsonElement c, string source)
    {
        if (c.ValueKind == JsonValueKind.String && Color.TryParseHex(c.GetString()!, out var col)) return col;
        throw new InvalidDataException($"Skeleton '{source}': '{c}' is not a colour (#RRGGBB or #RRGGBBAA)");
    }
}

/// <summary>A packaged skeleton file (".skel.json"), parsed on first use.</summary>
public sealed class SkeletonDataAsset : Asset
{
    private readonly string _json;
    private readonly PackagedResources _resources;
    /// <summary>
    /// Stays null when parsing throws, so the next access to Data parses again.
    /// </summary>
    private SkeletonData? _data;

    public SkeletonDataAsset(string name, string json, PackagedResources resources)
    {
        Name = name;
        _json = json;
        _resources = resources;
    }

    /// <summary>
    /// ResourcePath is set by an object initializer, after the constructor has run, so parsing in
    /// the constructor would lose the path from error messages.
    /// </summary>
    public SkeletonData Data => _data ??= SkeletonData.Parse(_json, _resources, ResourcePath.Length > 0 ? ResourcePath : Name);

    internal static void RegisterLoader() => PackagedResources.ResourceLoaders[typeof(SkeletonDataAsset)] = Load;

    private static SkeletonDataAsset? Load(PackagedResources resources, string path)
    {
        var file = resources.Locate(path, [".skel.json"]);
        // A missing file yields null, whereas a file that exists but is broken throws.
        if (file is null) return null;
        // The name is what follows the last slash: "chars/hero" gives "hero", and a path without a
        // slash is used whole.
        var name = path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
        var asset = new SkeletonDataAsset(name, File.ReadAllText(file), resources) { ResourcePath = path };
        _ = asset.Data; // a broken file fails where it is loaded, not at the first frame
        return asset;
    }
}
