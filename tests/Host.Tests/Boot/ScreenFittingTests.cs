/*
 * Checks the scale that InitView.MultiResolutionWindow gives a window's transform on four headless
 * screen sizes, with a fresh runtime and temporary directory for each.
 */
using Engine;
using Engine.UI;

namespace Host.Tests.Boot;

public class ScreenFittingTests
{
    /// <summary>
    /// The expected scale is the screen's ratio over 9/16, capped at 1: 900 / 1950 = 0.46154, and
    /// 0.46154 / 0.5625 = 0.82051.
    /// </summary>
    [Theory]
    [InlineData(900, 1950, 0.8205128f)] // 9 : 19.5
    [InlineData(1080, 1920, 1f)]
    [InlineData(1536, 2048, 1f)]
    [InlineData(540, 960, 1f)]
    public void Windows_shrink_only_on_screens_narrower_than_nine_to_sixteen(int width, int height, float scale)
    {
        var temp = Directory.CreateTempSubdirectory("fit-").FullName;
        using var runtime = EngineRuntime.Create(new EngineOptions { PackageDirectory = temp, PersistentDirectory = Path.Combine(temp, "p"), VirtualRealTime = true });
        UISystem.InstallHeadless(runtime, width, height);
        var window = new SceneObject("Window");
        InitView.MultiResolutionWindow(window.Transform);
        Assert.Equal(scale, window.Transform.LocalScale.X, 5);
        Assert.Equal(scale, window.Transform.LocalScale.Y, 5);
        Assert.Equal(1f, window.Transform.LocalScale.Z);
        runtime.Dispose();
        Directory.Delete(temp, true);
    }
}
