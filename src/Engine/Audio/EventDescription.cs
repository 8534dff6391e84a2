using System.Numerics;
using System.Text.Json;

namespace Engine.Audio;

/// <summary>What the event layer's operations report.</summary>
public enum AudioResult
{
    Ok = 0,
    EventNotFound = 1,
    BusNotFound = 2,
    ParameterNotFound = 3,
    InvalidHandle = 4,
    InvalidParam = 5,
    FileBad = 6,
    ClipNotFound = 7,
}

/// <summary>How an event instance stops.</summary>
public enum StopMode
{
    /// <summary>Lets the event's fade-out run, then stops.</summary>
    AllowFadeOut = 0,

    /// <summary>Stops at once.</summary>
    Immediate = 1,
}

/// <summary>
/// A named value an event reacts to while it plays: between <see cref="Min"/> and <see cref="Max"/>, it moves
/// the event's pitch and volume multipliers linearly from their values at the minimum to those at the maximum.
/// </summary>
public sealed record EventParameter(string Name, float Min, float Max, float Default, Vector2 Pitch, Vector2 Volume)
{
    internal float Fraction(float value) => Max > Min ? (Math.Clamp(value, Min, Max) - Min) / (Max - Min) : 0f;

    internal float PitchAt(float value) => Pitch.X + (Pitch.Y - Pitch.X) * Fraction(value);

    internal float VolumeAt(float value) => Volume.X + (Volume.Y - Volume.X) * Fraction(value);
}

/// <summary>
/// One event of the package's event file: its path ("board/match"), the clips it picks from at random
/// each time it starts, the ranges its volume and pitch are drawn from, its bus, looping, fade-out, its
/// parameters and whether it is placed in the world (heard louder near the listener and panned to its side).
/// </summary>
public sealed class EventDescription
{
    internal EventDescription(string path, IReadOnlyList<string> clips, Vector2 volume, Vector2 pitch, string bus, bool loop,
        float fadeOut, IReadOnlyList<EventParameter> parameters, bool spatial, float minDistance, float maxDistance)
    {
        Path = path;
        ClipPaths = clips;
        VolumeRange = volume;
        PitchRange = pitch;
        Bus = bus;
        Loop = loop;
        FadeOutSeconds = fadeOut;
        Parameters = parameters;
        Spatial = spatial;
        MinDistance = minDistance;
        MaxDistance = maxDistance;
    }

    public string Path { get; }

    public IReadOnlyList<string> ClipPaths { get; }

    public Vector2 VolumeRange { get; }

    public Vector2 PitchRange { get; }

    public string Bus { get; }

    public bool Loop { get; }

    public float FadeOutSeconds { get; }

    public IReadOnlyList<EventParameter> Parameters { get; }

    public bool Spatial { get; }

    public float MinDistance { get; }

    public float MaxDistance { get; }

    public int ParameterCount => Parameters.Count;

    internal EventParameter? FindParameter(string name)
    {
        foreach (var p in Parameters)
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) return p;
        return null;
    }

    /// <summary>
    /// Whether <paramref name="path"/> names an event: names of letters, digits, '_', '-' and '.' joined by
    /// single slashes, with none at either end ("board/match", "music/map").
    /// </summary>
    internal static bool IsEventPath(string path)
    {
        if (path.Length == 0 || path[0] == '/' || path[^1] == '/' || path.Contains("//", StringComparison.Ordinal)) return false;
        foreach (var c in path)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or '/')) return false;
        return true;
    }

    /// <summary>
    /// Reads an event file: <c>{"events": [{"path": "…", "clips": ["Audio/…"], "volume": [lo, hi],
    /// "pitch": [lo, hi], "bus": "effects", "loop": false, "fadeOut": 0.25, "spatial": false, "minDistance": 1,
    /// "maxDistance": 20, "parameters": [{"name": "combo", "min": 0, "max": 8, "default": 0, "pitch": [1, 1.5],
    /// "volume": [1, 1]}]}], "buses": [{"name": "ambience", "parent": "music"}]}</c>. A bad file throws
    /// <see cref="InvalidDataException"/> naming what is wrong.
    /// </summary>
    internal static (List<EventDescription> Events, List<(string Name, string? Parent)> Buses) ParseFile(string json, string source)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("expected an object");
            var buses = new List<(string, string?)>();
            if (root.TryGetProperty("buses", out var bs))
                foreach (var b in bs.EnumerateArray())
                    buses.Add((Text(b, "name") ?? throw new InvalidDataException("a bus has no name"), Text(b, "parent")));
            var events = new List<EventDescription>();
            if (!root.TryGetProperty("events", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException("expected an \"events\" array");
            foreach (var e in list.EnumerateArray())
            {
                var path = Text(e, "path") ?? throw new InvalidDataException("an event has no path");
                if (!IsEventPath(path)) throw new InvalidDataException($"event path '{path}' is not a path of names such as \"board/match\" (letters, digits, '_', '-' and '.' between single slashes)");
                var clips = new List<string>();
                if (e.TryGetProperty("clips", out var cs))
                    foreach (var c in cs.EnumerateArray()) clips.Add(c.GetString() ?? throw new InvalidDataException($"'{path}' has an empty clip name"));
                if (clips.Count == 0) throw new InvalidDataException($"'{path}' has no clips");
                var parameters = new List<EventParameter>();
                if (e.TryGetProperty("parameters", out var ps))
                    foreach (var p in ps.EnumerateArray())
                    {
                        var name = Text(p, "name") ?? throw new InvalidDataException($"a parameter of '{path}' has no name");
                        var min = Num(p, "min", 0);
                        var max = Num(p, "max", 1);
                        if (max < min) throw new InvalidDataException($"parameter '{name}' of '{path}' has its maximum below its minimum");
                        parameters.Add(new EventParameter(name, min, max, Math.Clamp(Num(p, "default", min), min, max),
                            Range(p, "pitch", 1), Range(p, "volume", 1)));
                    }
                var volume = Range(e, "volume", 1);
                var pitch = Range(e, "pitch", 1);
                if (volume.X < 0 || pitch.X <= 0) throw new InvalidDataException($"'{path}' has a negative volume or a pitch not above 0");
                var minDistance = Num(e, "minDistance", 1);
                var maxDistance = Num(e, "maxDistance", 20);
                if (maxDistance <= minDistance) throw new InvalidDataException($"'{path}' needs maxDistance above minDistance");
                events.Add(new EventDescription(path, clips, volume, pitch, Text(e, "bus") ?? AudioMixer.EffectsBus,
                    e.TryGetProperty("loop", out var l) && l.GetBoolean(), Math.Max(0, Num(e, "fadeOut", 0)), parameters,
                    e.TryGetProperty("spatial", out var s) && s.GetBoolean(), minDistance, maxDistance));
            }
            return (events, buses);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            throw new InvalidDataException($"The event file '{source}' is not valid: {e.Message}", e);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"The event file '{source}' is not valid: {e.Message}", e);
        }
    }

    private static string? Text(JsonElement e, string name) => e.TryGetProperty(name, out var v) ? v.GetString() : null;

    private static float Num(JsonElement e, string name, float fallback) => e.TryGetProperty(name, out var v) ? v.GetSingle() : fallback;

    /// <summary>A [low, high] pair, or a single number for both.</summary>
    private static Vector2 Range(JsonElement e, string name, float fallback)
    {
        if (!e.TryGetProperty(name, out var v)) return new Vector2(fallback);
        if (v.ValueKind == JsonValueKind.Number) return new Vector2(v.GetSingle());
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) throw new InvalidDataException($"\"{name}\" must be a number or [low, high]");
        var r = new Vector2(v[0].GetSingle(), v[1].GetSingle());
        if (r.Y < r.X) throw new InvalidDataException($"\"{name}\" has its high end below its low end");
        return r;
    }
}
