namespace SharedContracts.Requests;

/// <summary>Asks for the address and token of the real-time hub.</summary>
public class NegotiateRequest
{
}
