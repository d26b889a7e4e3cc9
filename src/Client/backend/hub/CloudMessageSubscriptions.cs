using BackendAPI.Infrastructure.HubCloudMessage;
using BackendAPI.Services_Abstraction.CloudMessage;
using Microsoft.AspNetCore.SignalR.Client;

namespace BackendAPI.Infrastructure.HubCloudMessage
{
    /// <summary>
    /// A subscription bound to the hub connection. A renewal of the connection binds it again on the new one,
    /// so it lives until it is cancelled.
    /// </summary>
    public sealed class HubCloudMessageSubscription : ICloudMessageSubscription
    {
        private readonly Func<HubConnection, IDisposable> _bind;
        private readonly Action<HubCloudMessageSubscription> _cancelled;
        private IDisposable _disposable;
        private bool _unsubscribed;

        internal HubCloudMessageSubscription(HubConnection connection, Func<HubConnection, IDisposable> bind, Action<HubCloudMessageSubscription> cancelled)
        {
            _bind = bind;
            _cancelled = cancelled;
            _disposable = bind(connection);
        }

        public void Unsubscribe()
        {
            _disposable.Dispose();
            if (!_unsubscribed)
            {
                _unsubscribed = true;
                _cancelled(this);
            }
        }

        /// <summary>Moves the handler onto a new connection; the old connection's registration ends with it.</summary>
        internal void Rebind(HubConnection connection)
        {
            if (_unsubscribed)
            {
                return;
            }
            _disposable.Dispose();
            _disposable = _bind(connection);
        }
    }
}

namespace BackendAPI.Infrastructure
{
    /// <summary>
    /// The subscription handed out before the connection is ready; the connection's start binds it, unless it
    /// was cancelled first.
    /// </summary>
    public sealed class DeferredCloudMessageSubscription : ICloudMessageSubscription
    {
        private bool _unsubscribed;
        private HubCloudMessageSubscription? _realSubscription;

        public void Unsubscribe()
        {
            if (_realSubscription != null)
            {
                _realSubscription.Unsubscribe();
                return;
            }
            _unsubscribed = true;
        }

        /// <summary>Takes the live subscription it stands for; false, storing nothing, once cancelled.</summary>
        public bool TrySetRealSubscription(HubCloudMessageSubscription realSubscription)
        {
            if (_unsubscribed)
            {
                return false;
            }
            _realSubscription = realSubscription;
            return true;
        }
    }
}
