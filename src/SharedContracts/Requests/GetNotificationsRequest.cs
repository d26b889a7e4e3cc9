namespace SharedContracts.Requests;

/// <summary>Asks for the pending notifications.</summary>
public class GetNotificationsRequest
{
}
