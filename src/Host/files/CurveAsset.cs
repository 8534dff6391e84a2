using System.Text.Json;
using Engine;

/// <summary>A stored data asset holding one animation curve, which scripts read and assign.</summary>
public sealed class CurveAsset : Asset
{
    public KeyframedCurve curve = new();

    /// <summary>
    /// Reads a curve asset from a packaged JSON file: <c>{"keys": [[time, value], ...]}</c>, times ascending.
    /// </summary>
    internal static CurveAsset? LoadPackaged(PackagedResources resources, string path)
    {
        var file = resources.Locate(path, [".json"]);
        if (file is null) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var keys = new List<CurveKey>();
            if (!doc.RootElement.TryGetProperty("keys", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException("expected an object with a \"keys\" array");
            foreach (var k in list.EnumerateArray())
            {
                if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2)
                    throw new InvalidDataException("every key must be [time, value]");
                keys.Add(new CurveKey(k[0].GetSingle(), k[1].GetSingle()));
            }
            var name = path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
            return new CurveAsset { Name = name, curve = new KeyframedCurve(keys) };
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException or ArgumentException)
        {
            throw new InvalidDataException($"Curve asset '{file}' cannot be read: {e.Message}", e);
        }
    }
}

/// <summary>One key of a curve: the value at a time.</summary>
public readonly record struct CurveKey(float Time, float Value);

/// <summary>
/// A keyframed float function of time: linear between keys, held at the first and last key outside them,
/// 0 without keys.
/// </summary>
public sealed class KeyframedCurve
{
    private readonly List<CurveKey> _keys;

    public KeyframedCurve() => _keys = new List<CurveKey>();

    public KeyframedCurve(IEnumerable<CurveKey> keys)
    {
        _keys = keys.ToList();
        for (var i = 1; i < _keys.Count; i++)
            if (_keys[i].Time < _keys[i - 1].Time)
                throw new ArgumentException("The keys of a curve must be in ascending time order", nameof(keys));
    }

    public IReadOnlyList<CurveKey> Keys => _keys;

    public int length => _keys.Count;

    public float Evaluate(float time)
    {
        if (_keys.Count == 0) return 0f;
        if (time <= _keys[0].Time) return _keys[0].Value;
        var last = _keys[^1];
        if (time >= last.Time) return last.Value;
        var hi = 1;
        while (_keys[hi].Time < time) hi++;
        var a = _keys[hi - 1];
        var b = _keys[hi];
        var span = b.Time - a.Time;
        return span <= 0 ? b.Value : a.Value + (b.Value - a.Value) * ((time - a.Time) / span);
    }
}
