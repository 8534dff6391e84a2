/*
 * Provides connection strings to fresh databases on one PostgreSQL server. The constructor settles
 * the administrative connection string, and NewDatabase creates a database over it and returns the
 * same settings with the new name. The cluster tools run through Pg and Run, which wait for the
 * process and turn a nonzero exit code into an exception. Dispose undoes only what the constructor
 * started. The collection definition at the end lets test classes share one instance.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Publisher.Tests;

/// <summary>
/// A PostgreSQL server for the shared-store tests: the one named by the environment variable
/// PUBLISHER_TEST_POSTGRES (a connection string, as CI starts it), else a private cluster made with initdb
/// in a temporary folder on a free loopback port (as the "postgres" user when the tests run as root,
/// which PostgreSQL refuses to run as). Each test gets a database of its own.
/// </summary>
public sealed class PostgresServer : IDisposable
{
    public const string EnvironmentVariable = "PUBLISHER_TEST_POSTGRES";

    /// <summary>
    /// Null when the server was given from outside; Dispose then leaves that server running.
    /// </summary>
    private readonly string? _dataDir;
    private readonly string? _bin;
    private readonly bool _asPostgresUser;
    /// <summary>
    /// Used to create the databases, so its user must be allowed to do that.
    /// </summary>
    private readonly string _admin;

    public PostgresServer()
    {
        var given = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(given))
        {
            _admin = given;
            return;
        }

        // Paths are compared as text in descending order, so with folders 15 and 16 that both hold
        // initdb, the one in 16 is taken.
        _bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(b => File.Exists(Path.Combine(b, "initdb"))).OrderDescending().FirstOrDefault()
            : null;
        if (_bin is null)
            throw new InvalidOperationException($"PostgreSQL is not installed (apt-get install postgresql) and {EnvironmentVariable} names no server");
        _asPostgresUser = Environment.UserName == "root";
        _dataDir = Path.Combine(Path.GetTempPath(), "fleet-pg-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(_dataDir);
        // The tools then run as postgres, which must be able to create the cluster, the log and
        // the socket in this folder.
        if (_asPostgresUser) Run("chown", "postgres:postgres", _dataDir);
        var cluster = Path.Combine(_dataDir, "cluster");
        // Trust authentication is why the connection string below has no password. The user fleet
        // becomes the cluster's superuser and may therefore create databases.
        Pg("initdb", "-D", cluster, "-A", "trust", "-U", "fleet", "--no-sync", "-E", "UTF8");
        var port = FreePort();
        // With -w the call returns once the server is ready, or fails after 60 seconds. The log
        // file also matters to Run: a server that inherited the redirected output would keep it
        // open, and reading to its end would not finish. The socket goes into the private folder
        // instead of the system's.
        Pg("pg_ctl", "-D", cluster, "-l", Path.Combine(_dataDir, "server.log"), "-w", "-t", "60",
            "-o", $"-p {port} -k {_dataDir} -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=200", "start");
        _admin = $"Host=127.0.0.1;Port={port};Username=fleet;Database=postgres";
    }

    /// <summary>A new, empty database; its connection string.</summary>
    public string NewDatabase()
    {
        // CREATE DATABASE takes no parameters, so the name is joined into the text; lower-case
        // letters, digits and an underscore need no quoting.
        var name = "fleet_" + Guid.NewGuid().ToString("N")[..12];
        using (var connection = new NpgsqlConnection(_admin))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "CREATE DATABASE " + name; // a name made here, not outside input
            command.ExecuteNonQuery();
        }

        return new NpgsqlConnectionStringBuilder(_admin) { Database = name }.ConnectionString;
    }

    private void Pg(string tool, params string[] args)
    {
        var exe = Path.Combine(_bin!, tool);
        // The double dash ends runuser's own options, so those after it go to the tool.
        if (_asPostgresUser) Run("runuser", ["-u", "postgres", "--", exe, .. args]);
        else Run(exe, args);
    }

    private static void Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Both streams are drained at the same time. Reading one to its end first could block for
        // good once the process had filled the other's pipe.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({process.ExitCode}): {error}{output.Result}");
    }

    private static int FreePort()
    {
        // Port 0 binds to any free port. The listener closes on return, which frees the number for
        // the server.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        // Closes idle pooled connections, which would otherwise outlast the tests, on a given
        // server too.
        NpgsqlConnection.ClearAllPools();
        if (_dataDir is null) return;
        try
        {
            // Immediate mode skips the orderly shutdown, as the data is deleted next. If stopping
            // fails, the deletion is still tried.
            Pg("pg_ctl", "-D", Path.Combine(_dataDir, "cluster"), "-m", "immediate", "-w", "stop");
        }
        catch (InvalidOperationException)
        {
        }

        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// xUnit gives the classes of this collection one PostgresServer and does not run them in parallel
/// with each other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresServer>
{
    public const string Name = "PostgreSQL";
}
