/*
 * Checks single tweens and delayed calls against a running engine: timing, time scale, loops,
 * easing, killing, failures and clearing. A test sets up tweens on local variables through getter
 * and setter lambdas, steps the runtime in frames of 1/60 s and compares the values and callback
 * counts. Stepping by hand makes the results repeatable, so 30 frames stand for half a second. The
 * clock's scale, the failure handler and the tween list are static, so tests that change them rely
 * on clean-up afterwards.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    private const float Frame = 1 / 60f;
    private readonly string _package = Directory.CreateTempSubdirectory("tw-pkg").FullName;
    private readonly string _persistent = Directory.CreateTempSubdirectory("tw-data").FullName;
    private readonly EngineRuntime _runtime;

    public TweenTests()
    {
        _runtime = EngineRuntime.Create(new EngineOptions { PackageDirectory = _package, PersistentDirectory = _persistent, VirtualRealTime = true });
    }

    /// <summary>
    /// The time scale is static and some tests change it; without the reset the next test would run
    /// at the wrong speed. The directories go last, after the runtime that was given them has shut
    /// down.
    /// </summary>
    public void Dispose()
    {
        _runtime.Dispose();
        Clock.TimeScale = 1;
        Directory.Delete(_package, true);
        Directory.Delete(_persistent, true);
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _runtime.RunFrame(Frame);
    }

    /// <summary>Runs frames until the condition holds; returns the 1-based frame, or -1 after the limit.</summary>
    private int FrameWhen(Func<bool> condition, int limit = 600)
    {
        // Steps before it tests, so a condition that already holds is still reported as frame 1.
        for (var i = 1; i <= limit; i++)
        {
            _runtime.RunFrame(Frame);
            if (condition()) return i;
        }
        return -1;
    }

    /// <summary>
    /// The expected frame is delay / scale * 60: 0.5 s at scale 0.5 takes 60 frames, at scale 2 it
    /// takes 15. Ignoring the scale gives 30 whatever the scale is, and scale 0 without that never
    /// fires (-1). A delay of 0.015 s is shorter than one frame and fires on the first, as does a
    /// delay of zero.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, false, 30)]
    [InlineData(0.5f, 0.5f, false, 60)]
    [InlineData(0.5f, 2f, false, 15)]
    [InlineData(0.5f, 0.5f, true, 30)]
    [InlineData(0.5f, 0f, true, 30)]
    [InlineData(0.5f, 0f, false, -1)]
    [InlineData(0.015f, 1f, false, 1)]
    [InlineData(0f, 1f, false, 1)]
    [InlineData(0f, 0f, true, 1)]
    public void A_delayed_call_fires_after_its_delay_in_scaled_or_unscaled_time(float delay, float scale, bool ignoreScale, int expectedFrame)
    {
        Clock.TimeScale = scale;
        var calls = 0;
        Tweens.DelayedCall(delay, () => calls++, ignoreScale);
        Assert.Equal(0, calls); // never inside the scheduling call
        // The limit of 200 lies well above the longest expected wait of 60 frames and keeps the
        // row that never fires short.
        Assert.Equal(expectedFrame, FrameWhen(() => calls > 0, limit: 200));
        // The extra frames show that the call fires once and does not repeat.
        Frames(5);
        Assert.Equal(expectedFrame < 0 ? 0 : 1, calls);
    }

    [Fact]
    public void A_zero_delay_scheduled_while_the_tweens_advance_waits_for_the_next_advance()
    {
        var log = new List<string>();
        // The inner call is scheduled while frame 1 is advancing. If it ran in that same advance,
        // a callback that keeps scheduling itself with zero delay would never let the frame end.
        Tweens.DelayedCall(0, () =>
        {
            log.Add("first@" + Clock.FrameCount);
            Tweens.DelayedCall(0, () => log.Add("second@" + Clock.FrameCount), ignoreTimeScale: true);
        });
        Frames(3);
        Assert.Equal(["first@1", "second@2"], log);
    }

    [Fact]
    public void A_float_tween_runs_its_course_and_completes_once()
    {
        var value = 0f;
        var completed = 0;
        var tween = Tweens.To(() => value, v => value = v, 10f, 1f).WhenDone(() => completed++);
        Frames(30);
        // Halfway is compared to three decimals because frame times add up with rounding, while
        // the end value below must be hit exactly.
        Assert.Equal(5f, value, 3);
        Assert.True(tween.IsActive);
        Frames(30);
        Assert.Equal(10f, value);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
        // Frames after the end must not complete the tween again, and it must have left the active
        // list.
        Frames(10);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// A tween of 1 s needs 60 / scale frames: 30 at scale 2 and 120 at scale 0.5. With the scale
    /// ignored it stays at 60.
    /// </summary>
    [Theory]
    [InlineData(2f, false, 30)]
    [InlineData(0.5f, false, 120)]
    [InlineData(0.5f, true, 60)]
    public void Time_scale_speeds_up_or_slows_down_tweens_unless_ignored(float scale, bool ignore, int framesToEnd)
    {
        Clock.TimeScale = scale;
        var value = 0f;
        Tweens.To(() => value, v => value = v, 1f, 1f).WithTimeScaleIgnored(ignore);
        Assert.Equal(framesToEnd, FrameWhen(() => value >= 1f));
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_is_over()
    {
        var value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 10f, 1f).WithDelay(0.5f);
        Frames(15);
        // Written at frame 15 of a 30-frame delay. Because the getter is read only at frame 30,
        // the tween runs from 4 to 10 and is at 4 + 6 * 0.5 = 7 half a second later.
        value = 4f; // changed by someone else during the delay
        Frames(15);
        Assert.True(tween.HasStarted);
        Assert.Equal(4f, tween.StartValue);
        Frames(30);
        Assert.Equal(7f, value, 3);
    }

    [Fact]
    public void A_relative_tween_adds_its_change_to_the_start()
    {
        var value = 3f;
        // The 2 is a change and not an end value, so the tween stops at 3 + 2 = 5.
        Tweens.To(() => value, v => value = v, 2f, 0.5f).AsRelative();
        Frames(30);
        Assert.Equal(5f, value);
    }

    /// <summary>
    /// At 2.5 s the restarting tween is halfway through its third loop, at 5. At 1.25 s the
    /// back-and-forth one has gone a quarter of the way back, at 10 - 2.5 = 7.5. An even number of
    /// back-and-forth loops ends at the start value, an odd number at the end value.
    /// </summary>
    [Theory]
    [InlineData(LoopMode.Restart, 3, 2.5, 5f, 10f)]
    [InlineData(LoopMode.BackAndForth, 2, 1.5, 5f, 0f)]
    [InlineData(LoopMode.BackAndForth, 3, 1.25, 7.5f, 10f)]
    public void Loops_restart_or_go_back_and_forth(LoopMode type, int loops, double at, float valueAt, float final)
    {
        var value = 0f;
        var completed = 0;
        Tweens.To(() => value, v => value = v, 10f, 1f).WithLoops(loops, type).WhenDone(() => completed++);
        Frames((int)Math.Round(at * 60));
        Assert.Equal(valueAt, value, 3);
        Assert.Equal(0, completed);
        // Steps a full run's worth of frames on top of those already done, so the tween is past
        // its end and the completion count shows that loops do not complete it one by one.
        Frames(loops * 60);
        Assert.Equal(final, value);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void One_long_frame_passes_every_loop_boundary_and_lands_in_the_right_loop()
    {
        var value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 10f, 1f).WithLoops(-1, LoopMode.BackAndForth);
        // 3.25 s in a single step covers three whole loops: forward, back, forward. The fourth
        // runs backward and is a quarter done, so the value is 10 - 2.5 = 7.5.
        _runtime.RunFrame(3.25f);
        Assert.Equal(3, tween.LoopsDone);
        Assert.Equal(7.5f, value, 3);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void Vectors_and_colours_tween_channel_by_channel_with_the_ease()
    {
        var v2 = Vector2.Zero;
        var v3 = new Vector3(1, 1, 1);
        var c = Color.Black;
        Tweens.To(() => v2, v => v2 = v, new Vector2(4, -8), 1f).WithEase(Ease.InQuad);
        Tweens.To(() => v3, v => v3 = v, new Vector3(3, 5, -1), 1f);
        Tweens.To(() => c, v => c = v, new Color(1, 0.5f, 0, 0), 1f).WithEase(Ease.OutQuad);
        // At half time InQuad gives 0.5 * 0.5 = 0.25, so (4, -8) becomes (1, -2). OutQuad gives
        // 0.75, so red is 0.75, green 0.375, and alpha has fallen from 1 to 0.25. The Vector3 has
        // no ease set and sits midway.
        Frames(30);
        Assert.Equal(1f, v2.X, 3);
        Assert.Equal(-2f, v2.Y, 3);
        Assert.Equal(2f, v3.X, 3);
        Assert.Equal(3f, v3.Y, 3);
        Assert.Equal(0f, v3.Z, 3);
        Assert.Equal(0.75f, c.R, 3);
        Assert.Equal(0.375f, c.G, 3);
        Assert.Equal(0.25f, c.A, 3);
    }

    [Fact]
    public void Kill_stops_where_it_is_or_jumps_to_the_end_with_completion()
    {
        float a = 0, b = 0;
        int aDone = 0, bDone = 0, aKilled = 0;
        var ta = Tweens.To(() => a, v => a = v, 10f, 1f).WhenDone(() => aDone++).WhenKilled(() => aKilled++);
        var tb = Tweens.To(() => b, v => b = v, 10f, 1f).WhenDone(() => bDone++);
        Frames(30);
        // A plain kill leaves the value at 5 and runs only the killed callback. With completion
        // the value jumps to 10 and the done callback runs inside the call, before any further
        // frame.
        ta.Kill();
        tb.Kill(complete: true);
        Assert.Equal(5f, a, 3);
        Assert.Equal(10f, b);
        Assert.Equal((0, 1, 1), (aDone, bDone, aKilled));
        // Running past the planned end shows that neither tween moves or reports again.
        Frames(60);
        Assert.Equal(5f, a, 3);
        Assert.Equal((0, 1), (aDone, bDone));
    }

    [Fact]
    public void Kill_by_target_or_id_touches_only_matching_tweens()
    {
        var target = new object();
        float x = 0, y = 0, z = 0;
        Tweens.To(() => x, v => x = v, 1f, 1f).WithTarget(target);
        Tweens.To(() => y, v => y = v, 1f, 1f).WithId("fade");
        Tweens.To(() => z, v => z = v, 1f, 1f).WithId("other");
        Frames(6);
        Assert.True(Tweens.HasTweens(target));
        // Kill returns how many tweens matched, and the same method takes a target or an id; an
        // unknown id gives 0 and does not throw.
        Assert.Equal(1, Tweens.Kill(target));
        Assert.Equal(1, Tweens.Kill("fade", complete: true));
        Assert.Equal(0, Tweens.Kill("missing"));
        Assert.False(Tweens.HasTweens(target));
        Assert.Equal(1f, y);
        Frames(6);
        // x stays where it was after 6 frames (0.1), while the untouched z has had 12 frames (0.2)
        // and is the one tween still active.
        Assert.Equal(0.1f, x, 3);
        Assert.Equal(0.2f, z, 3);
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_of_a_destroyed_scene_object_ends_quietly()
    {
        var so = new SceneObject("Fader");
        var value = 0f;
        var completed = 0;
        Tweens.To(() => value, v => value = v, 1f, 1f).WithTarget(so).WhenDone(() => completed++);
        Frames(6);
        // The destroyed object is the tween's target, so the tween ends with it: the value stays
        // at 0.1 after 6 frames and the done callback does not run.
        EngineObject.DestroyNow(so);
        Frames(60);
        Assert.Equal(0.1f, value, 3);
        Assert.Equal(0, completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    // The failure handler (the script host's) decides: an error it takes is its own to report, one it
    // declines is logged, and a handler that fails is logged as well as the error.
    [Theory]
    [InlineData("none", new[] { "setter broke" })]
    [InlineData("takes", new string[0])]
    [InlineData("declines", new[] { "setter broke" })]
    [InlineData("fails", new[] { "handler broke", "setter broke" })]
    public void A_failing_setter_ends_only_its_own_tween_and_is_logged_unless_the_failure_handler_takes_it(string handler, string[] logged)
    {
        var lines = new List<string>();
        // Collects only exception lines, so other engine log output cannot disturb the counts
        // below.
        LogReceiver receiver = (m, _, k) => { if (k == LogKind.Exception) lines.Add(m); };
        EngineLog.AddReceiver(receiver);
        var told = new List<(Tween, Exception)>();
        // "takes" and "declines" share one handler that records the failure. Its return value
        // makes the difference: true means the handler has dealt with the error, false leaves it
        // to the log.
        TweenFailures.Handler = handler switch
        {
            "none" => null,
            "fails" => (t, e) => throw new InvalidOperationException("handler broke"),
            _ => (t, e) =>
            {
                told.Add((t, e));
                return handler == "takes";
            },
        };
        try
        {
            var good = 0f;
            var calls = 0;
            var bad = Tweens.To(() => 0f, _ =>
            {
                calls++;
                throw new InvalidOperationException("setter broke");
            }, 1f, 1f);
            Tweens.To(() => good, v => good = v, 1f, 1f);
            // The broken setter throws on its first call and is not called again in the 60 frames,
            // while the tween beside it reaches its end.
            Frames(60);
            Assert.Equal(1, calls);
            Assert.False(bad.IsActive);
            Assert.Equal(1f, good);
            Assert.Equal(logged.Length, lines.Count);
            // The order matters when the handler itself fails: its own error is logged first, then
            // the setter's error that it was asked about.
            for (var i = 0; i < logged.Length; i++) Assert.Contains(logged[i], lines[i]);
            if (handler is "takes" or "declines")
            {
                var (tween, error) = Assert.Single(told);
                Assert.Same(bad, tween);
                Assert.Equal("setter broke", error.Message);
            }
        }
        finally
        {
            // The handler and the log receivers are shared by the whole process, so they are
            // removed even when an assertion fails; otherwise later tests would report into this
            // one's lists.
            TweenFailures.Handler = null;
            EngineLog.RemoveReceiver(receiver);
        }
    }

    [Fact]
    public void ClearAll_drops_every_tween_without_callbacks_and_can_free_the_pools()
    {
        var calls = 0;
        var value = 0f;
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => value, v => value = v, 1f, 1f))
            .AppendCall(() => calls++);
        // Due after 6 frames, so it is still waiting when everything is cleared after the first
        // frame.
        Tweens.DelayedCall(0.1f, () => calls++);
        Frames(1);
        seq.Kill();
        Assert.True(Tweens.PooledCount >= 2); // the killed sequence's records are kept for reuse
        Tweens.Sequence().AppendCall(() => calls++).AppendPause(1);
        Tweens.ClearAll(destroyPools: true);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(0, Tweens.PooledCount);
        // Two seconds pass the due times of both the delayed call and the second sequence, so a
        // count of 0 proves that they were dropped and not merely postponed.
        Frames(120);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void ClearAll_from_inside_a_tween_callback_stops_the_rest_of_the_advance()
    {
        var later = 0;
        // Clears the tween list while it is being advanced. The next call is due in the same
        // frame, so it would run if the advance went on over the old entries.
        Tweens.DelayedCall(0, () => Tweens.ClearAll(destroyPools: true));
        Tweens.DelayedCall(0, () => later++);
        Frames(3);
        Assert.Equal(0, later);
        // Scheduling must work again after the clear, even though the pools were freed from inside
        // a callback.
        Tweens.DelayedCall(0, () => later++);
        Frames(1);
        Assert.Equal(1, later);
    }
}
