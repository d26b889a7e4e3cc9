using SharedContracts.Enums;

namespace BackendAPI.Domain.Entities
{
    /// <summary>
    /// The signed-in player as the authentication service publishes it, built whole after each sign-in, link
    /// and unlink and never changed afterwards.
    /// </summary>
    public class User
    {
        /// <summary>The authentication service's user id: the player id the backend knows.</summary>
        public string UserId { get; set; } = string.Empty;

        /// <summary>The last sign-in the authentication service reports, in UTC.</summary>
        public DateTime? LastLoginTime { get; set; }

        /// <summary>When the account was created, in UTC.</summary>
        public DateTime? CreationDate { get; set; }

        /// <summary>The account is less than two whole days old.</summary>
        public bool NewlyCreated { get; set; }

        /// <summary>The linked sign-in methods, social ones first in the service's order, always ending with <see cref="AuthenticationMethod.DeviceId"/>.</summary>
        public AuthenticationMethod[] AuthenticationMethods { get; set; } = [];
    }

    /// <summary>A sign-in request of the domain layer; nothing in the game creates or reads it.</summary>
    public class AuthenticationRequest
    {
        public string? DeviceID { get; set; }

        public string? DeviceModel { get; set; }

        public string? OS { get; set; }

        public bool CreateAccount { get; set; }

        public string[]? CustomTags { get; set; }
    }

    /// <summary>A sign-in answer of the domain layer; nothing in the game creates or reads it.</summary>
    public class AuthenticationResponse
    {
        public DateTime? LastLoginTime { get; set; }

        public bool NewlyCreated { get; set; }

        public string? PlayerId { get; set; }
    }
}
