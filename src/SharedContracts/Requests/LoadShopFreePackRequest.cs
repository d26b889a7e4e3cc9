namespace SharedContracts.Requests;

/// <summary>Asks for the shop's free-pack state.</summary>
public class LoadShopFreePackRequest
{
}
