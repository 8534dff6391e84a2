using Engine;
using Shared;
using SharpFuzz;

namespace Fuzz;

/// <summary>
/// One reader under the fuzzer. <see cref="Read"/> gives it the input the way the program does;
/// <see cref="Expected"/> says which exceptions are the reader's documented answer to bad input. Every
/// other exception is a finding.
/// </summary>
public sealed record FuzzTarget(string Name, string Reads, Action<byte[]> Read, Func<Exception, bool> Expected)
{
    /// <summary>A reader that documents no exception for bad input: it must take anything.</summary>
    public static bool Nothing(Exception e) => false;
}

/// <summary>Raised by a harness when a reader accepted input but gave back something it promises never to give.</summary>
public sealed class BrokenPromiseException(string message) : Exception(message);

public static class Harness
{
    /// <summary>Inputs above this size are cut: the readers' own limits are far below it, and afl-fuzz keeps inputs small anyway.</summary>
    public const int MaxInput = 1 << 20;

    /// <summary>The checkout this program was built from (the folder holding TileHost.slnx above its output).</summary>
    public static string RepositoryRoot { get; } = FindRoot();

    private static string FindRoot()
    {
        if (Environment.GetEnvironmentVariable("FUZZ_ROOT") is { Length: > 0 } given) return given;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TileHost.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The fuzzing harness must run from an output folder inside the checkout");
    }

    /// <summary>
    /// Runs the target under afl-fuzz. The reader runs in a child process (SharpFuzz's out-of-process mode),
    /// so a stack overflow or a process abort is reported as a crash of that input instead of ending the run.
    /// The memory limit is the GC's hard heap limit that fuzz/run sets: an allocation beyond it raises
    /// OutOfMemoryException, which no reader documents, so the input counts as a crash.
    /// </summary>
    public static void Fuzz(FuzzTarget target)
    {
        Fuzzer.OutOfProcess.Run(stream =>
        {
            using var buffer = new MemoryStream();
            stream.CopyTo(buffer);
            var input = buffer.Length > MaxInput ? buffer.GetBuffer().AsSpan(0, MaxInput).ToArray() : buffer.ToArray();
            RunOne(target, input);
        });
    }

    private static EngineRuntime? _runtime;

    /// <summary>
    /// A headless engine for the readers that need one (scenes, web requests, WebSocket connections), made
    /// at the first input that asks: over the real package, which it only reads, and a persistent directory
    /// of its own.
    /// </summary>
    public static EngineRuntime Runtime => _runtime ??= EngineRuntime.Create(new EngineOptions
    {
        PackageDirectory = Path.Combine(RepositoryRoot, "content", "package"),
        PersistentDirectory = Directory.CreateTempSubdirectory("fuzz-engine-").FullName,
        VirtualRealTime = true,
    });

    private static bool _ready;

    /// <summary>
    /// What every reader needs before its first input. It runs inside the fuzzed action, never before it:
    /// instrumented code that runs before SharpFuzz has set up the coverage map writes through a null map.
    /// </summary>
    private static void Prepare()
    {
        if (_ready) return;
        _ready = true;
        // The host's readers take their keys (the archive key among them) from the package's build settings.
        HostSettings.Provide(BuildSettings.Load(Path.Combine(RepositoryRoot, "content", "package", "settings.json")));
    }

    /// <summary>One input: the reader's documented errors are its answer, anything else escapes.</summary>
    public static void RunOne(FuzzTarget target, byte[] input)
    {
        Prepare();
        try
        {
            target.Read(input);
        }
        catch (Exception e) when (target.Expected(e))
        {
        }
    }

    /// <summary>Runs saved inputs (a crash afl-fuzz kept, a seed) once each and reports what happened.</summary>
    public static int Replay(FuzzTarget target, string[] files)
    {
        Prepare();
        var failed = 0;
        foreach (var file in files)
        {
            var input = File.ReadAllBytes(file);
            if (input.Length > MaxInput) input = input[..MaxInput];
            try
            {
                target.Read(input);
                Console.WriteLine($"{file}: read");
            }
            catch (Exception e) when (target.Expected(e))
            {
                Console.WriteLine($"{file}: refused ({e.GetType().Name}: {e.Message})");
            }
            catch (Exception e)
            {
                failed++;
                Console.WriteLine($"{file}: FAILED\n{e}");
            }
        }
        return failed == 0 ? 0 : 1;
    }
}
