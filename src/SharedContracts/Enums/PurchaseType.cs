namespace SharedContracts.Enums;

/// <summary>Kind of an in-app purchase.</summary>
public enum PurchaseType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}
