/*
 * Tests how upload and download handlers behave around a request, and how a list of network
 * interfaces is turned into a reachability value. The request tests share one loopback server
 * through the class fixture, while each has its own engine, and they pump frames through
 * RunUntilDone before looking at any result. The reachability test needs neither: it passes a
 * table of interface states straight to NetworkStatus.Classify.
 */
using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Text;

namespace Engine.Tests.Web;

/// <summary>Upload and download handlers of web requests against the loopback server, and the reachability rule.</summary>
public sealed class WebHandlerTests(LoopbackServer server) : IClassFixture<LoopbackServer>, IDisposable
{
    private readonly EngineFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Fails after 10 seconds with the request's own text in the message, so a stuck request can be
    /// told from a wrong answer.
    /// </summary>
    private void RunUntilDone(WebRequest request)
    {
        var watch = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            Assert.True(watch.Elapsed.TotalSeconds < 10, request + " not done");
            _engine.Frames(1);
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void AnUploadHandlerSendsItsBytesAndContentType()
    {
        var data = Encoding.UTF8.GetBytes("{\"gems\":3}");
        var download = new DownloadHandler();
        var request = new WebRequest("POST", server.BaseUrl + "/echo") { UploadHandler = new UploadHandler(data, "application/json"), DownloadHandler = download };
        data[0] = (byte)'X'; // the handler holds its own copy
        string? seenInCallback = null;
        request.Send(r => seenInCallback = r.DownloadHandler!.Text);
        RunUntilDone(request);
        Assert.Equal("application/json", request.GetResponseHeader("X-Got-Type"));
        Assert.Equal("{\"gems\":3}", download.Text);
        // The callback has already run by the time IsDone is seen, and it saw the complete body.
        Assert.Equal(download.Text, seenInCallback);
        Assert.True(download.IsDone);
        Assert.Null(download.FilePath);
    }

    /// <summary>
    /// The two requests use the same path on purpose: the second can only prove that the old file
    /// survives because the first one wrote it.
    /// </summary>
    [Fact]
    public void AFileHandlerWritesOnlyASuccessfulBodyAndKeepsTheOldFileOtherwise()
    {
        var path = Path.Combine(_engine.PersistentDir, "downloads", "greeting.txt");
        var ok = new WebRequest("GET", server.BaseUrl + "/ok") { DownloadHandler = DownloadHandler.ToFile(path) };
        ok.Send();
        RunUntilDone(ok);
        Assert.Equal("hello", File.ReadAllText(path));
        Assert.Null(ok.DownloadHandler!.Error);

        var missing = new WebRequest("GET", server.BaseUrl + "/missing") { DownloadHandler = DownloadHandler.ToFile(path) };
        missing.Send();
        RunUntilDone(missing);
        Assert.Equal("hello", File.ReadAllText(path));
        Assert.Equal("HTTP 404: the file was not written", missing.DownloadHandler!.Error);
        // The body of the failed answer stays readable from the handler although it did not go to
        // the file.
        Assert.Equal("not here", missing.DownloadHandler.Text);
        // One entry means that no temporary file was left beside the target.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void HandlersAreFixedOnceSent()
    {
        var request = new WebRequest("GET", server.BaseUrl + "/ok");
        request.Send();
        // No frame has run since Send, so the handlers are locked from the moment of sending, not
        // from the first answer.
        Assert.Throws<InvalidOperationException>(() => request.DownloadHandler = new DownloadHandler());
        Assert.Throws<InvalidOperationException>(() => request.UploadHandler = new UploadHandler([1]));
        RunUntilDone(request);
    }

    /// <summary>
    /// An interface counts when it is up and is neither loopback nor tunnel, so an Ethernet port
    /// that is down beside a tunnel that is up still gives Offline. Mobile data is the result when
    /// a mobile interface is the one that counts; with Wwanpp2 and Wireless80211 both up, the local
    /// network wins.
    /// </summary>
    public static TheoryData<(NetworkInterfaceType, OperationalStatus)[], NetworkReachability> Interfaces => new()
    {
        { [], NetworkReachability.Offline },
        { [(NetworkInterfaceType.Loopback, OperationalStatus.Up)], NetworkReachability.Offline },
        { [(NetworkInterfaceType.Ethernet, OperationalStatus.Down), (NetworkInterfaceType.Tunnel, OperationalStatus.Up)], NetworkReachability.Offline },
        { [(NetworkInterfaceType.Wwanpp, OperationalStatus.Up)], NetworkReachability.MobileData },
        { [(NetworkInterfaceType.Wwanpp2, OperationalStatus.Up), (NetworkInterfaceType.Wireless80211, OperationalStatus.Up)], NetworkReachability.LocalNetwork },
        { [(NetworkInterfaceType.Ethernet, OperationalStatus.Up)], NetworkReachability.LocalNetwork },
    };

    [Theory]
    [MemberData(nameof(Interfaces))]
    public void ReachabilityFollowsTheInterfacesThatAreUp((NetworkInterfaceType, OperationalStatus)[] interfaces, NetworkReachability expected) =>
        Assert.Equal(expected, NetworkStatus.Classify(interfaces));
}
