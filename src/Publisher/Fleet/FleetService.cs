using System.Collections.Concurrent;
using System.Globalization;
using Publisher.Building;

namespace Publisher.Fleet;

/// <summary>The fleet settings of one 'serve': where the store is, and when a rollout halts by itself.</summary>
public sealed record FleetSettings
{
    /// <summary>PostgreSQL connection string; null for the SQLite file in the tree.</summary>
    public string? Store { get; init; }

    /// <summary>A release in rollout is judged once at least this many of its sessions reported their outcome.</summary>
    public int MinSessions { get; init; } = 50;

    /// <summary>Failed sessions plus rollbacks per session above which a rollout halts (0.05 = 5 %).</summary>
    public double MaxFailureRate { get; init; } = 0.05;

    /// <summary>Reports (session starts, ends, rollbacks) that count per device and hour at most.</summary>
    public int ReportsPerDeviceHour { get; init; } = 30;

    /// <summary>How often a replica reads the rollout state again (others may have changed it).</summary>
    public TimeSpan Refresh { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>The dashboard's token; null to use (or make) the one in the tree's private folder.</summary>
    public string? AdminToken { get; init; }

    public static FleetSettings Default { get; } = new();
}

/// <summary>
/// The fleet side of one 'serve' replica: answers which release a device gets, remembers which device was
/// given which release, stores collected batches and halts a failing rollout. The rollout state lives in
/// the store, so replicas sharing it agree; each replica reads it again every <see cref="FleetSettings.Refresh"/>.
/// </summary>
public sealed class FleetService : IAsyncDisposable
{
    private const int MaxRemembered = 200_000;

    private readonly string _root;
    private readonly Action<string> _log;
    private readonly ConcurrentDictionary<(string Device, string Catalogue), byte> _remembered = new();
    private readonly ConcurrentQueue<(string Device, string Catalogue, long At)> _unwritten = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private readonly object _refreshGate = new();
    private volatile View? _view;
    private int _rememberedCount; // ConcurrentDictionary.Count takes every lock: too dear per request

    private FleetService(string root, FleetStore store, FleetSettings settings, Action<string> log)
    {
        _root = root;
        Store = store;
        Settings = settings;
        _log = log;
        _loop = Task.Run(LoopAsync);
    }

    public FleetStore Store { get; }

    public FleetSettings Settings { get; }

    public string Root => _root;

    public static FleetService Start(string root, FleetSettings settings, Action<string> log)
    {
        if (settings.MinSessions < 1) throw new ArgumentException("the minimum number of sessions must be at least 1");
        if (!(settings.MaxFailureRate is > 0 and < 1)) throw new ArgumentException("the failure rate must be above 0 % and below 100 %");
        if (settings.ReportsPerDeviceHour < 1) throw new ArgumentException("the reports per device and hour must be at least 1");
        return new FleetService(root, FleetStore.Open(root, settings.Store), settings, log);
    }

    private sealed record View(string Newest, long NewestId, string State, double Percent, long? FallbackId, string? Fallback, long ReadAt);

    /// <summary>The release a device gets, by the rollout of <paramref name="state"/>'s release; recorded as served.</summary>
    public (long Id, string Catalogue, string Why) Choose(PublishState state, string device)
    {
        var view = _view;
        if (view is null || view.Newest != state.Catalogue)
        {
            try
            {
                view = Refresh(state);
            }
            catch (System.Data.Common.DbException e) when (view is not null)
            {
                // The store is away: the rollout state read last still holds; a new release waits for it.
                _log($"error: fleet store ({Store.Description}): {e.Message}; answering from the rollout state read last");
            }
        }

        (long Id, string Catalogue, string Why) answer = view.State switch
        {
            FleetStore.Rolling when view.Fallback is not null && !Rollouts.InShare(device, view.Newest, view.Percent) =>
                (view.FallbackId!.Value, view.Fallback, $"outside the {Rollouts.Format(view.Percent)} % share"),
            FleetStore.Rolling => (view.NewestId, view.Newest, $"inside the {Rollouts.Format(view.Percent)} % share"),
            FleetStore.Halted when view.Fallback is not null => (view.FallbackId!.Value, view.Fallback, "newest release halted"),
            _ => (view.NewestId, view.Newest, "newest release"),
        };
        Remember(device, answer.Catalogue);
        return answer;
    }

    private void Remember(string device, string catalogue)
    {
        if (Volatile.Read(ref _rememberedCount) >= MaxRemembered)
        {
            // The store has them all; remembering only saves writes.
            _remembered.Clear();
            Interlocked.Exchange(ref _rememberedCount, 0);
        }

        if (!_remembered.TryAdd((device, catalogue), 0)) return;
        Interlocked.Increment(ref _rememberedCount);
        _unwritten.Enqueue((device, catalogue, FleetStore.Now()));
    }

    /// <summary>Reads the rollout state of the tree's newest release again (recording the release when new).</summary>
    private View Refresh(PublishState? state = null)
    {
        lock (_refreshGate)
        {
            state ??= PublishState.Read(_root);
            if (state is null) throw new PublishException("nothing has been published in this tree yet");
            var releases = Store.Releases();
            var newest = releases.FirstOrDefault(r => r.Catalogue == state.Catalogue);
            if (newest is null)
            {
                Store.RegisterRelease(state.Id, state.Catalogue);
                releases = Store.Releases();
                newest = releases.First(r => r.Catalogue == state.Catalogue);
                _log($"release {newest.Id} ({newest.Catalogue}) recorded: {newest.State}, offered to every device");
            }

            var fallback = newest.Baseline is { } b ? releases.FirstOrDefault(r => r.Catalogue == b) : null;
            var view = new View(newest.Catalogue, newest.Id, newest.State, newest.Percent, fallback?.Id, fallback?.Catalogue, Environment.TickCount64);
            _view = view;
            return view;
        }
    }

    /// <summary>Stores a checked batch and judges the rollout at once when reports counted; returns the reports that counted.</summary>
    public int Collect(IReadOnlyList<CollectedEvent> events)
    {
        var counted = Store.StoreBatch(events, Settings.ReportsPerDeviceHour, (device, catalogue) => _remembered.ContainsKey((device, catalogue)));
        if (counted > 0) Judge();
        return counted;
    }

    /// <summary>Halts the newest release when it rolls out and fails too often; true when this call halted it.</summary>
    public bool Judge()
    {
        var view = _view ?? Refresh();
        if (view.State != FleetStore.Rolling || view.Fallback is null) return false;
        var record = Store.Releases().FirstOrDefault(r => r.Catalogue == view.Newest);
        if (record is null || record.State != FleetStore.Rolling) return false;
        // Judged on the sessions whose outcome is known: one still running is neither a success nor a failure yet.
        var f = Store.Figures(record.Catalogue, record.CountedSince);
        if (f.Finished < Settings.MinSessions) return false;
        var rate = (double)(f.Failures + f.Rollbacks) / f.Finished;
        if (rate <= Settings.MaxFailureRate) return false;
        var figures = string.Create(CultureInfo.InvariantCulture,
            $"{f.Failures} failed sessions and {f.Rollbacks} rollbacks in {f.Finished} finished sessions ({rate * 100:0.0} %) exceed {Settings.MaxFailureRate * 100:0.##} % after at least {Settings.MinSessions} finished sessions");
        if (!Store.TryHalt(record.Catalogue, "halted by the failure rate: " + figures)) return false;
        _log($"rollout halted: release {record.Id} ({record.Catalogue}) at {Rollouts.Format(record.Percent)} %: {figures}; every device now gets release {view.FallbackId} ({view.Fallback})");
        Refresh();
        return true;
    }

    /// <summary>Writes the answers given so far (normally done a few times a second).</summary>
    public void Flush()
    {
        while (true)
        {
            var batch = new List<(string, string, long)>();
            while (batch.Count < 5000 && _unwritten.TryDequeue(out var item)) batch.Add(item);
            if (batch.Count == 0) return;
            try
            {
                Store.RecordServed(batch);
            }
            catch
            {
                // Kept for the next attempt while the store is away, within a bound.
                if (_unwritten.Count < MaxRemembered) foreach (var item in batch) _unwritten.Enqueue(item);
                throw;
            }
        }
    }

    private async Task LoopAsync()
    {
        var lastRefresh = Environment.TickCount64;
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(100, _stop.Token);
            }
            catch (OperationCanceledException)
            {
                break;
            }

            try
            {
                Flush();
                if (Environment.TickCount64 - lastRefresh >= Settings.Refresh.TotalMilliseconds)
                {
                    lastRefresh = Environment.TickCount64;
                    if (PublishState.Read(_root) is { } state)
                    {
                        Refresh(state);
                        Judge();
                    }
                }
            }
            catch (Exception e) when (e is PublishException or System.Data.Common.DbException or IOException or InvalidOperationException or TimeoutException)
            {
                _log($"error: fleet store ({Store.Description}): {e.GetType().Name}: {e.Message}");
                try
                {
                    await Task.Delay(1000, _stop.Token);
                }
                catch (OperationCanceledException)
                {
                    break;
                }
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        await _loop;
        try
        {
            Flush();
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException)
        {
            _log($"error: fleet store ({Store.Description}): the last answers could not be written: {e.Message}");
        }

        Store.Dispose();
        _stop.Dispose();
    }
}
