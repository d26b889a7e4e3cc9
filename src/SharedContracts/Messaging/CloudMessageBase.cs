namespace SharedContracts.Messaging;

/// <summary>Base of the messages the backend pushes over the real-time hub; it travels without "_type".</summary>
public abstract class CloudMessageBase
{
    protected CloudMessageBase()
    {
    }
}
