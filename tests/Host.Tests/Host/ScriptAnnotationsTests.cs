/*
 * Keeps the committed Lua annotation file equal to the text generated from the script bindings,
 * and checks that this text is Lua that compiles. Both tests start from ScriptAnnotations.Text().
 * With UPDATE_SCRIPT_REFERENCE set to 1 the first writes the text to disk before comparing, so it
 * reads back what it just wrote.
 */
using Engine.Lua;

namespace Host.Tests;

/// <summary>
/// The language-server annotations in docs/annotations are what the binding list gives. After a change to
/// the bindings, regenerate them (with the reference) with:
/// UPDATE_SCRIPT_REFERENCE=1 dotnet test tests/Host.Tests --filter "ScriptReferenceTests|ScriptAnnotationsTests"
/// </summary>
public sealed class ScriptAnnotationsTests
{
    /// <summary>
    /// This property hides the File type inside the class, so file access below spells out
    /// System.IO.File.
    /// </summary>
    private static string File => Path.Combine(Repo.Root, "docs", "annotations", ScriptAnnotations.FileName);

    [Fact]
    public void TheCommittedAnnotationsAreCurrent()
    {
        var text = ScriptAnnotations.Text();
        if (Environment.GetEnvironmentVariable("UPDATE_SCRIPT_REFERENCE") == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(File)!);
            System.IO.File.WriteAllText(File, text);
        }
        // The && turns a missing file into this message instead of an exception. CRLF from a
        // checkout becomes \n first, as the generated text uses \n.
        Assert.True(System.IO.File.Exists(File) && text == System.IO.File.ReadAllText(File).ReplaceLineEndings("\n"),
            "docs/annotations/" + ScriptAnnotations.FileName + " is out of date; regenerate with UPDATE_SCRIPT_REFERENCE=1 (see this test's summary)");
    }

    [Fact]
    public void EveryBoundTypeIsAnnotatedInAFileLuaCompiles()
    {
        var text = ScriptAnnotations.Text();
        using var lua = new LuaState();
        Assert.Null(lua.CompileError(System.Text.Encoding.UTF8.GetBytes(text), "clr.lua"));
        // The closing newline makes the whole name match: a class line for CLR.FooBar does not
        // satisfy CLR.Foo.
        foreach (var p in ScriptSurface.AllTypes)
            Assert.Contains("---@class CLR." + ScriptAnnotations.ClassName(p.Type) + "\n", text);
        Assert.Contains("---@class CLR\n", text);
        Assert.Contains("---@field GameCoreConfig CLR.GameCoreConfig\n", text);
        Assert.Contains("---@field tag string\n", text);
        Assert.Contains("---@param bytes string\nfunction T_Crypt.CryptBytesInPlace(bytes) end\n", text);
    }
}
