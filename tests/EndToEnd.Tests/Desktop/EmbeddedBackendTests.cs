/*
 * Checks which backend the desktop program ends up with: one hosted in its own process, an
 * external one named by two settings, or none when the game data is broken. A test starts it
 * through EmbeddedBackend.StartAsync, with the settings supplied by a delegate, then reads what
 * that start left in the content store, the data folder and the log. The start must come first,
 * since it is what registers the address and key that the assertions look up.
 */
using BackendAPI.Infrastructure;
using BackendAPI.Infrastructure.CloudFunctions;
using Tidecall.Desktop;
using Tidecall.Engine.Content;
using Tidecall.Engine.Device;

namespace Tidecall.EndToEnd.Tests.Desktop;

public sealed class EmbeddedBackendTests : IDisposable
{
    /// <summary>
    /// Only a path, unique to the test; nothing creates the folder here, so Dispose has to check
    /// for it and a test can assert that no backend folder appeared.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tidecall-desktop-tests", Guid.NewGuid().ToString("N"));
    private readonly ContentStore _content = new(ContentStore.DefaultContentRoot);
    private readonly List<string> _log = [];

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    /// <summary>
    /// Any name but the two variables reads as unset, and null for either of those stands for a
    /// setting the player did not make.
    /// </summary>
    private Task<EmbeddedBackend> Start(string? url, string? key) =>
        EmbeddedBackend.StartAsync(new DataPaths(_root), _content, _log.Add, name => name switch
        {
            EmbeddedBackend.BackendUrlVariable => url,
            EmbeddedBackend.FunctionKeyVariable => key,
            _ => null,
        });

    /// <summary>
    /// Reads through the same store the start was given. Assert.Single also fails on two local
    /// entries, so registering must replace the entry and not add another.
    /// </summary>
    private FunctionEnvironmentConfiguration RegisteredLocalEntry() =>
        Assert.Single(FunctionsAddressMapping.Load(_content, "functions_address_mapping").EnvironmentConfigurations,
            entry => entry.Environment == EnvironmentType.Local);

    /// <summary>
    /// An external backend needs both a URL and a key. The last row has both, yet its ftp address
    /// still leads to the local server.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("http://127.0.0.1:7071", null)]
    [InlineData(null, "key")]
    [InlineData("ftp://elsewhere.test", "key")]
    public async Task Without_a_complete_external_backend_the_local_one_starts_and_its_address_is_registered(string? url, string? key)
    {
        await using var backend = await Start(url, key);

        Assert.NotNull(backend.Host);
        var entry = RegisteredLocalEntry();
        Assert.Equal($"http://127.0.0.1:{backend.Host!.Port}", entry.BaseAddress);
        Assert.Equal(backend.Host.FunctionKey, entry.MasterKey);
        Assert.True(File.Exists(Path.Combine(_root, "backend", "keys", "function_key")));
        Assert.DoesNotContain(_log, line => line.Contains(backend.Host.FunctionKey));
        var purchaseKey = await _content.LoadAsync<Tidecall.Client.Screens.Store.Economy.SimulatedStoreKey>(
            Tidecall.Client.Screens.Store.Economy.SimulatedPlatformPurchaseService.KeyResourceName);
        Assert.Equal(backend.Host.PurchaseKey, purchaseKey.Key);
        Assert.DoesNotContain(_log, line => line.Contains(Convert.ToBase64String(purchaseKey.Key)));
        // Getting a 404 for an unknown function shows that a server really answers at the
        // registered address.
        using var http = new HttpClient();
        using var answer = await http.PostAsync($"{entry.BaseAddress}/v4/NoSuchFunction?code={entry.MasterKey}", new StringContent("{}"));
        Assert.Equal(System.Net.HttpStatusCode.NotFound, answer.StatusCode);
    }

    [Fact]
    public async Task A_configured_backend_replaces_the_embedded_one()
    {
        await using var backend = await Start("https://backend.example.org/", "external-key");

        Assert.Null(backend.Host);
        var entry = RegisteredLocalEntry();
        // The trailing slash of the setting is gone, so a path such as "/v4/..." can be appended
        // without doubling it.
        Assert.Equal("https://backend.example.org", entry.BaseAddress);
        Assert.Equal("external-key", entry.MasterKey);
        // Another backend can't check the simulated store's tokens: without the key the store stays closed.
        Assert.False(_content.Contains(Tidecall.Client.Screens.Store.Economy.SimulatedPlatformPurchaseService.KeyResourceName));
        Assert.False(Directory.Exists(Path.Combine(_root, "backend")));
        Assert.DoesNotContain(_log, line => line.Contains("external-key"));
    }

    [Fact]
    public async Task Broken_game_data_leaves_the_game_without_a_backend_instead_of_ending_it()
    {
        var contentRoot = Path.Combine(_root, "content");
        Directory.CreateDirectory(Path.Combine(contentRoot, "backend"));
        // These two files are copied intact, which leaves server.json as the only malformed one.
        foreach (var name in new[] { "environment_configuration.json", "functions_address_mapping.json" })
        {
            File.Copy(Path.Combine(ContentStore.DefaultContentRoot, name), Path.Combine(contentRoot, name));
        }
        File.WriteAllText(Path.Combine(contentRoot, "backend", "server.json"), "{ not json");

        // With every setting unset the local backend is attempted; its failure must come back as
        // an object without host or address, not as an exception.
        await using var backend = await EmbeddedBackend.StartAsync(new DataPaths(_root), new ContentStore(contentRoot), _log.Add, _ => null);

        Assert.Null(backend.Host);
        Assert.Null(backend.Address);
        Assert.Contains(_log, line => line.StartsWith("[EmbeddedBackend] The local backend could not start: Game data"));
    }
}
