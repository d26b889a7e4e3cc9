namespace SharedContracts.Enums;

/// <summary>How a product is paid for.</summary>
public enum PaymentType
{
    RealCurrency = 0,
    VirtualCurrency = 1,
}
