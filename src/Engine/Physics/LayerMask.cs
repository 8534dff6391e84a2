namespace Engine.Physics;

/// <summary>
/// A set of the 32 collider layers as bits (layer n is bit 1 &lt;&lt; n), with set arithmetic. Layers have
/// names: 0 "Default", 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water", 5 "UI"; the rest can be named.
/// </summary>
public readonly record struct LayerMask(int Value)
{
    private static readonly string?[] Names = BuildNames();

    public const int DefaultLayer = 0;
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but "Ignore Raycast": what casts test unless told otherwise.</summary>
    public static readonly LayerMask DefaultRaycastLayers = new(~(1 << IgnoreRaycastLayer));

    public static readonly LayerMask Everything = new(-1);

    public static readonly LayerMask Nothing = new(0);

    private static string?[] BuildNames()
    {
        var n = new string?[32];
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        return n;
    }

    public bool Contains(int layer) => (uint)layer < 32 && (Value & (1 << layer)) != 0;

    public static LayerMask FromLayer(int layer) =>
        (uint)layer < 32 ? new LayerMask(1 << layer) : throw new ArgumentOutOfRangeException(nameof(layer), "Layers run from 0 to 31");

    /// <summary>The mask of the named layers (unknown names throw).</summary>
    public static LayerMask GetMask(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var v = 0;
        foreach (var name in names)
        {
            var layer = LayerNamed(name);
            if (layer < 0) throw new ArgumentException($"There is no layer named '{name}'", nameof(names));
            v |= 1 << layer;
        }
        return new LayerMask(v);
    }

    /// <summary>The layer of a name, or -1.</summary>
    public static int LayerNamed(string name)
    {
        lock (Names)
            for (var i = 0; i < 32; i++)
                if (Names[i] == name) return i;
        return -1;
    }

    public static string NameOfLayer(int layer)
    {
        lock (Names) return (uint)layer < 32 ? Names[layer] ?? "" : "";
    }

    /// <summary>Names a layer (the built-in ones 0 to 5 keep theirs).</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer is < 6 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layers 6 to 31 can be named");
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        lock (Names) Names[layer] = name;
    }

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.Value | b.Value);

    public static LayerMask operator &(LayerMask a, LayerMask b) => new(a.Value & b.Value);

    public static LayerMask operator ~(LayerMask a) => new(~a.Value);

    public LayerMask BitwiseOr(LayerMask other) => this | other;

    public LayerMask BitwiseAnd(LayerMask other) => this & other;

    public LayerMask Complement() => ~this;
}
