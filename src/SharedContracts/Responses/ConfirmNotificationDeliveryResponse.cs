namespace SharedContracts.Responses;

/// <summary>The deliveries were confirmed.</summary>
public class ConfirmNotificationDeliveryResponse
{
}
