namespace SharedContracts;

/// <summary>
/// Constants of the call envelope shared by the client and the backend. The class also anchors the contracts
/// library: the JSON layer finds the polymorphic families and the server exceptions through its assembly.
/// </summary>
public static class Constants
{
    /// <summary>The version number in every cloud-function address.</summary>
    public const int CURRENT_API_VERSION = 4;

    /// <summary>Names of the request headers of a cloud-function call.</summary>
    public static class Headers
    {
        /// <summary>Carries the application's version text.</summary>
        public const string HEADER_APP_VERSION = "X-App-Version";

        /// <summary>Carries the client's platform name.</summary>
        public const string HEADER_PLATFORM = "X-Platform";

        /// <summary>Carries test flags; the client never sends it.</summary>
        public const string HEADER_TEST_FLAGS = "X-Test-Flags";
    }
}
