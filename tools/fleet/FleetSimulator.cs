using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;

namespace Fleet;

/// <summary>What one round of the fleet did: which release each device was given, and the sessions played.</summary>
public sealed record RoundResult(int Round, IReadOnlyDictionary<string, int> DevicesByRelease, IReadOnlyDictionary<string, int> SessionsByRelease, IReadOnlyDictionary<string, int> FailuresByRelease);

/// <summary>
/// A fleet of simulated devices against a real publisher: each device asks the catalogue version endpoint
/// which release it gets, then plays one session of it and reports it to the collector as the game does
/// ("session_start", then "session_end" with "clean", "error", or "crash" reported at its next start).
/// A session fails with the rate its release is given. Device ids are fixed by the seed, so a second run
/// asks for the same devices.
/// </summary>
public sealed class FleetSimulator
{
    private readonly HttpClient _http;
    private readonly Uri _base;
    private readonly string[] _devices;
    private readonly string?[] _pendingCrash; // "catalogue\nsession" of a crashed session not yet reported
    private readonly Random _random;
    private readonly object _gate = new();

    public FleetSimulator(HttpClient http, string baseUrl, int devices, int seed = 1)
    {
        _http = http;
        _base = new Uri(baseUrl.TrimEnd('/') + "/");
        var ids = new Random(seed);
        _devices = Enumerable.Range(0, devices).Select(_ =>
        {
            Span<byte> b = stackalloc byte[16];
            ids.NextBytes(b);
            return Convert.ToHexStringLower(b);
        }).ToArray();
        _pendingCrash = new string?[devices];
        _random = new Random(seed + 1);
    }

    public IReadOnlyList<string> Devices => _devices;

    /// <summary>Requests in flight at most.</summary>
    public int Parallel { get; init; } = 16;

    /// <summary>The release the endpoint gives a device (its catalogue id).</summary>
    public async Task<string> AskAsync(string device, CancellationToken cancellationToken = default)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(_base, "catalogue/version"));
        request.Headers.Add("Verdo-Package-Channel", "fleet");
        request.Headers.Add("Verdo-Package-Version", "1");
        request.Content = JsonContent.Create(new { open_version = "1", device_id = device, user_id = "u-" + device[..8] });
        using var response = await _http.SendAsync(request, cancellationToken);
        response.EnsureSuccessStatusCode();
        var answer = JsonNode.Parse(await response.Content.ReadAsStringAsync(cancellationToken))!;
        return answer["catalogue"]!.GetValue<string>();
    }

    /// <summary>Posts one batch to the collector; returns the status code.</summary>
    public async Task<int> PostAsync(JsonArray batch, CancellationToken cancellationToken = default)
    {
        using var content = new StringContent(batch.ToJsonString(), Encoding.UTF8, "application/json");
        using var response = await _http.PostAsync(new Uri(_base, "collect"), content, cancellationToken);
        return (int)response.StatusCode;
    }

    public static JsonObject Event(string device, string name, string catalogue, string session, string? outcome = null)
    {
        var properties = new JsonObject { ["#device_id"] = device, ["catalogue"] = catalogue, ["session"] = session };
        if (outcome is not null) properties["outcome"] = outcome;
        return new JsonObject
        {
            ["#type"] = "track", ["#event_name"] = name, ["#distinct_id"] = device, ["#account_id"] = "",
            ["#time"] = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture),
            ["#uuid"] = Guid.NewGuid().ToString(), ["properties"] = properties,
        };
    }

    /// <summary>
    /// One round: every device asks for its release and plays one session of it, failing with
    /// <paramref name="failureRate"/> of its release (half of the failures crash, reported at the next start).
    /// </summary>
    public async Task<RoundResult> RoundAsync(int round, Func<string, double> failureRate, CancellationToken cancellationToken = default)
    {
        var devices = new Dictionary<string, int>();
        var sessions = new Dictionary<string, int>();
        var failures = new Dictionary<string, int>();
        await System.Threading.Tasks.Parallel.ForEachAsync(Enumerable.Range(0, _devices.Length),
            new ParallelOptions { MaxDegreeOfParallelism = Parallel, CancellationToken = cancellationToken }, async (i, ct) =>
            {
                var device = _devices[i];
                var catalogue = await AskAsync(device, ct);
                var session = Guid.NewGuid().ToString("N");
                double draw;
                lock (_gate) draw = _random.NextDouble();
                var rate = failureRate(catalogue);
                var outcome = draw < rate / 2 ? "crash" : draw < rate ? "error" : "clean";
                var start = new JsonArray();
                if (_pendingCrash[i] is { } crashed)
                {
                    var parts = crashed.Split('\n');
                    start.Add(Event(device, "session_end", parts[0], parts[1], "crash"));
                    _pendingCrash[i] = null;
                }

                start.Add(Event(device, "session_start", catalogue, session));
                Check(await PostAsync(start, ct));
                if (outcome == "crash") _pendingCrash[i] = catalogue + "\n" + session;
                else Check(await PostAsync([Event(device, "session_end", catalogue, session, outcome)], ct));
                lock (_gate)
                {
                    devices[catalogue] = devices.GetValueOrDefault(catalogue) + 1;
                    sessions[catalogue] = sessions.GetValueOrDefault(catalogue) + 1;
                    if (outcome != "clean") failures[catalogue] = failures.GetValueOrDefault(catalogue) + 1;
                }
            });
        return new RoundResult(round, devices, sessions, failures);
    }

    private static void Check(int status)
    {
        if (status != 200) throw new HttpRequestException($"the collector answered {status}");
    }
}
