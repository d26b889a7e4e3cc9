/*
 * Builds the home screen, the navigation bar and the casual location card in a headless host and
 * checks the badge dots placed in them. Describe turns a badge's authored data into one line of
 * text, and BadgeUnder finds the dot below a named object, so that a placement can be compared
 * with a plain string. Further tests check that the condition names resolve, that dots start
 * hidden, and that a locked ranked tile puts its dot away.
 */
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Home.Badges;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using UI.MVVM;
using UI.MVVM.Gameplay.Casual;
using UI.MVVM.Layout;

namespace Tidecall.Client.Tests.Screens.Home.Badges;

/// <summary>Where the layouts put badge dots, which conditions each names and at what each is aimed.</summary>
public sealed class BadgeLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The layouts build from the host's content, so the art is registered there before a test
    /// calls Build.
    /// </summary>
    public BadgeLayoutTests() => ArtContent.Register(_host.Runtime.Content);

    public void Dispose() => _host.Dispose();

    /// <summary>A badge as its authored data read: the condition names, then each configured "type key=value".</summary>
    private static string Describe(BadgeSubView badge) =>
        string.Join(",", badge._conditionTypeNames.Select(name => name.Replace("BadgeCondition", "", StringComparison.Ordinal)))
        + string.Concat(badge._conditionConfigs.Select(config => $" {config.TypeName.Replace("BadgeCondition", "", StringComparison.Ordinal)} "
            + string.Join(";", config.GetConfigDictionary().Select(entry => entry.Key + "=" + entry.Value))));

    private static string BadgeUnder(Component root, string holderName)
    {
        // Inactive objects are searched as well, since the dots start hidden. First takes the
        // first object of that name and throws if there is none.
        var holder = root.GameObject.SelfAndDescendants(includeInactive: true).First(obj => obj.Name == holderName);
        // Single also checks the count: a holder with no dot, or with two, fails the test here.
        return Describe(holder.GetComponentsInChildren<BadgeSubView>(includeInactive: true).Single());
    }

    /// <summary>
    /// Holder name and the text Describe gives for its dot. Region tiles name two conditions, and
    /// both are aimed at the tile's own region. The ranked tile and the lures tab have no target,
    /// so nothing follows the names.
    /// </summary>
    public static TheoryData<string, string> HomePlacements => new()
    {
        { "RegionTile_meadow", "SpecificRegionLureUpgrade,UnclaimedLicenseBonus SpecificRegionLureUpgrade TargetRegion=meadow UnclaimedLicenseBonus TargetRegion=meadow" },
        { "RegionTile_reef", "SpecificRegionLureUpgrade,UnclaimedLicenseBonus SpecificRegionLureUpgrade TargetRegion=reef UnclaimedLicenseBonus TargetRegion=reef" },
        { "RankedModeTile", "RankedReward,SeasonPassReward,ChallengeReward,NewChallenges" },
        { "LuresTabHeader", "AnyLureUpgrade" },
    };

    [Theory]
    [MemberData(nameof(HomePlacements))]
    public void The_home_screen_places_each_dot_with_its_conditions(string holder, string expected)
    {
        // The region ids are read from the registered content, which is where the tiles for meadow
        // and reef come from.
        var home = new HomeScreenLayout(HomeScreenLayout.RegionIdsOf(_host.Runtime.Content)).Build(_host.Runtime.Content);

        Assert.Equal(expected, BadgeUnder(home, holder));
    }

    [Fact]
    public void The_ranked_tiles_dot_is_put_away_with_what_a_locked_tile_hides()
    {
        var home = new HomeScreenLayout(HomeScreenLayout.RegionIdsOf(_host.Runtime.Content)).Build(_host.Runtime.Content);
        var tiles = home.GameObject.GetComponentsInChildren<RankedModeTileSubView>(includeInactive: true);

        // Assert.All passes on an empty list, so this line makes sure that there are ranked tiles
        // to check.
        Assert.NotEmpty(tiles);
        // The list must hold the dot's own game object; finding some parent of it there would not
        // satisfy this check.
        Assert.All(tiles, tile => Assert.Contains(tile.GameObject.GetComponentsInChildren<BadgeSubView>(includeInactive: true).Single().GameObject,
            tile._objectsToDeactivateWhenLocked));
    }

    [Fact]
    public void The_navigation_bar_marks_the_shop_the_season_pass_and_the_profile_and_the_casual_card_its_location_without_a_target()
    {
        var bar = new NavigationLayout().Build(_host.Runtime.Content);
        var card = new LocationCardCasualLayout().Build(_host.Runtime.Content);

        Assert.Equal("ShopFreePackReady", BadgeUnder(bar, "ShopButton"));
        Assert.Equal("ProgressReward", BadgeUnder(bar, "PlayerCardButton"));
        Assert.Equal("SeasonPassReward,ChallengeReward,NewChallenges", BadgeUnder(bar, "SeasonPassButton"));
        // With the three dots found above, this count shows that the bar has no others.
        Assert.Equal(3, bar.GameObject.GetComponentsInChildren<BadgeSubView>(includeInactive: true).Count);
        // The card serves whichever location it is given, so its layout names the conditions
        // without a target: no config text follows.
        Assert.Equal("SpecificLocationLureUpgrade,UnclaimedLicenseBonus", BadgeUnder(card, "Card"));
    }

    [Fact]
    public void Every_named_condition_resolves_and_a_dot_starts_hidden()
    {
        var content = _host.Runtime.Content;
        // Collects the dots of the three layouts in one list, so that a name added to one of them
        // is checked without a new test.
        var badges = new Component[]
            {
                new HomeScreenLayout(HomeScreenLayout.RegionIdsOf(content)).Build(content), new NavigationLayout().Build(content),
                new LocationCardCasualLayout().Build(content),
            }
            .SelectMany(root => root.GameObject.GetComponentsInChildren<BadgeSubView>(includeInactive: true)).ToList();

        // A misspelt name in a layout would otherwise be logged and dropped when the badge
        // resolves its names, leaving a dot that lacks that condition.
        Assert.All(badges.SelectMany(badge => badge._conditionTypeNames), name => Assert.NotNull(BadgeConditionTypes.Resolve(name)));
        Assert.All(badges, badge => Assert.False(badge.IsVisible()));
    }
}
