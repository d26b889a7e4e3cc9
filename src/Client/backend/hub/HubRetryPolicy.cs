using Microsoft.AspNetCore.SignalR.Client;

namespace BackendAPI.Infrastructure.HubCloudMessage;

/// <summary>Reconnects at once, then every second, and never gives up.</summary>
public sealed class HubRetryPolicy : IRetryPolicy
{
    public TimeSpan? NextRetryDelay(RetryContext retryContext) =>
        retryContext is { PreviousRetryCount: 0 } ? TimeSpan.Zero : TimeSpan.FromSeconds(1);
}
