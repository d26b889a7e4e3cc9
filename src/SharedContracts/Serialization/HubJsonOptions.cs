using System.Text.Json;

namespace SharedContracts.Serialization;

/// <summary>
/// The JSON of hub message arguments, the same on the client and the backend: the wire conventions of
/// <see cref="WireJsonOptions"/> (converters, strict numbers), with the hub's own naming: properties are
/// written in camel case and read by exact name or, failing that, without regard to case.
/// </summary>
public static class HubJsonOptions
{
    /// <summary>Brings the payload options of a hub's JSON protocol to this form.</summary>
    public static void Configure(JsonSerializerOptions options)
    {
        WireJsonOptions.Configure(options);
        options.PropertyNamingPolicy = JsonNamingPolicy.CamelCase;
        options.PropertyNameCaseInsensitive = true;
    }
}
