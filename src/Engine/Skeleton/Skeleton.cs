using System.Numerics;

namespace Engine.Skeleton;

/// <summary>A posed bone: local values (starting from the setup pose) and the world matrix in skeleton space.</summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
    }

    public BoneData Data { get; }

    public Bone? Parent { get; }

    public float X { get; set; }

    public float Y { get; set; }

    public float Rotation { get; set; }

    public float ScaleX { get; set; } = 1;

    public float ScaleY { get; set; } = 1;

    /// <summary>Bone space to skeleton space, after <see cref="Skeleton.UpdateWorldTransform"/>.</summary>
    public Matrix3x2 World { get; internal set; } = Matrix3x2.Identity;

    public Vector2 WorldPosition => World.Translation;

    public void ResetPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }
}

public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
    }

    public SlotData Data { get; }

    public Bone Bone { get; }

    public Color Color { get; set; }

    public RegionAttachment? Attachment { get; set; }

    public void ResetPose()
    {
        Color = Data.Color;
        Attachment = Data.Attachment is { } a ? Data.Attachments[a] : null;
    }
}

/// <summary>A posable instance of skeleton data: bones in parent-first order and slots in draw order.</summary>
public sealed class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        Data = data;
        foreach (var b in data.Bones) Bones.Add(new Bone(b, b.Parent is null ? null : Bones[b.Parent.Index]));
        foreach (var s in data.Slots) Slots.Add(new Slot(s, Bones[s.Bone.Index]));
        ResetPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    public List<Bone> Bones { get; } = new();

    public List<Slot> Slots { get; } = new();

    /// <summary>Tint of the whole skeleton.</summary>
    public Color Color { get; set; } = Color.White;

    public Bone? FindBone(string name) => Bones.Find(b => b.Data.Name == name);

    public Slot? FindSlot(string name) => Slots.Find(s => s.Data.Name == name);

    public void ResetPose()
    {
        ResetBonePose();
        foreach (var s in Slots) s.ResetPose();
    }

    public void ResetBonePose()
    {
        foreach (var b in Bones) b.ResetPose();
    }

    /// <summary>Shows a named attachment in a slot (null hides the slot).</summary>
    public void SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName) ?? throw new ArgumentException($"No slot '{slotName}'", nameof(slotName));
        if (attachmentName is null)
        {
            slot.Attachment = null;
            return;
        }
        slot.Attachment = slot.Data.Attachments.TryGetValue(attachmentName, out var a)
            ? a
            : throw new ArgumentException($"Slot '{slotName}' has no attachment '{attachmentName}'", nameof(attachmentName));
    }

    /// <summary>Computes every bone's world matrix from the local values (parents come first).</summary>
    public void UpdateWorldTransform()
    {
        foreach (var b in Bones)
        {
            var local = Matrix3x2.CreateScale(b.ScaleX, b.ScaleY)
                        * Matrix3x2.CreateRotation(b.Rotation * MathF.PI / 180f)
                        * Matrix3x2.CreateTranslation(b.X, b.Y);
            b.World = b.Parent is null ? local : local * b.Parent.World;
        }
    }

    /// <summary>The four corners of a slot's region in skeleton space: lower-left, upper-left, upper-right, lower-right.</summary>
    public static void RegionCorners(Slot slot, RegionAttachment a, Span<Vector2> corners)
    {
        var local = Matrix3x2.CreateScale(a.ScaleX, a.ScaleY)
                    * Matrix3x2.CreateRotation(a.Rotation * MathF.PI / 180f)
                    * Matrix3x2.CreateTranslation(a.X, a.Y)
                    * slot.Bone.World;
        var hw = a.Width * 0.5f;
        var hh = a.Height * 0.5f;
        corners[0] = Vector2.Transform(new Vector2(-hw, -hh), local);
        corners[1] = Vector2.Transform(new Vector2(-hw, hh), local);
        corners[2] = Vector2.Transform(new Vector2(hw, hh), local);
        corners[3] = Vector2.Transform(new Vector2(hw, -hh), local);
    }
}
