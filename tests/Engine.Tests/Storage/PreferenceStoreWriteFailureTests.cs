namespace Engine.Tests.Storage;

/// <summary>
/// A preference store whose file cannot be written (here: its folder is a file, as a full disk fails every
/// write): the values stay in memory, the failure is reported once, not on every frame, and the store is
/// written once the cause is gone and the retry delay has passed.
/// </summary>
public sealed class PreferenceStoreWriteFailureTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs-fail").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_failing_write_is_reported_once_keeps_the_values_and_is_tried_again_later()
    {
        using var blocked = new BlockedStore(_dir, "blocked");
        var (blocker, path, errors) = (blocked.Blocker, blocked.Path, blocked.Messages);
        var store = new PreferenceStore(path) { RetryDelay = TimeSpan.FromMilliseconds(300) };
        store.SetString("Language", "fr");
        for (var frame = 0; frame < 30; frame++) store.SaveIfChanged();
        Assert.Equal("fr", store.GetString("Language"));
        var error = Assert.Single(errors);
        Assert.StartsWith("Error Preference store '" + path + "' could not be written: ", error);

        // The cause goes; the next try after the delay writes the store and says so.
        File.Delete(blocker);
        store.SaveIfChanged();
        Assert.False(File.Exists(path)); // still waiting out the delay
        Thread.Sleep(store.RetryDelay + TimeSpan.FromMilliseconds(100));
        store.SaveIfChanged();
        Assert.Equal("fr", new PreferenceStore(path).GetString("Language"));
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("Info Preference store '" + path + "' is written again", errors[1]);
    }

    [Fact]
    public void A_write_asked_for_at_once_that_fails_does_not_throw_and_joins_the_same_retry()
    {
        using var blocked = new BlockedStore(_dir, "blocked-now");
        var (blocker, path, errors) = (blocked.Blocker, blocked.Path, blocked.Messages);
        var store = new PreferenceStore(path) { RetryDelay = TimeSpan.FromMinutes(5) };
        store.SetString("Session", "open");
        Assert.ThrowsAny<IOException>(store.Save); // the plain write still tells its caller
        Assert.False(store.SaveNow());
        Assert.False(store.SaveNow());
        for (var frame = 0; frame < 10; frame++) store.SaveIfChanged();
        Assert.Equal("open", store.GetString("Session"));
        Assert.StartsWith("Error Preference store '" + path + "' could not be written: ", Assert.Single(errors));

        // Asked for at once, the write does not wait out the retry delay once the cause is gone.
        File.Delete(blocker);
        Assert.True(store.SaveNow());
        Assert.Equal("open", new PreferenceStore(path).GetString("Session"));
        Assert.StartsWith("Info Preference store '" + path + "' is written again", errors[1]);
    }

    /// <summary>A store path under a file where its folder should be, and the log lines that name it.</summary>
    private sealed class BlockedStore : IDisposable
    {
        private readonly LogReceiver _receiver;

        public BlockedStore(string dir, string name)
        {
            Blocker = System.IO.Path.Combine(dir, name);
            File.WriteAllText(Blocker, "a file where the store's folder should be");
            Path = System.IO.Path.Combine(Blocker, PreferenceStore.FileName);
            _receiver = (message, _, kind) =>
            {
                if (message.Contains(Path, StringComparison.Ordinal)) lock (Messages) Messages.Add(kind + " " + message);
            };
            EngineLog.AddReceiver(_receiver);
        }

        public string Blocker { get; }

        public string Path { get; }

        public List<string> Messages { get; } = new();

        public void Dispose() => EngineLog.RemoveReceiver(_receiver);
    }
}
