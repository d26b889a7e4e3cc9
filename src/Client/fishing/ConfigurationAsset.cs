using System.Text.Json;
using System.Text.Json.Serialization;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Content;

namespace Tidecall.Client.Fishing;

/// <summary>
/// Reads the tuning objects of the fishing scene from content/&lt;name&gt;.json. Property names match
/// case-sensitively; fields the reader does not know (such as "_comment", where the chosen values are
/// explained) are ignored. Public fields are read as well as properties. A curve is a list of keys, each
/// [time, value] or [time, value, in-slope, out-slope]. Missing or unreadable content is logged and reported
/// as absent, never thrown.
/// </summary>
public static class ConfigurationAsset
{
    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
        Converters = { new AnimationCurveConverter() },
    };

    public static bool TryLoad<T>(EngineRuntime runtime, string name, out T configuration) where T : class
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (TryLoad(runtime.Content, name, out configuration, out var error))
        {
            return true;
        }
        runtime.Log.Error($"[{nameof(ConfigurationAsset)}] {error}");
        return false;
    }

    /// <summary>As <see cref="TryLoad{T}(EngineRuntime,string,out T)"/>, handing the fault back instead of logging it.</summary>
    public static bool TryLoad<T>(ContentStore content, string name, out T configuration, out string error) where T : class
    {
        ArgumentNullException.ThrowIfNull(content);
        configuration = null!;
        if (!content.TryLoadText(name, out var text))
        {
            error = $"Configuration \"{name}\" not found.";
            return false;
        }
        try
        {
            var read = JsonSerializer.Deserialize<T>(text, Options);
            if (read == null)
            {
                error = $"Configuration \"{name}\" is empty.";
                return false;
            }
            configuration = read;
            error = string.Empty;
            return true;
        }
        catch (JsonException exception)
        {
            error = $"Configuration \"{name}\" is not a {typeof(T).Name}: {exception.Message}";
            return false;
        }
    }

    private sealed class AnimationCurveConverter : JsonConverter<AnimationCurve>
    {
        public override AnimationCurve Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var keys = JsonSerializer.Deserialize<float[][]>(ref reader) ?? [];
            var curve = new AnimationCurve();
            foreach (var key in keys)
            {
                if (key.Length is not (2 or 4))
                {
                    throw new JsonException($"A curve key has {key.Length} numbers; it needs [time, value] or [time, value, in-slope, out-slope].");
                }
                curve.AddKey(key.Length == 2
                    ? new Keyframe(key[0], key[1])
                    : new Keyframe(key[0], key[1], key[2], key[3]));
            }
            return curve;
        }

        public override void Write(Utf8JsonWriter writer, AnimationCurve value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var key in value.Keys)
            {
                JsonSerializer.Serialize(writer, new[] { key.Time, key.Value, key.InTangent, key.OutTangent });
            }
            writer.WriteEndArray();
        }
    }
}
