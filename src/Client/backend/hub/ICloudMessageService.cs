using BackendAPI.Infrastructure.HubCloudMessage;
using SharedContracts.Messaging;

namespace BackendAPI.Services_Abstraction.CloudMessage
{
    /// <summary>
    /// The game's one real-time hub connection: connection events, the backend's pushed messages by channel,
    /// and the client-to-server hub methods. Every callback and every delivery runs on the main thread.
    /// </summary>
    public interface ICloudMessageService : IAsyncDisposable
    {
        /// <summary>Raised when the hub announces this connection ("NewConnectionInfo"), also after a reconnect.</summary>
        Action? OnConnected { get; set; }

        Action? OnDisconnected { get; set; }

        Action? OnReconnecting { get; set; }

        Action? OnReconnected { get; set; }

        /// <summary>The last connection information the hub sent, or an empty one before the first.</summary>
        CloudMessageConnectionInfo ConnectionInfo { get; }

        /// <summary>
        /// The first connection information the hub sends, or <see cref="UserAlreadyConnectedException"/> when
        /// the backend refuses the connection because the player is connected elsewhere.
        /// </summary>
        Task<CloudMessageConnectionInfo> ConnectionInfoTask { get; }

        /// <summary>Builds and starts the connection; with no connection information, negotiates it first.</summary>
        Task InitAsync(HubConnectionInfo? connectionInfo);

        Task Broadcast<T>(string channelName, T data);

        Task SendToUserAsync<T>(string channelName, string userId, T data);

        Task SendToConnectionAsync<T>(string channelName, string connectionId, T data);

        Task SendToGroupAsync<T>(string channelName, string groupName, T data);

        Task JoinGroupAsync(string groupName);

        Task LeaveGroupAsync(string groupName);

        /// <summary>
        /// Listens to a channel with the record type it carries; possible before the connection is ready.
        /// Fails with an argument exception when the channel is already registered with another type.
        /// </summary>
        ICloudMessageSubscription Subscribe<T>(string channelName, Action<T> listener);

        /// <summary>The backend refused the connection: the same player is connected on another device.</summary>
        public class UserAlreadyConnectedException : Exception
        {
        }
    }

    /// <summary>A listener's hold on a channel; cancelling it stops the deliveries.</summary>
    public interface ICloudMessageSubscription
    {
        void Unsubscribe();
    }
}
