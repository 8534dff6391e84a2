/*
 * Lets an operator who holds the admin token watch releases and steer their rollout from a browser
 * or a script. LoadToken settles the token, the constructor derives a digest and a cookie value
 * from it, and HandleAsync routes requests with both at hand. Sign-in is routed before the
 * authorization check and everything else after it. Reads go through ReleasesJson, which joins the
 * rollout status with the store's records and time series; controls go through ControlAsync to
 * Rollouts. Requests change no field here: release state is reached through the fleet's root and
 * store.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Publisher.Building;

namespace Publisher.Fleet;

/// <summary>
/// The release-health dashboard of 'serve': one page under <see cref="Path"/> and the small JSON API it
/// calls. Every request needs the admin token, as "Authorization: Bearer TOKEN" or as the cookie the
/// sign-in form sets (a keyed digest of the token, never the token itself); tokens are compared in
/// constant time. The API's POSTs take JSON only, so a form on another site cannot send them.
/// </summary>
public sealed class Dashboard
{
    /// <summary>
    /// Has to stay a constant, since the case labels in HandleAsync are built from it. Inside this
    /// class the name hides System.IO.Path, which is why LoadToken spells that one out in full.
    /// </summary>
    public const string Path = "/dashboard";
    public const string TokenFile = TreeLayout.PrivateFolder + "/admin-token";
    public const string CookieName = "publisher_admin";
    private const int MaxReleasesShown = 20;

    /// <summary>
    /// The relaxed encoder leaves characters such as &lt; and &amp; unescaped, so this output suits
    /// a JSON response but must not be pasted into HTML.
    /// </summary>
    private static readonly JsonSerializerOptions JsonOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    /// <summary>
    /// Loaded on the first signed-in request for the page and then kept. A missing resource
    /// therefore shows up at that request, not at start-up.
    /// </summary>
    private static readonly Lazy<byte[]> Page = new(() => ReadResource("dashboard.html"));

    private readonly FleetService _fleet;
    private readonly byte[] _tokenDigest;
    private readonly string _cookieValue;

    public Dashboard(FleetService fleet, string token)
    {
        _fleet = fleet;
        // Hashing brings every candidate to 32 bytes, so the fixed-time comparison gets equal
        // lengths whatever the length of the token sent.
        _tokenDigest = SHA256.HashData(Encoding.UTF8.GetBytes(token));
        // Depends on the token alone, so no session needs storing: a sign-in outlives a restart
        // with the same token, and a different token voids every cookie issued before.
        _cookieValue = Base64Url(HMACSHA256.HashData(Encoding.UTF8.GetBytes(token), "publisher dashboard sign-in"u8));
    }

    /// <summary>
    /// The admin token: <paramref name="given"/> when set, else the one in the tree's token file, made (32
    /// random bytes, readable by the owner alone) when there is none. The second value says where it came from.
    /// </summary>
    public static (string Token, string Source) LoadToken(string root, string? given)
    {
        // An empty value counts as not given and falls through to the token file.
        if (!string.IsNullOrEmpty(given))
        {
            // A short token given by hand is an error, whereas a short one in the file is replaced
            // further down.
            if (given.Length < 16) throw new ArgumentException("--admin-token must be at least 16 characters long");
            return (given, "--admin-token");
        }

        var file = TreeLayout.OnDisk(root, TokenFile);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        if (File.Exists(file))
        {
            // A file others can read or write is narrowed to its owner before its content is used.
            // The Unix mode calls are not supported on Windows, hence the check.
            if (!OperatingSystem.IsWindows())
            {
                var mode = File.GetUnixFileMode(file);
                if ((mode & (UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite)) != 0)
                    File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            var stored = File.ReadAllText(file).Trim();
            // An empty or truncated file falls through to a new token. A generated token has 43
            // characters, so it passes this test on the next start.
            if (stored.Length >= 16) return (stored, file);
        }

        var token = Base64Url(RandomNumberGenerator.GetBytes(32));
        // Create, not CreateNew, because a file with too short a token may already be there and
        // has to be overwritten.
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(file, options))
            stream.Write(Encoding.UTF8.GetBytes(token + "\n"));
        // UnixCreateMode takes effect only when the file is created; an overwritten file keeps its
        // old mode, so the mode is set again here.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return (token, file);
    }

    /// <summary>
    /// The slash keeps neighbours out: "/dashboard" and "/dashboard/api/halt" match, "/dashboards"
    /// does not.
    /// </summary>
    public static bool Handles(string path) => path == Path || path.StartsWith(Path + "/", StringComparison.Ordinal);

    public async Task HandleAsync(HttpContext context, string path)
    {
        var request = context.Request;
        context.Response.Headers["X-Frame-Options"] = "DENY";
        // Everything is denied first and then opened piece by piece. The sign-in page relies on
        // two of the openings: inline styles for its style block and form-action 'self' for its
        // POST.
        context.Response.Headers["Content-Security-Policy"] = "default-src 'none'; script-src 'self' 'unsafe-inline'; style-src 'unsafe-inline'; img-src data:; connect-src 'self'; form-action 'self'; frame-ancestors 'none'";
        // Must come before the authorization check, because someone signing in has no cookie or
        // header yet.
        if (path == Path + "/sign-in" && HttpMethods.IsPost(request.Method))
        {
            await SignInAsync(context);
            return;
        }

        if (!Authorized(request))
        {
            context.Items[Serving.RequestHandler.ReasonKey] = "dashboard: no valid admin token";
            // Only a GET of the page itself gets the HTML form; API calls and other paths get a
            // JSON error a script can read. Both answer 401.
            if (path == Path && HttpMethods.IsGet(request.Method)) await WriteSignInPage(context, null);
            else await WriteJson(context, 401, new JsonObject { ["error"] = "the admin token is needed (Authorization: Bearer TOKEN)" });
            return;
        }

        // Each case tests the method as well as the path, so a known path with the wrong method,
        // such as GET on /dashboard/api/halt, ends in the 404 of the default case.
        switch (path)
        {
            case Path when HttpMethods.IsGet(request.Method):
                context.Response.StatusCode = 200;
                context.Response.ContentType = "text/html; charset=utf-8";
                context.Response.Headers.CacheControl = "no-store";
                context.Response.ContentLength = Page.Value.Length;
                await context.Response.Body.WriteAsync(Page.Value, context.RequestAborted);
                return;
            case Path + "/sign-out" when HttpMethods.IsPost(request.Method):
                // A browser drops a cookie only when name and path match those it was set with, so
                // Path here must stay the same as in SignInAsync.
                context.Response.Headers.SetCookie = $"{CookieName}=; Path={Path}; HttpOnly; SameSite=Strict; Max-Age=0";
                await WriteJson(context, 200, new JsonObject { ["message"] = "signed out" });
                return;
            case Path + "/api/releases" when HttpMethods.IsGet(request.Method):
                await WriteJson(context, 200, ReleasesJson());
                return;
            case Path + "/api/rollout" or Path + "/api/halt" or Path + "/api/resume" when HttpMethods.IsPost(request.Method):
                // Skips "/dashboard" (10 characters) and "/api/" (5), so "/dashboard/api/rollout"
                // yields "rollout".
                await ControlAsync(context, path[(Path.Length + 5)..]);
                return;
            default:
                await WriteJson(context, 404, new JsonObject { ["error"] = "no such dashboard request" });
                return;
        }
    }

    private bool Authorized(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        // A Bearer header decides alone: when its token is wrong, the request is refused even if
        // it also carries a valid cookie.
        if (header.StartsWith("Bearer ", StringComparison.Ordinal))
        {
            var digest = SHA256.HashData(Encoding.UTF8.GetBytes(header["Bearer ".Length..].Trim()));
            return CryptographicOperations.FixedTimeEquals(digest, _tokenDigest);
        }

        return request.Cookies.TryGetValue(CookieName, out var cookie) &&
               CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(cookie ?? ""), Encoding.ASCII.GetBytes(_cookieValue));
    }

    private async Task SignInAsync(HttpContext context)
    {
        string? token = null;
        // A body that is not a form, or that declares more than 4096 bytes, is not read; the token
        // stays null and the sign-in is refused.
        if (context.Request.HasFormContentType && context.Request.ContentLength is null or <= 4096)
        {
            var form = await context.Request.ReadFormAsync(context.RequestAborted);
            token = form["token"].ToString();
        }

        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(token ?? ""));
        if (token is null || !CryptographicOperations.FixedTimeEquals(digest, _tokenDigest))
        {
            context.Items[Serving.RequestHandler.ReasonKey] = "dashboard sign-in refused";
            await WriteSignInPage(context, "That is not the admin token.");
            return;
        }

        // Browsers do not send a Secure cookie over plain HTTP, so the attribute is added only
        // when the request came by HTTPS.
        var secure = context.Request.IsHttps ? "; Secure" : "";
        context.Response.Headers.SetCookie = $"{CookieName}={_cookieValue}; Path={Path}; HttpOnly; SameSite=Strict{secure}";
        // 303 makes the browser follow with a GET, which brings the new cookie along and leaves no
        // form POST to repeat on reload.
        context.Response.StatusCode = 303;
        context.Response.Headers.Location = Path;
    }

    private async Task ControlAsync(HttpContext context, string action)
    {
        // Applies to halt and resume too, although their bodies are never read.
        if (!IsJson(context.Request.ContentType))
        {
            await WriteJson(context, 415, new JsonObject { ["error"] = "send the control as application/json" });
            return;
        }

        double percent = 0;
        if (action == "rollout")
        {
            JsonNode? body;
            try
            {
                using var reader = new StreamReader(context.Request.Body);
                // At most 4096 characters are parsed. A JSON value cut off there, like an empty
                // body, fails to parse and is answered with 400.
                var buffer = new char[4096];
                var n = await reader.ReadBlockAsync(buffer, context.RequestAborted);
                body = JsonNode.Parse(new string(buffer, 0, n));
            }
            catch (JsonException)
            {
                body = null;
            }

            // Only settles that percent is a number; the value goes to Rollouts.SetPercent as it
            // stands.
            if (body is not JsonObject o || o["percent"] is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue(out percent))
            {
                await WriteJson(context, 400, new JsonObject { ["error"] = "body must be {\"percent\": number}" });
                return;
            }
        }

        try
        {
            // The last arm means resume because HandleAsync lets just three actions through. A new
            // action needs its own arm, or it would resume the rollout.
            var message = action switch
            {
                "rollout" => Rollouts.SetPercent(_fleet.Root, _fleet.Store, percent),
                "halt" => Rollouts.Halt(_fleet.Root, _fleet.Store),
                _ => Rollouts.Resume(_fleet.Root, _fleet.Store),
            };
            context.Items[Serving.RequestHandler.ReasonKey] = "dashboard: " + message;
            await WriteJson(context, 200, new JsonObject { ["message"] = message });
        }
        catch (PublishException e)
        {
            // A PublishException is reported as a conflict with its message shown to the operator;
            // other exceptions pass on to the caller.
            await WriteJson(context, 409, new JsonObject { ["error"] = e.Message });
        }
    }

    private JsonObject ReleasesJson()
    {
        // The newest releases only: the page stays quick however long the history ('status' lists them all).
        var releases = Rollouts.Status(_fleet.Root, _fleet.Store).Take(MaxReleasesShown).ToList();
        // Read after the statuses, so a release added between the two calls is just an unused
        // entry. The lookup in the loop throws for a catalogue that has no record.
        var records = _fleet.Store.Releases().ToDictionary(r => r.Catalogue);
        var array = new JsonArray();
        foreach (var r in releases)
        {
            var record = records[r.Catalogue];
            var span = Math.Max(1, FleetStore.Now() - record.CreatedAt);
            // Integer division rounds down to whole seconds: an age of 150,000 ms gives 2500, then
            // 2000, hence about 75 points; an age of 30,000 ms gives 0 and is raised to 1000.
            var bucket = Math.Max(1000L, span / 60 / 1000 * 1000); // about sixty points, at least a second each
            var series = new JsonArray(_fleet.Store.Series(r.Catalogue, bucket).Select(p => (JsonNode)new JsonObject
            {
                ["at"] = p.At, ["devices"] = p.Devices, ["sessions"] = p.Sessions, ["failures"] = p.Failures,
            }).ToArray());
            // The fields below are added to the dashboard's copy only, which leaves the shape
            // shared with 'status --json' unchanged.
            var o = StatusJson(r);
            o["finished"] = r.Finished;
            o["baseline"] = r.Baseline;
            o["reason"] = r.Reason;
            o["created_at"] = record.CreatedAt;
            o["bucket_ms"] = bucket;
            o["series"] = series;
            array.Add(o);
        }

        return new JsonObject
        {
            ["releases"] = array,
            ["min_sessions"] = _fleet.Settings.MinSessions,
            ["max_failure_rate"] = _fleet.Settings.MaxFailureRate,
            ["now"] = FleetStore.Now(),
        };
    }

    /// <summary>A release as 'status --json' writes it.</summary>
    public static JsonObject StatusJson(ReleaseStatus r) => new()
    {
        ["id"] = r.Id, ["catalogue"] = r.Catalogue, ["percent"] = r.Percent, ["state"] = r.State,
        ["devices"] = r.Devices, ["sessions"] = r.Sessions, ["failures"] = r.Failures, ["rollbacks"] = r.Rollbacks,
    };

    private static async Task WriteSignInPage(HttpContext context, string? message)
    {
        // The message is placed into the markup as it is, so it has to be encoded here.
        var note = message is null ? "" : $"<p class=\"bad\">{System.Net.WebUtility.HtmlEncode(message)}</p>";
        // With two dollar signs only double braces interpolate, so the single braces of the CSS
        // stay literal.
        var html = $$"""
            <!doctype html><html lang="en"><head><meta charset="utf-8"><title>Release health: sign in</title>
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <style>body{font:15px system-ui,sans-serif;background:#f4f5f7;color:#1d2330;display:grid;place-items:center;height:100vh;margin:0}
            form{background:#fff;padding:28px 32px;border-radius:10px;box-shadow:0 2px 10px #0002;min-width:320px}
            h1{font-size:19px;margin:0 0 14px}input{width:100%;box-sizing:border-box;padding:8px;font:inherit;margin:8px 0 14px}
            button{padding:8px 18px;font:inherit;background:#2f6fdf;color:#fff;border:0;border-radius:6px}.bad{color:#b3261e}</style></head>
            <body><form method="post" action="{{Path}}/sign-in"><h1>Release health</h1>{{note}}
            <label for="token">Admin token</label><input id="token" name="token" type="password" autocomplete="current-password" required>
            <button type="submit">Sign in</button></form></body></html>
            """;
        var bytes = Encoding.UTF8.GetBytes(html);
        context.Response.StatusCode = 401;
        context.Response.Headers.WWWAuthenticate = "Bearer";
        context.Response.ContentType = "text/html; charset=utf-8";
        context.Response.Headers.CacheControl = "no-store";
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
    }

    private static async Task WriteJson(HttpContext context, int status, JsonNode body)
    {
        // Encoded before the headers are set because Content-Length counts UTF-8 bytes, not
        // characters.
        var bytes = Encoding.UTF8.GetBytes(body.ToJsonString(JsonOptions));
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.Headers.CacheControl = "no-store";
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
    }

    /// <summary>
    /// Parsing the header lets parameters through, so "application/json; charset=utf-8" is
    /// accepted; a missing or malformed type is not.
    /// </summary>
    private static bool IsJson(string? contentType) =>
        Microsoft.Net.Http.Headers.MediaTypeHeaderValue.TryParse(contentType, out var media) && media.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Drops the padding and swaps '+' and '/', so the result can stand in a cookie or header
    /// unescaped.
    /// </summary>
    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] ReadResource(string name)
    {
        // The page must be embedded under exactly this name, "Publisher.Fleet.dashboard.html";
        // otherwise the stream is null and the exception below is thrown.
        using var stream = typeof(Dashboard).Assembly.GetManifestResourceStream("Publisher.Fleet." + name)
            ?? throw new InvalidOperationException($"the dashboard page {name} is missing from the build");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
