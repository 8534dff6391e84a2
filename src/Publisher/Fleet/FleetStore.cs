using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Publisher.Fleet;

/// <summary>A release as the store knows it: its rollout share and state, and the release it falls back to.</summary>
public sealed record ReleaseRecord(
    string Catalogue,
    long Id,
    double Percent,
    string State,
    string? Baseline,
    long CreatedAt,
    long StateChangedAt,
    long CountedSince,
    string? Reason);

/// <summary>
/// What the players reported of one release: devices given it, sessions started, sessions that reported
/// their outcome (a crash is reported at the device's next start), failed sessions and rollbacks.
/// </summary>
public sealed record ReleaseFigures(long Devices, long Sessions, long Finished, long Failures, long Rollbacks);

/// <summary>One bucket of a release's history: devices served it first, sessions started and failed sessions.</summary>
public sealed record SeriesPoint(long At, long Devices, long Sessions, long Failures);

/// <summary>One analytics record of a posted batch, checked and reduced to what the store keeps.</summary>
public sealed record CollectedEvent(string Device, string Name, string? Catalogue, string? Session, string? Outcome, string Json);

/// <summary>
/// The fleet's shared store: the releases with their rollout state, which device was given which release,
/// the sessions and rollbacks players reported, every collected event, and the per-device hourly bound of
/// reports that count. SQLite in one file for a single machine, PostgreSQL for replicas that share it.
/// Every statement takes its values as parameters.
/// </summary>
public sealed class FleetStore : IDisposable
{
    public const string Rolling = "rolling-out";
    public const string Complete = "complete";
    public const string Halted = "halted";

    public const string StoreFile = TreeLayout.PrivateFolder + "/fleet.db";

    private readonly bool _postgres;
    private readonly string _connectionString;
    private readonly NpgsqlDataSource? _dataSource;

    private FleetStore(bool postgres, string connectionString)
    {
        _postgres = postgres;
        _connectionString = connectionString;
        if (postgres) _dataSource = NpgsqlDataSource.Create(connectionString);
    }

    /// <summary>Where the store is, without credentials: the SQLite file, or host and database of PostgreSQL.</summary>
    public string Description { get; private set; } = "";

    /// <summary>
    /// Opens the store of a tree: PostgreSQL when <paramref name="connectionString"/> is given (replicas share
    /// it), else the SQLite file under the tree's private folder. The tables are made when missing.
    /// </summary>
    public static FleetStore Open(string root, string? connectionString)
    {
        FleetStore store;
        if (string.IsNullOrWhiteSpace(connectionString))
        {
            var file = TreeLayout.OnDisk(root, StoreFile);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var builder = new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 30 };
            store = new FleetStore(false, builder.ToString()) { Description = "SQLite " + file };
        }
        else
        {
            NpgsqlConnectionStringBuilder builder;
            try
            {
                builder = new NpgsqlConnectionStringBuilder(connectionString);
            }
            catch (ArgumentException e)
            {
                throw new ArgumentException("--store is not a PostgreSQL connection string (Host=…;Database=…): " + e.Message, e);
            }

            store = new FleetStore(true, builder.ConnectionString) { Description = $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}" };
        }

        try
        {
            store.CreateSchema();
        }
        catch
        {
            store.Dispose();
            throw;
        }

        return store;
    }

    public static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    private DbConnection Connect()
    {
        if (_dataSource is not null) return _dataSource.OpenConnection();
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        // WAL lets the commands read while serve writes; the busy timeout waits out the other writer.
        pragma.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=10000;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }

        return command;
    }

    private void CreateSchema()
    {
        var eventId = _postgres ? "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY" : "INTEGER PRIMARY KEY AUTOINCREMENT";
        var real = _postgres ? "DOUBLE PRECISION" : "REAL";
        string[] statements =
        [
            $"""
            CREATE TABLE IF NOT EXISTS releases (
              catalogue TEXT PRIMARY KEY, id BIGINT NOT NULL, percent {real} NOT NULL, state TEXT NOT NULL,
              baseline TEXT NULL, created_at BIGINT NOT NULL, state_changed_at BIGINT NOT NULL,
              counted_since BIGINT NOT NULL, reason TEXT NULL)
            """,
            "CREATE TABLE IF NOT EXISTS served (device TEXT NOT NULL, catalogue TEXT NOT NULL, at BIGINT NOT NULL, PRIMARY KEY (device, catalogue))",
            "CREATE INDEX IF NOT EXISTS served_by_catalogue ON served (catalogue, at)",
            """
            CREATE TABLE IF NOT EXISTS sessions (
              catalogue TEXT NOT NULL, device TEXT NOT NULL, session TEXT NOT NULL, started_at BIGINT NOT NULL,
              outcome TEXT NULL, ended_at BIGINT NULL, PRIMARY KEY (catalogue, device, session))
            """,
            "CREATE INDEX IF NOT EXISTS sessions_by_time ON sessions (catalogue, started_at)",
            "CREATE TABLE IF NOT EXISTS rollbacks (catalogue TEXT NOT NULL, device TEXT NOT NULL, at BIGINT NOT NULL, PRIMARY KEY (catalogue, device))",
            "CREATE TABLE IF NOT EXISTS report_quota (device TEXT NOT NULL, hour BIGINT NOT NULL, used INTEGER NOT NULL, PRIMARY KEY (device, hour))",
            $"""
            CREATE TABLE IF NOT EXISTS events (
              id {eventId}, received_at BIGINT NOT NULL, device TEXT NOT NULL, name TEXT NOT NULL,
              catalogue TEXT NULL, session TEXT NULL, counted INTEGER NOT NULL, body TEXT NOT NULL)
            """,
        ];
        using var connection = Connect();
        if (_postgres)
        {
            // Replicas starting together would race on CREATE TABLE; one lock orders them.
            using var tx = connection.BeginTransaction();
            Command(connection, tx, "SELECT pg_advisory_xact_lock(4711034)").ExecuteNonQuery();
            foreach (var sql in statements) Command(connection, tx, sql).ExecuteNonQuery();
            tx.Commit();
        }
        else
        {
            foreach (var sql in statements) Command(connection, null, sql).ExecuteNonQuery();
        }
    }

    // ---- releases ----

    /// <summary>Records a published release once; a new one is complete (offered to everyone) until a rollout says otherwise.</summary>
    public void RegisterRelease(long id, string catalogue)
    {
        var now = Now();
        using var connection = Connect();
        Command(connection, null,
            "INSERT INTO releases (catalogue, id, percent, state, baseline, created_at, state_changed_at, counted_since, reason) " +
            "VALUES (@c, @id, 100, @state, NULL, @now, @now, @now, NULL) ON CONFLICT (catalogue) DO NOTHING",
            ("@c", catalogue), ("@id", id), ("@state", Complete), ("@now", now)).ExecuteNonQuery();
    }

    public List<ReleaseRecord> Releases()
    {
        using var connection = Connect();
        using var command = Command(connection, null,
            "SELECT catalogue, id, percent, state, baseline, created_at, state_changed_at, counted_since, reason FROM releases ORDER BY id DESC, created_at DESC");
        using var reader = command.ExecuteReader();
        var list = new List<ReleaseRecord>();
        while (reader.Read())
        {
            list.Add(new ReleaseRecord(reader.GetString(0), reader.GetInt64(1), reader.GetDouble(2), reader.GetString(3),
                reader.IsDBNull(4) ? null : reader.GetString(4), reader.GetInt64(5), reader.GetInt64(6), reader.GetInt64(7),
                reader.IsDBNull(8) ? null : reader.GetString(8)));
        }

        return list;
    }

    /// <summary>Sets share, state and fallback of a release; with <paramref name="restartCount"/> only reports from now on count towards a halt.</summary>
    public void UpdateRelease(string catalogue, double percent, string state, string? baseline, bool restartCount, string? reason)
    {
        var now = Now();
        using var connection = Connect();
        Command(connection, null,
            "UPDATE releases SET percent = @p, state = @s, baseline = @b, state_changed_at = @now, reason = @r, " +
            "counted_since = CASE WHEN @restart = 1 THEN @now ELSE counted_since END WHERE catalogue = @c",
            ("@p", percent), ("@s", state), ("@b", baseline), ("@now", now), ("@r", reason), ("@restart", restartCount ? 1 : 0), ("@c", catalogue)).ExecuteNonQuery();
    }

    /// <summary>Halts a release that is rolling out; false when it was not (another replica, or a person, was first).</summary>
    public bool TryHalt(string catalogue, string reason)
    {
        using var connection = Connect();
        return Command(connection, null,
            "UPDATE releases SET state = @halted, state_changed_at = @now, reason = @r WHERE catalogue = @c AND state = @rolling",
            ("@halted", Halted), ("@now", Now()), ("@r", reason), ("@c", catalogue), ("@rolling", Rolling)).ExecuteNonQuery() == 1;
    }

    // ---- the version endpoint's answers ----

    /// <summary>Records which device was given which release (the first time counts).</summary>
    public void RecordServed(IReadOnlyCollection<(string Device, string Catalogue, long At)> served)
    {
        if (served.Count == 0) return;
        using var connection = Connect();
        if (_postgres)
        {
            // One statement for the whole batch: a round trip per row would cost more than the answers.
            Command(connection, null,
                "INSERT INTO served (device, catalogue, at) SELECT * FROM unnest(@d, @c, @at) ON CONFLICT (device, catalogue) DO NOTHING",
                ("@d", served.Select(s => s.Device).ToArray()), ("@c", served.Select(s => s.Catalogue).ToArray()), ("@at", served.Select(s => s.At).ToArray()))
                .ExecuteNonQuery();
            return;
        }

        using var tx = connection.BeginTransaction();
        using var command = Command(connection, tx,
            "INSERT INTO served (device, catalogue, at) VALUES (@d, @c, @at) ON CONFLICT (device, catalogue) DO NOTHING",
            ("@d", ""), ("@c", ""), ("@at", 0L));
        command.Prepare();
        foreach (var (device, catalogue, at) in served)
        {
            command.Parameters[0].Value = device;
            command.Parameters[1].Value = catalogue;
            command.Parameters[2].Value = at;
            command.ExecuteNonQuery();
        }

        tx.Commit();
    }

    // ---- collected batches ----

    /// <summary>
    /// Stores a batch in one transaction: every event is kept; a session or rollback report counts only when
    /// the endpoint gave its device that release (<paramref name="servedHere"/> answers for answers not yet
    /// written), once per session (one outcome) or device (one rollback), and within
    /// <paramref name="reportsPerDeviceHour"/> counted reports per device and hour. Returns the reports that counted.
    /// </summary>
    public int StoreBatch(IReadOnlyList<CollectedEvent> events, int reportsPerDeviceHour, Func<string, string, bool> servedHere)
    {
        var now = Now();
        var hour = now / 3_600_000;
        var counted = 0;
        using var connection = Connect();
        using var tx = connection.BeginTransaction();
        foreach (var e in events)
        {
            var counts = false;
            if (e.Catalogue is not null && IsReport(e.Name))
            {
                var served = servedHere(e.Device, e.Catalogue) ||
                    Command(connection, tx, "SELECT 1 FROM served WHERE device = @d AND catalogue = @c", ("@d", e.Device), ("@c", e.Catalogue)).ExecuteScalar() is not null;
                if (served && TakeQuota(connection, tx, e.Device, hour, reportsPerDeviceHour))
                    counts = Apply(connection, tx, e, now);
            }

            if (counts) counted++;
            Command(connection, tx,
                "INSERT INTO events (received_at, device, name, catalogue, session, counted, body) VALUES (@now, @d, @n, @c, @s, @counted, @body)",
                ("@now", now), ("@d", e.Device), ("@n", e.Name), ("@c", e.Catalogue), ("@s", e.Session), ("@counted", counts ? 1 : 0), ("@body", e.Json)).ExecuteNonQuery();
        }

        tx.Commit();
        return counted;
    }

    internal static bool IsReport(string name) => name is "session_start" or "session_end" or "code_release_rollback";

    private static bool TakeQuota(DbConnection connection, DbTransaction tx, string device, long hour, int limit)
    {
        // One statement, so replicas sharing the store cannot both take the last unit.
        var result = Command(connection, tx,
            "INSERT INTO report_quota (device, hour, used) VALUES (@d, @h, 1) " +
            "ON CONFLICT (device, hour) DO UPDATE SET used = report_quota.used + 1 WHERE report_quota.used < @limit RETURNING used",
            ("@d", device), ("@h", hour), ("@limit", limit)).ExecuteScalar();
        return result is not null && result is not DBNull && Convert.ToInt64(result, System.Globalization.CultureInfo.InvariantCulture) <= limit;
    }

    private static bool Apply(DbConnection connection, DbTransaction tx, CollectedEvent e, long now)
    {
        switch (e.Name)
        {
            case "session_start":
                return Command(connection, tx,
                    "INSERT INTO sessions (catalogue, device, session, started_at, outcome, ended_at) VALUES (@c, @d, @s, @now, NULL, NULL) " +
                    "ON CONFLICT (catalogue, device, session) DO NOTHING",
                    ("@c", e.Catalogue), ("@d", e.Device), ("@s", e.Session), ("@now", now)).ExecuteNonQuery() == 1;
            case "session_end":
                // One outcome per session: a second end of the same session changes nothing.
                return Command(connection, tx,
                    "INSERT INTO sessions (catalogue, device, session, started_at, outcome, ended_at) VALUES (@c, @d, @s, @now, @o, @now) " +
                    "ON CONFLICT (catalogue, device, session) DO UPDATE SET outcome = excluded.outcome, ended_at = excluded.ended_at " +
                    "WHERE sessions.outcome IS NULL",
                    ("@c", e.Catalogue), ("@d", e.Device), ("@s", e.Session), ("@now", now), ("@o", e.Outcome)).ExecuteNonQuery() == 1;
            case "code_release_rollback":
                return Command(connection, tx,
                    "INSERT INTO rollbacks (catalogue, device, at) VALUES (@c, @d, @now) ON CONFLICT (catalogue, device) DO NOTHING",
                    ("@c", e.Catalogue), ("@d", e.Device), ("@now", now)).ExecuteNonQuery() == 1;
            default:
                return false;
        }
    }

    // ---- figures ----

    /// <summary>Figures of a release from reports since <paramref name="since"/> (Unix milliseconds; 0 for all).</summary>
    public ReleaseFigures Figures(string catalogue, long since)
    {
        using var connection = Connect();
        long Scalar(string sql) => Convert.ToInt64(Command(connection, null, sql, ("@c", catalogue), ("@since", since)).ExecuteScalar() ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
        var devices = Scalar("SELECT COUNT(*) FROM served WHERE catalogue = @c AND at >= @since");
        var sessions = Scalar("SELECT COUNT(*) FROM sessions WHERE catalogue = @c AND started_at >= @since");
        var finished = Scalar("SELECT COUNT(*) FROM sessions WHERE catalogue = @c AND started_at >= @since AND outcome IS NOT NULL");
        var failures = Scalar("SELECT COUNT(*) FROM sessions WHERE catalogue = @c AND started_at >= @since AND outcome IN ('error', 'crash')");
        var rollbacks = Scalar("SELECT COUNT(*) FROM rollbacks WHERE catalogue = @c AND at >= @since");
        return new ReleaseFigures(devices, sessions, finished, failures, rollbacks);
    }

    /// <summary>A release's history in buckets of <paramref name="bucketMs"/> milliseconds, oldest first.</summary>
    public List<SeriesPoint> Series(string catalogue, long bucketMs)
    {
        var points = new SortedDictionary<long, (long Devices, long Sessions, long Failures)>();
        using var connection = Connect();
        void Read(string sql, Func<(long, long, long), long, (long, long, long)> add)
        {
            using var command = Command(connection, null, sql, ("@c", catalogue), ("@b", bucketMs));
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var at = reader.GetInt64(0) * bucketMs;
                points[at] = add(points.GetValueOrDefault(at), reader.GetInt64(1));
            }
        }

        Read("SELECT at / @b AS k, COUNT(*) FROM served WHERE catalogue = @c GROUP BY at / @b", (p, n) => (p.Item1 + n, p.Item2, p.Item3));
        Read("SELECT started_at / @b AS k, COUNT(*) FROM sessions WHERE catalogue = @c GROUP BY started_at / @b", (p, n) => (p.Item1, p.Item2 + n, p.Item3));
        Read("SELECT started_at / @b AS k, COUNT(*) FROM sessions WHERE catalogue = @c AND outcome IN ('error', 'crash') GROUP BY started_at / @b", (p, n) => (p.Item1, p.Item2, p.Item3 + n));
        return points.Select(p => new SeriesPoint(p.Key, p.Value.Devices, p.Value.Sessions, p.Value.Failures)).ToList();
    }

    /// <summary>Number of stored events (every one, counted or not).</summary>
    public long EventCount()
    {
        using var connection = Connect();
        return Convert.ToInt64(Command(connection, null, "SELECT COUNT(*) FROM events").ExecuteScalar() ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The stored events named <paramref name="name"/>: device, catalogue, session, counted.</summary>
    public List<(string Device, string? Catalogue, string? Session, bool Counted)> Events(string name)
    {
        using var connection = Connect();
        using var command = Command(connection, null, "SELECT device, catalogue, session, counted FROM events WHERE name = @n ORDER BY id", ("@n", name));
        using var reader = command.ExecuteReader();
        var list = new List<(string, string?, string?, bool)>();
        while (reader.Read())
            list.Add((reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2), reader.GetInt64(3) != 0));
        return list;
    }

    public void Dispose() => _dataSource?.Dispose();
}
