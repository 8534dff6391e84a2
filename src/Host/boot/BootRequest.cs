using Engine;
using Verdo.Net;
using HttpClient = Verdo.Net.HttpClient;

/// <summary>
/// One network step of the boot: one pending result and one attempt (the action that sends the step's
/// request). A failed attempt (no answer, a status the step does not take, an answer it cannot read or
/// store) is logged with the step, the URL, the status and the reason, and shows the boot screen's retry
/// window with the attempt as its action; the result stays pending until an attempt succeeds.
/// </summary>
/// <remarks>
/// Answer handlers run inside a guard: nothing they throw reaches the HTTP client. A malformed answer is
/// a failed attempt like any other; anything else (a fault of the host itself) fails the result, which
/// ends the update sequence.
/// </remarks>
internal sealed class BootRequest<T>
{
    private readonly TaskCompletionSource<T> _pending = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly string _step;
    private readonly Action<Action> _showRetry;
    private Action _attempt = () => { };

    /// <param name="step">The step's name in log lines ("Tag", "Catalogue", …).</param>
    /// <param name="showRetry">Shows the retry window with the given retry action.</param>
    public BootRequest(string step, Action<Action> showRetry)
    {
        _step = step;
        _showRetry = showRetry;
    }

    public Task<T> Task => _pending.Task;

    /// <summary>
    /// Called before the retry window for a failure with the URL, the status (0 without an answer) and the
    /// reason; returning true means the failure was taken care of and no window is shown.
    /// </summary>
    public Func<string, int, string, bool>? OnFailure { get; init; }

    /// <summary>
    /// The largest answer this step takes (the build setting for the boot's small documents unless the
    /// step gives its own); a larger one is a failed attempt without an answer.
    /// </summary>
    public long MaxBytes { get; init; } = HostSettings.Current.BootAnswerMaxBytes;

    /// <summary>How long one boot request may take, from the build settings.</summary>
    public static int TimeoutMs => HostSettings.Current.BootRequestTimeoutSeconds * 1000;

    /// <summary>Runs the first attempt; a retry runs it again.</summary>
    public Task<T> Start(Action attempt)
    {
        _attempt = attempt;
        Attempt();
        return _pending.Task;
    }

    public void Complete(T value) => _pending.TrySetResult(value);

    /// <summary>GET of <paramref name="url"/>; <paramref name="handle"/> runs for an answer with status 200.</summary>
    public void Get(string url, Action<LuaResponse> handle) =>
        Send(new LuaRequest { method = "GET", url = url, headers = [], content = null }, handle);

    /// <summary>
    /// Sends <paramref name="req"/>; <paramref name="handle"/> runs for an answer with status 200, or for any
    /// answer when <paramref name="anyStatus"/> is set (the handler then judges the status itself).
    /// </summary>
    public void Send(LuaRequest req, Action<LuaResponse> handle, bool anyStatus = false)
    {
        if (req.maxContentLength <= 0) req.maxContentLength = MaxBytes;
        HttpClient.Instance.SendAsync(req, Answer(req.url ?? "", handle, anyStatus), TimeoutMs);
    }

    /// <summary>The callback for one request: judges the answer and runs <paramref name="handle"/> in the guard.</summary>
    public Action<LuaResponse> Answer(string url, Action<LuaResponse> handle, bool anyStatus = false) => resp =>
    {
        if (resp.rcode != ResultCode.Success)
        {
            Fail(url, 0, "no answer (connection failure, time-out or an answer over " + MaxBytes + " bytes)");
            return;
        }
        if (!anyStatus && resp.statusCode != 200)
        {
            Fail(url, resp.statusCode, "the status is not 200");
            return;
        }
        Guard(url, resp.statusCode, () => handle(resp));
    };

    /// <summary>Runs <paramref name="action"/>; what it throws becomes a failed attempt or a failed result.</summary>
    public void Guard(string url, int status, Action action)
    {
        try
        {
            action();
        }
        catch (CodeUpdateException e)
        {
            Fail(url, status, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(url, status, "the answer cannot be stored: " + e.Message);
        }
        catch (Exception e)
        {
            _pending.TrySetException(e);
        }
    }

    /// <summary>Logs the failed attempt and shows the retry window (unless <see cref="OnFailure"/> took care of it).</summary>
    public void Fail(string url, int status, string reason)
    {
        try
        {
            var answered = status == 0 ? "no status" : "status " + status;
            CodeUpdateLog.Error($"{_step} request failed: {url} ({answered}): {reason}");
            if (OnFailure?.Invoke(url, status, reason) == true) return;
            _showRetry(Attempt);
        }
        catch (Exception e)
        {
            _pending.TrySetException(e);
        }
    }

    private void Attempt()
    {
        try
        {
            _attempt();
        }
        catch (Exception e)
        {
            _pending.TrySetException(e);
        }
    }
}
