using BackendAPI.Domain.Entities;
using BackendAPI.Services_Abstraction;

namespace BackendAPI.Services_Abstraction
{
    /// <summary>Holds the signed-in player; the authentication service sets it, everything else reads it.</summary>
    public interface IUserService
    {
        /// <summary>The signed-in player, or none before the first sign-in and after a sign-out.</summary>
        User? CurrentUser { get; set; }

        /// <summary>
        /// Invoked, synchronously and without argument, each time another user (or none) is set. A plain
        /// callback value: a subscriber combines its handler with the value it reads and writes the result back.
        /// </summary>
        Action? CurrentUserUpdated { get; set; }
    }
}

namespace BackendAPI.Services
{
    /// <inheritdoc cref="IUserService"/>
    public sealed class UserService : IUserService
    {
        private User? _user;

        public User? CurrentUser
        {
            get => _user;
            set
            {
                // By identity: a new user with equal fields is still another sign-in and is announced.
                if (ReferenceEquals(_user, value))
                {
                    return;
                }
                _user = value;
                CurrentUserUpdated?.Invoke();
            }
        }

        public Action? CurrentUserUpdated { get; set; }
    }
}
