/*
 * Checks how the authentication context maps providers to their methods and how it stores the last
 * method used. Each test builds its contexts over the host's one preference store, so a value read
 * through a second context has come from that store. Where a value must already be saved, a
 * separate store is opened on the same file and read instead.
 */
using BackendAPI.Services.Authentication;
using BackendAPI.Services_Abstraction.Authentication;
using SharedContracts.Enums;
using Tidecall.Engine;
using Tidecall.Engine.Device;
using Tidecall.Engine.Hosting;

namespace Tidecall.Client.Tests.Backend.Auth;

public sealed class AuthenticationContextTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RecordingLogger _logger = new();
    private readonly IAuthenticationProvider _device;
    private readonly IAuthenticationProvider _google;

    public AuthenticationContextTests()
    {
        // The platform is there for the providers' constructors; it is not started, and no test
        // here signs in.
        var platform = new AuthPlatformService(_logger, new Tidecall.Client.Backend.Auth.AuthPlatform(new FakeAuthInstance(), () => default), new FakeCrashReporter());
        _device = new ProviderStandIn(platform, AuthenticationMethod.DeviceId);
        _google = new GoogleAuthenticationProvider(platform);
    }

    public void Dispose() => _host.Dispose();

    private IPreferenceStore Preferences => _host.Runtime.Preferences;

    /// <summary>
    /// A new context on each call, so nothing kept in an earlier one can answer a later read.
    /// </summary>
    private AuthenticationContext Context() => new([_device, _google], _logger, Preferences);

    /// <summary>Any provider that reports the method it is given.</summary>
    private sealed class ProviderStandIn(IAuthPlatformService platform, AuthenticationMethod method)
        : SocialNetworkBasedAuthenticationProvider(platform)
    {
        public override AuthenticationMethod AuthenticationMethod => method;

        /// <summary>
        /// Throws because mapping a provider needs its method and no credential.
        /// </summary>
        protected override Task<Tidecall.Client.Backend.Auth.Credential> GetFreshCredentialAsync() => throw new NotSupportedException();
    }

    [Fact]
    public void The_providers_are_mapped_by_their_method_and_a_list_that_is_missing_or_has_a_method_twice_fails()
    {
        Assert.Same(_google, Context().AuthenticationProviders[AuthenticationMethod.Google]);
        Assert.Same(_device, Context().AuthenticationProviders[AuthenticationMethod.DeviceId]);
        // The Google provider appears at both ends of the list, so the clash is found although the
        // two are not adjacent.
        Assert.Throws<ArgumentException>(() => new AuthenticationContext([_google, _device, _google], _logger, Preferences));
        Assert.Throws<NullReferenceException>(() => new AuthenticationContext(null!, _logger, Preferences));
    }

    [Fact]
    public void The_last_method_is_the_device_id_until_one_is_written_and_a_written_one_is_on_the_device_at_once()
    {
        Assert.Equal(AuthenticationMethod.DeviceId, Context().LastConnectedAuthMethod);
        // Reading the default must not store it, so an unset key stays distinguishable from a
        // chosen device id.
        Assert.False(Preferences.HasKey(AuthenticationContext.LAST_AUTH_METHOD_KEY));

        Context().LastConnectedAuthMethod = AuthenticationMethod.Google;

        Assert.Equal(AuthenticationMethod.Google, Context().LastConnectedAuthMethod);
        // A second store reads the file itself, so a value held just in memory would not be found.
        var onDisk = new JsonFilePreferenceStore(_host.Runtime.DataPaths.Preferences, new EngineLog());
        Assert.Equal("Google", onDisk.GetString(AuthenticationContext.LAST_AUTH_METHOD_KEY));
    }

    [Fact]
    public void Resetting_stores_the_device_id_on_the_device_at_once_with_one_log_line()
    {
        var context = Context();
        context.LastConnectedAuthMethod = AuthenticationMethod.Google;

        context.ResetToDefaultAuthMethod();

        Assert.Equal("DeviceId", Preferences.GetString(AuthenticationContext.LAST_AUTH_METHOD_KEY));
        // The whole log is compared: neither writing the method before nor the reset may add
        // another line.
        Assert.Equal(["Log Resetting last authentication method to default (DeviceId)"], _logger.Lines);
        var onDisk = new JsonFilePreferenceStore(_host.Runtime.DataPaths.Preferences, new EngineLog());
        Assert.Equal("DeviceId", onDisk.GetString(AuthenticationContext.LAST_AUTH_METHOD_KEY));
    }

    /// <summary>
    /// The cases cover a misspelling, wrong casing, numbers, an empty value, None and a combined
    /// value. Enum parsing in .NET accepts numbers and comma-separated names, so a successful parse
    /// alone is not enough to accept a stored value.
    /// </summary>
    [Theory]
    [InlineData("Gogle")]
    [InlineData("google")]
    [InlineData("3")]
    [InlineData("2")]
    [InlineData("")]
    [InlineData("None")]
    [InlineData("Google, Apple")]
    public void A_stored_value_that_names_no_sign_in_method_reads_as_the_device_id_and_is_reset(string stored)
    {
        Preferences.SetString(AuthenticationContext.LAST_AUTH_METHOD_KEY, stored);

        Assert.Equal(AuthenticationMethod.DeviceId, Context().LastConnectedAuthMethod);

        Assert.Equal("DeviceId", Preferences.GetString(AuthenticationContext.LAST_AUTH_METHOD_KEY));
        Assert.Single(_logger.Lines, line => line.StartsWith("Warning [AuthenticationContext] "));
        // The first read has replaced the bad value, so this one finds a valid name and the count
        // of warnings stays at one.
        Assert.Equal(AuthenticationMethod.DeviceId, Context().LastConnectedAuthMethod);
        Assert.Single(_logger.Lines, line => line.StartsWith("Warning "));
    }
}
