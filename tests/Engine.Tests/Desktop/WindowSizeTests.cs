using Engine.Desktop;

namespace Engine.Tests.Desktop;

public sealed class WindowSizeTests
{
    [Theory]
    // A tall screen takes the preferred portrait size as it is.
    [InlineData(1920, 1200, 540, 960)]
    // The test display (1280 × 1024): the height is limited by the work area, the shape kept.
    [InlineData(1280, 1024, 518, 921)]
    // A small laptop screen in landscape.
    [InlineData(1366, 768, 389, 691)]
    // A narrow portrait screen: the width limits.
    [InlineData(480, 2000, 432, 768)]
    public void The_window_keeps_9_16_and_stays_inside_the_work_area(int screenW, int screenH, int w, int h)
    {
        var (width, height) = DesktopHost.FitToScreen(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight, screenW, screenH);
        Assert.Equal((w, h), (width, height));
        Assert.True(width <= screenW * DesktopHost.WorkArea + 1 && height <= screenH * DesktopHost.WorkArea + 1);
    }
}
