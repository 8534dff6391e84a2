/*
 * Runs web requests against a loopback server and checks their results, errors, headers, callbacks
 * and life cycle. Each test gets its own engine runtime over two temporary directories, while the
 * server is shared by the class. Transfers progress on other threads, but their outcome becomes
 * visible in a frame, so tests send a request and then run frames, mostly through RunUntilDone.
 * Tests that depend on the exact frame call RunFrame themselves.
 */
using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Web;

public sealed class WebRequestTests : IClassFixture<LoopbackServer>, IDisposable
{
    private readonly LoopbackServer _server;
    /// <summary>
    /// Both directories are created by field initializers, which run before the constructor body,
    /// so they exist when the runtime is given their paths.
    /// </summary>
    private readonly string _package = Directory.CreateTempSubdirectory("web-pkg").FullName;
    private readonly string _persistent = Directory.CreateTempSubdirectory("web-data").FullName;
    private readonly EngineRuntime _runtime;

    public WebRequestTests(LoopbackServer server)
    {
        _server = server;
        _runtime = EngineRuntime.Create(new EngineOptions { PackageDirectory = _package, PersistentDirectory = _persistent, VirtualRealTime = true });
    }

    /// <summary>
    /// The runtime is disposed before the directories it was given are deleted. One test has
    /// already disposed it by then, so a second Dispose has to be harmless.
    /// </summary>
    public void Dispose()
    {
        _runtime.Dispose();
        Directory.Delete(_package, true);
        Directory.Delete(_persistent, true);
    }

    private string Url(string path) => _server.BaseUrl + path;

    /// <summary>Runs frames until the request is done; the wall-clock bound only guards against a hang.</summary>
    private int RunUntilDone(WebRequest request, double maxSeconds = 10)
    {
        var watch = Stopwatch.StartNew();
        var frames = 0;
        // The sleep is skipped once the request is done, so the loop ends directly after the
        // completing frame. A request that is already done returns 0 without running a frame.
        while (!request.IsDone)
        {
            Assert.True(watch.Elapsed.TotalSeconds < maxSeconds, $"{request} not done after {maxSeconds} s");
            _runtime.RunFrame(1 / 60f);
            frames++;
            if (!request.IsDone) Thread.Sleep(2);
        }
        return frames;
    }

    /// <summary>
    /// An HTTP error status is still a response: the 404 row expects a null Error along with its
    /// status and body. The redirect row sees the status and body of its target, not those of the
    /// redirect itself.
    /// </summary>
    [Theory]
    [InlineData("/ok", 200, "hello", "text/plain")]
    [InlineData("/missing", 404, "not here", "text/plain")]
    [InlineData("/none", 204, "", null)]
    [InlineData("/redirect", 200, "hello", "text/plain")]
    public void A_response_of_any_status_arrives_with_its_body(string path, int status, string body, string? contentType)
    {
        WebRequest? seen = null;
        var request = WebRequest.Get(Url(path)).Send(r => seen = r);
        RunUntilDone(request);

        Assert.Same(request, seen);
        Assert.Null(request.Error);
        Assert.True(request.ResponseReceived);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal(body, LoopbackServer.Text(request.ResponseBody));
        // The part after the semicolon is cut off, so "text/plain; charset=utf-8" compares as
        // "text/plain". The lower-case name also relies on the lookup ignoring case.
        Assert.Equal(contentType, request.GetResponseHeader("content-type")?.Split(';')[0]);
        Assert.NotEmpty(request.ResponseHeaders);
    }

    [Fact]
    public void A_redirect_is_followed_to_its_target()
    {
        var request = WebRequest.Get(Url("/redirect")).Send();
        RunUntilDone(request);
        Assert.Equal(Url("/ok"), request.FinalUrl);
    }

    [Fact]
    public void A_refused_connection_ends_with_an_error_and_no_response()
    {
        // Port 0 makes the system pick a free port. Stopping the listener leaves that port with
        // nobody listening, so the connection is refused at once instead of waiting for a
        // time-out.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var calls = 0;
        var request = WebRequest.Get($"http://127.0.0.1:{port}/x").Send(_ => calls++);
        RunUntilDone(request);

        // Failure also runs the callback, exactly once, and leaves the response members at their
        // empty values: status 0, null body, no headers.
        Assert.Equal(1, calls);
        Assert.False(request.ResponseReceived);
        Assert.Contains("refused", request.Error, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(0, request.StatusCode);
        Assert.Null(request.ResponseBody);
        Assert.Empty(request.ResponseHeaders);
    }

    [Fact]
    public void A_stalled_server_runs_into_the_time_out()
    {
        var request = new WebRequest("GET", Url("/stall")) { TimeoutSeconds = 1 };
        var watch = Stopwatch.StartNew();
        request.Send();
        RunUntilDone(request);

        // The lower bound shows that the request did not fail early. The upper bound lies far
        // below the 60 seconds of the endpoint, so the time-out must have ended it.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.9, 8);
        Assert.Equal("Request timed out after 1 s", request.Error);
        Assert.Equal(0, request.StatusCode);
        Assert.Null(request.ResponseBody);
    }

    [Fact]
    public void Abort_ends_a_running_transfer_with_its_callback()
    {
        var calls = 0;
        var request = WebRequest.Get(Url("/stall")).Send(_ => calls++);
        // One frame runs before the abort, so the request is aborted after the engine has had a
        // turn with it. The callback still has to come, and just once.
        _runtime.RunFrame(1 / 60f);
        request.Abort();
        RunUntilDone(request);
        Assert.Equal(1, calls);
        Assert.Equal("Request aborted", request.Error);
    }

    /// <summary>
    /// The type given to SetBody is sent unless a content-type header was set. In the second row
    /// "binary" gives way to "application/json", even though the header name is written in lower
    /// case.
    /// </summary>
    [Theory]
    [InlineData("POST", "application/octet-stream", null, "application/octet-stream")]
    [InlineData("POST", "binary", "application/json", "application/json")]
    [InlineData("PUT", "text/plain", null, "text/plain")]
    public void A_body_goes_out_whole_with_its_content_type_and_a_content_type_header_wins(
        string verb, string bodyType, string? headerType, string expectedType)
    {
        var payload = Encoding.UTF8.GetBytes("""{"open_version":"1.0","device_id":"d"}""");
        var request = new WebRequest(verb, Url("/echo")).SetBody(payload, bodyType);
        if (headerType is not null) request.SetRequestHeader("content-type", headerType);
        RunUntilDone(request.Send());

        Assert.Equal(200, request.StatusCode);
        Assert.Equal(payload, request.ResponseBody);
        Assert.Equal(verb, request.GetResponseHeader("X-Method"));
        Assert.Equal(expectedType, request.GetResponseHeader("X-Got-Type"));
        Assert.Equal(payload.Length.ToString(), request.GetResponseHeader("X-Got-Length"));
    }

    [Fact]
    public void Request_headers_reach_the_server_in_the_order_they_were_set()
    {
        var request = WebRequest.Get(Url("/echo"))
            .SetRequestHeader("X-Zeta", "1")
            .SetRequestHeader("X-Alpha", "2")
            .SetRequestHeader("X-Mid", "3");
        RunUntilDone(request.Send());
        Assert.Equal("X-Zeta=1,X-Alpha=2,X-Mid=3", request.GetResponseHeader("X-Got-Headers"));
    }

    [Fact]
    public void Response_headers_keep_their_order_and_every_value_of_a_repeated_name()
    {
        var request = WebRequest.Get(Url("/repeat")).Send();
        RunUntilDone(request);
        // The filter drops headers the server adds by itself, such as Date, and keeps the order of
        // the rest. X-Rep stays as two entries, a and b, and the lookup by name returns the first.
        var custom = request.ResponseHeaders.Where(h => h.Key.StartsWith("X-", StringComparison.Ordinal)).ToList();
        Assert.Equal(
            [new("X-First", "1"), new("X-Rep", "a"), new("X-Rep", "b"), new KeyValuePair<string, string>("X-Last", "z")],
            custom);
        Assert.Equal("a", request.GetResponseHeader("x-rep"));
    }

    [Fact]
    public void Completion_is_seen_only_by_the_main_thread_during_a_frame()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        int? callbackThread = null;
        var doneInCallback = false;
        var request = WebRequest.Get(Url("/ok")).Send(r =>
        {
            callbackThread = Environment.CurrentManagedThreadId;
            doneInCallback = r.IsDone;
        });
        // Let the transfer finish on the thread pool without running a frame.
        var pump = _runtime.GetService<WebRequestPump>()!;
        // A filled queue means the transfer has ended on its own thread. As no frame has run, the
        // request must still look unfinished, with status 0 and no callback.
        SpinWait.SpinUntil(() => !pump.FinishedQueueEmpty, TimeSpan.FromSeconds(10));
        Assert.False(request.IsDone);
        Assert.Null(callbackThread);
        Assert.Equal(0, request.StatusCode);

        // A single frame on the test's thread hands over the result. IsDone is already true inside
        // the callback, so a callback may read the finished request.
        _runtime.RunFrame(1 / 60f);
        Assert.True(request.IsDone);
        Assert.Equal(mainThread, callbackThread);
        Assert.True(doneInCallback);
    }

    [Fact]
    public void A_routine_waits_for_a_request_and_resumes_in_the_frame_it_completes()
    {
        WebRequest? request = null;
        int? resumedFrame = null;
        IEnumerator Steps()
        {
            request = WebRequest.Get(Url("/ok")).Send();
            yield return request;
            resumedFrame = Clock.FrameCount;
        }
        _runtime.Routines.Start(null, Steps());
        // Start must have run the routine up to its first yield, since request is read here
        // directly afterwards and would otherwise still be null.
        RunUntilDone(request!);
        // RunUntilDone stops right after the completing frame, so a routine that resumed one frame
        // later would leave resumedFrame null here.
        Assert.Equal(Clock.FrameCount, resumedFrame);
    }

    /// <summary>
    /// Bad input is reported through Error and the callback, not by an exception from Send. The
    /// callback does not run inside Send, so the caller can finish its own setup first; one frame
    /// later the request is done.
    /// </summary>
    [Theory]
    [InlineData("GET", "not a url", "Cannot parse the URL")]
    [InlineData("GET", "ftp://127.0.0.1/file", "Unsupported protocol 'ftp'")]
    [InlineData("GET", "file:///etc/hostname", "Unsupported protocol 'file'")]
    [InlineData("BAD VERB", "http://127.0.0.1:1/", "not a valid HTTP method")]
    public void A_request_that_cannot_start_completes_with_an_error_at_the_next_frame(string verb, string url, string error)
    {
        var calls = 0;
        var request = new WebRequest(verb, url).Send(_ => calls++);
        Assert.False(request.IsDone);
        Assert.Equal(0, calls);
        _runtime.RunFrame(1 / 60f);
        Assert.True(request.IsDone);
        Assert.Equal(1, calls);
        Assert.Contains(error, request.Error);
    }

    [Fact]
    public void A_header_value_with_a_line_break_is_refused_instead_of_sent()
    {
        // Sent as it stands, the line break would end this header and turn the rest of the value
        // into a second header, X-Injected. The request fails within one frame, and the error
        // names the header.
        var request = WebRequest.Get(Url("/echo")).SetRequestHeader("X-Evil", "a\r\nX-Injected: 1").Send();
        _runtime.RunFrame(1 / 60f);
        Assert.Equal("Invalid value of request header 'X-Evil'", request.Error);
    }

    [Fact]
    public void A_sent_request_cannot_be_changed_or_sent_again()
    {
        // Once sent, the request refuses a second Send, a new header and a new time-out with an
        // exception, and then completes normally.
        var request = WebRequest.Get(Url("/ok")).Send();
        Assert.Throws<InvalidOperationException>(() => request.Send());
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-A", "1"));
        Assert.Throws<InvalidOperationException>(() => request.TimeoutSeconds = 3);
        RunUntilDone(request);
    }

    [Fact]
    public void Shutting_the_engine_down_drops_running_transfers_without_callbacks()
    {
        var calls = 0;
        WebRequest.Get(Url("/stall")).Send(_ => calls++);
        // The transfer is still stalled at this point. The pause leaves time for a late callback,
        // which would raise the count above 0.
        _runtime.Dispose();
        Thread.Sleep(200);
        Assert.Equal(0, calls);
    }
}
