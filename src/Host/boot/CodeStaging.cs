using System.Text.Json;
using Engine;

/// <summary>
/// Puts a new release in place as one step. The changed files, the catalogue and the digest manifest are
/// written to a staging folder while they arrive; only when the whole set is there does a journal (written
/// atomically) name every move, deletion and preference, and then the journal is carried out. A kill before
/// the journal leaves the last complete release untouched; a kill after it is finished at the next start
/// (<see cref="RollForward"/>), before any script runs. The scripts never see two releases mixed.
/// </summary>
internal sealed class CodeStaging
{
    /// <summary>Under "s", so a change of client version clears a half-staged release with the code.</summary>
    public const string Folder = CodeUpdater.CodeDirectory + "/staged";

    private const string JournalName = "commit.json";

    private readonly string _root;
    private readonly PreferenceStore _prefs;
    private readonly Journal _journal = new();

    public CodeStaging(string persistentRoot, PreferenceStore prefs)
    {
        _root = persistentRoot;
        _prefs = prefs;
    }

    public bool IsEmpty => _journal.Moves.Count == 0 && _journal.Deletes.Count == 0 && _journal.Prefs.Count == 0;

    /// <summary>Stages <paramref name="bytes"/> to replace <paramref name="target"/> (relative to the persistent directory) at the switch.</summary>
    public void Stage(string target, byte[] bytes, string? prefKey = null, string? prefValue = null)
    {
        var staged = Folder + "/" + Path.GetFileName(target) + (target.StartsWith(CodeUpdater.CodeDirectory + "/", StringComparison.Ordinal) ? "" : ".top");
        AtomicFile.WriteAllBytes(Full(staged), bytes);
        _journal.Moves.RemoveAll(m => m.To == target);
        _journal.Moves.Add(new Move(staged, target));
        if (prefKey is not null) SetPref(prefKey, prefValue ?? "");
    }

    /// <summary>A file to remove at the switch (a stored copy that the packaged one replaces).</summary>
    public void StageDelete(string target)
    {
        if (!_journal.Deletes.Contains(target)) _journal.Deletes.Add(target);
    }

    public void SetPref(string key, string value) => _journal.Prefs[key] = value;

    /// <summary>Forgets what was planned (a fresh discovery of the release plans again); staged files stay until the switch or the next start.</summary>
    public void Reset()
    {
        _journal.Moves.Clear();
        _journal.Deletes.Clear();
        _journal.Prefs.Clear();
    }

    /// <summary>Writes the journal, then carries it out.</summary>
    public void Commit()
    {
        if (IsEmpty) return;
        WriteJournal();
        Apply(_journal);
        Reset();
    }

    /// <summary>The point of no return: from here on the switch is finished, now or at the next start.</summary>
    internal void WriteJournal() =>
        AtomicFile.WriteAllBytes(Full(Folder + "/" + JournalName), JsonSerializer.SerializeToUtf8Bytes(_journal));

    /// <summary>
    /// At start: finishes a switch that a kill interrupted, then removes what an unfinished update left in
    /// the staging folder. Returns true when a switch was finished.
    /// </summary>
    public bool RollForward()
    {
        var journalPath = Full(Folder + "/" + JournalName);
        var finished = false;
        if (File.Exists(journalPath))
        {
            Journal? journal = null;
            try
            {
                journal = JsonSerializer.Deserialize<Journal>(File.ReadAllBytes(journalPath));
            }
            catch (JsonException e)
            {
                // Written atomically, so only damage from outside gets here; the release before it stays.
                EngineLog.Error("[CodeUpdater] The journal of an interrupted code switch cannot be read and is dropped: " + e.Message);
            }
            if (journal is not null)
            {
                Apply(journal);
                finished = true;
            }
        }
        var folder = Full(Folder);
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        return finished;
    }

    private void Apply(Journal journal)
    {
        foreach (var move in journal.Moves)
        {
            var from = Full(move.From);
            if (!File.Exists(from)) continue; // moved before an interruption
            var to = Full(move.To);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Move(from, to, overwrite: true);
        }
        foreach (var delete in journal.Deletes)
        {
            var path = Full(delete);
            if (File.Exists(path)) File.Delete(path);
        }
        foreach (var (key, value) in journal.Prefs) _prefs.SetString(key, value);
        _prefs.Save();
        var folder = Full(Folder);
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    private string Full(string relative) => Path.Combine(_root, relative.Replace('/', Path.DirectorySeparatorChar));

    private sealed record Move(string From, string To);

    private sealed class Journal
    {
        public List<Move> Moves { get; init; } = new();
        public List<string> Deletes { get; init; } = new();
        public Dictionary<string, string> Prefs { get; init; } = new(StringComparer.Ordinal);
    }
}
