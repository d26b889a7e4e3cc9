using System.Text.Json;
using Tidecall.Engine;

namespace Tidecall.Client.Fishing;

/// <summary>
/// Reads the tuning objects of the fishing scene from content/&lt;name&gt;.json. Property names match
/// case-sensitively; fields the reader does not know (such as "_comment", where the chosen values are
/// explained) are ignored. Missing or unreadable content is logged and reported as absent, never thrown.
/// </summary>
public static class ConfigurationAsset
{
    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = false,
    };

    public static bool TryLoad<T>(EngineRuntime runtime, string name, out T configuration) where T : class
    {
        ArgumentNullException.ThrowIfNull(runtime);
        configuration = null!;
        if (!runtime.Content.TryLoadText(name, out var text))
        {
            runtime.Log.Error($"[{nameof(ConfigurationAsset)}] Configuration \"{name}\" not found.");
            return false;
        }
        try
        {
            var read = JsonSerializer.Deserialize<T>(text, Options);
            if (read == null)
            {
                runtime.Log.Error($"[{nameof(ConfigurationAsset)}] Configuration \"{name}\" is empty.");
                return false;
            }
            configuration = read;
            return true;
        }
        catch (JsonException error)
        {
            runtime.Log.Error($"[{nameof(ConfigurationAsset)}] Configuration \"{name}\" is not a {typeof(T).Name}: {error.Message}");
            return false;
        }
    }
}
