namespace BackendAPI.Infrastructure.HubCloudMessage;

/// <summary>
/// The service locator the hub connection requires. It has nothing to offer and answers every lookup with
/// none, as the locator's contract asks: the hub client looks up optional services while it is built, and a
/// locator that threw would stop every connection from being made.
/// </summary>
public sealed class HubDummyServiceProvider : IServiceProvider
{
    public object? GetService(Type serviceType) => null;
}
