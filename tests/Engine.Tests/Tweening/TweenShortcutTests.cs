/*
 * Exercises tweens started directly on transforms and images, from C# and from Lua. Two tests let
 * the tweens run for a few frames, then compare the thread's allocation counter before and after
 * 120 more, which must not move. The others check that killing by component leaves other
 * components' tweens alone and that a path goes through its way points. The engine fixture steps
 * the frames, at 60 per second.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

/// <summary>Tweens started from components: targets, plain settings calls, and no allocation while they run.</summary>
public sealed class TweenShortcutTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void RunningShortcutTweensAllocateNothingPerFrame()
    {
        var so = SceneObject.CreateUI("Moving");
        var image = so.AddComponent<Image>();
        var ticks = 0;
        // The 10 s duration outlasts the 125 frames stepped here, so starting and finishing stay
        // out of the measurement.
        so.Transform.TweenPosition(new Vector3(100, 0, 0), 10f).WithEase(Ease.InOutSine).WhenStepped(() => ticks++);
        so.RectTransform!.TweenSize(new Vector2(300, 300), 10f);
        image.TweenColor(Color.Red, 10f);
        so.Transform.TweenPath([new Vector3(0, 50, 0), new Vector3(50, 50, 0)], 10f, PathType.CatmullRom);
        // These frames take the one-time costs, such as first-use compilation, before the counter
        // is read.
        _engine.Frames(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _engine.Frames(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // 5 + 120 frames with one step callback each, which proves the tween was really running
        // while nothing was allocated.
        Assert.Equal(125, ticks);
    }

    [Fact]
    public void ATweenStartedFromLuaWithALuaCallbackAllocatesNothingPerFrame()
    {
        using var lua = Engine.Tests.Lua.LuaTestSupport.NewState();
        // Registering the extension classes lets the script call the tween methods with the colon
        // syntax on a transform and on the tween it returns.
        lua.AddExtensionClass(typeof(TweenShortcuts));
        lua.AddExtensionClass(typeof(TweenOptions));
        lua.Run("""
            ticks = 0
            local t = CLR.Engine.SceneObject("Scripted").Transform
            t:TweenPosition(CLR.System.Numerics.Vector3(100, 0, 0), 10):WhenStepped(function() ticks = ticks + 1 end)
            """, "tween");
        _engine.Frames(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _engine.Frames(120);
        // The difference is taken before the Lua global is read, so the cost of that read is not
        // counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(125, lua.GetGlobal<long>("ticks"));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void KillingByComponentStopsOnlyItsTweens()
    {
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        var ta = a.TweenScale(2f, 1f);
        var tb = b.TweenRotation(90, 1f);
        _engine.Frames(1);
        // The return value is the number of tweens ended: one for a, while b's rotation goes on.
        Assert.Equal(1, Tweens.Kill(a));
        Assert.False(ta.IsActive);
        Assert.True(tb.IsActive);
        // A delayed call has no value to change, so a relative end is refused.
        Assert.Throws<InvalidOperationException>(() => Tweens.DelayedCall(1, () => { }).AsRelative());
    }

    /// <summary>
    /// From the origin the path has two legs of 10 units, so half the time ends at the first way
    /// point (10, 0) and the full time at (10, 10). The curved path must meet the same points.
    /// </summary>
    [Theory]
    [InlineData(PathType.Linear, 0.5f, 10, 0)]
    [InlineData(PathType.Linear, 1f, 10, 10)]
    [InlineData(PathType.CatmullRom, 1f, 10, 10)]
    [InlineData(PathType.CatmullRom, 0.5f, 10, 0)]
    public void APathPassesItsWayPoints(PathType type, float atShare, float x, float y)
    {
        var t = new SceneObject("Walker").Transform;
        t.TweenPath([new Vector3(10, 0, 0), new Vector3(10, 10, 0)], 1f, type);
        _engine.Frames((int)MathF.Round(60 * atShare));
        Assert.Equal(x, t.LocalPosition.X, 1);
        Assert.Equal(y, t.LocalPosition.Y, 1);
    }
}
