using Engine.Desktop;

namespace Game.Tests.Window;

/// <summary>
/// A display can refuse connections for a moment: while its server starts, and while it resets after its
/// last client left (Xvfb and xvfb-run reset unless told otherwise). The window library, when it cannot
/// connect, crashes the process instead of failing, so the display check waits such a moment out, and the
/// window opens while the check's own connection keeps the server from resetting under it.
/// </summary>
[Collection("Window")]
public sealed class DisplayResetTests
{
    [WindowFact]
    public void A_display_still_starting_is_waited_for_and_the_window_opens_on_it()
    {
        using var display = new VirtualDisplay(waitUntilReachable: false);
        Assert.Null(WindowLibraryGuard.MissingDisplay());

        var temp = Directory.CreateTempSubdirectory("starting-display-").FullName;
        try
        {
            using var runtime = WindowTestEngine.Create(temp);
            DesktopHost.Open(runtime, "Starting display", 320, 240);
            Assert.Equal(0, DesktopHost.Run(runtime, "Starting display", frames: 2));
        }
        finally
        {
            Directory.Delete(temp, true);
        }
    }
}
