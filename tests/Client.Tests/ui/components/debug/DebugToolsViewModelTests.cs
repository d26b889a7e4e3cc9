/*
 * Tests DebugToolsViewModel, which takes a typed backend address, stores it as an override and
 * reloads the game. Screen builds a view model over a given override store, a reload that counts
 * its calls and a function service that answers with the current address; it also collects the
 * published connection texts and message keys in lists. A test types through the model, calls one
 * of the connect methods and then looks at the preferences, the reload count and the lists. The
 * override lives in the host's preferences, so a second store over the same host sees what the
 * first one wrote.
 */
using BackendAPI.Services;
using BackendAPI.Services_Abstraction.CloudFunctions;
using BackendAPI.Services_Abstraction;
using BackendAPI.Domain.HttpClientWrapper;
using Tidecall.Client.Tests.App.Startup;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Ui.Components.Debug;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;

namespace Tidecall.Client.Tests.Ui.Components.Debug;

/// <summary>
/// The debug screen's switches against the real override store of a development build, a reload that only
/// counts, and a cloud-function service that reports the override as its address, as the hosted one does.
/// </summary>
public sealed class DebugToolsViewModelTests : IDisposable
{
    private const string ConfiguredAddress = "http://127.0.0.1:5000";
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { IsDevelopmentBuild = true });

    public void Dispose() => _host.Dispose();

    private sealed class CountingReload : ReloadGameManager
    {
        /// <summary>
        /// Three collaborators are passed as null, which works because the one method called here,
        /// the full reload, is overridden and does not touch them.
        /// </summary>
        public CountingReload(EngineRuntime runtime) : base(null!, null!, new CountingApplicationState(), null!, runtime) => Dispose();

        public int Reloads { get; private set; }

        public override Task MakeFullReloadAsync()
        {
            Reloads++;
            return Task.CompletedTask;
        }
    }

    /// <summary>
    /// Executing a function throws, so a view model that called the backend while connecting would
    /// fail its test.
    /// </summary>
    private sealed class Functions(IAddressOverrideService overrides) : ICloudFunctionService
    {
        public Task<TResponse> ExecuteFunctionAsync<TRequest, TResponse>(string functionName, TRequest request, int? timeoutInSeconds = null,
            HttpRequestAwaiter? awaiter = null) => throw new NotSupportedException();

        public Task ExecuteFunctionAsync<TRequest>(string functionName, TRequest request, int? timeoutInSeconds = null,
            HttpRequestAwaiter? awaiter = null) => throw new NotSupportedException();

        /// <summary>
        /// Asks the override store on each call, so an address set or cleared after construction
        /// shows at once.
        /// </summary>
        public string GetServerAddress() => overrides.HasOverride() ? overrides.GetBaseAddressOverride()! : ConfiguredAddress;

        public long AnsweredCalls => 0;
    }

    /// <summary>
    /// A new store on each call over the same host's preferences, which is how a test imitates a
    /// restart.
    /// </summary>
    private AddressOverrideService Overrides() => new(_host.Runtime.Preferences, new RecordingLogger(), _host.Runtime.Application);

    private sealed record Shown(DebugToolsViewModel Model, CountingReload Reload, List<string> Info, List<string> Messages);

    private Shown Screen(IAddressOverrideService overrides)
    {
        var reload = new CountingReload(_host.Runtime);
        var model = new DebugToolsViewModel(reload, overrides, new Functions(overrides));
        var shown = new Shown(model, reload, [], []);
        // Bound before the model is used, so the lists hold what its methods publish, in order.
        model.ConnectionInfo.BindTo(shown.Info.Add);
        model.AddressMessageKey.BindTo(shown.Messages.Add);
        return shown;
    }

    /// <summary>
    /// Null stands for no stored key, which keeps a cleared override apart from one stored as empty
    /// text.
    /// </summary>
    private string? Stored() => _host.Runtime.Preferences.HasKey(AddressOverrideService.PLAYER_PREFS_KEY)
        ? _host.Runtime.Preferences.GetString(AddressOverrideService.PLAYER_PREFS_KEY)
        : null;

    [Theory]
    [InlineData("127.0.0.1:5080", "http://127.0.0.1:5080")]
    [InlineData("192.168.1.20:5080", "http://192.168.1.20:5080")]
    [InlineData("10.0.0.7", "http://10.0.0.7")]
    [InlineData("devbox:5080", "http://devbox:5080")]
    public async Task Connect_with_a_local_or_private_network_host_stores_the_override_reloads_and_the_restarted_screen_says_where_it_is_connected(
        string typed, string address)
    {
        var (model, reload, info, messages) = Screen(Overrides());
        // The value while typing lacks its last character, for example port 508 in place of 5080.
        // The full text at the end of editing must win, as the stored address shows.
        model.OnIpAddressValueChanged(typed[..^1]);
        model.OnIpAddressEndEdit(typed);

        await model.ConnectToServerAsync();

        Assert.Equal(address, Stored());
        Assert.Equal(1, reload.Reloads);
        // A successful connect publishes one blank message key and no connection text; that text
        // comes from UpdateDataAsync.
        Assert.Equal([""], messages);
        Assert.Empty(info);
        // The reload builds everything anew: the new screen's override store reads what the old one stored.
        var (restarted, _, restartedInfo, _) = Screen(Overrides());
        await restarted.UpdateDataAsync();
        Assert.Equal(["Connected to: " + address], restartedInfo);
    }

    [Fact]
    public async Task A_release_build_applies_no_typed_address_and_says_it_is_refused()
    {
        using var release = new HeadlessHost(new HeadlessHostOptions { IsDevelopmentBuild = false });
        // Built over the release host's preferences and application, so the refusal comes from the
        // build type: the same private-network host is accepted in a development build.
        var overrides = new AddressOverrideService(release.Runtime.Preferences, new RecordingLogger(), release.Runtime.Application);
        var (model, reload, _, messages) = Screen(overrides);
        model.OnIpAddressEndEdit("192.168.1.20:5080");

        await model.ConnectToServerAsync();

        Assert.Equal([DebugToolsViewModel.RefusedAddressKey], messages);
        // Both the store and the preferences are checked, so nothing is applied now or left for
        // the next start.
        Assert.False(overrides.HasOverride());
        Assert.False(release.Runtime.Preferences.HasKey(AddressOverrideService.PLAYER_PREFS_KEY));
        Assert.Equal(0, reload.Reloads);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("   ")]
    public async Task Connect_with_an_empty_field_goes_back_to_the_configured_backend(string? typed)
    {
        var overrides = Overrides();
        // An override is in place first; without it, going back to the configured backend could
        // not be told from doing nothing.
        overrides.SetBaseAddressOverride("http://localhost:7071");
        var (model, reload, info, messages) = Screen(overrides);
        // Null stands for a field that was not touched, so the model gets no call at all and must
        // treat that like blank text.
        if (typed != null)
        {
            model.OnIpAddressValueChanged(typed);
        }

        await model.ConnectToServerAsync();

        Assert.Null(Stored());
        Assert.Equal(1, reload.Reloads);
        await model.UpdateDataAsync();
        // With the override gone the service falls back to the configured address, and the model
        // reports that one.
        Assert.Equal(["Connected to: " + ConfiguredAddress], info);
    }

    /// <summary>
    /// Two refusals are kept apart. Text that is no valid host and port, such as one with a path, a
    /// blank or port 99999, gets the invalid key; a well-formed public address or a dotted outside
    /// name gets the refused key.
    /// </summary>
    [Theory]
    [InlineData("http://evil.example/", DebugToolsViewModel.InvalidAddressKey)]
    [InlineData("127.0.0.1:99999", DebugToolsViewModel.InvalidAddressKey)]
    [InlineData("127.0.0.1/x?code=1", DebugToolsViewModel.InvalidAddressKey)]
    [InlineData("192.168.1.20:99999", DebugToolsViewModel.InvalidAddressKey)]
    [InlineData("192.168.1.20:5080:1", DebugToolsViewModel.InvalidAddressKey)]
    [InlineData("dev box:5080", DebugToolsViewModel.InvalidAddressKey)]
    [InlineData("203.0.113.7:5080", DebugToolsViewModel.RefusedAddressKey)]
    [InlineData("staging.example.org:5080", DebugToolsViewModel.RefusedAddressKey)]
    public async Task Text_that_is_no_allowed_host_is_refused_with_a_message_and_nothing_is_stored_or_reloaded(string typed, string message)
    {
        var overrides = Overrides();
        // The earlier override must outlive the refused input, so there has to be one to lose.
        overrides.SetBaseAddressOverride("http://localhost:7071");
        var (model, reload, info, messages) = Screen(overrides);
        model.OnIpAddressEndEdit(typed);

        await model.ConnectToServerAsync();

        Assert.Equal([message], messages);
        Assert.Equal("http://localhost:7071", Stored());
        // Read from the store as well as from the preferences, since a value held in one could
        // differ from the other.
        Assert.Equal("http://localhost:7071", overrides.GetBaseAddressOverride());
        Assert.Equal(0, reload.Reloads);
    }

    [Fact]
    public async Task Connect_to_default_clears_the_override_and_reloads()
    {
        var overrides = Overrides();
        overrides.SetBaseAddressOverride("http://localhost:7071");
        var (model, reload, info, messages) = Screen(overrides);
        // Text waiting in the field must not matter here: connecting to the default clears the
        // override instead of storing this.
        model.OnIpAddressEndEdit("localhost:9000");

        await model.ConnectToDefaultServerAsync();

        Assert.Null(Stored());
        Assert.False(overrides.HasOverride());
        // The address is cleared and the game reloads once, just as after a connect with an empty
        // field.
        Assert.Equal(1, reload.Reloads);
    }
}
