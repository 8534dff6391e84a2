using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// The engine log on disk: one line per message ("time level message", the stack trace indented below an
/// exception), appended to <c>DIR/NAME.log</c>. The file is bounded: when it would grow past
/// <see cref="MaxBytes"/> it becomes <c>NAME.1.log</c> (the older ones move up to <c>NAME.KEEP.log</c>, the
/// oldest is dropped) and a new file starts; a new run starts a new file the same way. A write that fails
/// (disk full, directory gone) gives the file up with one warning on standard error; from then on the log
/// is the console's alone (warnings, errors, notices and what scripts print, as always).
/// Safe to use from several threads.
/// </summary>
public sealed class LogFile : IDisposable
{
    private readonly object _gate = new();
    private readonly string _directory;
    private readonly string _name;
    private FileStream? _stream;
    private long _length;

    /// <param name="directory">Folder of the log files (created when missing).</param>
    /// <param name="name">Base name without extension.</param>
    /// <param name="maxBytes">Size at which the current file is rotated.</param>
    /// <param name="keep">How many rotated files are kept beside the current one.</param>
    /// <exception cref="IOException">The folder or the file cannot be created.</exception>
    public LogFile(string directory, string name = "engine", long maxBytes = 2 * 1024 * 1024, int keep = 3)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        ArgumentOutOfRangeException.ThrowIfNegative(keep);
        _directory = Path.GetFullPath(directory);
        _name = name;
        MaxBytes = maxBytes;
        Keep = keep;
        try
        {
            Directory.CreateDirectory(_directory);
            if (System.IO.File.Exists(PathOf(0)) && new FileInfo(PathOf(0)).Length > 0) Rotate();
            Open();
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"The log file '{PathOf(0)}' cannot be created: {e.Message}", e);
        }
    }

    public long MaxBytes { get; }

    public int Keep { get; }

    /// <summary>The file being written.</summary>
    public string CurrentPath => PathOf(0);

    /// <summary>The file of generation <paramref name="generation"/>: 0 is the current one, 1 the one before.</summary>
    public string PathOf(int generation) =>
        Path.Combine(_directory, generation == 0 ? _name + ".log" : _name + "." + generation.ToString(CultureInfo.InvariantCulture) + ".log");

    public void Write(string message, string stackTrace, LogKind kind)
    {
        var text = new StringBuilder(message.Length + 32);
        text.Append(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture))
            .Append(' ').Append(EngineLog.LevelName(kind)).Append(' ').Append(message).Append('\n');
        if (kind == LogKind.Exception && stackTrace.Length > 0)
        {
            foreach (var line in stackTrace.Split('\n'))
            {
                if (line.Trim().Length > 0) text.Append("    ").Append(line.TrimEnd('\r')).Append('\n');
            }
        }
        var bytes = Encoding.UTF8.GetBytes(text.ToString());
        lock (_gate)
        {
            if (_stream is null) return;
            try
            {
                if (_length > 0 && _length + bytes.Length > MaxBytes)
                {
                    _stream.Dispose();
                    _stream = null;
                    Rotate();
                    Open();
                }
                _stream!.Write(bytes);
                _stream.Flush();
                _length += bytes.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                GiveUp(e);
            }
        }
    }

    /// <summary>True once a write failed and the file was given up (the console still shows what it always shows).</summary>
    public bool Failed { get; private set; }

    private void GiveUp(Exception e)
    {
        // Disposing flushes what the stream still buffers, which fails the same way on a full disk.
        try
        {
            _stream?.Dispose();
        }
        catch (Exception again) when (again is IOException or UnauthorizedAccessException)
        {
        }
        _stream = null;
        Failed = true;
        Console.Error.WriteLine($"[warning] [EngineLog] the log file '{CurrentPath}' cannot be written ({e.Message}); the log goes to the console only");
    }

    private void Open()
    {
        _stream = new FileStream(PathOf(0), FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _length = _stream.Length;
    }

    private void Rotate()
    {
        if (Keep == 0)
        {
            System.IO.File.Delete(PathOf(0));
            return;
        }
        System.IO.File.Delete(PathOf(Keep));
        for (var g = Keep - 1; g >= 0; g--)
        {
            if (System.IO.File.Exists(PathOf(g))) System.IO.File.Move(PathOf(g), PathOf(g + 1));
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _stream?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Nothing is buffered after a flushed write; a failing dispose loses nothing.
            }
            _stream = null;
        }
    }
}
