/*
 * Covers the path from authored badge data to a configured condition. Text values become typed
 * ones by a type name, three parallel lists become a dictionary, and condition names become types
 * through a fixed table. The last test joins these steps: it builds a badge with one real
 * condition on empty in-memory repositories and tells from the error log which configuration entry
 * reached it.
 */
using System.Globalization;
using Tidecall.Client.Screens.Home.Badges;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Fishing.Machine;

namespace Tidecall.Client.Tests.Screens.Home.Badges;

/// <summary>Authored badge data: value conversion, the configuration's entries, name resolution and which entry configures a condition.</summary>
public sealed class BadgeConditionConfigTests
{
    /// <summary>
    /// Value, type name and result. Text that does not parse gives the type's default, so "abc" as
    /// an integer is 0 and "yes" as a boolean is false. "System.Float" is accepted beside .NET's
    /// own "System.Single". An unknown type name leaves the text as it is, and an empty or null
    /// value gives null whatever the type.
    /// </summary>
    public static TheoryData<string?, string?, object?> Conversions => new()
    {
        { "12", "System.Int32", 12 },
        { "abc", "System.Int32", 0 },
        { "1.5", "System.Single", 1.5f },
        { "2.25", "System.Float", 2.25f },
        { "x", "System.Single", 0f },
        { "TRUE", "System.Boolean", true },
        { "yes", "System.Boolean", false },
        { "fjord", "System.String", "fjord" },
        { "7", "Some.Other", "7" },
        { "", "System.Int32", null },
        { null, "System.String", null },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Values_convert_by_their_type_name_and_unparsable_text_gives_the_type_default(string? value, string? typeName, object? expected) =>
        Assert.Equal(expected, BadgeConditionConfig.ConvertToType(value, typeName));

    [Fact]
    public void Values_parse_in_the_invariant_culture_whatever_the_current_one()
    {
        // The current culture is ambient state, so it is saved here and put back in the finally
        // block, even when an assertion fails.
        var previous = CultureInfo.CurrentCulture;
        // A culture that writes decimals with a comma and groups with a dot, as many players' do.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = comma;
        try
        {
            // Under the comma culture the dot is a group separator, and "1.5" would be read as 15.
            // Getting 1.5 shows that the current culture is not used.
            Assert.Equal(1.5f, BadgeConditionConfig.ConvertToType("1.5", "System.Single"));
            Assert.Equal(1000, BadgeConditionConfig.ConvertToType("1000", "System.Int32"));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Entries_reach_as_far_as_the_shortest_list_and_a_repeated_key_takes_the_later_value()
    {
        // Three keys and three types but two values: the entries stop at two, and "c" is dropped
        // without an error.
        var shortest = new BadgeConditionConfig
        {
            ConfigKeys = ["a", "b", "c"], ConfigValues = ["1", "2"], ConfigTypes = ["System.Int32", "System.Int32", "System.Int32"],
        };
        // Both entries have the key "a". The second overwrites the first, so the result is 2 and
        // no duplicate key exception is thrown.
        var repeated = new BadgeConditionConfig
        {
            ConfigKeys = ["a", "a"], ConfigValues = ["1", "2"], ConfigTypes = ["System.Int32", "System.Int32"],
        };

        Assert.Equal(new Dictionary<string, object?> { ["a"] = 1, ["b"] = 2 }, shortest.GetConfigDictionary());
        Assert.Equal(new Dictionary<string, object?> { ["a"] = 2 }, repeated.GetConfigDictionary());
    }

    [Fact]
    public void Names_resolve_only_through_the_table_of_the_ten_conditions()
    {
        var logger = new RecordingLogger();

        // The list mixes two valid names with an empty one, a null and two names of existing types
        // that are not conditions. "System.String" and "BadgeSubViewModel" show that a name is not
        // looked up among types at large.
        var types = BadgeConditionTypes.ResolveAll(
            ["", "BadgeConditionSpecificRegionLureUpgrade", "System.String", "BadgeSubViewModel", "BadgeConditionAnyLureUpgrade", null], logger);

        Assert.Equal([typeof(BadgeConditionSpecificRegionLureUpgrade), typeof(BadgeConditionAnyLureUpgrade)], types);
        // The two wrong names are logged, one line each, while the empty and null names are
        // skipped silently. The valid types come back in the order they were named.
        Assert.Equal([
            "Error Could not resolve type System.String or it does not implement IBadgeCondition",
            "Error Could not resolve type BadgeSubViewModel or it does not implement IBadgeCondition",
        ], logger.Lines);
        // Distinct makes sure that a type listed twice cannot hide a missing one.
        Assert.Equal(10, BadgeConditionTypes.All.Distinct().Count());
        Assert.All(BadgeConditionTypes.All, type => Assert.True(typeof(IBadgeCondition).IsAssignableFrom(type)));
    }

    [Fact]
    public async Task The_first_configuration_entry_of_a_condition_applies_and_an_unknown_type_name_matches_nothing()
    {
        var repositories = new MemoryRepositories();
        var logger = new RecordingLogger();
        // Builds a fresh badge around one condition. The repositories and the logger are shared,
        // so log lines add up over the three badges below.
        BadgeSubViewModel Badge(params BadgeConditionConfig[] configs)
        {
            var condition = new BadgeConditionSpecificRegionLureUpgrade(repositories.RepositoryOf<TidecallClient.Data.Runtime.Inventory.InventoryItemFish>(),
                repositories.RepositoryOf<TidecallClient.Data.Runtime.Inventory.InventoryItemFishCurrency>(),
                repositories.RepositoryOf<TidecallClient.Data.Meta.Region>(), repositories.RepositoryOf<TidecallClient.Data.Runtime.Inventory.InventoryItemLicense>(),
                repositories.RepositoryOf<TidecallClient.Data.Meta.VirtualItems.VirtualItemLicense>(),
                repositories.RepositoryOf<TidecallClient.Data.Runtime.UserProgress>(), logger);
            var model = new BadgeSubViewModel([condition]);
            model.Initialize([typeof(BadgeConditionSpecificRegionLureUpgrade)], configs);
            return model;
        }
        // An empty region passes through the same conversion as other values and arrives as null,
        // which leaves the target unset.
        static BadgeConditionConfig Target(string typeName, string region) =>
            new() { TypeName = typeName, ConfigKeys = ["TargetRegion"], ConfigValues = [region], ConfigTypes = ["System.String"] };

        // An unset target is logged at every evaluation, so the log tells which entry configured the condition.
        await Badge(Target("BadgeConditionSpecificRegionLureUpgrade", "fjord"), Target("BadgeConditionSpecificRegionLureUpgrade", "")).IsConditionsMetAsync();
        // "fjord" came first and the empty target second. No error means that the first entry was
        // applied and the second did not replace it.
        Assert.Empty(logger.Lines);
        // The same two entries the other way round: now the empty target wins and gives the first
        // error line.
        await Badge(Target("BadgeConditionSpecificRegionLureUpgrade", ""), Target("BadgeConditionSpecificRegionLureUpgrade", "fjord")).IsConditionsMetAsync();
        // The full name with its namespace does not match the condition, so its target stays unset
        // although the entry names "fjord". This gives the second error line.
        await Badge(Target("Tidecall.Client.Screens.Home.Badges.BadgeConditionSpecificRegionLureUpgrade", "fjord")).IsConditionsMetAsync();
        Assert.Equal(["Error Target region ID is not set.", "Error Target region ID is not set."], logger.Lines);
    }
}
