using BackendAPI.Services;
using Tidecall.Engine.Hosting;

namespace Tidecall.Client.Tests.Backend.Environment;

public sealed class AddressOverrideServiceTests : IDisposable
{
    private readonly List<HeadlessHost> _hosts = [];
    private readonly RecordingLogger _logger = new();

    public void Dispose()
    {
        foreach (var host in _hosts)
        {
            host.Dispose();
        }
    }

    private HeadlessHost Host(bool development)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { IsDevelopmentBuild = development });
        _hosts.Add(host);
        return host;
    }

    private AddressOverrideService Service(HeadlessHost host) =>
        new(host.Runtime.Preferences, _logger, host.Runtime.Application);

    [Theory]
    [InlineData("https://staging.example.org", true)]
    [InlineData("http://127.0.0.1:7071", true)]
    [InlineData("http://localhost:7071", true)]
    [InlineData("http://[::1]:7071", true)]
    [InlineData("http://staging.example.org", false)]
    [InlineData("http://192.168.1.20:7071", false)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("https://user:pass@staging.example.org", false)]
    [InlineData("https://staging.example.org/?code=x", false)]
    [InlineData("staging.example.org", false)]
    public void A_development_build_takes_only_https_or_loopback_addresses(string address, bool taken)
    {
        var host = Host(development: true);
        var service = Service(host);

        service.SetBaseAddressOverride(address);

        Assert.Equal(taken, service.HasOverride());
        Assert.Equal(taken ? address : null, service.GetBaseAddressOverride());
        Assert.Equal(taken, host.Runtime.Preferences.HasKey(AddressOverrideService.PLAYER_PREFS_KEY));
        Assert.Equal(taken ? "Log Base address override set to: " + address : null,
            _logger.Lines.SingleOrDefault(line => line.StartsWith("Log ")));
    }

    [Fact]
    public void A_stored_override_survives_a_restart_and_an_empty_one_counts_as_none()
    {
        var host = Host(development: true);
        Service(host).SetBaseAddressOverride("https://staging.example.org");
        _logger.Lines.Clear();

        var reloaded = Service(host);
        Assert.Equal("https://staging.example.org", reloaded.GetBaseAddressOverride());
        Assert.Equal(["Log Base address override loaded from PlayerPrefs: https://staging.example.org"], _logger.Lines);

        host.Runtime.Preferences.SetString(AddressOverrideService.PLAYER_PREFS_KEY, "");
        _logger.Lines.Clear();
        Assert.False(Service(host).HasOverride());
        Assert.Empty(_logger.Lines);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Setting_nothing_clears_the_override(string? address)
    {
        var host = Host(development: true);
        var service = Service(host);
        service.SetBaseAddressOverride("https://staging.example.org");

        service.SetBaseAddressOverride(address);

        Assert.False(service.HasOverride());
        Assert.Null(service.GetBaseAddressOverride());
        Assert.False(host.Runtime.Preferences.HasKey(AddressOverrideService.PLAYER_PREFS_KEY));
        Assert.Equal("Log Base address override cleared", _logger.Lines[^1]);
    }

    [Fact]
    public void A_release_build_never_honours_an_override()
    {
        var host = Host(development: false);
        host.Runtime.Preferences.SetString(AddressOverrideService.PLAYER_PREFS_KEY, "https://staging.example.org");

        var service = Service(host);
        service.SetBaseAddressOverride("http://127.0.0.1:7071");

        Assert.False(service.HasOverride());
        Assert.Null(service.GetBaseAddressOverride());
        Assert.All(_logger.Lines, line => Assert.StartsWith("Warning [AddressOverrideService]", line));
    }
}
