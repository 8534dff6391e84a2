using System.Collections;
using System.Collections.Specialized;
using System.Text;
using Engine;

namespace Verdo.Net;

/// <summary>
/// The one HTTP client of the application, a component on the scene object "Http Client". Each request runs
/// as a frame-stepped routine of this component on the main thread: the engine's web request does the
/// transfer, the whole body is kept in memory up to the request's limit (<see cref="LuaRequest.maxContentLength"/>,
/// 64 MiB unless given), and the callback gets one <see cref="LuaResponse"/>. A larger answer is a transfer
/// failure whose log line names the URL and the limit.
/// <para>
/// A transfer failure is never an exception: it arrives as <see cref="ResultCode.Timeout"/> with one error
/// line in the engine log. That includes a request that cannot even start (a URL that does not parse, an
/// empty verb, a malformed header), so a caller always hears back exactly once, on a later frame.
/// </para>
/// <para>
/// The time-out is <see cref="timeoutMs"/> truncated to whole seconds; a value under one second (0 seconds)
/// means no time-out at all, as it does for the engine's web request. A negative value makes the request
/// fail to start.
/// </para>
/// </summary>
public sealed partial class HttpClient : Component
{
    /// <summary>The scene object that carries the client in the boot scene.</summary>
    public const string SceneObjectName = "Http Client";

    private const string LogPrefix = "[Verdo][HttpClient] ";

    private static HttpClient? _instance;

    /// <summary>Request time-out in milliseconds, read when each request starts.</summary>
    public int timeoutMs = 600000;

    /// <summary>A fixed message id; nothing in the host changes it.</summary>
    public ulong messageId => 10000;

    /// <summary>
    /// The shared client: the registered one, else the <see cref="HttpClient"/> on the scene object
    /// "Http Client". When that object has no client, one is added to it; when the scene has no such
    /// object, one is created (kept across scene loads). Both are logged, since the boot scene is meant to
    /// carry the client, but HTTP keeps working.
    /// </summary>
    public static HttpClient Instance
    {
        get
        {
            if (EngineObject.IsAlive(_instance)) return _instance!;
            var holder = SceneObject.Find(SceneObjectName);
            var found = holder?.GetComponent<HttpClient>();
            if (EngineObject.IsAlive(found))
            {
                _instance = found;
                return found!;
            }
            Log(holder is null
                ? "no scene object \"" + SceneObjectName + "\"; creating one with a client"
                : "the scene object \"" + SceneObjectName + "\" has no client; adding one");
            _instance = (holder ?? new SceneObject(SceneObjectName)).AddComponent<HttpClient>();
            return _instance;
        }
    }

    protected override void OnCreated()
    {
        EngineObject.KeepAcrossSceneLoads(this);
        _instance = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Writes "[Verdo][HttpClient] " and the text to the engine log.</summary>
    public static void Log(string info) => EngineLog.Info(LogPrefix + info);

    /// <summary>Sends a GET of <paramref name="url"/> with no headers and no body.</summary>
    public void GetAsync(string url, Action<LuaResponse>? callback) =>
        SendAsync(new LuaRequest { method = "GET", url = url, headers = [], content = null }, callback);

    /// <summary>Starts the exchange for <paramref name="req"/>; the callback runs once, on a later frame.</summary>
    public void SendAsync(LuaRequest req, Action<LuaResponse>? callback) => StartRoutine(WWWRequest(req, callback, timeoutMs));

    /// <summary>
    /// As <see cref="SendAsync(LuaRequest, Action{LuaResponse}?)"/> with a time-out of its own: the boot's
    /// requests wait less than a script's download may.
    /// </summary>
    internal void SendAsync(LuaRequest req, Action<LuaResponse>? callback, int requestTimeoutMs) =>
        StartRoutine(WWWRequest(req, callback, requestTimeoutMs));

    /// <summary>The entry that scripts call; the same as <see cref="SendAsync"/>.</summary>
    public void LuaSendAsync(LuaRequest req, Action<LuaResponse>? callback) => SendAsync(req, callback);

    private IEnumerator WWWRequest(LuaRequest req, Action<LuaResponse>? callback, int requestTimeoutMs)
    {
        var www = TryCreate(req, requestTimeoutMs, out var startError);
        if (www is null)
        {
            // Report on a later frame, as for any other failure: callers never hear back inside their own call.
            yield return null;
            EngineLog.Error(LogPrefix + "failed to send request to " + req.url + ": " + startError);
            callback?.Invoke(LuaResponse.NoResponse);
            yield break;
        }

        www.Send();
        yield return www;

        LuaResponse response;
        if (!www.ResponseReceived)
        {
            EngineLog.Error(LogPrefix + "failed to send request to " + req.url + ": " + www.Error);
            response = LuaResponse.NoResponse;
        }
        else
        {
            var body = www.ResponseBody ?? [];
            response = new LuaResponse
            {
                rcode = ResultCode.Success,
                content = body,
                contentType = www.GetResponseHeader("Content-Type"),
                contentLength = body.LongLength,
                statusCode = www.StatusCode,
                headers = CollectHeaders(www.ResponseHeaders),
            };
        }
        callback?.Invoke(response);
    }

    private static WebRequest? TryCreate(LuaRequest req, int timeoutMs, out string error)
    {
        error = "";
        if (string.IsNullOrEmpty(req.method))
        {
            error = "no HTTP method given";
            return null;
        }
        if (req.url is null)
        {
            error = "no URL given";
            return null;
        }
        if (timeoutMs < 0)
        {
            error = $"the time-out of {timeoutMs} ms is negative";
            return null;
        }
        var www = new WebRequest(req.method, req.url);
        if (req.method == "POST") www.SetBody(req.content, "binary");
        www.TimeoutSeconds = timeoutMs / 1000;
        www.MaxResponseBytes = req.EffectiveMaxContentLength;
        if (req.headers is not null)
        {
            foreach (var h in req.headers)
            {
                if (string.IsNullOrEmpty(h.Key))
                {
                    error = "a request header has no name";
                    return null;
                }
                www.SetRequestHeader(h.Key, h.Value);
            }
        }
        return www;
    }

    private static NameValueCollection CollectHeaders(IReadOnlyList<KeyValuePair<string, string>> received)
    {
        var headers = new NameValueCollection(received.Count, StringComparer.OrdinalIgnoreCase);
        try
        {
            foreach (var (name, value) in received) headers.Add(name, value);
            return headers;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException)
        {
            var map = new StringBuilder("{");
            foreach (var (name, value) in received)
            {
                if (map.Length > 1) map.Append(", ");
                map.Append(name).Append(": ").Append(value);
            }
            map.Append('}');
            EngineLog.Error(LogPrefix + "www.GetResponseHeaders()=" + map);
            return new NameValueCollection(StringComparer.OrdinalIgnoreCase);
        }
    }
}
