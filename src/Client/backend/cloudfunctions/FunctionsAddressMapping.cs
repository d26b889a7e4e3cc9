using System.Text.Json;
using System.Text.Json.Serialization;
using BackendAPI.Infrastructure;
using Tidecall.Engine.Content;

namespace BackendAPI.Infrastructure.CloudFunctions;

/// <summary>
/// Per environment the base address of the function host and its function key, and the list of known
/// function names. Shipped as a JSON resource of the build; the desktop program fills in the address and
/// key of the backend it runs or is pointed at and registers the result under the same name.
/// </summary>
public sealed class FunctionsAddressMapping
{
    [JsonPropertyName("_environmentConfigurations")]
    public FunctionEnvironmentConfiguration[] EnvironmentConfigurations { get; set; } = [];

    [JsonPropertyName("_functions")]
    public FunctionAdressMapping[] Functions { get; set; } = [];

    /// <summary>
    /// The mapping asset named <paramref name="assetName"/>: the one registered in <paramref name="content"/>, else
    /// the JSON resource of that name. A missing or malformed asset fails.
    /// </summary>
    public static FunctionsAddressMapping Load(ContentStore content, string assetName)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentException.ThrowIfNullOrEmpty(assetName);
        if (content.Contains(assetName))
        {
            return content.Load<FunctionsAddressMapping>(assetName).Task.GetAwaiter().GetResult();
        }
        if (!content.TryLoadText(assetName, out var text))
        {
            throw new ContentNotFoundException(assetName);
        }
        return JsonSerializer.Deserialize<FunctionsAddressMapping>(text)
               ?? throw new JsonException($"The address mapping \"{assetName}\" is not a JSON object.");
    }

    /// <summary>A copy in which the entry of <paramref name="environment"/> holds the given address and key.</summary>
    public FunctionsAddressMapping WithEnvironment(EnvironmentType environment, string baseAddress, string masterKey)
    {
        var entry = new FunctionEnvironmentConfiguration
        {
            Environment = environment,
            BaseAddress = baseAddress.TrimEnd('/'),
            MasterKey = masterKey,
        };
        var others = EnvironmentConfigurations.Where(configuration => configuration.Environment != environment);
        return new FunctionsAddressMapping
        {
            EnvironmentConfigurations = [entry, .. others],
            Functions = Functions,
        };
    }
}

/// <summary>The function host of one environment.</summary>
public sealed class FunctionEnvironmentConfiguration
{
    [JsonPropertyName("_environment")]
    public EnvironmentType Environment { get; set; }

    /// <summary>Base address without a trailing slash.</summary>
    [JsonPropertyName("_baseAddress")]
    public string BaseAddress { get; set; } = string.Empty;

    /// <summary>The function key of the environment; a secret, never logged.</summary>
    [JsonPropertyName("_masterKey")]
    public string MasterKey { get; set; } = string.Empty;
}

/// <summary>One known function.</summary>
public sealed class FunctionAdressMapping
{
    [JsonPropertyName("_functionName")]
    public string FunctionName { get; set; } = string.Empty;

    /// <summary>Carried by the asset; addresses use the fixed API version instead.</summary>
    [JsonPropertyName("_version")]
    public int Version { get; set; }
}
