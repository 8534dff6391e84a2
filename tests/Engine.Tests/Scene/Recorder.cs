/*
 * Gives tests components whose lifecycle callbacks append text to one static list, so a test can
 * check which callbacks ran and in what order. The list outlives a single test, so a test that
 * relies on its contents clears it first. The public fields of the recording component cover many
 * kinds of value, for scene files to fill.
 */
namespace Engine.Tests.Scene;

/// <summary>Components that write every callback they get into a shared journal.</summary>
public static class Journal
{
    public static readonly List<string> Lines = new();
    public static void Clear() => Lines.Clear();
}

public class Recorder : Component
{
    public string Tag = "";
    public int Number;
    public float Speed;
    public bool Flag;
    public System.Numerics.Vector3 Offset;
    public Color Tint = Color.White;
    public List<string> Words = new();
    public SceneObject? Target;
    public Recorder? Peer;
    public TextAsset? Script;

    /// <summary>
    /// Worked out at each callback, so a Tag filled before creation already prefixes the first
    /// line. With an empty Tag, an object named "A" writes "A.created".
    /// </summary>
    private string Me => Tag.Length > 0 ? Tag : SceneObject.Name;

    protected internal override void OnCreated() => Journal.Lines.Add(Me + ".created");
    protected internal override void OnEnabled() => Journal.Lines.Add(Me + ".enabled");
    protected internal override void OnStarted() => Journal.Lines.Add(Me + ".started");
    protected internal override void OnFrame() => Journal.Lines.Add(Me + ".frame");
    protected internal override void OnFixedStep() => Journal.Lines.Add(Me + ".fixed");
    protected internal override void OnLateFrame() => Journal.Lines.Add(Me + ".late");
    protected internal override void OnDisabled() => Journal.Lines.Add(Me + ".disabled");
    protected internal override void OnDestroyed() => Journal.Lines.Add(Me + ".destroyed");
    protected internal override void OnPauseChanged(bool paused) => Journal.Lines.Add(Me + ".pause:" + paused);
}

/// <summary>Looks at its peer during creation: the whole tree must already be built.</summary>
public class PeerChecker : Component
{
    public Recorder? Peer;
    /// <summary>
    /// A missing peer is written as -1, which can't be mistaken for a peer whose Number kept its
    /// default of 0.
    /// </summary>
    protected internal override void OnCreated() =>
        Journal.Lines.Add("checker sees peer " + (Peer is null ? "null" : Peer.Tag) + " with number " + (Peer?.Number ?? -1));
}
