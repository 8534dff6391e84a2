/*
 * Drives CodeStaging through a release switch in a throwaway folder and checks that the files and
 * the stored preferences move together. Tests stage the same small release with StageRelease, then
 * commit it, roll it forward or roll it back, and compare the outcome with AssertOld, AssertNew or
 * written-out values. A process start is played by a new CodeStaging with a PreferenceStore read
 * afresh, so what one start knows of the last comes from disk. Kills are played by moving files by
 * hand into the half-done state a stopped switch or rollback would leave.
 */
using System.Text;
using Engine;

namespace Host.Tests.Boot;

/// <summary>The switch to a downloaded release: all of it or none of it, also across a kill.</summary>
public sealed class CodeStagingTests : IDisposable
{
    /// <summary>
    /// A fresh GUID gives each test instance its own folder, so tests running side by side cannot
    /// see each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "staging-" + Guid.NewGuid().ToString("N"));

    public CodeStagingTests()
    {
        // File.WriteAllText does not create folders, so "s" has to exist before the first Write.
        Directory.CreateDirectory(Path.Combine(_root, "s"));
        Write("s/a", "old a");
        Write("s/b", "old b");
        Write("s/gone", "old gone");
    }

    public void Dispose()
    {
        // A folder still held open or already gone raises an IOException, which must not turn a
        // passed test into a failed one.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private void Write(string relative, string text) => File.WriteAllText(Path.Combine(_root, relative), text);

    /// <summary>
    /// A missing file reads as null, so one array comparison covers both the contents and the
    /// absence of files.
    /// </summary>
    private string? Read(string relative)
    {
        var path = Path.Combine(_root, relative);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    /// <summary>
    /// Opens a new store on each call, so assertions see what was saved to disk and not what a
    /// store in use still holds in memory.
    /// </summary>
    private PreferenceStore Prefs() => new(Path.Combine(_root, PreferenceStore.FileName));

    /// <summary>
    /// Covers each kind of change: two files replaced, one added and one removed. Stage takes the
    /// target path, the bytes, and the preference key with the value it gets at the switch. Path
    /// and key may differ: the file "catalogue" is recorded under "catalogue.lua".
    /// </summary>
    private CodeStaging StageRelease(PreferenceStore prefs)
    {
        var staging = new CodeStaging(_root, prefs);
        staging.Stage("s/a", Encoding.UTF8.GetBytes("new a"), "a", "a2.bin");
        staging.Stage("s/b", Encoding.UTF8.GetBytes("new b"), "b", "b2.bin");
        staging.Stage("catalogue", Encoding.UTF8.GetBytes("new catalogue"), "catalogue.lua", "c2.txt");
        staging.StageDelete("s/gone");
        return staging;
    }

    /// <summary>
    /// Expects preference "a" to be unset, so this suits tests that begin without it. The rollback
    /// tests compare the files themselves, because there "a" may have held an earlier value.
    /// </summary>
    private void AssertOld()
    {
        Assert.Equal(new string?[] { "old a", "old b", "old gone", null }, new[] { Read("s/a"), Read("s/b"), Read("s/gone"), Read("catalogue") });
        Assert.Equal("", Prefs().GetString("a"));
    }

    /// <summary>
    /// Files, preferences and the removed staging folder are checked together, since a switch that
    /// did just some of these would be half a release.
    /// </summary>
    private void AssertNew()
    {
        Assert.Equal(new string?[] { "new a", "new b", null, "new catalogue" }, new[] { Read("s/a"), Read("s/b"), Read("s/gone"), Read("catalogue") });
        var prefs = Prefs();
        Assert.Equal(["a2.bin", "b2.bin", "c2.txt"], new[] { prefs.GetString("a"), prefs.GetString("b"), prefs.GetString("catalogue.lua") });
        Assert.False(Directory.Exists(Path.Combine(_root, CodeStaging.Folder)));
    }

    [Fact]
    public void Staged_files_change_nothing_until_the_commit_puts_all_of_them_in_place()
    {
        var prefs = Prefs();
        var staging = StageRelease(prefs);
        AssertOld();
        staging.Commit();
        AssertNew();
    }

    [Fact]
    public void A_stop_before_the_commit_leaves_the_old_release_and_the_next_start_drops_the_staged_files()
    {
        // The staging object is dropped with its files written but no journal, which is what tells
        // RollForward that there is no switch to finish.
        StageRelease(Prefs());
        // The process ends here; the next start finds no journal.
        Assert.False(new CodeStaging(_root, Prefs()).RollForward());
        AssertOld();
        Assert.False(Directory.Exists(Path.Combine(_root, CodeStaging.Folder)));
    }

    [Fact]
    public void A_kill_in_the_middle_of_the_switch_is_finished_at_the_next_start()
    {
        var staging = StageRelease(Prefs());
        // From here the switch counts as decided: with the journal on disk the next start has to
        // go forward, not back to the old files.
        staging.WriteJournal();
        // Killed after the first file was kept aside and replaced, before the preferences were written.
        Directory.CreateDirectory(Path.Combine(_root, "s", "previous"));
        // The old file moves away first, because File.Move without overwrite throws when its
        // target exists.
        File.Move(Path.Combine(_root, "s", "a"), Path.Combine(_root, "s", "previous", "a"));
        File.Move(Path.Combine(_root, "s", "staged", "a"), Path.Combine(_root, "s", "a"));

        // RollForward meets a mixed state: "s/a" has no staged copy left, while "s/b", the
        // catalogue, the removal and the preferences are still to be done. It must accept the
        // finished step and complete the others.
        Assert.True(new CodeStaging(_root, Prefs()).RollForward());
        AssertNew();
    }

    [Fact]
    public void A_rollback_restores_what_the_switch_replaced_removed_and_set_and_removes_what_it_added()
    {
        var prefs = Prefs();
        // "a" has a value before the switch while "b" and "catalogue.lua" have none, so the
        // rollback must put "a1.bin" back and delete the other two keys, not set them to empty
        // text.
        prefs.SetString("a", "a1.bin");
        prefs.SetString(CodeStaging.SignedReleaseKey, "4");
        // The watch of the release it replaces, which the switch ends.
        prefs.SetString(CodeReleaseHealth.WatchedKey, "c1.txt");
        prefs.SetString(CodeReleaseHealth.FailedStartsKey, "2");
        prefs.Save();
        var staging = StageRelease(prefs);
        // Stages a preference that belongs to no file; it goes from "4" to "5" with the same
        // commit.
        staging.SetPref(CodeStaging.SignedReleaseKey, "5");
        staging.Commit(trialId: "c2.txt");
        AssertNew();
        Assert.Equal("c2.txt", Prefs().GetString(CodeStaging.TrialKey));
        Assert.Equal("", Prefs().GetString(CodeReleaseHealth.WatchedKey));
        Assert.Equal("", Prefs().GetString(CodeReleaseHealth.FailedStartsKey));

        // A kill in the middle of the rollback: it runs again at the next start and ends the same.
        File.Move(Path.Combine(_root, "s", "previous", "b"), Path.Combine(_root, "s", "b"), overwrite: true);
        // The kept copy of "b" is already back in place, so RollBack finds none under
        // "s/previous". It must leave "s/b" as it is and still restore "a" and "gone", remove the
        // catalogue and reset the preferences.
        Assert.True(new CodeStaging(_root, Prefs()).RollBack());
        Assert.Equal(new string?[] { "old a", "old b", "old gone", null }, new[] { Read("s/a"), Read("s/b"), Read("s/gone"), Read("catalogue") });
        var after = Prefs();
        Assert.Equal("a1.bin", after.GetString("a"));
        Assert.False(after.HasKey("b"));
        Assert.False(after.HasKey("catalogue.lua"));
        Assert.All(CodeReleaseHealth.StateKeys, key => Assert.False(after.HasKey(key), key));
        // The highest signed id taken never goes down, so the older release stays refused.
        Assert.Equal("5", after.GetString(CodeStaging.SignedReleaseKey));
        Assert.False(Directory.Exists(Path.Combine(_root, CodeStaging.BackupFolder)));
        Assert.False(new CodeStaging(_root, Prefs()).RollBack()); // nothing kept any more
    }

    [Fact]
    public void A_switch_without_a_trial_while_a_release_is_watched_keeps_the_way_back_to_the_release_before_it()
    {
        // Two switches follow each other here: c1 to c2 with a trial, then c2 again without one.
        // If the second replaced the kept backup with its own starting state, a rollback would end
        // at the new files and "c2.txt" instead of the old files and "c1.txt".
        var prefs = Prefs();
        prefs.SetString("catalogue.lua", "c1.txt");
        prefs.Save();
        StageRelease(prefs).Commit(trialId: "c2.txt");
        prefs.SetString(CodeReleaseHealth.WatchedKey, "c2.txt"); // it proved healthy; its first starts are watched
        // Removing the trial key while the watched key is set gives the preferences of a release
        // that has passed its trial but is still watched.
        prefs.DeleteKey(CodeStaging.TrialKey);
        prefs.Save();

        // The stored catalogue was found damaged and fetched again: a switch of the catalogue alone.
        var again = new CodeStaging(_root, prefs);
        again.Stage("catalogue", Encoding.UTF8.GetBytes("new catalogue"), "catalogue.lua", "c2.txt");
        again.Commit();

        Assert.True(new CodeStaging(_root, Prefs()).RollBack());
        Assert.Equal(new string?[] { "old a", "old b", "old gone", null }, new[] { Read("s/a"), Read("s/b"), Read("s/gone"), Read("catalogue") });
        Assert.Equal("c1.txt", Prefs().GetString("catalogue.lua"));
    }

    [Fact]
    public void A_damaged_journal_is_dropped_with_an_error_and_the_old_release_stays()
    {
        StageRelease(Prefs());
        Directory.CreateDirectory(Path.Combine(_root, CodeStaging.Folder));
        // The JSON breaks off inside the array, so it cannot be parsed, although the staged files
        // beside it are complete.
        Write(CodeStaging.Folder + "/commit.json", "{\"Moves\": [");
        var errors = new List<string>();
        // The lock guards the list in case messages arrive from another thread while the receiver
        // is registered.
        LogReceiver receiver = (message, _, kind) => { if (kind >= LogKind.Error) lock (errors) errors.Add(message); };
        EngineLog.AddReceiver(receiver);
        try
        {
            Assert.False(new CodeStaging(_root, Prefs()).RollForward());
        }
        finally
        {
            // The receiver is registered with the shared log, so it has to be removed even when
            // the assertion fails, or it would go on collecting during later tests.
            EngineLog.RemoveReceiver(receiver);
        }
        AssertOld();
        Assert.Contains(errors, e => e.Contains("journal", StringComparison.Ordinal));
    }
}
