using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The key-value preference store: text, integer and float values by key, kept in one file under the
/// persistent data directory. Changes are written at the end of the frame (and on <see cref="Save"/>),
/// atomically, so a process killed at any moment leaves the old store or the new one.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    private enum Kind { Text, Integer, Float }

    /// <summary>
    /// Only the field matching Kind carries the value; the others hold fixed fillers, so the
    /// equality test in Set depends on kind and value alone.
    /// </summary>
    private readonly record struct Entry(Kind Kind, string Text, long Integer, double Float);

    public PreferenceStore(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// A key of another kind gives the default: after SetInt("a", 1), GetString("a") returns ""
    /// although HasKey("a") is true.
    /// </summary>
    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Integer ? (int)e.Integer : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? (float)e.Float : defaultValue;

    public void SetString(string key, string value) => Set(key, new Entry(Kind.Text, value ?? string.Empty, 0, 0));

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Integer, string.Empty, value, 0));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, string.Empty, 0, value));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        // An equal entry leaves the flag alone, so setting the same value every frame causes no
        // file write.
        if (_values.TryGetValue(key, out var old) && old == entry) return;
        _values[key] = entry;
        _dirty = true;
    }

    /// <summary>Writes the store now.</summary>
    public void Save()
    {
        using var buffer = new MemoryStream();
        // This inner using must end before the buffer is read, because disposing the writer
        // flushes its last bytes.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, e) in _values)
            {
                w.WriteStartObject(key);
                // The property name records the kind: integer 1 is written under "i" and float 1
                // under "f", since the number alone would not tell Load which it was.
                switch (e.Kind)
                {
                    case Kind.Text: w.WriteString("s", e.Text); break;
                    case Kind.Integer: w.WriteNumber("i", e.Integer); break;
                    default: w.WriteNumber("f", e.Float); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        AtomicFile.WriteAllBytes(FilePath, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        // Reached only after a successful write; on failure the flag stays set, so the next
        // SaveIfChanged tries again.
        _dirty = false;
    }

    /// <summary>How long a failed write waits before the next try (a full disk is not retried every frame): 5 s.</summary>
    internal TimeSpan RetryDelay { get; set; } = TimeSpan.FromSeconds(5);

    private long _retryAt;
    private bool _failing;

    /// <summary>
    /// Writes the store when it changed (called at the end of each frame). A write that fails (a full disk)
    /// keeps the old file whole and the values in memory; it is reported once, tried again after
    /// <see cref="RetryDelay"/>, and reported again when it succeeds.
    /// </summary>
    public void SaveIfChanged()
    {
        if (!_dirty) return;
        if (_failing && Environment.TickCount64 < _retryAt) return;
        TrySave();
    }

    /// <summary>
    /// Writes the store now, for a caller that wants its change on disk at once (a crash right after must
    /// find it) but goes on either way: a write that fails is handled as <see cref="SaveIfChanged"/> handles
    /// it (reported once, the values kept in memory, tried again). True when the store was written.
    /// </summary>
    public bool SaveNow() => TrySave();

    private bool TrySave()
    {
        try
        {
            Save();
            if (_failing) EngineLog.Info($"Preference store '{FilePath}' is written again");
            _failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing) EngineLog.Error($"Preference store '{FilePath}' could not be written: {e.Message}; the values stay in memory and the write is tried again");
            _failing = true;
            _retryAt = Environment.TickCount64 + (long)RetryDelay.TotalMilliseconds;
            return false;
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object) continue;
                // A number under "i" that does not fit a long, such as 1.5, falls through to "f";
                // a non-number there makes TryGetInt64 throw InvalidOperationException, which the
                // catch below treats as damage.
                if (p.Value.TryGetProperty("s", out var s) && s.ValueKind == JsonValueKind.String)
                    _values[p.Name] = new Entry(Kind.Text, s.GetString()!, 0, 0);
                else if (p.Value.TryGetProperty("i", out var i) && i.TryGetInt64(out var iv))
                    _values[p.Name] = new Entry(Kind.Integer, string.Empty, iv, 0);
                else if (p.Value.TryGetProperty("f", out var f) && f.ValueKind == JsonValueKind.Number)
                    _values[p.Name] = new Entry(Kind.Float, string.Empty, 0, f.GetDouble());
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            // Keep the damaged file for inspection instead of overwriting it silently.
            var aside = FilePath + ".damaged";
            EngineLog.Error($"Preference store '{FilePath}' is damaged ({e.Message}); it was moved to '{aside}' and the store starts empty");
            try { File.Move(FilePath, aside, overwrite: true); } catch (IOException) { }
            // Entries read before the failure are dropped too, so a load that broke off midway
            // leaves no partial store.
            _values.Clear();
        }
    }

    /// <summary>
    /// The switch binds tighter than +, so it chooses only the text after "key=".
    /// </summary>
    public override string ToString() => string.Join(", ", _values.Select(kv => kv.Key + "=" + kv.Value.Kind switch
    {
        Kind.Text => kv.Value.Text,
        Kind.Integer => kv.Value.Integer.ToString(CultureInfo.InvariantCulture),
        _ => kv.Value.Float.ToString(CultureInfo.InvariantCulture),
    }));
}
