/*
 * Runs a real PublisherServer on the loopback address against a tree built by ContentBuilder, and
 * checks its answers over HTTP. xUnit creates a new instance of the class for each test case, so
 * every case has its own workspace, build, server and log. InitializeAsync must build the tree
 * before it starts the server; the tests then edit files under _ws.Out while the server runs and
 * expect the next answer to show the change. Server threads add to _log through the callback, so
 * its readers take the same lock. AssertServesTheTree is static and gets its client, address and
 * folder as arguments, so it does not depend on this fixture.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Shared.Formats;
using Publisher.Building;
using Publisher.Serving;

namespace Publisher.Tests;

public sealed class ServerTests : IAsyncLifetime
{
    private readonly TestWorkspace _ws = new();
    /// <summary>
    /// The server's log callback adds lines here from its own threads while a test reads them, and
    /// List is not thread-safe, so each access holds a lock on the list itself.
    /// </summary>
    private readonly List<string> _log = new();
    private readonly HttpClient _http = new();
    /// <summary>
    /// Null until InitializeAsync has run; xUnit awaits that method before it calls the test body,
    /// so tests may use the field without a check.
    /// </summary>
    private PublisherServer _server = null!;

    /// <summary>
    /// The order matters: the page has to exist before the build, which carries it into the tree's
    /// static folder, and the tree has to exist before the server is started on it.
    /// </summary>
    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(_ws.Root, "pages"));
        File.WriteAllText(Path.Combine(_ws.Root, "pages", "privacy_policy.html"), "<!DOCTYPE html><title>Privacy</title>");
        new ContentBuilder(_ => { }).Build(new BuildOptions { ScriptsDir = _ws.Scripts, OutDir = _ws.Out, Settings = _ws.Settings });
        // Port 0 makes the system pick a free port, so servers of tests that run side by side do
        // not collide. The port in use is known only afterwards, through BaseUrl.
        _server = await PublisherServer.StartAsync(_ws.Out, ["http://127.0.0.1:0"], line => { lock (_log) _log.Add(line); });
    }

    /// <summary>
    /// The server goes first, so that it no longer serves from the workspace's folder when the
    /// workspace itself is disposed.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _http.Dispose();
        _ws.Dispose();
    }

    /// <summary>
    /// BaseUrl has no slash at its end, so the path must begin with one.
    /// </summary>
    private string Url(string path) => _server.BaseUrl + path;

    /// <summary>
    /// The defaults make up a request the endpoint accepts, so a test overrides only what it wants
    /// to break. Null leaves a header or the body out altogether, while an empty text still sends
    /// the header, with an empty value; the endpoint treats these two differently.
    /// </summary>
    private static HttpRequestMessage CatalogueRequest(string url, string? body = "{\"open_version\":\"1.6.5\",\"device_id\":\"dev-1\",\"user_id\":\"0\"}",
        string? channel = "corvelgatrix", string? version = "165", string contentType = "application/json")
    {
        var request = new HttpRequestMessage(HttpMethod.Post, url);
        if (channel is not null) request.Headers.TryAddWithoutValidation(RequestHandler.ChannelHeader, channel);
        if (version is not null) request.Headers.TryAddWithoutValidation(RequestHandler.VersionHeader, version);
        if (body is not null)
        {
            // ByteArrayContent sets no Content-Type of its own, so the server sees exactly the one
            // given here. StringContent would add a charset to it.
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }

        return request;
    }

    /// <summary>
    /// Checks that the server hands out the tree under <paramref name="root"/> as it was built: each tag file
    /// and CDN file byte for byte, server lists whose every entry points back at this server, and a catalogue
    /// version answer that names the current catalogue. Returns the scripts that catalogue lists, read with
    /// the shared manifest formats and checked against their digests. How a client walks these answers is
    /// the real code updater's business, tested against this server in Game.Tests (UpdateTests).
    /// </summary>
    internal static async Task<Dictionary<string, byte[]>> AssertServesTheTree(HttpClient http, string baseUrl, string root)
    {
        // The loop goes by the files on disk, so a tag file the server fails to hand out ends the
        // test: GetByteArrayAsync throws on any status that is not a success. Answers for files
        // that are not on disk go unnoticed here.
        foreach (var tagFile in Directory.EnumerateFiles(Path.Combine(root, TreeLayout.TagFolder), "*.json"))
            Assert.Equal(File.ReadAllBytes(tagFile), await http.GetByteArrayAsync(baseUrl + "/" + TreeLayout.TagFolder + "/" + Path.GetFileName(tagFile)));

        foreach (var list in new[] { TreeLayout.ServerList, TreeLayout.ServerListTest })
        {
            // The entries are collected first so that an empty list fails at NotEmpty; the loop
            // below would pass over it without checking anything.
            var entries = JsonDocument.Parse(await http.GetStringAsync(baseUrl + "/" + list)).RootElement.EnumerateObject().ToList();
            Assert.NotEmpty(entries);
            foreach (var entry in entries)
            {
                Assert.Equal(baseUrl + TreeLayout.CatalogueVersionPath, entry.Value.GetProperty("catalogue").GetString());
                // The cdn address ends in a slash because file names are appended to it directly,
                // as the code further down does.
                Assert.Equal(baseUrl + "/" + TreeLayout.CdnFolder + "/", entry.Value.GetProperty("cdn").GetString());
            }
        }

        // The state on disk supplies the expected id and catalogue name, so root must already hold
        // a finished build; otherwise there is nothing to compare with.
        var state = PublishState.Read(root)!;
        using var response = await http.SendAsync(CatalogueRequest(baseUrl + TreeLayout.CatalogueVersionPath));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        Assert.Equal(state.Id, answer.GetProperty("id").GetInt64());
        Assert.Equal(state.Catalogue, answer.GetProperty("catalogue").GetString());

        var cdn = baseUrl + "/" + TreeLayout.CdnFolder + "/";
        // Only files directly in the CDN folder are listed, and each is requested by its bare
        // name, so the check relies on that folder being flat.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, TreeLayout.CdnFolder)))
            Assert.Equal(File.ReadAllBytes(file), await http.GetByteArrayAsync(cdn + Path.GetFileName(file)));

        // From here the files are found as the catalogue names them. It is plain text that maps
        // logical names to CDN file names; one fixed key in it leads to the digest manifest, which
        // has to pass through the scrambler before it can be parsed.
        var catalogue = ManifestText.Parse(await http.GetStringAsync(cdn + state.Catalogue));
        // The tree must have been built with this same key, or the digest manifest will not turn
        // back into readable text.
        var scrambler = new Scrambler(TestWorkspace.Key);
        var digests = ManifestText.Parse(scrambler.Apply(await http.GetByteArrayAsync(cdn + catalogue[TreeLayout.CdnDigestManifestKey])));
        var files = new Dictionary<string, byte[]>();
        foreach (var (name, md5) in digests)
        {
            // The digest manifest uses bare script names and the catalogue prefixes them: "main"
            // is looked up as "Scripts/main", which gives the file name to fetch.
            var bytes = await http.GetByteArrayAsync(cdn + catalogue["Scripts/" + name]);
            // The digest covers the bytes as they are served, still scrambled, so it has to be
            // compared before Apply turns them back into the source.
            Assert.Equal(md5, Digests.Md5Hex(bytes));
            files[name] = scrambler.Apply(bytes);
        }

        return files;
    }

    [Fact]
    public async Task The_server_hands_out_the_built_tree_and_its_lists_point_back_at_itself()
    {
        var files = await AssertServesTheTree(_http, _server.BaseUrl, _ws.Out);

        // Sorted by ordinal value because a dictionary promises no order. The names are paths
        // relative to the scripts folder, with forward slashes and no extension.
        Assert.Equal(["game/board/rules", "main", "ui/menu"], files.Keys.Order(StringComparer.Ordinal));
        foreach (var (name, bytes) in files) Assert.Equal(_ws.Source(name), bytes);
        // the test environment reads its own list, which carries its own tag
        var test = JsonDocument.Parse(await _http.GetStringAsync(Url("/" + TreeLayout.ServerListTest))).RootElement;
        // Looking only for the test environment's own tag is enough to tell this list apart; the
        // addresses in both lists were compared in AssertServesTheTree.
        Assert.True(test.TryGetProperty(TreeLayout.TestEnvironment, out _));
    }

    [Fact]
    public async Task The_catalogue_version_endpoint_answers_the_current_catalogue_and_follows_a_rebuild()
    {
        var state = PublishState.Read(_ws.Out)!;
        // An empty channel header is a valid value and gets 200, whereas leaving the header out
        // gets 400, as the first row of the bad requests below shows.
        using (var first = await _http.SendAsync(CatalogueRequest(Url("/catalogue/version"), channel: "")))  // the test channel is the empty text
        {
            Assert.Equal(HttpStatusCode.OK, first.StatusCode);
            Assert.Equal("application/json", first.Content.Headers.ContentType!.MediaType);
            // Compared as text, so the order of the properties, the lack of spaces and the absence
            // of further properties are all fixed. A first build has id 1.
            Assert.Equal($"{{\"id\":1,\"catalogue\":\"{state.Catalogue}\"}}", await first.Content.ReadAsStringAsync());
        }

        // The rebuild goes into the folder the running server already serves. The new content
        // raises the id from 1 to 2, and the server has to answer with it without a restart.
        _ws.WriteScript("main", "print('v2')");
        var rebuilt = new ContentBuilder(_ => { }).Build(new BuildOptions { ScriptsDir = _ws.Scripts, OutDir = _ws.Out, Settings = _ws.Settings });
        using var second = await _http.SendAsync(CatalogueRequest(Url("/catalogue/version")));
        var answer = JsonDocument.Parse(await second.Content.ReadAsStringAsync()).RootElement;
        Assert.Equal(2, answer.GetProperty("id").GetInt64());
        Assert.Equal(rebuilt.CatalogueName, answer.GetProperty("catalogue").GetString());
    }

    /// <summary>
    /// Waits (up to 10 s) until <paramref name="times"/> log lines match: a request's line is written once its
    /// answer has been sent, so the client can hold the answer a moment before the line is there.
    /// </summary>
    private void AssertLogged(Func<string, bool> match, int times = 1)
    {
        // The log is looked at before the clock, so it is examined at least once. The lock is
        // released before each sleep; holding it would block the callback that has to add the
        // awaited line.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            // At least this many lines are enough. A caller that needs an exact number has to
            // count again afterwards, as the analytics test does.
            lock (_log)
                if (_log.Count(match) >= times) return;
            if (DateTime.UtcNow > deadline)
                lock (_log) Assert.Fail($"fewer than {times} matching log line(s) in:\n" + string.Join("\n", _log));
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// The rows also fix the order of the checks. The first four send "{}", which lacks "user_id"
    /// and would be refused for that too, yet the reason expected is the header or the content
    /// type, so those are judged before the fields. The last two rows show that a number is not
    /// taken for a text: 0 is refused where "0" is accepted.
    /// </summary>
    [Theory]
    [InlineData(null, "165", "application/json", "{}", "missing header Verdo-Package-Channel")]
    [InlineData("corvelgatrix", null, "application/json", "{}", "missing header Verdo-Package-Version")]
    [InlineData("corvelgatrix", "16x", "application/json", "{}", "must be a decimal package version code")]
    [InlineData("corvelgatrix", "165", "text/plain", "{}", "body must be application/json")]
    [InlineData("corvelgatrix", "165", "application/json", "open_version=1", "not valid JSON")]
    [InlineData("corvelgatrix", "165", "application/json", "[]", "must be a JSON object")]
    [InlineData("corvelgatrix", "165", "application/json", "{\"open_version\":\"1.6.5\",\"device_id\":\"d\"}", "\"user_id\" is missing")]
    [InlineData("corvelgatrix", "165", "application/json", "{\"open_version\":\"1.6.5\",\"device_id\":\"d\",\"user_id\":0}", "\"user_id\" must be a JSON string")]
    [InlineData("corvelgatrix", "165", "application/json", "{\"open_version\":165,\"device_id\":\"d\",\"user_id\":\"0\"}", "\"open_version\" must be a JSON string")]
    public async Task Bad_catalogue_version_requests_get_400_with_a_reason(string? channel, string? version, string contentType, string body, string reason)
    {
        // These arguments are all strings and stand in another order than this method's
        // parameters, so a mix-up would still compile.
        using var response = await _http.SendAsync(CatalogueRequest(Url("/catalogue/version"), body, channel, version, contentType));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        var error = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString()!;
        Assert.Contains(reason, error);
        // The reason has to reach the log as well as the client, on the line of the request it
        // belongs to.
        AssertLogged(l => l.Contains("POST /catalogue/version 400") && l.Contains(reason));
    }

    [Fact]
    public async Task The_endpoint_takes_only_post()
    {
        using var response = await _http.GetAsync(Url("/catalogue/version"));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        // HttpClient files Allow under the content headers, so it is read from Content.Headers and
        // not from the response's own headers.
        Assert.Equal(["POST"], response.Content.Headers.Allow);
    }

    /// <summary>
    /// The file is written, replaced twice and deleted while one server runs, and each following
    /// request must reflect it, so its content may not be kept from one request to the next.
    /// </summary>
    [Fact]
    public async Task The_maintenance_file_switches_the_answer_to_the_shutdown_forms()
    {
        var path = Path.Combine(_ws.Out, ".publisher", "maintenance.json");
        File.WriteAllText(path, """
            { "status": 200, "action": "update", "ignored": true,
              "data": { "title": "Update", "msg": "Please update", "link": "https://example.org/app" },
              "data_en": { "title": "New version", "msg": "Get it now", "link": "https://example.org/app" },
              "data_cn": { "title": "更新", "msg": "请更新" } }
            """);
        using (var response = await _http.SendAsync(CatalogueRequest(Url("/catalogue/version"))))
        {
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
            // The file holds no rcode: the server adds it to the form with status 200. Properties
            // it does not know, such as "ignored", are left out, and the catalogue is withheld.
            Assert.Equal(1, body.GetProperty("rcode").GetInt64());
            Assert.Equal("update", body.GetProperty("action").GetString());
            Assert.Equal("Get it now", body.GetProperty("data_en").GetProperty("msg").GetString());
            Assert.Equal("https://example.org/app", body.GetProperty("data_en").GetProperty("link").GetString());
            Assert.Equal("请更新", body.GetProperty("data_cn").GetProperty("msg").GetString());
            Assert.Equal("Update", body.GetProperty("data").GetProperty("title").GetString());
            Assert.False(body.TryGetProperty("ignored", out _));
            Assert.False(body.TryGetProperty("catalogue", out _));
        }

        File.WriteAllText(path, """{ "status": 202, "action": "notice", "data": { "title": "Maintenance", "msg": "Back at 10:00" } }""");
        using (var response = await _http.SendAsync(CatalogueRequest(Url("/catalogue/version"))))
        {
            Assert.Equal(HttpStatusCode.Accepted, response.StatusCode);
            // The form with status 202 has no rcode. The exact text also shows that the status is
            // not repeated in the body and that absent language blocks are omitted instead of
            // being sent as null.
            Assert.Equal("""{"action":"notice","data":{"title":"Maintenance","msg":"Back at 10:00"}}""", await response.Content.ReadAsStringAsync());
        }

        // A status other than 200 and 202 makes the file invalid. The client then gets a plain 500
        // without any path of the workspace, and the reason goes to the log for the operator.
        File.WriteAllText(path, """{ "status": 503 }""");
        using (var response = await _http.SendAsync(CatalogueRequest(Url("/catalogue/version"))))
        {
            Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
            Assert.DoesNotContain(_ws.Root, await response.Content.ReadAsStringAsync());
            AssertLogged(l => l.Contains("\"status\" must be 200 or 202"));
        }

        // Without the file the normal answer returns, again with no restart.
        File.Delete(path);
        using (var response = await _http.SendAsync(CatalogueRequest(Url("/catalogue/version"))))
        {
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.True(JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.TryGetProperty("catalogue", out _));
        }
    }

    [Fact]
    public async Task Static_files_have_their_content_types_lengths_and_cache_rules()
    {
        var state = PublishState.Read(_ws.Out)!;
        var catalogue = ManifestText.Parse(File.ReadAllText(Path.Combine(_ws.Out, "cdn", state.Catalogue)));
        // Each case holds the request path, the media type, the file on disk with the expected
        // bytes, and a word that Cache-Control must contain. Files under cdn may be cached for
        // good; those under config and static keep their names when their content changes, so
        // clients have to ask again.
        var cases = new[]
        {
            ("/config/client_tags/tovn.json", "application/json", Path.Combine(_ws.Out, "config", "client_tags", "tovn.json"), "no-cache"),
            ("/cdn/" + state.Catalogue, "text/plain", Path.Combine(_ws.Out, "cdn", state.Catalogue), "immutable"),
            ("/cdn/" + catalogue["Scripts/main"], "application/octet-stream", Path.Combine(_ws.Out, "cdn", catalogue["Scripts/main"]), "immutable"),
            // The pages the consent window opens, beside the scripts' folder in the sources.
            ("/static/privacy_policy.html", "text/html", Path.Combine(_ws.Out, "static", "privacy_policy.html"), "no-cache"),
        };
        foreach (var (path, type, file, cache) in cases)
        {
            using var response = await _http.GetAsync(Url(path));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal(type, response.Content.Headers.ContentType!.MediaType);
            Assert.Equal(new FileInfo(file).Length, response.Content.Headers.ContentLength);
            Assert.Equal(File.ReadAllBytes(file), await response.Content.ReadAsByteArrayAsync());
            Assert.Contains(cache, response.Headers.CacheControl!.ToString());

            // HEAD has to announce the same length as GET although it carries no body, so the size
            // can be learned without a download.
            using var head = await _http.SendAsync(new HttpRequestMessage(HttpMethod.Head, Url(path)));
            Assert.Equal(new FileInfo(file).Length, head.Content.Headers.ContentLength);
        }

        using var missing = await _http.GetAsync(Url("/cdn/nothing.bin"));
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        // A folder is answered like a missing file, with no listing of its content.
        using var folder = await _http.GetAsync(Url("/cdn"));
        Assert.Equal(HttpStatusCode.NotFound, folder.StatusCode);
        // The path exists and GET on it succeeds, so 405 here is due to the method alone.
        using var put = await _http.PutAsync(Url("/config/client_tags/tovn.json"), new StringContent("{}"));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, put.StatusCode);
    }

    /// <summary>
    /// The rows cover dot segments written plainly and percent-encoded, encoded slashes,
    /// backslashes both encoded and raw, the private .publisher folder, and an empty segment. The
    /// last one names a file that is served under its normal path, so it is refused for its form
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("/../../../../etc/passwd")]
    [InlineData("/cdn/../../secret.txt")]
    [InlineData("/cdn/%2e%2e/%2e%2e/secret.txt")]
    [InlineData("/cdn/..%2f..%2fsecret.txt")]
    [InlineData("/cdn/..%5c..%5csecret.txt")]
    [InlineData("/cdn\\..\\..\\secret.txt")]
    [InlineData("/.publisher/state.json")]
    [InlineData("/.publisher/maintenance.json")]
    [InlineData("/config//client_tags/tovn.json")]
    public async Task Paths_that_could_leave_the_tree_or_reach_private_files_are_refused(string target)
    {
        // Both files really exist, so the refusal cannot be mistaken for a missing file.
        // "/cdn/../../secret.txt", for example, climbs from cdn to the tree and on to the
        // workspace root, where secret.txt lies.
        File.WriteAllText(Path.Combine(_ws.Root, "secret.txt"), "SECRET");
        File.WriteAllText(Path.Combine(_ws.Out, ".publisher", "maintenance.json"), "{}");

        var (status, body) = await RawGetAsync(new Uri(_server.BaseUrl).Port, target);

        // The answer is 400, not 404: the form of the path is rejected, whether or not something
        // lies behind it.
        Assert.Equal(400, status);
        Assert.DoesNotContain("SECRET", body);
        // Lines of a passwd file begin with a user name and a colon, so this text would show that
        // the first row had reached the system's file.
        Assert.DoesNotContain("root:", body);
        Assert.DoesNotContain("catalogue", body);
    }

    [Fact]
    public async Task A_symbolic_link_inside_the_tree_is_not_followed()
    {
        File.WriteAllText(Path.Combine(_ws.Root, "secret.txt"), "SECRET");
        // One link leads to a file and the other to a folder, since a link can be the last part of
        // a path or one in the middle. Both targets exist, so the 404 answers come from the links.
        // On Windows, creating links needs a special privilege or developer mode.
        File.CreateSymbolicLink(Path.Combine(_ws.Out, "cdn", "link.txt"), Path.Combine(_ws.Root, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(_ws.Out, "outside"), _ws.Root);

        using var file = await _http.GetAsync(Url("/cdn/link.txt"));
        using var folder = await _http.GetAsync(Url("/outside/secret.txt"));

        Assert.Equal(HttpStatusCode.NotFound, file.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, folder.StatusCode);
    }

    [Fact]
    public async Task Analytics_batches_are_accepted_and_logged()
    {
        // Records as the game's analytics queue posts them.
        using var ok = await _http.PostAsync(Url("/collect"), new StringContent("""[{"#type":"track","#distinct_id":"d1","#event_name":"pre_request_version"},{"#type":"track","#distinct_id":"d1","#event_name":"pre_hotupdate_begin","properties":{}}]""", Encoding.UTF8, "application/json"));
        // A single record outside an array is refused, even though the record itself is well
        // formed.
        using var notArray = await _http.PostAsync(Url("/collect"), new StringContent("""{"#type":"track","#distinct_id":"d1","#event_name":"x"}""", Encoding.UTF8, "application/json"));

        // As the game's analytics queue sends them: an event with a name in any language, a user property update (no event name).
        using var sdk = await _http.PostAsync(Url("/collect"), new StringContent("""
            [{"#type":"track","#distinct_id":"d1","#event_name":"关卡开始","properties":{}},{"#type":"user_set","#distinct_id":"d1","properties":{"level":3}}]
            """, Encoding.UTF8, "application/json"));
        // A tracked event without a name, or a record that is not an object, spoils the whole batch.
        using var malformed = await _http.PostAsync(Url("/collect"), new StringContent("""
            [{"#type":"track","#distinct_id":"d1","#event_name":"关卡开始"},{"#type":"track","#distinct_id":"d1"},7]
            """, Encoding.UTF8, "application/json"));

        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        Assert.Equal(HttpStatusCode.OK, sdk.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, malformed.StatusCode);
        Assert.Equal("""{"received":2}""", await ok.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.BadRequest, notArray.StatusCode);
        // The request line is logged when the answer has gone, so it may come a moment after the client has it.
        AssertLogged(l => l.Contains(" /collect "), times: 4);
        lock (_log)
        {
            Assert.Contains(_log, l => l.Contains("POST /collect 200") && l.Contains("pre_request_version, pre_hotupdate_begin"));
            // The event name is logged in its own characters. A record without an event name is
            // listed by its type instead, here user_set.
            Assert.Contains(_log, l => l.Contains("POST /collect 200") && l.Contains("2 analytics event(s) stored, 0 counted for release health: 关卡开始, user_set"));
            // Records are counted from zero, so event 1 is the second of the batch, the first one
            // that is malformed.
            Assert.Contains(_log, l => l.Contains("POST /collect 400") && l.Contains("event 1 lacks \"#event_name\""));
            // A question mark is what an encoding without Chinese characters would put in place of
            // the event name.
            Assert.DoesNotContain(_log, l => l.Contains(" /collect ") && l.Contains('?'));
            // one line per request
            Assert.Equal(4, _log.Count(l => l.Contains(" /collect ")));
        }
    }

    /// <summary>Sends a request line exactly as given, so no client library normalises the path first.</summary>
    private static async Task<(int Status, string Body)> RawGetAsync(int port, string target)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, port);
        await using var stream = tcp.GetStream();
        // The request asks for the connection to be closed because the reader below reads to the
        // end of the stream; on a connection kept alive it would go on waiting. ASCII suffices as
        // long as targets hold only ASCII characters.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = await reader.ReadToEndAsync();
        // The status is the second word of the first line: "HTTP/1.1 400 Bad Request" gives 400.
        var status = int.Parse(text.Split(' ')[1]);
        // The body starts four characters after the start of the blank line's "\r\n\r\n". It is
        // returned as received, with any chunk sizes still in it, which is enough for searching it
        // for a text.
        return (status, text[(text.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..]);
    }
}
