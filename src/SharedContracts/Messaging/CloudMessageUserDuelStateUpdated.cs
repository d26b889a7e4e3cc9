namespace SharedContracts.Messaging;

/// <summary>The player's duel changed state.</summary>
public class CloudMessageUserDuelStateUpdated : CloudMessageBase
{
}
