/*
 * Covers when routines resume, how awaits return to the main thread, and how fixed steps follow
 * game time. Most tests start the Waits iterator on a small host component, step the engine by
 * frames, and read the log of frame numbers it leaves. Since frame lengths are given by the test,
 * the frame on which a wait ends can be calculated. Both the clock and the journal used in the
 * last test are static.
 */
using System.Collections;

namespace Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    private readonly EngineFixture _f = new();
    private readonly List<string> _log = new();

    public void Dispose() => _f.Dispose();

    private sealed class Host : Component;

    /// <summary>
    /// Logs the frame before and after a single wait. The begin entry appears during StartRoutine,
    /// which runs the iterator up to its first yield.
    /// </summary>
    private IEnumerator Waits(object? wait, string name)
    {
        _log.Add(name + ":begin@" + Clock.FrameCount);
        yield return wait;
        _log.Add(name + ":end@" + Clock.FrameCount);
    }

    [Fact]
    public void FirstStepRunsAtOnceAndWaitsResumeOnTheRightFrame()
    {
        var host = new SceneObject("H").AddComponent<Host>();
        _f.Frames(1); // frame 1
        // Null and a zero wait both resume on the next frame, not in the current one. 0.015 s is
        // shorter than a frame of 1/60 s, so it ends there too.
        host.StartRoutine(Waits(null, "null"));
        host.StartRoutine(Waits(new WaitSeconds(0), "zero"));
        host.StartRoutine(Waits(new WaitSeconds(0.015f), "short"));
        host.StartRoutine(Waits(new WaitSeconds(0.05f), "long"));
        Assert.Equal(new[] { "null:begin@1", "zero:begin@1", "short:begin@1", "long:begin@1" }, _log);
        _f.Frames(4);
        // 0.05 s after frame 1 (t = 1/60) is reached at frame 4 (t = 4/60 = 0.0667).
        Assert.Equal(new[] { "null:end@2", "zero:end@2", "short:end@2", "long:end@4" }, _log.Where(l => l.Contains("end")));
    }

    [Fact]
    public void ScaledWaitsFollowTimeScaleAndRealWaitsDoNot()
    {
        var host = new SceneObject("H").AddComponent<Host>();
        Clock.TimeScale = 0.5f;
        host.StartRoutine(Waits(new WaitSeconds(0.1f), "scaled"));
        host.StartRoutine(Waits(new WaitRealSeconds(0.1f), "real"));
        // Each frame adds 0.02 s of real time but only 0.01 s of scaled time. The 0.1 s waits
        // therefore end at frames 5 and 10, and nine frames stop just short of the second.
        _f.Frames(9, 0.02f);
        Assert.Contains("real:end@5", _log);
        Assert.DoesNotContain(_log, l => l.StartsWith("scaled:end"));
        _f.Frames(1, 0.02f);
        Assert.Contains("scaled:end@10", _log);
    }

    [Fact]
    public void RoutineWaitsForAnotherAndStopsWithItsOwner()
    {
        var host = new SceneObject("H").AddComponent<Host>();
        // 0.03 s is reached at frame 2, which is 0.0333 s.
        var inner = host.StartRoutine(Waits(new WaitSeconds(0.03f), "inner"));
        host.StartRoutine(Waits(inner, "outer"));
        _f.Frames(3);
        Assert.Contains("inner:end@2", _log);
        Assert.Contains("outer:end@2", _log); // resumes in the same pass in which the awaited routine ends

        var doomed = new SceneObject("D").AddComponent<Host>();
        doomed.StartRoutine(Waits(new WaitSeconds(0.05f), "doomed"));
        EngineObject.Destroy(doomed.SceneObject);
        _f.Frames(3);
        Assert.DoesNotContain(_log, l => l.StartsWith("doomed:end"));
        // The count shows that the routine was removed along with its owner, and is not just still
        // waiting.
        Assert.Equal(0, _f.Runtime.RunningRoutineCount);
    }

    [Fact]
    public void AwaitResumesOnTheMainThreadDuringAFrame()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        async Task Work()
        {
            await Task.Run(() => Thread.Sleep(10)).ConfigureAwait(true);
            resumedOn = Environment.CurrentManagedThreadId;
        }
        var previous = SynchronizationContext.Current;
        // Must be in place before Work is called, because the await captures the context that is
        // current at that moment.
        SynchronizationContext.SetSynchronizationContext(_f.Runtime.MainThread);
        Task task;
        try
        {
            task = Work();
            // The continuation runs inside a frame, so frames have to be pumped while the worker
            // sleeps. The limit of 500 turns a lost continuation into a failed assertion instead
            // of a hang.
            for (var i = 0; i < 500 && resumedOn is null; i++)
            {
                _f.Frames(1);
                Thread.Sleep(2);
            }
        }
        finally
        {
            // The thread belongs to the test runner, so its own context is put back even when a
            // frame throws.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        Assert.Equal(mainThread, resumedOn);
        Assert.True(task.IsCompleted);
    }

    [Fact]
    public void FixedStepsFollowScaledTime()
    {
        var so = new SceneObject("F");
        so.AddComponent<Engine.Tests.Scene.Recorder>();
        // Cleared after the component is added, so that lines journalled before the frames run do
        // not count.
        Engine.Tests.Scene.Journal.Clear();
        _f.Frames(10, 0.01f); // 0.1 s of game time: five fixed steps of 0.02 s
        Assert.Equal(5, Engine.Tests.Scene.Journal.Lines.Count(l => l == "F.fixed"));
        Assert.Equal(0.1f, Clock.FixedTime, 4);
    }
}
