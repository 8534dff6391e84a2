/*
 * Runs tween sequences through a real engine runtime and checks when members and callbacks happen.
 * Time moves only when a test steps frames of 1/60 s, so 60 frames make one second and expected
 * moments can be written as exact frame numbers. The tests build a sequence, step part of the way,
 * compare the tweened variables and the logged calls, then step on to the end. They cover
 * placement, looping, early completion, nesting and the refusal of unsuitable members.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class SequenceTests : IDisposable
{
    private const float Frame = 1 / 60f;
    private readonly string _package = Directory.CreateTempSubdirectory("seq-pkg").FullName;
    private readonly string _persistent = Directory.CreateTempSubdirectory("seq-data").FullName;
    private readonly EngineRuntime _runtime;

    public SequenceTests()
    {
        _runtime = EngineRuntime.Create(new EngineOptions { PackageDirectory = _package, PersistentDirectory = _persistent, VirtualRealTime = true });
    }

    /// <summary>
    /// The runtime goes first, so it has shut down before the directories it was given are deleted.
    /// </summary>
    public void Dispose()
    {
        _runtime.Dispose();
        Directory.Delete(_package, true);
        Directory.Delete(_persistent, true);
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _runtime.RunFrame(Frame);
    }

    [Fact]
    public void Members_and_callbacks_run_at_their_places_on_the_timeline()
    {
        float a = 0, b = 0, c = 0;
        var log = new List<string>();
        void Note(string what) => log.Add(what + "@" + Clock.FrameCount);
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 1f).WhenDone(() => Note("a")))     // 0 .. 1
            .Join(Tweens.To(() => b, v => b = v, 1f, 0.5f).WhenDone(() => Note("b")))     // 0 .. 0.5
            .AppendPause(0.5f)                                                        // 1 .. 1.5
            .AppendCall(() => Note("cb"))                                            // 1.5
            .Insert(0.25f, Tweens.To(() => c, v => c = v, 1f, 0.5f).WithDelay(0.25f))     // 0.5 .. 1
            .WhenDone(() => Note("seq"));
        // The first tween and the joined one share 0 to 1, the pause adds 0.5 and the callback
        // adds nothing. The inserted tween ends at 0.25 + 0.25 + 0.5 = 1, so it does not lengthen
        // the sequence.
        Assert.Equal(1.5f, seq.Duration);
        Assert.Equal(1, Tweens.ActiveCount); // members run inside the sequence

        // 15 frames are 0.25 s: a is a quarter through its second, b halfway through its half
        // second, and c is still waiting.
        Frames(15);
        Assert.Equal((0.25f, 0.5f, 0f), (a, b, c), Approx);
        // Now at 0.75 s: b has ended, and c, moving since 0.5, is halfway.
        Frames(30);
        Assert.Equal((0.75f, 1f, 0.5f), (a, b, c), Approx);
        Frames(45);
        // The callback and the end of the sequence both fall on frame 90; the callback placed on
        // the timeline has to run before the sequence's own completion.
        Assert.Equal(["b@30", "a@60", "cb@90", "seq@90"], log);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// Equality within a tolerance has no matching hash, so the hash is constant and the comparison
    /// decides alone.
    /// </summary>
    private static readonly IEqualityComparer<(float, float, float)> Approx = EqualityComparer<(float, float, float)>.Create(
        (x, y) => MathF.Abs(x.Item1 - y.Item1) < 1e-3f && MathF.Abs(x.Item2 - y.Item2) < 1e-3f && MathF.Abs(x.Item3 - y.Item3) < 1e-3f,
        _ => 0);

    [Fact]
    public void A_restarting_sequence_rewinds_its_members_and_runs_callbacks_each_loop()
    {
        float a = 0, b = 0;
        var calls = 0;
        Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 0.5f))
            .Append(Tweens.To(() => b, v => b = v, 1f, 0.5f))
            .AppendCall(() => calls++)
            .WithLoops(3);
        // One loop lasts 1 s, so frame 60 ends the first loop and its callback has run once.
        Frames(60);
        Assert.Equal(1, calls);
        Frames(15); // a quarter into the second loop: b is back at its start
        Assert.Equal(0.5f, a, 3);
        Assert.Equal(0f, b, 3);
        // 60 + 15 + 105 = 180 frames, exactly three loops, after which both values rest at their
        // ends.
        Frames(105);
        Assert.Equal(3, calls);
        Assert.Equal((1f, 1f), (a, b));
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_without_running_callbacks()
    {
        var a = 0f;
        var calls = 0;
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 1f))
            .AppendCall(() => calls++)
            .WithLoops(2, LoopMode.BackAndForth);
        // 1.5 s is halfway through the backward loop. The callback ran at the end of the forward
        // loop, and the count must still be 1 after playing back past it.
        Frames(90);
        Assert.Equal(0.5f, a, 3);
        Frames(30);
        Assert.Equal(0f, a, 3);
        Assert.Equal(1, calls);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Killing_a_sequence_with_completion_runs_what_is_left_in_order()
    {
        var log = new List<string>();
        var a = 0f;
        var seq = Tweens.Sequence()
            .AppendCall(() => log.Add("start"))
            .Append(Tweens.To(() => a, v => a = v, 1f, 1f).WhenDone(() => log.Add("a")))
            .AppendCall(() => log.Add("end"));
        Frames(10);
        // The kill happens after 10 of 60 frames, when "start" has already run. Completion must
        // add the member's own callback and the later one without repeating the first.
        seq.Kill(complete: true);
        Assert.Equal(["start", "a", "end"], log);
        Assert.Equal(1f, a);
    }

    [Fact]
    public void Nested_sequences_and_delayed_calls_keep_their_timing()
    {
        var log = new List<int>();
        // The inner sequence starts at 0.5, so its callback falls at 0.75 s, frame 45. The delayed
        // call follows its end and waits another 0.25 s, giving frame 60.
        var inner = Tweens.Sequence().AppendPause(0.25f).AppendCall(() => log.Add(Clock.FrameCount));
        Tweens.Sequence()
            .AppendPause(0.5f)
            .Append(inner)
            .Append(Tweens.DelayedCall(0.25f, () => log.Add(Clock.FrameCount)));
        Frames(120);
        Assert.Equal([45, 60], log);
    }

    [Fact]
    public void Bad_members_are_refused()
    {
        var x = 0f;
        var seq = Tweens.Sequence();
        // A loop count of -1 repeats without end, so this tween has no finite length to place on a
        // timeline.
        var endless = Tweens.To(() => x, v => x = v, 1f, 1f).WithLoops(-1);
        Assert.Throws<ArgumentException>(() => seq.Append(endless));
        Assert.Throws<ArgumentException>(() => seq.Append(seq));
        var member = Tweens.To(() => x, v => x = v, 1f, 1f);
        seq.Append(member);
        // Once appended, a tween belongs to its sequence: a second sequence refuses it, and it can
        // no longer be killed or delayed on its own.
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(member));
        Assert.Throws<InvalidOperationException>(() => member.Kill());
        Assert.Throws<InvalidOperationException>(() => member.WithDelay(1));
        // One frame starts the sequence, and from then on its timeline is closed to additions.
        Frames(1);
        Assert.Throws<InvalidOperationException>(() => seq.AppendPause(1));
    }
}
