using BackendAPI.Infrastructure;
using BackendAPI.Infrastructure.CloudFunctions;
using Tidecall.Client.Screens.Store.Economy;
using Tidecall.Engine.Content;
using Tidecall.Engine.Device;
using Tidecall.LocalBackend;
using Tidecall.LocalBackend.GameData;

namespace Tidecall.Desktop;

/// <summary>
/// The backend the desktop program talks to. By default it starts the local backend on loopback and fills
/// the local entry of the function address mapping with its address and generated key; when
/// <c>TIDECALL_BACKEND_URL</c> and <c>TIDECALL_FUNCTION_KEY</c> are both set, that backend is used instead and
/// nothing is started. Either way the filled mapping is registered in the content store under the name that
/// "environment_configuration" gives, where the backend client loads it; a started local backend's purchase
/// key is registered too, for the simulated store (an external backend has none, so real-money purchases are off).
/// </summary>
public sealed class EmbeddedBackend : IAsyncDisposable
{
    public const string BackendUrlVariable = "TIDECALL_BACKEND_URL";
    public const string FunctionKeyVariable = "TIDECALL_FUNCTION_KEY";

    private EmbeddedBackend(LocalBackendHost? host, FunctionsAddressMapping mapping, Uri? address)
    {
        Host = host;
        Mapping = mapping;
        Address = address;
    }

    /// <summary>The running local backend, or none when an external one was configured.</summary>
    public LocalBackendHost? Host { get; }

    /// <summary>The mapping registered for the backend client.</summary>
    public FunctionsAddressMapping Mapping { get; }

    /// <summary>The base address the client calls; none when the local backend could not start.</summary>
    public Uri? Address { get; }

    /// <summary>
    /// Starts reading the local backend's game data from <paramref name="contentRoot"/> on a worker, for the local
    /// backend's start to take (the costliest part of it); nothing when an external backend is configured.
    /// </summary>
    public static void ReadGameDataAhead(string contentRoot, Func<string, string?>? environmentVariable = null)
    {
        if (ExternalBackend(environmentVariable ?? Environment.GetEnvironmentVariable) == null)
        {
            GameDataStore.ReadAhead(Path.Combine(contentRoot, GameDataStore.FolderName));
        }
    }

    /// <summary>The external backend's address and key when both variables name a usable one; none otherwise.</summary>
    private static (Uri Address, string Key)? ExternalBackend(Func<string, string?> environmentVariable)
    {
        var externalUrl = environmentVariable(BackendUrlVariable);
        var externalKey = environmentVariable(FunctionKeyVariable);
        return !string.IsNullOrWhiteSpace(externalUrl) && !string.IsNullOrWhiteSpace(externalKey) &&
               Uri.TryCreate(externalUrl.Trim(), UriKind.Absolute, out var external) &&
               external.Scheme is "http" or "https" && string.IsNullOrEmpty(external.Query)
            ? (external, externalKey.Trim())
            : null;
    }

    /// <summary>Starts (or finds) the backend and registers its address mapping in <paramref name="content"/>.</summary>
    public static async Task<EmbeddedBackend> StartAsync(DataPaths dataPaths, ContentStore content, Action<string> log,
        Func<string, string?>? environmentVariable = null)
    {
        environmentVariable ??= Environment.GetEnvironmentVariable;
        var configuration = EnvironmentConfiguration.LoadConfiguration(content);
        var mappingName = configuration.FunctionsAddressMappingAssetName
                          ?? throw new InvalidDataException("\"environment_configuration\" names no address mapping.");
        var shipped = FunctionsAddressMapping.Load(content, mappingName);

        LocalBackendHost? host = null;
        Uri address;
        string key;
        var externalUrl = environmentVariable(BackendUrlVariable);
        var externalKey = environmentVariable(FunctionKeyVariable);
        if (ExternalBackend(environmentVariable) is { } external)
        {
            address = external.Address;
            key = external.Key;
            log($"[{nameof(EmbeddedBackend)}] Using the backend at {external.Address.GetLeftPart(UriPartial.Path)}");
        }
        else
        {
            if (!string.IsNullOrWhiteSpace(externalUrl) || !string.IsNullOrWhiteSpace(externalKey))
            {
                log($"[{nameof(EmbeddedBackend)}] {BackendUrlVariable} and {FunctionKeyVariable} must both be set, the address as an http or https address without query; starting the local backend instead.");
            }
            try
            {
                host = await LocalBackendHost.StartAsync(new LocalBackendOptions
                {
                    DataFolder = dataPaths.Folder("backend"),
                    ContentFolder = content.ContentRoot,
                    Log = log,
                }).ConfigureAwait(false);
            }
            catch (Exception failure) when (failure is InvalidDataException or IOException or UnauthorizedAccessException or System.Net.Sockets.SocketException)
            {
                // The game still starts: its calls fail and it shows the no-connection popup instead of closing.
                log($"[{nameof(EmbeddedBackend)}] The local backend could not start: {failure.Message}");
                return new EmbeddedBackend(null, shipped, null);
            }
            address = host.BaseAddress;
            key = host.FunctionKey;
        }

        var mapping = shipped.WithEnvironment(host != null ? EnvironmentType.Local : configuration.Environment,
            address.GetLeftPart(UriPartial.Path), key);
        content.Register(mappingName, () => mapping);
        if (host != null)
        {
            // The simulated store signs its purchase tokens with the key this backend checks them against.
            var purchaseKey = new SimulatedStoreKey(host.PurchaseKey);
            content.Register(SimulatedPlatformPurchaseService.KeyResourceName, () => purchaseKey);
        }
        return new EmbeddedBackend(host, mapping, address);
    }

    public async ValueTask DisposeAsync()
    {
        if (Host != null)
        {
            await Host.DisposeAsync().ConfigureAwait(false);
        }
    }
}
