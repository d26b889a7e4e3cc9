using System.Text.Json;
using System.Text.Json.Serialization;
using Tidecall.Engine.Content;

namespace BackendAPI.Infrastructure;

/// <summary>The environments a build can talk to (stored as integers).</summary>
public enum EnvironmentType
{
    Development = 0,
    Production = 1,
    Qa = 2,
    Sandbox = 3,
    Local = 4,
    Other = 5,
}

/// <summary>
/// The build's environment, read from the text resource "environment_configuration": which environment it
/// talks to, the name of the address-mapping asset and the application's bundle id.
/// </summary>
public sealed class EnvironmentConfiguration
{
    private const string _configurationFileName = "environment_configuration";

    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        Converters = { new JsonStringEnumConverter<EnvironmentType>(namingPolicy: null, allowIntegerValues: false) },
    };

    public EnvironmentType Environment { get; set; }

    public string? FunctionsAddressMappingAssetName { get; set; }

    public string? AppBundleId { get; set; }

    /// <summary>The page the connectivity probe fetches; none means the backend's own health page.</summary>
    public string? ConnectivityProbeAddress { get; set; }

    /// <summary>The game's web site (https); its "faq/" page is the support desk.</summary>
    public string? GameSiteAddress { get; set; }

    public string? PrivacyPolicyAddress { get; set; }

    public string? TermsOfServiceAddress { get; set; }

    /// <summary>The application's identifier at the customer-support service; never logged.</summary>
    public string? SupportDeskPlatformId { get; set; }

    /// <summary>The customer-support service's site (https).</summary>
    public string? SupportDeskDomain { get; set; }

    [JsonIgnore]
    public bool IsDevelopmentEnvironment => Environment == EnvironmentType.Development;

    /// <summary>
    /// A new record read from "environment_configuration" in <paramref name="content"/>. Keys are matched exactly;
    /// <see cref="Environment"/> is given by name. A missing resource or text that is not a JSON object fails.
    /// </summary>
    public static EnvironmentConfiguration LoadConfiguration(ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (!content.TryLoadText(_configurationFileName, out var text))
        {
            throw new ContentNotFoundException(_configurationFileName);
        }
        return JsonSerializer.Deserialize<EnvironmentConfiguration>(text, ReadOptions)
               ?? throw new JsonException($"The resource \"{_configurationFileName}\" is not a JSON object.");
    }
}
