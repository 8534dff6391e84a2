/*
 * Feeds JSON scene files to the loader and checks that values, references and resources reach the
 * components, that a bad file is refused as a whole, and that a warm-up build leaves no trace.
 * LoadScene takes a scene name, while SceneFile.WarmUp takes a file path and may run on a worker
 * thread. Proof that nothing stays behind comes from two places: the runtime's root list, which
 * must hold just the object added beforehand, and the static Journal, which must have no callback
 * lines.
 */
namespace Engine.Tests.Scene;

public class SceneFileTests : IDisposable
{
    private readonly EngineFixture _f = new();

    /// <summary>
    /// Registration comes before any load, because the files refer to Recorder and Picky by name;
    /// the Journal is emptied so that the checks for no callbacks start from nothing.
    /// </summary>
    public SceneFileTests()
    {
        ComponentRegistry.RegisterAssembly(typeof(SceneFileTests).Assembly);
        Journal.Clear();
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void FieldsOfEveryKindAreRead()
    {
        // The file ends in ".txt" but the scene asks for "Lua/entry.lua": resource names leave off
        // the last extension.
        _f.WriteResource("Lua/entry.lua.txt", "print('hi')");
        // The component type is written with its namespace here and without it in the other
        // scenes, and both forms resolve. Target refers to "a", the id of the very object that
        // holds the component.
        _f.WriteScene("S", """
        { "objects": [ { "name": "A", "id": "a",
            "transform": { "position": [1, 2, 3], "rotation": 45, "scale": [2, 2, 1] },
            "components": [ { "type": "Engine.Tests.Scene.Recorder", "fields": {
              "Tag": "x", "Number": 5, "Speed": 1.5, "Flag": true, "Offset": [1, 2, 3], "Tint": "#FF000080",
              "Words": ["a", "b"], "Target": { "$ref": "a" }, "Script": { "$res": "Lua/entry.lua" } } } ] } ] }
        """);
        _f.Runtime.LoadScene("S");
        var a = SceneObject.Find("A")!;
        var r = a.GetComponent<Recorder>()!;
        Assert.Equal(("x", 5, 1.5f, true), (r.Tag, r.Number, r.Speed, r.Flag));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), r.Offset);
        Assert.Equal(1f, r.Tint.R);
        // The last two hex digits are alpha: 80 is 128, and 128 / 255 is about 0.502, compared to
        // three decimals.
        Assert.Equal(128 / 255f, r.Tint.A, 3);
        Assert.Equal(new[] { "a", "b" }, r.Words);
        Assert.Same(a, r.Target);
        Assert.Equal("print('hi')", r.Script!.Text);
        Assert.Equal(45f, a.Transform.LocalRotation);
    }

    /// <summary>
    /// Each case pairs a broken file with the part of the message that must locate the fault.
    /// Nested objects are named by their full path, such as '/A/B', so the message stays useful
    /// when several objects share a name.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchThing" } ] } ] }""", "object '/A': unknown component type 'NoSuchThing'")]
    [InlineData("""{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "Recorder", "fields": { "Nope": 1 } } ] } ] } ] }""", "object '/A/B', field 'Nope'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Recorder", "fields": { "Number": "ten" } } ] } ] }""", "object '/A', field 'Number'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Recorder", "fields": { "Target": { "$ref": "Z" } } } ] } ] }""", "no object 'Z'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Recorder", "fields": { "Script": { "$res": "missing" } } } ] } ] }""", "no packaged resource 'missing'")]
    [InlineData("""{ "objects": [ { "name": "A" """, "is not valid JSON")]
    // Members of the wrong JSON type: each used to escape as an unnamed InvalidOperationException.
    [InlineData("""{ "objects": [ { "name": "A", "id": 5 } ] }""", "object '/A', field 'id': must be a text")]
    [InlineData("""{ "objects": [ { "name": "A", "components": {} } ] }""", "object '/A', field 'components'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ "Recorder" ] } ] }""", "object '/A': component #0 is not a JSON object")]
    [InlineData("""{ "objects": [ { "name": "A", "children": [ { "name": "B", "children": {} } ] } ] }""", "object '/A/B', field 'children'")]
    [InlineData("""{ "objects": [ { "name": "A", "transform": [1, 2] } ] }""", "object '/A', field 'transform': must be an object")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Recorder", "fields": { "Script": { "$res": 5 } } } ] } ] }""", "object '/A', field 'Script'")]
    public void BadFilesNameFileObjectAndFieldAndLeaveNothingBehind(string json, string expected)
    {
        // This object guards both sides of a failed load: nothing from the bad file may be added,
        // and the scene that was there may not be cleared first.
        new SceneObject("Before");
        _f.WriteScene("Bad", json);
        var e = Assert.Throws<SceneFileException>(() => _f.Runtime.LoadScene("Bad"));
        Assert.Contains("Bad.json", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.Equal(new[] { "Before" }, _f.Runtime.Roots.Select(r => r.Name));
        Assert.Empty(Journal.Lines);
    }

    /// <summary>
    /// The cases run from a sound file through a missing resource, a setter that throws, an unknown
    /// type, a wrong value and cut-off JSON to null, where no file is written at all. WarmUp has to
    /// return normally from each of them.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "id": "a", "components": [ { "type": "Recorder", "fields": { "Tag": "x", "Target": { "$ref": "a" }, "Script": { "$res": "Lua/entry.lua" } } } ] } ] }""")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Recorder", "fields": { "Script": { "$res": "missing" } } } ] } ] }""")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Picky", "fields": { "Positive": -1 } }, { "type": "Recorder", "fields": { "Tag": "y" } } ] } ] }""")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchThing" } ] } ] }""")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Recorder", "fields": { "Number": "ten" } } ] } ] }""")]
    [InlineData("""{ "objects": [ { "name": "A" """)]
    [InlineData(null)]
    public void AWarmUpBuildOnAWorkerLeavesNothingBehindWhateverTheFile(string? json)
    {
        new SceneObject("Before");
        _f.WriteResource("Lua/entry.lua.txt", "print('hi')");
        if (json is not null) _f.WriteScene("W", json);
        var path = Path.Combine(_f.PackageDir, "Scenes", "W.json");
        // An exception that leaves a thread's own method would end the whole test process, so the
        // worker catches it and hands it over. The variable is read after Join, when the worker
        // has finished.
        Exception? escaped = null;
        var worker = new Thread(() =>
        {
            try
            {
                SceneFile.WarmUp(path);
            }
            catch (Exception e)
            {
                escaped = e;
            }
        });
        worker.Start();
        worker.Join();
        Assert.Null(escaped);
        Assert.Equal(new[] { "Before" }, _f.Runtime.Roots.Select(r => r.Name));
        Assert.Empty(Journal.Lines);
    }

    [Fact]
    public void TheBuildAfterAWarmUpIsTheFullOne()
    {
        _f.WriteResource("Lua/entry.lua.txt", "print('hi')");
        _f.WriteScene("S", """{ "objects": [ { "name": "A", "id": "a", "components": [ { "type": "Recorder", "fields": { "Tag": "x", "Target": { "$ref": "a" }, "Script": { "$res": "Lua/entry.lua" } } } ] } ] }""");
        // Warming up the same file first must not leave half-built results for the real load to
        // pick up: the reference, the script and the tag are all set, and the callbacks come
        // exactly once.
        SceneFile.WarmUp(Path.Combine(_f.PackageDir, "Scenes", "S.json"));
        _f.Runtime.LoadScene("S");
        var r = SceneObject.Find("A")!.GetComponent<Recorder>()!;
        Assert.Equal("x", r.Tag);
        Assert.Same(r.SceneObject, r.Target);
        Assert.Equal("print('hi')", r.Script!.Text);
        Assert.Equal(new[] { "x.created", "x.enabled" }, Journal.Lines);
    }
}

/// <summary>A component whose setter refuses some values.</summary>
public class Picky : Component
{
    /// <summary>
    /// Starts at 1 so that the value is positive even before a file sets it. Zero and negative
    /// values throw before the assignment happens, which keeps the previous value; the warm-up test
    /// uses -1 to make a setter fail in the middle of a build.
    /// </summary>
    private int _positive = 1;

    public int Positive
    {
        get => _positive;
        set => _positive = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "must be positive");
    }
}
