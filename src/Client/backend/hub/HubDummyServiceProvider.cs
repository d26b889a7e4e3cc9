namespace BackendAPI.Infrastructure.HubCloudMessage;

/// <summary>The service locator the hub connection requires; it has nothing to offer and says so.</summary>
public sealed class HubDummyServiceProvider : IServiceProvider
{
    public object GetService(Type serviceType) =>
        throw new NotSupportedException($"The hub connection's service provider has no {serviceType.Name}.");
}
