namespace SharedContracts.Responses;

/// <summary>The event's fishing time was started.</summary>
public class StartEventTimerResponse
{
}
