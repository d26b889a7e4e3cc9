namespace SharedContracts.Enums;

/// <summary>The store a purchase was made in.</summary>
public enum PurchasePlatform
{
    Unknown = 0,
    Apple = 1,
    Google = 2,
    Editor = 3,
}
