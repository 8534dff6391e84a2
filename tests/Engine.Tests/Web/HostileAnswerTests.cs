/*
 * Checks that web requests and WebSocket connections give up at their limits when the server
 * overruns them or stays silent. Each test gets its own server, engine and temporary folder,
 * starts a request or connection, and runs engine frames until it has finished. Error texts and
 * event lists are compared closely, so their wording and order are part of what the tests pin
 * down. The server's count of bytes sent shows from the other end that the client stopped reading.
 */
using System.Diagnostics;

namespace Engine.Tests.Web;

/// <summary>
/// Web requests and WebSocket connections against a server that answers as an attacker would: answers and
/// messages over their limits end as failures at once, without the rest being read, and a close the peer
/// never answers ends after the close time-out.
/// </summary>
public sealed class HostileAnswerTests : IDisposable
{
    private readonly HostileServer _server = new();
    private readonly EngineFixture _engine = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("hostile-web-").FullName;

    public void Dispose()
    {
        _engine.Dispose();
        _server.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Requests and connections make their results visible through engine frames, so waiting has to
    /// pump frames and not just sleep. One that does not finish fails the test after 20 seconds
    /// instead of hanging the run.
    /// </summary>
    private void FramesUntil(Func<bool> done, double seconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed.TotalSeconds < seconds, "timed out");
            _engine.Frames(1);
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Returns a finished request, which may have failed, so the caller has to check the outcome.
    /// Limit and handler are set before Send; a null leaves the request's own default in place.
    /// </summary>
    private WebRequest Fetch(string path, long? limit = null, DownloadHandler? handler = null)
    {
        var request = WebRequest.Get(_server.BaseUrl + path);
        if (limit is { } l) request.MaxResponseBytes = l;
        if (handler is not null) request.DownloadHandler = handler;
        request.Send();
        FramesUntil(() => request.IsDone);
        return request;
    }

    /// <summary>
    /// The suffix is expected where the server declares a length: 1099511627776 is 2^40, against a
    /// limit of 67108864. The endless answer is expected without one. The last row is over its
    /// limit by a single byte, the smallest possible excess.
    /// </summary>
    [Theory]
    [InlineData("/declared-huge", 64L * 1024 * 1024, " (it declares 1099511627776)")]
    [InlineData("/endless", 1024L * 1024, "")]
    [InlineData("/sized/1001", 1000L, " (it declares 1001)")]
    public void An_answer_over_the_limit_is_a_failure_that_names_the_url_and_the_limit(string path, long limit, string declared)
    {
        var request = Fetch(path, limit);
        Assert.False(request.ResponseReceived);
        Assert.Null(request.ResponseBody);
        Assert.Equal($"the answer from {_server.BaseUrl}{path} is larger than the limit of {limit} bytes{declared}", request.Error);
        // The client stopped reading at the limit (plus what the sockets hold on the way).
        Assert.True(_server.BytesSent(path.StartsWith("/sized", StringComparison.Ordinal) ? "/sized" : path) <= limit + 16 * 1024 * 1024);
    }

    /// <summary>
    /// Together with the 1001-byte row above, this fixes the limit as inclusive: 1000 bytes against
    /// a limit of 1000 still pass.
    /// </summary>
    [Fact]
    public void An_answer_at_the_limit_arrives_whole()
    {
        var request = Fetch("/sized/1000", 1000);
        Assert.True(request.ResponseReceived, request.Error);
        Assert.Equal(1000, request.ResponseBody!.Length);
    }

    [Fact]
    public void A_file_download_streams_to_disk_and_an_endless_one_leaves_the_old_file()
    {
        var path = Path.Combine(_dir, "sub", "file.bin");
        // The sub folder does not exist yet, so the handler has to create it.
        var ok = Fetch("/sized/300000", handler: DownloadHandler.ToFile(path));
        Assert.Null(ok.DownloadHandler!.Error);
        Assert.Null(ok.DownloadHandler.Data); // not kept in memory
        Assert.Equal(300000, new FileInfo(path).Length);

        var endless = Fetch("/endless", 4 * 1024 * 1024, DownloadHandler.ToFile(path));
        Assert.Contains("larger than the limit of 4194304 bytes", endless.DownloadHandler!.Error);
        Assert.Equal(300000, new FileInfo(path).Length);
        // A partial download left beside the target would show up here as a second name.
        Assert.Equal(["file.bin"], Directory.GetFiles(Path.Combine(_dir, "sub")).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("/ws/huge-frame")]
    [InlineData("/ws/endless-continuation")]
    public void A_message_over_the_limit_closes_with_1009_and_an_error(string path)
    {
        var events = new List<string>();
        var c = new WebSocketConnection(_server.WsBaseUrl + path, 200_000);
        c.OnOpen = () => events.Add("open");
        c.OnBinary = bytes => events.Add("binary " + bytes.Length);
        c.OnError = message => events.Add("error " + message);
        c.OnClose = (code, reason) => events.Add("close " + code + " " + reason);
        FramesUntil(() => c.State == WebSocketConnectionState.Closed);
        // The exact list also proves the order: the error is reported before the close, and each
        // of them once.
        Assert.Equal(["open", $"error a message larger than the limit of 200000 bytes arrived from {c.Url}; the connection is closed (1009)", "close 1009 message too big"], events);
        Assert.Equal(WebSocketConnection.MessageTooBig, c.CloseCode);
        // Nothing much past the limit was read: the server's writes stalled once the client left.
        Thread.Sleep(200);
        Assert.True(_server.BytesSent(path) < 200_000 + 16 * 1024 * 1024, _server.BytesSent(path) + " bytes sent");
    }

    [Fact]
    public void A_close_the_peer_never_answers_ends_with_1006_after_the_close_time_out()
    {
        var events = new List<string>();
        var c = new WebSocketConnection(_server.WsBaseUrl + "/ws/unanswered-close") { CloseTimeoutSeconds = 1 };
        c.OnOpen = () => events.Add("open");
        c.OnError = message => events.Add("error " + message);
        c.OnClose = (code, _) => events.Add("close " + code);
        FramesUntil(() => c.State == WebSocketConnectionState.Open);
        var watch = Stopwatch.StartNew();
        c.Close();
        FramesUntil(() => c.State == WebSocketConnectionState.Closed);
        // The lower bound shows that the client really waited for its one-second time-out, with a
        // little slack for the timer; the upper bound shows that it did not wait much longer.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.9, 4);
        // Running into the time-out shows up in the close code alone; no error event is expected.
        Assert.Equal(["open", "close 1006"], events);
        Assert.Equal(WebSocketConnection.AbnormalClosure, c.CloseCode);
    }
}
