namespace SharedContracts.Requests;

/// <summary>Upgrades one of the player's fish.</summary>
public class UpgradeFishVirtualItemRequest
{
    public UpgradeFishVirtualItemRequest(Guid virtualItemId)
    {
        VirtualItemId = virtualItemId;
    }

    /// <summary>The player's fish item to upgrade.</summary>
    public Guid VirtualItemId { get; }
}
