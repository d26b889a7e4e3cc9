/*
 * Pins the delays HubRetryPolicy gives the SignalR client: zero before the first retry, then one
 * second however many attempts went before.
 */
using BackendAPI.Infrastructure.HubCloudMessage;
using Microsoft.AspNetCore.SignalR.Client;

namespace Tidecall.Client.Tests.Backend.Hub;

public sealed class HubRetryPolicyTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(10_000, 1)]
    public void Reconnects_at_once_then_every_second_without_end(long previousAttempts, double expectedSeconds)
    {
        var delay = new HubRetryPolicy().NextRetryDelay(new RetryContext { PreviousRetryCount = previousAttempts });

        Assert.Equal(TimeSpan.FromSeconds(expectedSeconds), delay);
    }

    [Fact]
    public void Asked_without_attempt_information_it_waits_a_second()
    {
        // The null-forgiving mark only quiets the compiler; the policy really receives null here.
        Assert.Equal(TimeSpan.FromSeconds(1), new HubRetryPolicy().NextRetryDelay(null!));
    }
}
