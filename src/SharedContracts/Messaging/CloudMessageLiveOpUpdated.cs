namespace SharedContracts.Messaging;

/// <summary>The live operations changed.</summary>
public class CloudMessageLiveOpUpdated : CloudMessageBase
{
}
