namespace Tidecall.Client.Screens.Home.Badges;

/// <summary>
/// The closed table of the badge condition classes, by class name. Authored names resolve only through it, so a
/// badge's data can never name an arbitrary type of a loaded assembly.
/// </summary>
public static class BadgeConditionTypes
{
    /// <summary>Every condition class, in the order the composition root registers them.</summary>
    public static readonly IReadOnlyList<Type> All =
    [
        typeof(BadgeConditionAnyLureUpgrade),
        typeof(BadgeConditionSpecificLocationLureUpgrade),
        typeof(BadgeConditionSeasonPassReward),
        typeof(BadgeConditionChallengeReward),
        typeof(BadgeConditionNewChallenges),
        typeof(BadgeConditionRankedReward),
        typeof(BadgeConditionUnclaimedLicenseBonus),
        typeof(BadgeConditionShopFreePackReady),
        typeof(BadgeConditionProgressReward),
        typeof(BadgeConditionSpecificRegionLureUpgrade),
    ];

    private static readonly Dictionary<string, Type> ByName = All.ToDictionary(type => type.Name, StringComparer.Ordinal);

    /// <summary>
    /// The condition classes of the names, in their order: empty names are skipped silently, unknown ones are
    /// logged and skipped.
    /// </summary>
    public static List<Type> ResolveAll(IEnumerable<string?> names, BackendAPI.Domain.Logging.ILogger logger)
    {
        var types = new List<Type>();
        foreach (var name in names)
        {
            if (string.IsNullOrEmpty(name))
            {
                continue;
            }
            if (Resolve(name) is { } type)
            {
                types.Add(type);
            }
            else
            {
                logger.LogError("Could not resolve type " + name + " or it does not implement IBadgeCondition");
            }
        }
        return types;
    }

    /// <summary>The condition class of exactly this name, or none.</summary>
    public static Type? Resolve(string? name) => name != null && ByName.TryGetValue(name, out var type) ? type : null;
}
