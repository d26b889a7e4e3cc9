namespace Utility;

/// <summary>
/// Keeps at most one cancellable operation of its owner alive: starting a new one cancels the token of the
/// one before and starts at once, without waiting for the previous one to stop.
/// </summary>
public sealed class ConcurrentTaskGuard
{
    private CancellationTokenSource? _cancellationTokenSource;

    /// <summary>
    /// Cancels the previous operation, then runs <paramref name="asyncMethod"/> with a fresh token. Ending in
    /// cancellation (or on a disposed token source) completes successfully; other failures reach the caller.
    /// </summary>
    public async Task RunAsync(Func<CancellationToken, Task> asyncMethod)
    {
        ArgumentNullException.ThrowIfNull(asyncMethod);
        CancelLatestExecution();
        var source = new CancellationTokenSource();
        _cancellationTokenSource = source;
        try
        {
            await asyncMethod(source.Token);
        }
        catch (OperationCanceledException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>Cancels the operation started last, if any.</summary>
    public void CancelExecution() => CancelLatestExecution();

    private void CancelLatestExecution()
    {
        var source = _cancellationTokenSource;
        _cancellationTokenSource = null;
        if (source == null)
        {
            return;
        }
        source.Cancel();
        source.Dispose();
    }
}
