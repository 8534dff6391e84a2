/*
 * Keeps the Markdown script reference on disk equal to the pages generated from the bindings, and
 * samples how members are written in them. ScriptReference.Pages() gives file names with their
 * text. The first test compares the names and then the contents, after rewriting the folder if
 * UPDATE_SCRIPT_REFERENCE is 1; the second looks only at the generated pages.
 */
namespace Host.Tests;

/// <summary>
/// The script reference in docs/reference is what the binding list gives. After a change to the bindings,
/// regenerate it with: UPDATE_SCRIPT_REFERENCE=1 dotnet test tests/Host.Tests --filter ScriptReferenceTests
/// </summary>
public sealed class ScriptReferenceTests
{
    private static string Folder => Path.Combine(Repo.Root, "docs", "reference");

    [Fact]
    public void TheCommittedReferenceIsCurrent()
    {
        var pages = ScriptReference.Pages();
        if (Environment.GetEnvironmentVariable("UPDATE_SCRIPT_REFERENCE") == "1")
        {
            // The whole folder goes first, because a page left from a type no longer bound would
            // make the name comparison below fail.
            if (Directory.Exists(Folder)) Directory.Delete(Folder, true);
            Directory.CreateDirectory(Folder);
            foreach (var (name, text) in pages) File.WriteAllText(Path.Combine(Folder, name), text);
        }

        // A missing folder counts as an empty list, so it fails with the message below rather than
        // an exception.
        var onDisk = Directory.Exists(Folder)
            ? Directory.GetFiles(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()
            : [];
        // SequenceEqual compares position by position, so Pages() must list its keys in ordinal
        // order. Passing here also means that the reads below find a file for each page.
        Assert.True(pages.Keys.SequenceEqual(onDisk!),
            "docs/reference does not list the bound types; regenerate with UPDATE_SCRIPT_REFERENCE=1 (see this test's summary)");
        foreach (var (name, text) in pages)
            Assert.True(text == File.ReadAllText(Path.Combine(Folder, name)).ReplaceLineEndings("\n"),
                $"docs/reference/{name} is out of date; regenerate with UPDATE_SCRIPT_REFERENCE=1 (see this test's summary)");
    }

    [Fact]
    public void PagesShowScriptSignatures()
    {
        var pages = ScriptReference.Pages();
        Assert.Contains("- `Crypt.CryptBytesInPlace(bytes: string or ByteBuffer)`", pages["Crypt.md"]);
        Assert.Contains("- `tag`: string (read and write)", pages["GameCoreConfig.md"]);
        Assert.Contains("- `ChannelId`: string (read only)", pages["GameCoreConfig.md"]);
        Assert.Contains("`CLR.System.Collections.Generic.List(CLR.System.Int32)`", pages["System.Collections.Generic.List(System.Int32).md"]);
        Assert.Contains("- `Engine.Transform`: `obj:TweenPosition(endValue: System.Numerics.Vector3, duration: number) -> Engine.Tweening.ValueTween<System.Numerics.Vector3>`",
            pages["Engine.Tweening.TweenShortcuts.md"]);
        // Only the start of the line is checked, which leaves the enum's number free to change.
        Assert.Contains("- `OutBack` = ", pages["Engine.Tweening.Ease.md"]);
        Assert.Contains("- [`Engine.WebSocketConnection`](Engine.WebSocketConnection.md)", pages[ScriptReference.IndexName]);
    }
}
