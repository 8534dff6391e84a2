using System.Runtime.CompilerServices;

namespace TestSupport;

/// <summary>
/// Inputs that the fuzzer (fuzz/run) found to break a reader, kept beside the tests of that reader in
/// <c>Fuzzed/&lt;target&gt;/</c> as afl-fuzz saved them. Each one is a case of the reader's tests.
/// </summary>
public static class FuzzedInputs
{
    public static TheoryData<string> Names(string target, [CallerFilePath] string caller = "")
    {
        var names = Directory.GetFiles(Folder(target, caller)).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        if (names.Length == 0) throw new InvalidOperationException($"No fuzzed inputs for '{target}' beside {caller}");
        return new TheoryData<string>(names!);
    }

    public static byte[] Read(string target, string name, [CallerFilePath] string caller = "") =>
        File.ReadAllBytes(Path.Combine(Folder(target, caller), name));

    private static string Folder(string target, string caller) => Path.Combine(Path.GetDirectoryName(caller)!, "Fuzzed", target);
}
