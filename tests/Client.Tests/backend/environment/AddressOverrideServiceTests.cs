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
    [InlineData("https://203.0.113.7:8443", true)]
    [InlineData("http://127.0.0.1:7071", true)]
    [InlineData("http://localhost:7071", true)]
    [InlineData("http://[::1]:7071", true)]
    [InlineData("http://192.168.1.20:5080", true)]
    [InlineData("http://10.20.30.40:5080", true)]
    [InlineData("http://172.16.0.1:5080", true)]
    [InlineData("http://172.31.255.254:5080", true)]
    [InlineData("http://169.254.3.4:5080", true)]
    [InlineData("http://[fe80::1]:5080", true)]
    [InlineData("http://[::ffff:192.168.1.20]:5080", true)]
    [InlineData("http://devbox:5080", true)]
    [InlineData("http://staging.example.org", false)]
    [InlineData("http://devbox.example.org:5080", false)]
    [InlineData("http://203.0.113.7:5080", false)]
    [InlineData("http://172.15.255.254:5080", false)]
    [InlineData("http://172.32.0.1:5080", false)]
    [InlineData("http://192.169.1.20:5080", false)]
    [InlineData("http://11.0.0.1:5080", false)]
    [InlineData("http://[2001:db8::1]:5080", false)]
    [InlineData("http://[::ffff:8.8.8.8]:5080", false)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("ftp://192.168.1.20", false)]
    [InlineData("https://user:pass@staging.example.org", false)]
    [InlineData("http://user:pass@192.168.1.20", false)]
    [InlineData("https://staging.example.org/?code=x", false)]
    [InlineData("staging.example.org", false)]
    public void A_development_build_takes_https_to_any_host_and_plain_http_only_to_a_local_or_private_network_host(string address, bool taken)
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
