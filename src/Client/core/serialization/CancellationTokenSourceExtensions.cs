namespace Kavel.Extensions;

/// <summary>Helpers for cancellation sources.</summary>
public static class CancellationTokenSourceExtensions
{
    /// <summary>
    /// Cancels and disposes the source unless cancellation was already requested; a source that is already
    /// cancelled is left as it is, so calling this twice disposes once.
    /// </summary>
    public static void TryCancel(this CancellationTokenSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.IsCancellationRequested)
        {
            return;
        }
        source.Cancel();
        source.Dispose();
    }
}
