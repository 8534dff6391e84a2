using Engine;
using Engine.Platform;

namespace Fuzz.Readers;

/// <summary>
/// What the game keeps between runs and reads back at start: the preference store and the account store.
/// Both promise to take any file: a damaged one is set aside and the store starts empty, so no exception
/// may escape.
/// </summary>
internal static class Stores
{
    public static IEnumerable<FuzzTarget> All()
    {
        yield return new("preferences", "the preference store file", Preferences, FuzzTarget.Nothing);
        yield return new("accounts", "the local account store file", Accounts, FuzzTarget.Nothing);
    }

    private static string? _dir;

    private static string FreshFile(string name, byte[] input)
    {
        _dir ??= Directory.CreateTempSubdirectory("fuzz-store-").FullName;
        foreach (var f in Directory.EnumerateFiles(_dir)) File.Delete(f);
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, input);
        return path;
    }

    /// <summary>Loads, then writes and loads again: what was read must come back unchanged.</summary>
    private static void Preferences(byte[] input)
    {
        var path = FreshFile(PreferenceStore.FileName, input);
        var store = new PreferenceStore(path);
        var read = store.ToString();
        store.SetString("fuzz.key", "value");
        store.DeleteKey("fuzz.key");
        store.Save();
        var again = new PreferenceStore(path).ToString();
        if (again != read) throw new BrokenPromiseException($"the store read back differs: '{read}' became '{again}'");
    }

    private static void Accounts(byte[] input)
    {
        var path = FreshFile("accounts.json", input);
        var store = new LocalAccountStore(path);
        store.Load();
        _ = store.Accounts.Count;
        _ = store.Current;
    }
}
