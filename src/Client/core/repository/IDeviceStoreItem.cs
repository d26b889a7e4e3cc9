namespace Kavel.Repository.Client;

/// <summary>A record kept in the device's key-value store.</summary>
public interface IDeviceStoreItem
{
    /// <summary>The store key of the record's type; the same for every record of that type.</summary>
    string DeviceStoreKey { get; }
}
