namespace SharedContracts.Requests;

/// <summary>Claims the shop's free pack.</summary>
public class GiveShopFreePackRequest
{
}
