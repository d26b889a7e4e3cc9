namespace RetryManager;

/// <summary>
/// Runs an asynchronous operation again when it fails with one of the handled exception types (exact
/// run-time type), optionally after a delay and a callback, up to a number of retries after the first
/// attempt. Configure it in one chain: <c>new RetryPolicy().SetMaxRetryAttempts(3).Handle&lt;TimeoutException&gt;()</c>.
/// </summary>
public sealed class RetryPolicy
{
    private readonly List<Type> _exceptionTypesToHandle = new();
    private readonly TimeProvider _timeProvider;
    private int _maxRetryAttempts;
    private Func<int, TimeSpan>? _retryIntervalProvider;
    private Action? _onRetryCallback;

    public RetryPolicy()
        : this(TimeProvider.System)
    {
    }

    /// <summary>A policy whose retry intervals are measured by <paramref name="timeProvider"/>.</summary>
    public RetryPolicy(TimeProvider timeProvider)
    {
        ArgumentNullException.ThrowIfNull(timeProvider);
        _timeProvider = timeProvider;
    }

    public RetryPolicy(int maxRetryAttemts)
        : this()
    {
        SetMaxRetryAttempts(maxRetryAttemts);
    }

    public RetryPolicy(int maxRetryAttemts, Func<int, TimeSpan>? retryIntervalProvider)
        : this(maxRetryAttemts, retryIntervalProvider, TimeProvider.System)
    {
    }

    public RetryPolicy(int maxRetryAttemts, Func<int, TimeSpan>? retryIntervalProvider, TimeProvider timeProvider)
        : this(timeProvider)
    {
        SetMaxRetryAttempts(maxRetryAttemts);
        _retryIntervalProvider = retryIntervalProvider;
    }

    /// <summary>Sets how many retries follow a first failed attempt; 0 allows none.</summary>
    public RetryPolicy SetMaxRetryAttempts(int maxRetryAttemts)
    {
        if (maxRetryAttemts < 0)
        {
            throw new ArgumentException("Max retry attemts must be greater than 0");
        }
        _maxRetryAttempts = maxRetryAttemts;
        return this;
    }

    /// <summary>Sets the delay before each retry, given the retry's number (1 for the first); none waits not at all.</summary>
    public RetryPolicy SetRetryIntervalProvider(Func<int, TimeSpan>? retryIntervalProvider)
    {
        _retryIntervalProvider = retryIntervalProvider;
        return this;
    }

    /// <summary>Sets what is called before each retry.</summary>
    public RetryPolicy SetRetryCallback(Action? retryCallback)
    {
        _onRetryCallback = retryCallback;
        return this;
    }

    /// <summary>Retries failures of exactly this exception type (not of its subclasses).</summary>
    public RetryPolicy Handle<TException>() where TException : Exception
    {
        _exceptionTypesToHandle.Add(typeof(TException));
        return this;
    }

    /// <summary>
    /// Runs <paramref name="action"/> until it succeeds, fails with a type that is not handled (rethrown as
    /// it is), or has used up its retries (<see cref="RetryPolicyFailedException"/>). Each execution counts
    /// its own retries. Cancellation requested on <paramref name="cancellationTokenSource"/> before an
    /// attempt or during a retry's delay ends the execution as cancelled.
    /// </summary>
    public Task ExecuteWithRetryAsync(Func<Task> action, CancellationTokenSource? cancellationTokenSource = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        return ExecuteAsync(action, cancellationTokenSource);
    }

    private async Task ExecuteAsync(Func<Task> action, CancellationTokenSource? cancellationTokenSource)
    {
        var cancellationToken = TokenOf(cancellationTokenSource);
        int currentRetryAttempt = 0;
        while (true)
        {
            cancellationToken.ThrowIfCancellationRequested();
            try
            {
                await action();
                return;
            }
            catch (Exception error) when (_exceptionTypesToHandle.Contains(error.GetType()))
            {
            }
            // A retry asked to stop ends as cancelled, never as a success or as used-up retries.
            cancellationToken.ThrowIfCancellationRequested();
            currentRetryAttempt++;
            if (currentRetryAttempt > _maxRetryAttempts)
            {
                throw new RetryPolicyFailedException("Max amount of retries reached");
            }
            if (_retryIntervalProvider != null)
            {
                await Task.Delay(_retryIntervalProvider(currentRetryAttempt), _timeProvider, cancellationToken);
            }
            _onRetryCallback?.Invoke();
        }
    }

    private static CancellationToken TokenOf(CancellationTokenSource? source)
    {
        if (source == null)
        {
            return CancellationToken.None;
        }
        try
        {
            return source.Token;
        }
        catch (ObjectDisposedException)
        {
            // A disposed source can no longer hand out its token; what matters is whether it was cancelled.
            return new CancellationToken(source.IsCancellationRequested);
        }
    }
}
