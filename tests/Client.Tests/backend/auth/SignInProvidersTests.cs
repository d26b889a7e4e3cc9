/*
 * Checks how the device-id and social providers obtain their credentials and pass them on through
 * AuthPlatformService. The constructor puts that service on top of a fake authentication instance
 * and completes its dependency check; a test then prepares the fakes, calls a provider and reads
 * what _auth and _functions recorded. DeviceProvider joins the provider under test to an in-memory
 * repository, and AskingProvider counts how often a credential is requested. xUnit builds a new
 * instance for each test case, so recorded calls never carry over.
 */
using Assets.Scripts.Configs.LocalGameData;
using BackendAPI.Services.Authentication;
using BackendAPI.Services_Abstraction.Authentication;
using Kavel.Repository.Client;
using SharedContracts.Enums;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Backend.Auth;
using Tidecall.Client.Tests.Core.Repository;

namespace Tidecall.Client.Tests.Backend.Auth;

/// <summary>The device-id provider against recorded cloud functions, and the social providers' credential handling.</summary>
public sealed class SignInProvidersTests
{
    private const string DeviceId = "6a0f5c1e-2b9d-4b7e-8f3a-1d2c3b4a5e6f";

    private readonly RecordingLogger _logger = new();
    private readonly FakeAuthInstance _auth = new();
    private readonly RecordingCloudFunctions _functions = new();
    private readonly AuthPlatformService _platform;

    public SignInProvidersTests()
    {
        _platform = new AuthPlatformService(_logger, new AuthPlatform(_auth, () => DependencyStatus.Available), new FakeCrashReporter());
        // Blocks because a constructor cannot await. The check is finished here so that each test
        // starts with a platform whose dependencies were reported available.
        _platform.CheckDependencies().GetAwaiter().GetResult();
    }

    /// <summary>
    /// The number of records decides the outcome: the provider works with exactly one and fails
    /// with none or several.
    /// </summary>
    private static IRepositoryFactory DeviceRecords(params LocalGameData[] records)
    {
        var repository = new InMemoryRepository<LocalGameData>();
        // Turned into a Task first, since blocking directly on a ValueTask that has not completed
        // is not supported.
        repository.CreateAsync(records).AsTask().GetAwaiter().GetResult();
        return new RepositoryFactory(new DictionaryResolver().Add<IRepository<LocalGameData>>(repository));
    }

    private DeviceIdAuthenticationProvider DeviceProvider(params LocalGameData[] records) =>
        new(DeviceRecords(records), _functions, _platform);

    /// <summary>A social provider whose player hands over a credential each time they are asked.</summary>
    private sealed class AskingProvider(IAuthPlatformService platform) : SocialNetworkBasedAuthenticationProvider(platform)
    {
        public int Asked { get; private set; }

        public override AuthenticationMethod AuthenticationMethod => AuthenticationMethod.Google;

        protected override Task<Credential> GetFreshCredentialAsync()
        {
            // Counted before the token is built, so the first credential reads "google id token 1"
            // and a test can tell which request produced it.
            Asked++;
            return Task.FromResult<Credential>(new GoogleCredential("google id token " + Asked, null));
        }
    }

    [Fact]
    public async Task The_device_id_provider_signs_in_with_the_custom_token_minted_for_the_stored_device_id()
    {
        var signedIn = new FakeAuthUser("player");
        _auth.CustomTokenUser = signedIn;
        // The response is looked up by the function's name, so this key has to match the name the
        // provider calls.
        _functions.Responses["GetCustomTokenFromDeviceId"] = new GetCustomTokenFromDeviceIdResponse(Guid.NewGuid(), "custom token");

        var user = await DeviceProvider(new LocalGameData { DeviceUniqueIdentifier = DeviceId }).SignInAsync(null);

        Assert.Same(signedIn, user);
        var (function, request) = Assert.Single(_functions.Calls);
        Assert.Equal("GetCustomTokenFromDeviceId", function);
        Assert.Equal(DeviceId, Assert.IsType<GetCustomTokenFromDeviceIdRequest>(request).DeviceId);
        // The recorded entry is the kind of sign-in followed by the token, and both happen to read
        // "custom token" here.
        Assert.Equal(["custom token custom token"], _auth.Calls);
        // The backend mints a sign-in token for this id, so the id must not show up in the log.
        Assert.DoesNotContain(_logger.Lines, line => line.Contains(DeviceId));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Linking_the_device_id_sends_it_with_the_overwrite_flag_and_returns_the_reloaded_user(bool overwrite)
    {
        var current = new FakeAuthUser("player");
        _auth.CurrentUser = current;

        var user = await DeviceProvider(new LocalGameData { DeviceUniqueIdentifier = DeviceId }).LinkAuthenticationAsync(overwrite, null);

        Assert.Same(current, user);
        // The provider reloads the user it already has and returns that same object, rather than
        // one built from the function's answer.
        Assert.Equal(["reload"], current.Calls);
        var request = Assert.IsType<LinkDeviceIdRequest>(Assert.Single(_functions.Calls).Request);
        Assert.Equal(DeviceId, request.DeviceId);
        Assert.Equal(overwrite, request.Overwrite);
    }

    [Fact]
    public async Task Without_exactly_one_device_record_the_device_id_provider_fails_before_calling_the_backend()
    {
        await Assert.ThrowsAsync<InvalidOperationException>(() => DeviceProvider().SignInAsync(null));
        await Assert.ThrowsAsync<InvalidOperationException>(() =>
            DeviceProvider(new LocalGameData { Id = "a" }, new LocalGameData { Id = "b" }).LinkAuthenticationAsync(false, null));
        // Covers both attempts, with no record and with two: the record is checked before a
        // request goes out.
        Assert.Empty(_functions.Calls);
    }

    [Fact]
    public async Task A_social_provider_asks_the_player_once_per_context_and_keeps_the_credential_in_it()
    {
        _auth.CurrentUser = new FakeAuthUser("player");
        var provider = new AskingProvider(_platform);
        var context = new IAuthenticationProvider.AuthenticationContext();

        // The link finds an empty context, asks once and stores the credential there; the next
        // sign-in reuses it. The two sign-ins without a context have nowhere to keep one and ask
        // again, which makes 1 + 0 + 1 + 1 = 3.
        await provider.LinkAuthenticationAsync(false, context);
        await provider.SignInAsync(context);
        await provider.SignInAsync(null);
        await provider.SignInAsync(null);

        Assert.Equal(3, provider.Asked);
        Assert.Equal("google id token 1", Assert.IsType<GoogleCredential>(context.Credential).IdToken);
        // Three entries for four operations: they belong to the three sign-ins, as the link is not
        // recorded in this list.
        Assert.Equal(["credential google.com", "credential google.com", "credential google.com"], _auth.Calls);
    }

    [Fact]
    public async Task A_social_link_that_would_overwrite_fails_at_once_without_asking_the_player()
    {
        _auth.CurrentUser = new FakeAuthUser("player");
        var provider = new AskingProvider(_platform);

        await Assert.ThrowsAsync<NotImplementedException>(() => provider.LinkAuthenticationAsync(true, null));

        // The overwrite flag is examined before a credential is requested, so the player is not
        // prompted for a link that cannot succeed.
        Assert.Equal(0, provider.Asked);
    }

    [Fact]
    public async Task Google_and_apple_sign_in_report_that_this_device_cannot_offer_them_as_a_cancelled_sign_in()
    {
        _auth.CurrentUser = new FakeAuthUser("player");
        IAuthenticationProvider[] providers = [new GoogleAuthenticationProvider(_platform), new AppleAuthenticationProvider(_platform)];

        foreach (var provider in providers)
        {
            // ThrowsAsync accepts only this exact exception type, which is why its kinship with
            // the cancellation exception is asserted separately below.
            var signIn = await Assert.ThrowsAsync<SignInMethodNotSupportedException>(() => provider.SignInAsync(null));
            var link = await Assert.ThrowsAsync<SignInMethodNotSupportedException>(() => provider.LinkAuthenticationAsync(false, null));

            // Code that catches the cancellation exception therefore handles an unsupported method
            // as well, without a case of its own.
            Assert.IsAssignableFrom<IAuthenticationService.AuthenticationCancledByUserException>(signIn);
            Assert.Equal(provider.AuthenticationMethod, signIn.Method);
            Assert.Equal(provider.AuthenticationMethod, link.Method);
        }
        Assert.Empty(_auth.Calls);
    }

    [Fact]
    public void A_google_api_failure_carries_its_status_code_in_the_message()
    {
        var failure = new GoogleAuthenticationProvider.GoogleApiException(7, "network error");

        Assert.Equal(7, failure.StatusCode);
        Assert.Equal("Status code: 7 message: network error", failure.Message);
    }

    [Fact]
    public void An_apple_nonce_has_32_characters_of_its_alphabet_and_its_hash_is_64_lower_hexadecimal_digits()
    {
        // Called without a length, the generator uses its default, which the checks below expect
        // to be 32.
        var nonces = Enumerable.Range(0, 200).Select(_ => AppleAuthenticationProvider.GenerateRandomNonce()).ToList();

        Assert.All(nonces, nonce =>
        {
            Assert.Equal(32, nonce.Length);
            Assert.All(nonce, character => Assert.Contains(character, AppleAuthenticationProvider.NonceCharacters));
        });
        Assert.Equal(64, AppleAuthenticationProvider.NonceCharacters.Distinct().Count());
        // Letters of both cases and digits make 62 characters; without the W, 61 are left, so an
        // alphabet of 64 needs at least three other signs.
        Assert.DoesNotContain('W', AppleAuthenticationProvider.NonceCharacters);
        // With 64 choices in each of 32 places, a repeat among 200 nonces would point to a broken
        // random source rather than chance.
        Assert.Equal(200, nonces.Distinct().Count());
        // A SHA-256 hash has 32 bytes, each written as two digits, hence 64. The comparison is
        // case-sensitive, so upper-case digits would fail.
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", AppleAuthenticationProvider.GenerateSha256NonceFromRawNonce("abc"));
        // A length of zero is refused. The exact message also fixes that no parameter name is
        // given, since ArgumentException would append it to the text.
        Assert.Equal("Expected nonce to have positive length",
            Assert.Throws<ArgumentException>(() => AppleAuthenticationProvider.GenerateRandomNonce(0)).Message);
    }
}
