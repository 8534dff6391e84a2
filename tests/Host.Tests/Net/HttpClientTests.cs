/*
 * Tests the scripts' HTTP client against a local server, with engine frames run by hand. Requests
 * go out through the client of the harness, and each answer comes back as a LuaResponse in a
 * callback during a later frame; Send and Get wrap that round trip. Two outcomes are kept apart
 * throughout: a response with any status is Success, while a request that got no response is
 * Timeout with one error line in the log. The server is shared by the tests of the class, and the
 * harness is new for each. The last tests cover how the client instance is found and the JSON of
 * the request context.
 */
using System.Text;
using Engine;
using Verdo.Net;
using Client = Verdo.Net.HttpClient;

namespace Host.Tests.Net;

public sealed class HttpClientTests : IClassFixture<LoopbackServer>, IDisposable
{
    private readonly LoopbackServer _server;
    private readonly NetHarness _h = new();

    public HttpClientTests(LoopbackServer server) => _server = server;

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Runs frames until the callback has come or maxSeconds is reached, then one more, so that a
    /// second callback for the same request would be caught by Single.
    /// </summary>
    private LuaResponse Send(LuaRequest req, double maxSeconds = 15)
    {
        var calls = new List<LuaResponse>();
        _h.Client.SendAsync(req, calls.Add);
        _h.RunUntil(() => calls.Count > 0, maxSeconds);
        _h.Runtime.RunFrame(1 / 60f);
        return Assert.Single(calls);
    }

    private LuaResponse Get(string path) => Send(new LuaRequest { method = "GET", url = _server.Url(path) });

    /// <summary>
    /// Null and empty content mean different things here, so null gets a visible marker instead of
    /// looking like an empty body.
    /// </summary>
    private static string Text(byte[]? bytes) => bytes is null ? "(null)" : Encoding.UTF8.GetString(bytes);

    [Fact]
    public void An_error_status_is_an_ordinary_response_with_its_body()
    {
        var resp = Get("/files/absent");

        Assert.Equal(ResultCode.Success, resp.rcode);
        Assert.Equal(404, resp.statusCode);
        Assert.Equal("no such file", Text(resp.content));
        Assert.Equal(resp.content!.Length, resp.contentLength);
        Assert.StartsWith("text/plain", resp.contentType);
        // A 404 is an answer from the server, so it is left to the caller to judge and no error is
        // logged.
        Assert.Empty(_h.Errors());
    }

    [Fact]
    public void A_response_without_body_has_an_empty_content_and_no_content_type()
    {
        var resp = Get("/none");

        Assert.Equal(ResultCode.Success, resp.rcode);
        Assert.Equal(204, resp.statusCode);
        // Empty but not null: null content is kept for requests that got no response, so a caller
        // can tell the two apart.
        Assert.NotNull(resp.content);
        Assert.Empty(resp.content);
        Assert.Equal(0, resp.contentLength);
        Assert.Null(resp.contentType);
        Assert.NotNull(resp.headers);
    }

    /// <summary>
    /// Each address fails at a different stage: connecting, parsing, and choosing the protocol. All
    /// three must look the same to the caller.
    /// </summary>
    public static TheoryData<string> Unreachable => new()
    {
        "http://127.0.0.1:" + LoopbackServer.ClosedPort() + "/x", // refused
        "not a url",                                               // does not parse
        "ftp://127.0.0.1/x",                                       // not HTTP
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void No_response_gives_timeout_and_one_error_line(string url)
    {
        var resp = Send(new LuaRequest { method = "GET", url = url });

        // Timeout stands for any request without a response, not just for one that ran out of
        // time. The other fields then keep 0 or null, so callers should look at rcode before using
        // headers or content.
        Assert.Equal(ResultCode.Timeout, resp.rcode);
        Assert.Equal(0, resp.statusCode);
        Assert.Null(resp.content);
        Assert.Null(resp.headers);
        Assert.Null(resp.contentType);
        Assert.Equal(0, resp.contentLength);
        var error = Assert.Single(_h.Errors());
        Assert.StartsWith("[Verdo][HttpClient] failed to send request to " + url + ": ", error);
        Assert.True(error.Length > ("[Verdo][HttpClient] failed to send request to " + url + ": ").Length, "the line carries the error text");
    }

    /// <summary>
    /// A null or empty method, a null address and a method containing a space all fail before
    /// anything is sent, so the address on port 1 needs no listener.
    /// </summary>
    [Theory]
    [InlineData(null, "http://127.0.0.1:1/")]
    [InlineData("", "http://127.0.0.1:1/")]
    [InlineData("GET", null)]
    [InlineData("BAD VERB", "http://127.0.0.1:1/")]
    public void A_request_that_cannot_start_is_answered_on_a_later_frame(string? method, string? url)
    {
        var calls = new List<LuaResponse>();
        _h.Client.SendAsync(new LuaRequest { method = method, url = url }, calls.Add);
        // The callback must not run inside SendAsync, even when the failure is known at once. A
        // caller can then finish its own setup after the call without being re-entered.
        Assert.Empty(calls);

        _h.RunUntil(() => calls.Count > 0);
        Assert.Equal(ResultCode.Timeout, Assert.Single(calls).rcode);
        Assert.Single(_h.Errors());
    }

    [Fact]
    public void A_header_without_name_fails_the_request_instead_of_throwing()
    {
        // .NET refuses a header with an empty name by throwing. The client has to turn that into a
        // Timeout answer and one error line, or the exception would reach the script.
        var resp = Send(new LuaRequest { method = "GET", url = _server.Url("/echo"), headers = [new Header("", "v")] });

        Assert.Equal(ResultCode.Timeout, resp.rcode);
        Assert.Contains("header", Assert.Single(_h.Errors()));
    }

    [Fact]
    public void A_stalled_server_times_out_after_the_whole_seconds_of_timeoutMs()
    {
        // 1500 / 1000 gives 1 in whole-number division, so the limit is one second. The upper
        // bound of 1.45 rejects both a limit of the full 1.5 seconds and one rounded up to 2; the
        // lower bound of 0.9 leaves some slack for timing.
        _h.Client.timeoutMs = 1500;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var resp = Send(new LuaRequest { method = "GET", url = _server.Url("/stall") });

        Assert.Equal(ResultCode.Timeout, resp.rcode);
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.9, 1.45); // 1500 ms is one whole second
        Assert.Contains("timed out", Assert.Single(_h.Errors()));
    }

    [Fact]
    public void A_time_out_under_one_second_means_no_time_out()
    {
        // 999 / 1000 is 0 whole seconds, and 0 means no limit rather than an immediate failure, so
        // the slow answer still arrives.
        _h.Client.timeoutMs = 999;
        var resp = Send(new LuaRequest { method = "GET", url = _server.Url("/slow") });

        Assert.Equal(ResultCode.Success, resp.rcode);
        Assert.Equal("slow", Text(resp.content));
    }

    [Fact]
    public void A_negative_time_out_fails_the_request()
    {
        // In whole-number division -1 / 1000 is 0 as well, which would mean no limit. The negative
        // value therefore has to be recognised as such, and the error line must say so.
        _h.Client.timeoutMs = -1;
        Assert.Equal(ResultCode.Timeout, Get("/none").rcode);
        Assert.Contains("negative", Assert.Single(_h.Errors()));
    }

    [Fact]
    public void The_time_out_is_read_when_a_request_starts()
    {
        // /slow takes longer than one second, as this time-out shows. The request keeps the limit
        // that was set when it started; if the client read timeoutMs again later, the raised value
        // would let the request succeed.
        _h.Client.timeoutMs = 1000;
        var calls = new List<LuaResponse>();
        _h.Client.GetAsync(_server.Url("/slow"), calls.Add);
        _h.Client.timeoutMs = 600000; // too late for the request already started
        _h.RunUntil(() => calls.Count > 0);
        Assert.Equal(ResultCode.Timeout, calls[0].rcode);
    }

    /// <summary>
    /// The second row shows that the method goes out in upper case while the choice to send a body
    /// looks at the text as given: "post" arrives as POST but with no type and a length of 0. PUT
    /// and GET drop their content in the same way.
    /// </summary>
    [Theory]
    [InlineData("POST", "POST", "binary", "3")]
    [InlineData("post", "POST", "(none)", "0")]
    [InlineData("PUT", "PUT", "(none)", "0")]
    [InlineData("GET", "GET", "(none)", "0")]
    public void Only_POST_sends_the_body_as_binary(string method, string seenMethod, string seenType, string seenLength)
    {
        // /echo reports what it received in X- response headers, so the assertions see the request
        // as it arrived and not as it was built.
        var resp = Send(new LuaRequest { method = method, url = _server.Url("/echo"), content = [1, 2, 3] });

        Assert.Equal(200, resp.statusCode);
        Assert.Equal(seenMethod, resp.headers!["X-Method"]);
        Assert.Equal(seenType, resp.headers["X-Got-Type"]);
        Assert.Equal(seenLength, resp.headers["X-Got-Length"]);
    }

    [Fact]
    public void A_content_type_request_header_wins_over_the_body_type()
    {
        var body = Encoding.UTF8.GetBytes("{\"a\":1}");
        // The lower-case name checks that the type is recognised whatever its letter case. X-B
        // comes before X-A on purpose: the order given must survive, and sorted headers would
        // fail.
        var resp = Send(new LuaRequest
        {
            method = "POST",
            url = _server.Url("/echo"),
            headers = [new Header("content-type", "application/json"), new Header("X-B", "2"), new Header("X-A", "1")],
            content = body,
        });

        Assert.Equal("application/json", resp.headers!["X-Got-Type"]);
        Assert.Equal("X-B=2,X-A=1", resp.headers["X-Got-Headers"]);
        Assert.Equal(body, resp.content);
    }

    [Fact]
    public void Absent_and_empty_header_arrays_behave_alike()
    {
        // A script may leave headers unset or pass an empty array; neither may fail the request or
        // add headers that the echo would list.
        var absent = Send(new LuaRequest { method = "GET", url = _server.Url("/echo"), headers = null });
        var empty = Send(new LuaRequest { method = "GET", url = _server.Url("/echo"), headers = [] });

        Assert.Equal(200, absent.statusCode);
        Assert.Equal(absent.statusCode, empty.statusCode);
        Assert.Equal("", absent.headers!["X-Got-Headers"]);
        Assert.Equal("", empty.headers!["X-Got-Headers"]);
    }

    [Fact]
    public void Response_headers_are_found_in_any_case_with_all_their_values()
    {
        var resp = Get("/repeat");

        // The server may add a charset after the media type, so just the part before the semicolon
        // is compared.
        Assert.Equal("text/plain", resp.headers!["content-type"]?.Split(';')[0]);
        Assert.Equal(resp.contentType, resp.headers["CONTENT-TYPE"]);
        // A header sent twice keeps its values separate and in order, instead of being joined or
        // reduced to the last one.
        Assert.Equal(["a", "b"], resp.headers.GetValues("x-rep")!);
    }

    [Fact]
    public void A_thousand_requests_started_in_one_frame_are_answered_once_each()
    {
        _server.Serve("/files/many", [7]);
        var answers = new int[1000];
        for (var i = 0; i < answers.Length; i++)
        {
            // The callback runs after the loop has moved on. Capturing i itself would give each
            // callback the final value, 1000, which is outside the array; the copy keeps the
            // request's own index.
            var n = i;
            _h.Client.GetAsync(_server.Url("/files/many"), r =>
            {
                Assert.Equal(200, r.statusCode);
                answers[n]++;
            });
        }
        _h.RunUntil(() => answers.All(a => a > 0), 60);
        // The wait ends once each request has at least one answer. These extra frames let a
        // duplicate arrive, so the check for exactly 1 below means something.
        for (var i = 0; i < 5; i++) _h.Runtime.RunFrame(1 / 60f);

        Assert.All(answers, a => Assert.Equal(1, a));
        Assert.Empty(_h.Errors());
    }

    [Fact]
    public void A_missing_callback_still_runs_the_exchange()
    {
        _server.Serve("/files/quiet", [1]);
        // The server and its counters outlive a single test, so the hit is measured as a
        // difference; the default is 0 for a path that has not been requested.
        var before = _server.Hits.GetValueOrDefault("/files/quiet");
        _h.Client.GetAsync(_server.Url("/files/quiet"), null);
        // With no callback to wait for, the end of the exchange is seen from the runtime: a
        // request runs as a routine, and the count falls to 0 when it has finished.
        _h.RunUntil(() => _h.Runtime.RunningRoutineCount == 0);
        Assert.Equal(before + 1, _server.Hits["/files/quiet"]);
    }

    [Fact]
    public void Instance_finds_the_client_by_name_and_makes_one_when_it_is_gone()
    {
        Assert.Same(_h.Client, Client.Instance);
        // The first message number of a new client is 10000, not 0.
        Assert.Equal(10000UL, Client.Instance.messageId);

        // The object without its client: one is added to that object.
        var holder = _h.Client.SceneObject;
        // Destroying the client removes the component but leaves its scene object. Instance must
        // then reuse that object, and a second read must return the client just added instead of
        // adding another.
        EngineObject.DestroyNow(_h.Client);
        var added = Client.Instance;
        Assert.Same(holder, added.SceneObject);
        Assert.Same(added, Client.Instance);

        // No object at all: one is made.
        EngineObject.DestroyNow(holder);
        // With the object gone too, Instance builds both, and the new object carries the name by
        // which later lookups find it.
        var made = Client.Instance;
        Assert.True(EngineObject.IsAlive(made));
        Assert.Equal(Client.SceneObjectName, made.SceneObject.Name);
        // Being alive is not enough: a request through the new client shows that it is attached to
        // the running engine and receives frames.
        var calls = new List<LuaResponse>();
        made.GetAsync(_server.Url("/none"), calls.Add);
        _h.RunUntil(() => calls.Count > 0);
        Assert.Equal(204, calls[0].statusCode);
    }

    [Fact]
    public void The_request_context_is_one_flat_object_in_order_with_the_stored_user()
    {
        // With no user stored the id is "0". It is written as a string, and the expected text also
        // fixes the order of the three fields.
        Assert.Equal("{\"open_version\":\"1.2.3\",\"device_id\":\"dev\",\"user_id\":\"0\"}", new ReqCtxJsonData("1.2.3", "dev").ToJson());

        // The user id is stored as an integer and comes out as the string "4711". It is set before
        // the second context is built, so the first one above still shows the default.
        _h.Runtime.Preferences.SetInt(ReqCtxJsonData.UserIdPreference, 4711);
        // The quote in the device id tests the escaping: the JSON must hold a backslash before it,
        // while the log line shows the id unescaped.
        var ctx = new ReqCtxJsonData("1.2.3", "dev\"x");
        Assert.Equal("{\"open_version\":\"1.2.3\",\"device_id\":\"dev\\\"x\",\"user_id\":\"4711\"}", ctx.ToJson());
        Assert.Contains((LogKind.Info, "ReqCtxJsonData.DeviceId: dev\"x"), _h.Log);
        Assert.Contains((LogKind.Info, "ReqCtxJsonData.UserId: 4711"), _h.Log);
    }
}
