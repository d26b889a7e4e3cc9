/*
 * Pairs a connection id with a connected flag, both fixed at construction; Channels defines no
 * channel name for this message.
 */
namespace SharedContracts.Messaging;

/// <summary>The hub connection's id and state.</summary>
public class CloudMessageConnectionInfo : CloudMessageBase
{
    public CloudMessageConnectionInfo(string connectionId, bool isConnected)
    {
        ConnectionId = connectionId;
        IsConnected = isConnected;
    }

    public string ConnectionId { get; }

    public bool IsConnected { get; }
}
