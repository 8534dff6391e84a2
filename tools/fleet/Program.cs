/*
 * Command-line options become a failure rate per release, which is then played against the server
 * round by round. One FleetSimulator serves the whole run, because it holds the crashes that
 * devices report only at their next start. RoundAsync calls Rate from concurrent workers, so the
 * rates and the baseline it reads are settled before the first round starts. The run ends with 0
 * on a halt or when the rounds run out, and with 2 on a malformed --fail.
 */
using System.CommandLine;
using System.Globalization;
using Fleet;

// Plays a fleet of devices against a running 'serve' and shows when a failing rollout halts.
var url = new Option<string>("--url") { Description = "Base URL of the publisher ('serve')", Required = true };
var devices = new Option<int>("--devices") { Description = "Simulated devices", DefaultValueFactory = _ => 1000 };
var rounds = new Option<int>("--rounds") { Description = "Sessions each device plays at most", DefaultValueFactory = _ => 5 };
var failing = new Option<string[]>("--fail") { Description = "CATALOGUE=RATE: sessions of that release fail at RATE (0..1); others at --base-rate", AllowMultipleArgumentsPerToken = false };
var newestFails = new Option<double?>("--newest-fails") { Description = "Failure rate of whichever release is not the one most devices get in round 1" };
var baseRate = new Option<double>("--base-rate") { Description = "Failure rate of every other release", DefaultValueFactory = _ => 0.01 };
var minSessions = new Option<int>("--min-sessions") { Description = "The serve's --min-sessions, for the expected halt", DefaultValueFactory = _ => 50 };
// Fixes the device ids, but not which device fails: parallel workers take random draws in the
// order they arrive.
var seed = new Option<int>("--seed") { DefaultValueFactory = _ => 1 };
var root = new RootCommand("Simulated devices against the catalogue version endpoint and the collector") { url, devices, rounds, failing, newestFails, baseRate, minSessions, seed };
root.SetAction(async result =>
{
    using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
    var fleet = new FleetSimulator(http, result.GetValue(url)!, result.GetValue(devices), result.GetValue(seed));
    var rates = new Dictionary<string, double>();
    foreach (var item in result.GetValue(failing) ?? [])
    {
        var eq = item.IndexOf('=');
        // An index of -1 means no '=' and 0 means an empty release name; the invariant culture
        // keeps "0.2" readable under any locale.
        if (eq <= 0 || !double.TryParse(item[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var r))
        {
            Console.Error.WriteLine($"--fail '{item}' must be CATALOGUE=RATE");
            return 2;
        }

        rates[item[..eq]] = r;
    }

    string? baseline = null;
    var newestRate = result.GetValue(newestFails);
    var other = result.GetValue(baseRate);
    // A --fail entry wins, then --newest-fails for anything but the baseline, then the base rate.
    // With baseline A, --newest-fails 0.3 and --fail B=0.5, A gets 0.01, B 0.5 and C 0.3.
    double Rate(string catalogue) => rates.TryGetValue(catalogue, out var r) ? r : newestRate is { } n && baseline is not null && catalogue != baseline ? n : other;
    var played = new Dictionary<string, int>();
    for (var round = 1; round <= result.GetValue(rounds); round++)
    {
        if (round == 1 && newestRate is not null)
        {
            // The release most devices get is the one before the rollout.
            var answers = new Dictionary<string, int>();
            // These requests play no session, so they add nothing to the played counts.
            foreach (var d in fleet.Devices.Take(200)) { var c = await fleet.AskAsync(d); answers[c] = answers.GetValueOrDefault(c) + 1; }
            baseline = answers.MaxBy(a => a.Value).Key;
        }

        var r = await fleet.RoundAsync(round, Rate);
        foreach (var (c, n) in r.SessionsByRelease) played[c] = played.GetValueOrDefault(c) + n;
        var shares = string.Join(", ", r.DevicesByRelease.OrderByDescending(x => x.Value).Select(x =>
            string.Create(CultureInfo.InvariantCulture, $"{x.Key[..12]}… {100.0 * x.Value / fleet.Devices.Count:0.0} % ({r.FailuresByRelease.GetValueOrDefault(x.Key)} failed)")));
        Console.WriteLine($"round {round}: {shares}");
        // Without --newest-fails the baseline stays null, so no halt is detected and all rounds
        // are played.
        if (baseline is not null && r.DevicesByRelease.Keys.All(k => k == baseline) && round > 1)
        {
            // Includes crashed sessions whose end has not yet been reported to the collector.
            var tried = played.Where(p => p.Key != baseline).Sum(p => p.Value);
            Console.WriteLine($"halted: every device gets {baseline[..12]}… again, after {tried} sessions of the new release (the halt is due from {result.GetValue(minSessions)} finished sessions on)");
            return 0;
        }
    }

    return 0;
});
return await root.Parse(args).InvokeAsync();
