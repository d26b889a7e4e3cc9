namespace SharedContracts.Exceptions;

/// <summary>The shop's free pack was asked for before it unlocks.</summary>
public class ShopFreePackNotReadyException : BaseApiException
{
    public ShopFreePackNotReadyException()
    {
    }
}
