using System.Text.Json;
using Engine;

/// <summary>
/// Puts a new release in place as one step, and can take it back. The changed files, the catalogue and the digest manifest are
/// written to a staging folder while they arrive; only when the whole set is there does a journal (written
/// atomically) name every move, deletion and preference, and then the journal is carried out. A kill before
/// the journal leaves the last complete release untouched; a kill after it is finished at the next start
/// (<see cref="RollForward"/>), before any script runs. The scripts never see two releases mixed.
/// <para>
/// What a switch replaces is kept in a backup folder with a record of the files it added and the
/// preferences it changed, until the new release has proved healthy and passed its first starts
/// (<see cref="CodeReleaseHealth"/>);
/// <see cref="RollBack"/> restores the release before it from there (or the packaged code, when the
/// switch replaced nothing).
/// </para>
/// </summary>
internal sealed class CodeStaging
{
    /// <summary>Under "s", so a change of client version clears a half-staged release with the code.</summary>
    public const string Folder = CodeUpdater.CodeDirectory + "/staged";

    /// <summary>The release before the last switch, kept until the new one is healthy.</summary>
    public const string BackupFolder = CodeUpdater.CodeDirectory + "/previous";

    private const string JournalName = "commit.json";
    private const string BackupRecordName = "release.json";

    private readonly string _root;
    private readonly PreferenceStore _prefs;
    private readonly Journal _journal = new();

    public CodeStaging(string persistentRoot, PreferenceStore prefs)
    {
        _root = persistentRoot;
        _prefs = prefs;
    }

    public bool IsEmpty => _journal.Moves.Count == 0 && _journal.Deletes.Count == 0 && _journal.Prefs.Count == 0;

    /// <summary>True when the switch removes stored scripts (the packaged copies take over).</summary>
    public bool RemovesFiles => _journal.Deletes.Count > 0;

    /// <summary>Stages <paramref name="bytes"/> to replace <paramref name="target"/> (relative to the persistent directory) at the switch.</summary>
    public void Stage(string target, byte[] bytes, string? prefKey = null, string? prefValue = null)
    {
        var staged = InFolder(Folder, target);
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

    /// <summary>Forgets what was planned and removes what was staged: a release refused or given up leaves nothing behind.</summary>
    public void Discard()
    {
        Reset();
        var folder = Full(Folder);
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    /// <summary>Forgets what was planned (a fresh discovery of the release plans again); staged files stay until the switch or the next start.</summary>
    public void Reset()
    {
        _journal.Moves.Clear();
        _journal.Deletes.Clear();
        _journal.Prefs.Clear();
    }

    /// <summary>
    /// Writes the backup record and the journal, then carries it out. With <paramref name="trialId"/> the
    /// switch starts a trial of that release (the preference <see cref="TrialKey"/>), which keeps the backup.
    /// </summary>
    public void Commit(string? trialId = null)
    {
        if (IsEmpty) return;
        // A switch that starts no trial (the catalogue or the signature alone changed) while the release in
        // place is on trial or watched keeps that release's backup: a rollback must still reach the release before it.
        var keepBackup = trialId is null && ReadRecord() is not null
            && (_prefs.GetString(TrialKey).Length > 0 || _prefs.GetString(CodeReleaseHealth.WatchedKey).Length > 0);
        if (trialId is not null)
        {
            // A new trial: the trial and the watch of the release it replaces end with the switch.
            foreach (var key in CodeReleaseHealth.StateKeys) SetPref(key, "");
            SetPref(TrialKey, trialId);
        }
        WriteJournal(keepBackup);
        Apply(_journal);
        Reset();
    }

    /// <summary>Preference: the catalogue id of a release switched in that has not yet proved healthy.</summary>
    public const string TrialKey = CodeReleaseHealth.TrialKey;

    /// <summary>Preference: the catalogue id of a release that was rolled back; it is not taken again.</summary>
    public const string BlockedKey = CodeReleaseHealth.BlockedKey;

    /// <summary>
    /// Preference: the highest signed release id ever switched in. A rollback leaves it as it is, so a
    /// release signed with a lower id is refused even after the release that raised it was taken back.
    /// </summary>
    public const string SignedReleaseKey = "CodeReleaseSignedId";

    /// <summary>The point of no return: from here on the switch is finished, now or at the next start.</summary>
    internal void WriteJournal(bool keepBackup = false)
    {
        if (keepBackup)
        {
            AtomicFile.WriteAllBytes(Full(Folder + "/" + JournalName), JsonSerializer.SerializeToUtf8Bytes(_journal));
            return;
        }
        // What this switch replaces: the backup it makes lets a failed release be taken back.
        var backup = Full(BackupFolder);
        if (Directory.Exists(backup)) Directory.Delete(backup, true);
        var record = new BackupRecord();
        foreach (var target in _journal.Moves.Select(m => m.To).Concat(_journal.Deletes))
            (File.Exists(Full(target)) ? record.Replaced : record.Added).Add(target);
        foreach (var key in _journal.Prefs.Keys) record.Prefs[key] = _prefs.HasKey(key) ? _prefs.GetString(key) : null;
        AtomicFile.WriteAllBytes(Full(BackupFolder + "/" + BackupRecordName), JsonSerializer.SerializeToUtf8Bytes(record));
        AtomicFile.WriteAllBytes(Full(Folder + "/" + JournalName), JsonSerializer.SerializeToUtf8Bytes(_journal));
    }

    /// <summary>
    /// Takes the last switch back: the files it replaced or removed return, the files it added go, its
    /// preferences get their earlier values. Safe to run again after an interruption. False when no earlier
    /// stored file came back (the packaged code runs again).
    /// </summary>
    public bool RollBack()
    {
        var record = ReadRecord();
        if (record is not null)
        {
            foreach (var target in record.Replaced)
            {
                var kept = Full(InFolder(BackupFolder, target));
                if (File.Exists(kept)) File.Move(kept, Full(target), overwrite: true);
            }
            foreach (var target in record.Added)
            {
                if (File.Exists(Full(target))) File.Delete(Full(target));
            }
            foreach (var (key, value) in record.Prefs)
            {
                if (key == SignedReleaseKey) continue;
                if (value is null) _prefs.DeleteKey(key);
                else _prefs.SetString(key, value);
            }
        }
        foreach (var key in CodeReleaseHealth.StateKeys) _prefs.DeleteKey(key);
        _prefs.Save();
        DropBackup();
        return record is not null && record.Replaced.Count > 0;
    }

    /// <summary>The release in place passed its first starts: its backup is no longer needed.</summary>
    public void DropBackup()
    {
        var backup = Full(BackupFolder);
        if (Directory.Exists(backup)) Directory.Delete(backup, true);
    }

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
                CodeUpdateLog.Error("The journal of an interrupted code switch cannot be read and is dropped: " + e.Message);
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
        var record = ReadRecord();
        // Keep what is replaced or removed; a file the switch adds (or already moved in) is not kept.
        foreach (var target in journal.Moves.Select(m => m.To).Concat(journal.Deletes))
        {
            if (record is not null && !record.Replaced.Contains(target)) continue;
            var path = Full(target);
            var kept = Full(InFolder(BackupFolder, target));
            if (!File.Exists(path) || File.Exists(kept)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
            File.Move(path, kept);
        }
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

    /// <summary>Where <paramref name="target"/> is kept inside <paramref name="folder"/>; top-level files get a mark so no name is shared.</summary>
    private static string InFolder(string folder, string target) =>
        folder + "/" + Path.GetFileName(target) + (target.StartsWith(CodeUpdater.CodeDirectory + "/", StringComparison.Ordinal) ? "" : ".top");

    private BackupRecord? ReadRecord()
    {
        var path = Full(BackupFolder + "/" + BackupRecordName);
        if (!File.Exists(path)) return null;
        try
        {
            return JsonSerializer.Deserialize<BackupRecord>(File.ReadAllBytes(path));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private sealed class BackupRecord
    {
        public List<string> Replaced { get; init; } = new();
        public List<string> Added { get; init; } = new();
        public Dictionary<string, string?> Prefs { get; init; } = new(StringComparer.Ordinal);
    }

    private sealed record Move(string From, string To);

    private sealed class Journal
    {
        public List<Move> Moves { get; init; } = new();
        public List<string> Deletes { get; init; } = new();
        public Dictionary<string, string> Prefs { get; init; } = new(StringComparer.Ordinal);
    }
}
