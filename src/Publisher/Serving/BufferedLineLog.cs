using System.Text;

namespace Publisher.Serving;

/// <summary>
/// Lines to standard output, gathered in a buffer and written a few times a second rather than one write
/// per line: a busy server logs every request, and a write per line would cost more than the request.
/// Past <see cref="MaxBufferedChars"/> a writer waits for the write, so memory stays bounded.
/// </summary>
public sealed class BufferedLineLog : IDisposable
{
    private const int MaxBufferedChars = 1 << 20;
    private readonly TextWriter _out;
    private readonly object _gate = new();
    private readonly Timer _timer;
    private StringBuilder _buffer = new();
    private StringBuilder _spare = new();
    private bool _disposed;

    public BufferedLineLog(TextWriter output, TimeSpan interval)
    {
        _out = output;
        _timer = new Timer(_ => Flush(), null, interval, interval);
    }

    public void WriteLine(string line)
    {
        var full = false;
        lock (_gate)
        {
            _buffer.Append(line).Append('\n');
            full = _buffer.Length >= MaxBufferedChars;
        }

        if (full) Flush();
    }

    public void Flush()
    {
        lock (_out)
        {
            StringBuilder taken;
            lock (_gate)
            {
                if (_buffer.Length == 0) return;
                taken = _buffer;
                _buffer = _spare;
                _spare = taken;
            }

            foreach (var chunk in taken.GetChunks()) _out.Write(chunk.Span);
            _out.Flush();
            taken.Clear();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _timer.Dispose();
        Flush();
    }
}
