/*
 * Routes a request by path and method to one of four places: the catalogue version endpoint, the
 * analytics collection path, the dashboard, or the published tree on disk. PublisherServer creates
 * one handler and calls HandleAsync for each request, so the state cache and the prepared answers
 * are shared by concurrent requests. The two POST endpoints check the request, read the body into
 * a pooled buffer with a size limit, and hand the parsed values to FleetService. File requests
 * pass the path checks first, and a server list without a file may be generated instead. Errors go
 * through WriteError, which also leaves the reason that PublisherServer adds to its log line.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Net.Http.Headers;
using Publisher.Building;
using Publisher.Fleet;

namespace Publisher.Serving;

/// <summary>Answers every request of the publisher server.</summary>
internal sealed class RequestHandler
{
    /// <summary>
    /// Key in HttpContext.Items under which a request leaves its log text; PublisherServer reads it
    /// after HandleAsync and appends it in parentheses.
    /// </summary>
    public const string ReasonKey = "publisher.reason";
    public const string ChannelHeader = "Verdo-Package-Channel";
    public const string VersionHeader = "Verdo-Package-Version";
    private const int MaxCatalogueRequestBytes = 16 * 1024;

    private static readonly FileExtensionContentTypeProvider ContentTypes = CreateContentTypes();
    private static readonly JsonSerializerOptions JsonOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly string _root;
    /// <summary>
    /// The root with a closing separator, for the prefix test in StaticAsync: with a bare
    /// "/srv/tree", the path "/srv/tree-old/x" would also count as inside.
    /// </summary>
    private readonly string _rootWithSeparator;
    /// <summary>
    /// A delegate because the address is known only once the server listens (port 0 gets its real
    /// port then); calling it earlier throws.
    /// </summary>
    private readonly Func<string> _ownBaseUrl;
    private readonly Action<string> _log;
    private readonly FleetService _fleet;
    private readonly Dashboard _dashboard;
    private readonly PublishStateCache _state;

    public RequestHandler(string root, Func<string> ownBaseUrl, Action<string> log, FleetService fleet, Dashboard dashboard)
    {
        _fleet = fleet;
        _dashboard = dashboard;
        _state = new PublishStateCache(root);
        _root = root;
        _rootWithSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        _ownBaseUrl = ownBaseUrl;
        _log = log;
    }

    /// <summary>
    /// The order matters: the two POST paths and the dashboard come before the GET/HEAD test, which
    /// would otherwise answer 405 to their POST requests. Paths are compared exactly, including
    /// case.
    /// </summary>
    public Task HandleAsync(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "/";
        if (path == TreeLayout.CatalogueVersionPath)
            return HttpMethods.IsPost(context.Request.Method) ? CatalogueVersionAsync(context) : MethodNotAllowed(context, "POST");
        if (path == TreeLayout.CollectPath)
            return HttpMethods.IsPost(context.Request.Method) ? CollectAsync(context) : MethodNotAllowed(context, "POST");
        if (Dashboard.Handles(path)) return _dashboard.HandleAsync(context, path);
        if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
            return MethodNotAllowed(context, "GET, HEAD");
        return StaticAsync(context, path);
    }

    // ---- catalogue version endpoint ----

    private async Task CatalogueVersionAsync(HttpContext context)
    {
        var request = context.Request;
        if (!request.Headers.TryGetValue(ChannelHeader, out var channel))
        {
            await WriteError(context, 400, $"missing header {ChannelHeader}");
            return;
        }

        if (!request.Headers.TryGetValue(VersionHeader, out var versionText))
        {
            await WriteError(context, 400, $"missing header {VersionHeader}");
            return;
        }

        // NumberStyles.None takes digits only, so "+5", " 5" and "1,000" are refused, as is
        // anything above 2147483647. A repeated header is joined with a comma and fails too.
        // Channel and version are only checked and logged here; the release is chosen from the
        // device id.
        if (!int.TryParse(versionText.ToString(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var version))
        {
            await WriteError(context, 400, $"header {VersionHeader} must be a decimal package version code, not '{versionText}'");
            return;
        }

        // Read with a pooled buffer and a read-only document: this request is the one every start of every
        // device makes.
        if (!IsJson(context.Request.ContentType))
        {
            await WriteError(context, 400, $"body must be application/json, not '{context.Request.ContentType ?? "(none)"}'");
            return;
        }

        var (buffer, length) = await ReadBodyAsync(context, MaxCatalogueRequestBytes);
        // A null buffer means the 413 answer has already been written.
        if (buffer is null) return;
        // Problems are collected here and answered after the finally block, so the buffer is back
        // in the pool before the error is sent.
        string? problem = null;
        string openVersion = "", deviceId = "", userId = "";
        try
        {
            // The document reads straight from the pooled buffer, so it must be disposed before
            // the buffer is returned; the using inside the try ensures that order. GetString makes
            // separate strings, which may be used afterwards.
            using var document = JsonDocument.Parse(buffer.AsMemory(0, length));
            var fields = document.RootElement;
            if (fields.ValueKind != JsonValueKind.Object) problem = "body must be a JSON object";
            else
            {
                foreach (var name in CatalogueRequestMembers)
                {
                    // JSON null counts as missing, while an empty string is accepted.
                    if (!fields.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
                    {
                        problem = $"member \"{name}\" is missing";
                        break;
                    }

                    if (value.ValueKind != JsonValueKind.String)
                    {
                        problem = $"member \"{name}\" must be a JSON string";
                        break;
                    }

                    var text = value.GetString()!;
                    if (name == "open_version") openVersion = text;
                    else if (name == "device_id") deviceId = text;
                    else userId = text;
                }
            }
        }
        catch (JsonException e)
        {
            problem = "body is not valid JSON: " + e.Message;
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }

        if (problem is not null)
        {
            await WriteError(context, 400, problem);
            return;
        }

        var texts = new Dictionary<string, string> { ["open_version"] = openVersion, ["device_id"] = deviceId, ["user_id"] = userId };

        // Set before the release is chosen, so that the later steps can append to it. An error
        // answer from here on replaces it with the error text.
        context.Items[ReasonKey] = $"channel '{channel}' version {version} open_version '{texts["open_version"]}' device '{texts["device_id"]}' user '{texts["user_id"]}'";

        (int Status, JsonObject Body)? shutdown;
        try
        {
            // Read anew on each request, so creating or deleting the file takes effect without a
            // restart. It comes before the publish state, so a maintenance answer works even in a
            // tree with nothing published.
            shutdown = MaintenanceSwitch.Read(_root);
        }
        catch (PublishException e)
        {
            // The detail (with server paths) goes to the log only.
            _log("error: " + e.Message);
            await WriteError(context, 500, "the maintenance switch is malformed; see the publisher log");
            return;
        }

        if (shutdown is { } answer)
        {
            context.Items[ReasonKey] += "; maintenance answer";
            await WriteJson(context, answer.Status, answer.Body);
            return;
        }

        PublishState? state;
        try
        {
            state = _state.Read();
        }
        catch (PublishException e)
        {
            _log("error: " + e.Message);
            await WriteError(context, 500, "the publish state is malformed; see the publisher log");
            return;
        }

        if (state is null)
        {
            await WriteError(context, 503, "nothing has been published in this tree yet");
            return;
        }

        var (id, catalogue, why) = _fleet.Choose(state, texts["device_id"]);
        context.Items[ReasonKey] += $"; release {id} ({why})";
        await WriteBytes(context, 200, Answer(id, catalogue));
    }

    /// <summary>
    /// Also the order of checking: a body lacking several members is refused for the first one
    /// listed here.
    /// </summary>
    private static readonly string[] CatalogueRequestMembers = ["open_version", "device_id", "user_id"];
    /// <summary>
    /// The catalogue is part of the key, so the same id with another catalogue gets its own bytes.
    /// The arrays are shared between requests and must not be changed.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(long, string), byte[]> _answers = new();

    /// <summary>The answer's bytes, made once per release (there are only a few at a time).</summary>
    private byte[] Answer(long id, string catalogue)
    {
        if (_answers.TryGetValue((id, catalogue), out var bytes)) return bytes;
        // Keeps old releases from piling up: once 33 answers are held, the next new one empties
        // the cache first. Losing entries only costs building them again, and two requests that
        // build the same answer at once store equal bytes.
        if (_answers.Count > 32) _answers.Clear();
        bytes = Encoding.UTF8.GetBytes(new JsonObject { ["id"] = id, ["catalogue"] = catalogue }.ToJsonString(JsonOptions));
        _answers[(id, catalogue)] = bytes;
        return bytes;
    }

    // ---- analytics ----

    private async Task CollectAsync(HttpContext context)
    {
        // A separate flag is needed because the valid JSON body "null" also gives a null node.
        var (ok, node) = await ReadJsonBodyAsync(context, CollectBatch.MaxBytes);
        if (!ok) return;
        List<CollectedEvent> events;
        try
        {
            // The whole batch is parsed before Collect is called, so one bad event keeps the
            // entire batch out of the store.
            events = CollectBatch.Parse(node);
        }
        catch (BatchException e)
        {
            await WriteError(context, 400, "batch refused, nothing stored: " + e.Message);
            return;
        }

        var counted = _fleet.Collect(events);
        // At most ten different names, to keep the log line short.
        var names = events.Select(e => e.Name).Distinct().Take(10);
        context.Items[ReasonKey] = $"{events.Count} analytics event(s) stored, {counted} counted for release health: {string.Join(", ", names)}";
        await WriteJson(context, 200, new JsonObject { ["received"] = events.Count });
    }

    // ---- static tree ----

    private async Task StaticAsync(HttpContext context, string path)
    {
        var refusal = CheckPath(context, path);
        if (refusal is not null)
        {
            await WriteError(context, 400, refusal);
            return;
        }

        // Path.Combine drops the root when its second part starts with a separator, so the leading
        // slash has to go.
        var relative = path.TrimStart('/');
        var full = Path.GetFullPath(Path.Combine(_root, relative.Replace('/', Path.DirectorySeparatorChar)));
        if (!full.StartsWith(_rootWithSeparator, StringComparison.Ordinal))
        {
            await WriteError(context, 400, "path leaves the published tree");
            return;
        }

        // File.Exists must come first, because reading the attributes of a missing path throws. It
        // is also false for a directory, which therefore gets no listing.
        if (!File.Exists(full) || HasLinkBelowRoot(full))
        {
            if (await TryServerListAsync(context, relative)) return;
            await WriteError(context, 404, "no such file");
            return;
        }

        var info = new FileInfo(full);
        var response = context.Response;
        response.StatusCode = 200;
        response.ContentType = ContentTypeOf(full);
        response.ContentLength = info.Length;
        // 31536000 seconds are 365 days. Files outside the CDN folder can change under the same
        // name, so clients must revalidate them before reuse.
        response.Headers.CacheControl = relative.StartsWith(TreeLayout.CdnFolder + "/", StringComparison.Ordinal)
            ? "public, max-age=31536000, immutable" // content-addressed: a name never changes its bytes
            : "no-cache";
        if (HttpMethods.IsHead(context.Request.Method)) return;
        await response.SendFileAsync(full, context.RequestAborted);
    }

    /// <summary>
    /// Returns true when it has written the answer; false leaves the 404 to the caller.
    /// </summary>
    private async Task<bool> TryServerListAsync(HttpContext context, string relative)
    {
        if (relative != TreeLayout.ServerList && relative != TreeLayout.ServerListTest) return false;
        var state = PublishState.Read(_root);
        // A tree built with a base URL gets no generated list.
        if (state is null || state.BaseUrl is not null) return false;
        var tags = relative == TreeLayout.ServerList ? state.ServerListTags : state.TestServerListTags;
        var bytes = PublishState.ServerListJson(tags, _ownBaseUrl());
        context.Items[ReasonKey] = "server list from the server's own address";
        context.Response.StatusCode = 200;
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = bytes.Length;
        context.Response.Headers.CacheControl = "no-cache";
        if (!HttpMethods.IsHead(context.Request.Method)) await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
        return true;
    }

    /// <summary>
    /// Refuses any path that could name something outside the tree or a private file: ".." in the raw or
    /// decoded target, names starting with a dot, backslashes, drive separators, encoded slashes left
    /// undecoded, control characters and empty segments.
    /// </summary>
    private static string? CheckPath(HttpContext context, string path)
    {
        // The raw target is checked as well because the server resolves dot segments before
        // filling Path: "/a/../b" arrives there as "/b".
        var raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? path;
        var query = raw.IndexOf('?');
        if (query >= 0) raw = raw[..query];
        string decoded;
        try
        {
            decoded = Uri.UnescapeDataString(raw);
        }
        catch (UriFormatException)
        {
            return "malformed path";
        }

        // Only a whole ".." segment is refused, so "a..b" passes; "%2e%2e%5cx" decodes to "..\x"
        // and is caught by splitting on both slashes.
        if (decoded.Split('/', '\\').Any(s => s == ".."))
            return "path traversal refused";
        if (path.Length < 2 || path[0] != '/') return "no file named";
        foreach (var segment in path[1..].Split('/'))
        {
            // Catches "//a" and a trailing slash as in "/cdn/", and must precede the segment[0]
            // test, which needs a character.
            if (segment.Length == 0) return "empty path segment";
            if (segment[0] == '.') return "names starting with '.' are not served";
            foreach (var c in segment)
            {
                // The server leaves "%2F" encoded in Path, and a doubly encoded "%252e" arrives as
                // "%2e"; refusing "%" stops both.
                if (c == '\\' || c == ':' || c == '%' || char.IsControl(c)) return "path holds a character that is not served";
            }
        }

        return null;
    }

    /// <summary>A symbolic link anywhere below the root could point out of the tree; such files are not served.</summary>
    private bool HasLinkBelowRoot(string full)
    {
        // Walks up from the file and stops at the root, which may itself be a link. For root
        // "/srv/tree" and "/srv/tree/cdn/a.bin" it checks a.bin, then cdn. The path must already
        // be known to lie below the root.
        for (var p = full; p.Length > _rootWithSeparator.Length; p = Path.GetDirectoryName(p)!)
        {
            var attributes = File.GetAttributes(p);
            if ((attributes & FileAttributes.ReparsePoint) != 0) return true;
        }

        return false;
    }

    // ---- helpers ----

    private static FileExtensionContentTypeProvider CreateContentTypes()
    {
        var provider = new FileExtensionContentTypeProvider();
        provider.Mappings[".bin"] = "application/octet-stream";
        provider.Mappings[".lua"] = "application/octet-stream";
        provider.Mappings[".txt"] = "text/plain; charset=utf-8";
        provider.Mappings[".json"] = "application/json; charset=utf-8";
        return provider;
    }

    internal static string ContentTypeOf(string path) =>
        ContentTypes.TryGetContentType(path, out var type) ? type : "application/octet-stream";

    /// <summary>
    /// Parameters are ignored, so "application/json; charset=utf-8" passes; a missing content type
    /// does not.
    /// </summary>
    private static bool IsJson(string? contentType) =>
        MediaTypeHeaderValue.TryParse(contentType, out var media) && media.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Reads a JSON request body of at most <paramref name="limit"/> bytes. When the body is not JSON the
    /// error answer has been written and the first value is false.
    /// </summary>
    private static async Task<(bool Ok, JsonNode? Node)> ReadJsonBodyAsync(HttpContext context, int limit)
    {
        if (!IsJson(context.Request.ContentType))
        {
            await WriteError(context, 400, $"body must be application/json, not '{context.Request.ContentType ?? "(none)"}'");
            return (false, null);
        }

        var (buffer, length) = await ReadBodyAsync(context, limit);
        if (buffer is null) return (false, null);
        JsonNode? node;
        try
        {
            // The parsed tree cannot hold on to a span, so the buffer may be returned while the
            // node lives on.
            node = JsonNode.Parse(buffer.AsSpan(0, length));
        }
        catch (JsonException e)
        {
            await WriteError(context, 400, "body is not valid JSON: " + e.Message);
            return (false, null);
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }

        return (true, node);
    }

    /// <summary>
    /// Reads a body of at most <paramref name="limit"/> bytes into a buffer from the shared pool (the caller
    /// returns it); null after a 413 answer when the body is larger.
    /// </summary>
    private static async Task<(byte[]? Buffer, int Length)> ReadBodyAsync(HttpContext context, int limit)
    {
        // Without a Content-Length the comparison is false, and the limit is enforced while
        // reading.
        if (context.Request.ContentLength > limit)
        {
            await WriteError(context, 413, $"body larger than {limit} bytes");
            return (null, 0);
        }

        var pool = System.Buffers.ArrayPool<byte>.Shared;
        // One byte more than expected leaves room for the final read that returns 0: a declared
        // 300 bytes rents at least 301. The sums use long so they cannot overflow.
        var buffer = pool.Rent((int)Math.Min(limit + 1L, context.Request.ContentLength is { } known ? known + 1 : 4096));
        var length = 0;
        while (true)
        {
            // A read into a full buffer would return 0 and look like the end of the body, so it
            // must grow first.
            if (length == buffer.Length)
            {
                if (length > limit)
                {
                    pool.Return(buffer);
                    await WriteError(context, 413, $"body larger than {limit} bytes");
                    return (null, 0);
                }

                // With a limit of 16384 the sizes asked for go 4096, 8192, 16384, 16385.
                var larger = pool.Rent((int)Math.Min(limit + 1L, buffer.Length * 2L));
                buffer.AsSpan(0, length).CopyTo(larger);
                pool.Return(buffer);
                buffer = larger;
            }

            var n = await context.Request.Body.ReadAsync(buffer.AsMemory(length), context.RequestAborted);
            if (n == 0) break;
            length += n;
            // The pool may hand out a larger array than asked for, so the count is compared with
            // the limit itself.
            if (length > limit)
            {
                pool.Return(buffer);
                await WriteError(context, 413, $"body larger than {limit} bytes");
                return (null, 0);
            }
        }

        // The array can be longer than the body and hold old bytes after it, so callers must use
        // only the first length bytes.
        return (buffer, length);
    }

    private static Task MethodNotAllowed(HttpContext context, string allow)
    {
        context.Response.Headers.Allow = allow;
        return WriteError(context, 405, $"method {context.Request.Method} not allowed here; use {allow}");
    }

    /// <summary>
    /// The reason goes both to the client and to the log line, so details such as server paths must
    /// be logged separately.
    /// </summary>
    internal static Task WriteError(HttpContext context, int status, string reason)
    {
        context.Items[ReasonKey] = reason;
        return WriteJson(context, status, new JsonObject { ["error"] = reason });
    }

    private static Task WriteJson(HttpContext context, int status, JsonNode body) =>
        WriteBytes(context, status, Encoding.UTF8.GetBytes(body.ToJsonString(JsonOptions)));

    /// <summary>
    /// Status and headers must be set before the first body byte, which sends them. A HEAD request
    /// gets the same length without the body.
    /// </summary>
    private static async Task WriteBytes(HttpContext context, int status, byte[] bytes)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = bytes.Length;
        context.Response.Headers.CacheControl = "no-store";
        if (!HttpMethods.IsHead(context.Request.Method)) await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
    }
}
