/*
 * Takes scene objects through load, activation, frames, pause, scene change, destruction and
 * shutdown, and checks which callbacks their components get and in what order. Recorder components
 * write lines such as "a1.created" to the static Journal, and the tests compare them as ordered
 * lists, often clearing the Journal after setup so that just the step under test shows. Scenes are
 * JSON texts written through the fixture, loaded by name and moved on with Frames.
 */
namespace Engine.Tests.Scene;

public class LifecycleTests : IDisposable
{
    private readonly EngineFixture _f = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before each one. Scene files name
    /// component types as text, which needs the registration, and lines left in the static Journal
    /// by an earlier test would spoil the comparisons.
    /// </summary>
    public LifecycleTests()
    {
        ComponentRegistry.RegisterAssembly(typeof(LifecycleTests).Assembly);
        Journal.Clear();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A carries two recorders, to show order within one object, and has an active child B and an
    /// inactive child Off. C comes last and points at B by path, so its checker can report whether
    /// the reference and B's fields were already set when C was brought up.
    /// </summary>
    private const string TwoLevelScene = """
    { "objects": [
      { "name": "A", "components": [ { "type": "Recorder", "fields": { "Tag": "a1" } }, { "type": "Recorder", "fields": { "Tag": "a2" } } ],
        "children": [ { "name": "B", "components": [ { "type": "Recorder", "fields": { "Tag": "b" } } ] },
                      { "name": "Off", "active": false, "components": [ { "type": "Recorder", "fields": { "Tag": "off" } } ] } ] },
      { "name": "C", "components": [ { "type": "PeerChecker", "fields": { "Peer": { "$ref": "A/B" } } } ] }
    ] }
    """;

    [Fact]
    public void SceneLoadCreatesThenEnablesInTreeOrderAndStartsBeforeFirstFrame()
    {
        _f.WriteScene("S", TwoLevelScene);
        _f.Runtime.LoadScene("S");
        // Creation and enabling are paired per component, parents before children: a2 is not
        // created until a1 is enabled. Nothing from "off" appears, and no "started" line either,
        // since that waits for the first frame.
        Assert.Equal(new[] { "a1.created", "a1.enabled", "a2.created", "a2.enabled", "b.created", "b.enabled", "checker sees peer b with number 0" }, Journal.Lines);
        Journal.Clear();
        _f.Frames(1, 0.02f);
        // Each phase runs over the whole tree before the next begins, so b has started before a1
        // gets its first fixed step. A frame of 0.02 seconds yields exactly one fixed step here.
        Assert.Equal(new[] { "a1.started", "a2.started", "b.started", "a1.fixed", "a2.fixed", "b.fixed", "a1.frame", "a2.frame", "b.frame", "a1.late", "a2.late", "b.late" }, Journal.Lines);
    }

    [Fact]
    public void InactiveObjectIsCreatedOnFirstActivationAndDisabledOnDeactivation()
    {
        _f.WriteScene("S", TwoLevelScene);
        _f.Runtime.LoadScene("S");
        // The search goes through the parent's transform because that reaches inactive children,
        // while SceneObject.Find skips them.
        var off = _f.Runtime.Roots[0].Transform.Find("Off")!.SceneObject;
        Journal.Clear();
        off.SetActive(true);
        Assert.Equal(new[] { "off.created", "off.enabled" }, Journal.Lines);
        Journal.Clear();
        // Switching the root off reaches all four recorders below it, including "off", which was
        // activated just before. Switching it on again gives "enabled" without a second "created".
        _f.Runtime.Roots[0].SetActive(false);
        Assert.Equal(new[] { "a1.disabled", "a2.disabled", "b.disabled", "off.disabled" }, Journal.Lines);
        Journal.Clear();
        _f.Runtime.Roots[0].SetActive(true);
        Assert.Equal(new[] { "a1.enabled", "a2.enabled", "b.enabled", "off.enabled" }, Journal.Lines);
    }

    [Fact]
    public void AddAtRunTimeGetsBothCallbacksAtOnceAndStartsNextFrame()
    {
        var so = new SceneObject("X");
        // No Tag is set, so the journal lines carry the object's name.
        var r = so.AddComponent<Recorder>();
        Assert.Equal(new[] { "X.created", "X.enabled" }, Journal.Lines);
        r.Enabled = false;
        r.Enabled = true;
        Assert.Equal(new[] { "X.created", "X.enabled", "X.disabled", "X.enabled" }, Journal.Lines);
        Journal.Clear();
        _f.Frames(1);
        // Only the first line and the presence of "X.frame" are checked, not the full list, so the
        // test does not depend on whether a fixed step falls in this frame.
        Assert.Equal("X.started", Journal.Lines[0]);
        Assert.Contains("X.frame", Journal.Lines);
    }

    [Fact]
    public void DestroyIsDeferredToEndOfFrameAndDisablesBeforeDestroying()
    {
        var parent = new SceneObject("P");
        parent.AddComponent<Recorder>();
        var child = new SceneObject("K");
        child.AddComponent<Recorder>();
        child.Transform.SetParent(parent.Transform);
        _f.Frames(1);
        Journal.Clear();
        // Destroy just queues the object: until the next frame ends it is alive and has received
        // no callback. That frame still runs in full for parent and child, then the whole tree is
        // disabled before any of it is destroyed. Destroying the parent takes the child along.
        EngineObject.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        Assert.Empty(Journal.Lines);
        _f.Frames(1);
        // Fixed steps are filtered out because their number depends on the frame length, which
        // this test leaves at the default.
        Assert.Equal(new[] { "P.frame", "K.frame", "P.late", "K.late", "P.disabled", "K.disabled", "P.destroyed", "K.destroyed" },
            Journal.Lines.Where(l => !l.EndsWith(".fixed")));
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.True(EngineObject.IsAbsent(child.GetComponent<Recorder>() is null ? null : child));
        Assert.Null(SceneObject.Find("P"));
    }

    [Fact]
    public void NeverActivatedComponentIsNotToldItWasDestroyed()
    {
        var so = new SceneObject("Hidden");
        // The object is switched off before the component is added, so "created" never runs, and
        // destruction then sends no callback that would have no counterpart. DestroyNow acts at
        // once, without a frame.
        so.SetActive(false);
        so.AddComponent<Recorder>();
        EngineObject.DestroyNow(so);
        Assert.Empty(Journal.Lines);
        Assert.True(so.IsDestroyed);
    }

    [Fact]
    public void PauseAndResumeReachLiveComponentsOncePerChange()
    {
        new SceneObject("Z").AddComponent<Recorder>();
        Journal.Clear();
        _f.Runtime.SetPaused(true);
        // Repeating the current state sends nothing, hence two lines for three calls.
        _f.Runtime.SetPaused(true);
        _f.Runtime.SetPaused(false);
        Assert.Equal(new[] { "Z.pause:True", "Z.pause:False" }, Journal.Lines);
    }

    [Fact]
    public void FindByNameAndPathSeeActiveObjectsOnly()
    {
        _f.WriteScene("S", TwoLevelScene);
        _f.Runtime.LoadScene("S");
        Assert.Equal("B", SceneObject.Find("B")!.Name);
        Assert.Equal("B", SceneObject.Find("/A/B")!.Name);
        Assert.Null(SceneObject.Find("Off"));
        Assert.Null(SceneObject.Find("/A/Off"));
        // A leading slash starts the path at the roots, and B is a child of A, so "/B" finds
        // nothing although the bare name "B" does.
        Assert.Null(SceneObject.Find("/B"));
        // The four are a1, a2, b and off; leaving out inactive objects drops off. C carries a
        // PeerChecker, which is not counted.
        Assert.Equal(4, SceneObject.FindAll<Recorder>(includeInactive: true).Count);
        Assert.Equal(3, SceneObject.FindAll<Recorder>(includeInactive: false).Count);
    }

    [Fact]
    public void SceneLoadKeepsMarkedRootsAndDestroysTheRest()
    {
        _f.WriteScene("S", TwoLevelScene);
        _f.WriteScene("T", """{ "objects": [ { "name": "New" } ] }""");
        var kept = new SceneObject("Kept");
        EngineObject.KeepAcrossSceneLoads(kept);
        _f.Runtime.LoadScene("S");
        // The reference is taken before the second load, since A cannot be looked up by name once
        // it is destroyed.
        var a = SceneObject.Find("A")!;
        _f.Runtime.LoadScene("T");
        Assert.True(a.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Equal(new[] { "Kept", "New" }, _f.Runtime.Roots.Select(r => r.Name));
    }

    [Theory]
    [InlineData("root")]
    [InlineData("child")]
    [InlineData("component on the child")]
    public void KeepingAnObjectOrAComponentKeepsItsRoot(string what)
    {
        _f.WriteScene("T", """{ "objects": [ { "name": "New" } ] }""");
        var root = new SceneObject("Kept");
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform);
        var recorder = child.AddComponent<Recorder>();
        var loose = new SceneObject("Loose");
        // Marking the child or its component must save the whole tree up to the root. Loose is not
        // marked and shows that the load really clears the rest.
        EngineObject.KeepAcrossSceneLoads(what switch { "root" => root, "child" => child, _ => recorder });
        _f.Runtime.LoadScene("T");
        Assert.False(root.IsDestroyed || child.IsDestroyed || recorder.IsDestroyed);
        Assert.True(loose.IsDestroyed);
        Assert.Equal(new[] { "Kept", "New" }, _f.Runtime.Roots.Select(r => r.Name));
    }

    [Fact]
    public void OnlySceneObjectsAndComponentsCanBeKept()
    {
        var asset = new TextAsset("words", []);
        // Assert.Throws wants the exact type, so the null case below has to give
        // ArgumentNullException and not its base class. A TextAsset is an engine object but
        // belongs to no scene, so there is no root to keep.
        Assert.Throws<ArgumentException>(() => EngineObject.KeepAcrossSceneLoads(asset));
        Assert.Throws<ArgumentNullException>(() => EngineObject.KeepAcrossSceneLoads(null!));
    }

    [Fact]
    public void DestructionGoesToTheRunningEngineAndFailsClearlyWithoutOne()
    {
        var old = new SceneObject("Old");
        _f.Runtime.Dispose();
        Assert.True(old.IsDestroyed);
        // An asset can be made with no engine running, but destroying it needs one. The same
        // object is destroyed at the end, under an engine that started after it was made.
        var stray = new TextAsset("stray", []);
        Assert.Equal("The engine is not running", Assert.Throws<InvalidOperationException>(() => EngineObject.Destroy(stray)).Message);
        Assert.Throws<InvalidOperationException>(() => EngineObject.DestroyNow(stray));

        using var next = new EngineFixture();
        var later = new SceneObject("Later");
        var soon = new SceneObject("Soon");
        // The delay counts engine time: after one frame of 0.1 seconds the object still lives, and
        // five more bring the total to 0.6, past the 0.5 asked for.
        EngineObject.Destroy(later, 0.5f);
        EngineObject.Destroy(soon);
        Assert.False(soon.IsDestroyed); // at the end of the frame
        next.Frames(1, 0.1f);
        Assert.True(soon.IsDestroyed);
        Assert.False(later.IsDestroyed);
        next.Frames(5, 0.1f);
        Assert.True(later.IsDestroyed);
        EngineObject.DestroyNow(stray);
        Assert.True(stray.IsDestroyed);
    }

    [Fact]
    public void ShutdownRunsDisableAndDestroyForEverything()
    {
        new SceneObject("Q").AddComponent<Recorder>();
        Journal.Clear();
        _f.Runtime.Shutdown();
        Assert.Equal(new[] { "Q.disabled", "Q.destroyed" }, Journal.Lines);
    }

    [Fact]
    public void InstantiatedTemplateIsADeepCopyWithInternalReferencesRemapped()
    {
        _f.WriteResource("Prefabs/Thing.json", """
        { "object": { "name": "Thing", "components": [ { "type": "Recorder", "fields": { "Tag": "t", "Number": 7, "Peer": { "$ref": "Thing/Part" } } } ],
          "children": [ { "name": "Part", "components": [ { "type": "Recorder", "fields": { "Tag": "p" } } ] } ] } }
        """);
        var template = _f.Runtime.Resources.Load<SceneTemplate>("Prefabs/Thing")!;
        var one = SceneObject.Instantiate(template);
        // The second copy is made from the first copy, not from the template, so cloning of live
        // objects is covered too. In both, Peer must point at the copy's own Part; one left
        // pointing at the source would tie the copies together. Words must be a separate list for
        // the same reason.
        var two = SceneObject.Instantiate(one);
        var r1 = one.GetComponent<Recorder>()!;
        var r2 = two.GetComponent<Recorder>()!;
        Assert.Equal(7, r2.Number);
        Assert.Same(one.Transform.GetChild(0).SceneObject.GetComponent<Recorder>(), r1.Peer);
        Assert.Same(two.Transform.GetChild(0).SceneObject.GetComponent<Recorder>(), r2.Peer);
        Assert.NotSame(r1.Words, r2.Words);
    }
}
