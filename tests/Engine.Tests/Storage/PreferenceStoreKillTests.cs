/*
 * Kills a separate writer process at varying moments and checks that the preference file it leaves
 * is whole. Each of six rounds starts the writer on the same file, waits for a newly confirmed
 * save, kills it after a short delay and reopens the store. The last generation seen carries over,
 * so progress must continue from round to round.
 */
using System.Diagnostics;

namespace Engine.Tests.Storage;

public sealed class PreferenceStoreKillTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs-kill").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private static string WriterPath()
    {
        // tests/Engine.Tests/bin/<configuration>/<framework>/ → tests/PrefsWriter/bin/<configuration>/<framework>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        // Four steps up: configuration, bin, the test project, then the tests folder.
        var tests = here.Parent.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(tests, "PrefsWriter", "bin", configuration, framework, "PrefsWriter.dll");
        Assert.True(File.Exists(path), $"The writer was not built at {path}");
        return path;
    }

    [Fact]
    public void A_writer_killed_at_any_moment_leaves_a_whole_store_of_old_or_new_values()
    {
        var file = Path.Combine(_dir, PreferenceStore.FileName);
        var writer = WriterPath();
        // A fixed seed repeats the same delays, though the point at which the kill strikes the
        // writer still varies.
        var random = new Random(20240611);
        var lastSeen = 0;
        for (var round = 0; round < 6; round++)
        {
            using var child = Process.Start(new ProcessStartInfo("dotnet", [writer, file])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            var reported = 0;
            // Drain the writer's output on a thread of its own and remember the last save it confirmed.
            var reader = new Thread(() =>
            {
                while (child.StandardOutput.ReadLine() is { } line)
                    if (line.StartsWith("saved ", StringComparison.Ordinal)) Volatile.Write(ref reported, int.Parse(line[6..]));
            }) { IsBackground = true };
            reader.Start();
            var watch = Stopwatch.StartNew();
            // Waits for a number above the last round's, so the kill can't come before this round
            // has saved something.
            while (Volatile.Read(ref reported) <= lastSeen && !child.HasExited)
            {
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "The writer never saved");
                Thread.Sleep(5);
            }
            Assert.False(child.HasExited, "The writer stopped by itself");
            Thread.Sleep(random.Next(20, 250));
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            // Killing the writer closes its output, which ends the reader's loop. Waiting for that
            // lets confirmations still in the pipe count before the number is read.
            reader.Join(TimeSpan.FromSeconds(10));
            var confirmed = Volatile.Read(ref reported);

            var damaged = new List<string>();
            LogReceiver receiver = (m, _, k) => { if (k == LogKind.Error) damaged.Add(m); };
            EngineLog.AddReceiver(receiver);
            PreferenceStore reopened;
            try
            {
                reopened = new PreferenceStore(file);
            }
            finally
            {
                EngineLog.RemoveReceiver(receiver);
            }

            Assert.Empty(damaged);
            // For example, with 12 confirmed the store may hold 12, or 13 if that save landed
            // before it was reported. The value must also exceed the last round's.
            var n = reopened.GetInt("generation");
            // Every save the writer confirmed is there; at most the one in flight when it died is newer.
            Assert.InRange(n, Math.Max(confirmed, lastSeen + 1), confirmed + 1);
            // The text and the half must come from the same save as n: generation 5 goes with
            // "text-5-" and 2.5. A mix would mean a torn store.
            Assert.StartsWith("text-" + n + "-", reopened.GetString("text"));
            Assert.Equal(n / 2f, reopened.GetFloat("half"));
            lastSeen = n;

            // The next start clears the temporary file a kill in the middle of a save leaves behind.
            _ = new AppPaths(_dir, _dir);
            Assert.Equal([file], Directory.GetFiles(_dir));
        }
    }
}
