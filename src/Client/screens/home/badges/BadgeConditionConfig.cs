using System.Globalization;

namespace Tidecall.Client.Screens.Home.Badges;

/// <summary>The authored configuration of one condition of a badge: parallel lists of keys, value texts and type names.</summary>
public class BadgeConditionConfig
{
    public string TypeName { get; set; } = string.Empty;

    public List<string> ConfigKeys { get; set; } = [];

    public List<string> ConfigValues { get; set; } = [];

    public List<string> ConfigTypes { get; set; } = [];

    /// <summary>The entries as far as all three lists reach; a later entry of the same key replaces an earlier one.</summary>
    public Dictionary<string, object?> GetConfigDictionary()
    {
        var result = new Dictionary<string, object?>(StringComparer.Ordinal);
        for (var i = 0; i < ConfigKeys.Count && i < ConfigValues.Count && i < ConfigTypes.Count; i++)
        {
            result[ConfigKeys[i]] = ConvertToType(ConfigValues[i], ConfigTypes[i]);
        }
        return result;
    }

    /// <summary>
    /// The value text as the named type, read in the invariant culture whatever the player's settings; text
    /// that does not parse gives 0, 0.0 or false, an empty text gives no value.
    /// </summary>
    public static object? ConvertToType(string? value, string? typeName)
    {
        if (string.IsNullOrEmpty(value))
        {
            return null;
        }
        return typeName switch
        {
            "System.Int32" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? number : 0,
            "System.Single" or "System.Float" => float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var real) ? real : 0f,
            "System.Boolean" => bool.TryParse(value, out var flag) && flag,
            _ => value,
        };
    }
}

/// <summary>One configurable property of a condition type, for tools that edit badge configurations.</summary>
public class ConfigProperty
{
    public ConfigProperty(string name, string displayName, Type propertyType, string defaultValue)
    {
        Name = name;
        DisplayName = displayName;
        PropertyType = propertyType;
        DefaultValue = defaultValue;
    }

    public string Name { get; }

    public string DisplayName { get; }

    public Type PropertyType { get; }

    public string DefaultValue { get; }
}

/// <summary>The configurable properties of each condition type; the game itself never reads it.</summary>
public static class BadgeConditionConfigMetadata
{
    private static readonly object Gate = new();
    private static Dictionary<Type, List<ConfigProperty>>? _typeConfigs;

    private static Dictionary<Type, List<ConfigProperty>> TypeConfigs
    {
        get
        {
            lock (Gate)
            {
                return _typeConfigs ??= new Dictionary<Type, List<ConfigProperty>>
                {
                    [typeof(BadgeConditionSpecificLocationLureUpgrade)] = [new("TargetLocation", "Target Location", typeof(string), string.Empty)],
                    [typeof(BadgeConditionUnclaimedLicenseBonus)] =
                    [
                        new("TargetRegion", "Target Region Id", typeof(string), string.Empty),
                        new("AnyRegion", "Any Region", typeof(bool), string.Empty),
                    ],
                    [typeof(BadgeConditionSpecificRegionLureUpgrade)] = [new("TargetRegion", "Target Region Id", typeof(string), string.Empty)],
                };
            }
        }
    }

    public static void RegisterCondition(Type conditionType, List<ConfigProperty> properties)
    {
        lock (Gate)
        {
            TypeConfigs[conditionType] = properties;
        }
    }

    public static List<ConfigProperty> GetPropertiesForType(Type conditionType)
    {
        lock (Gate)
        {
            return TypeConfigs.TryGetValue(conditionType, out var properties) ? properties : [];
        }
    }

    public static bool HasConfiguration(Type conditionType)
    {
        lock (Gate)
        {
            return TypeConfigs.TryGetValue(conditionType, out var properties) && properties.Count > 0;
        }
    }
}
