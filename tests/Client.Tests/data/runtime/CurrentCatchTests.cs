/*
 * Checks how a current catch answers from its base catch and an optional boosted one. Level,
 * points, weight, length, record flag and rewards come from the boosted catch when there is one,
 * while the asset content key stays with the base catch. Fish are resolved through the fixture's
 * repository on reading, and the reward and perk lists are copied at construction.
 */
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime;
using Tidecall.Client.Tests.Data;

namespace Tidecall.Client.Tests.Data.Runtime;

public class CurrentCatchTests
{
    private readonly DataFixture _data = new();

    /// <summary>
    /// Several values follow from the arguments: length is ten times the weight, and the record
    /// flag is set only above level 2. A level 3 catch of weight 4 therefore has length 40 and
    /// counts as a record.
    /// </summary>
    private UserCatchRecord Catch(string fishId, int level, int points, float weight, string contentKey, params VirtualItemReference[]? rewards) =>
        new("c_" + level, "player", fishId, rewards, weight, weight * 10, level, points, level > 2, 0.5f, contentKey, _data.Fish);

    private VirtualItemReference Coins(int amount) => new(_data.VirtualItems, amount, "currency_coins");

    [Fact]
    public void Boosted_catch_wins_every_query_but_the_content_key()
    {
        var current = new CurrentCatch("cast", "player", false,
            Catch("fish_pike", 1, 10, 2f, "P_base", Coins(5)),
            Catch("fish_pike", 3, 30, 4f, "P_boosted", Coins(50)),
            null, null);

        Assert.Equal((3, 30, 4f, 40f, true), (current.Level, current.Points, current.Weight, current.Length, current.NewRecord));
        Assert.Equal(50, Assert.Single(current.CatchRewards!).Amount);
        // The base key wins here although the boosted catch carries a key of its own.
        Assert.Equal("P_base", current.AssetContentKey);
    }

    [Fact]
    public void Without_a_boosted_catch_the_base_catch_answers()
    {
        var current = new CurrentCatch("cast", "player", true, Catch("fish_pike", 2, 20, 3f, "P_base", Coins(7)), null, null, null);

        Assert.Equal((2, 20, 3f, false), (current.Level, current.Points, current.Weight, current.NewRecord));
        Assert.Equal(7, Assert.Single(current.CatchRewards!).Amount);
    }

    /// <summary>
    /// The second row matters most: an empty boosted list counts as present and hides the base
    /// rewards. Only a null list falls back to them, and two null lists give null.
    /// </summary>
    public static TheoryData<int[]?, int[]?, int[]?> RewardCases => new()
    {
        // base rewards, boosted rewards, expected
        { new[] { 5 }, null, new[] { 5 } },
        { new[] { 5 }, new int[0], new int[0] },
        { new[] { 5 }, new[] { 9, 1 }, new[] { 9, 1 } },
        { null, null, null },
    };

    [Theory]
    [MemberData(nameof(RewardCases))]
    public void Catch_rewards_are_the_boosted_list_only_when_it_is_present(int[]? baseRewards, int[]? boostedRewards, int[]? expected)
    {
        var boosted = new UserCatchRecord("b", "player", "fish_pike", boostedRewards?.Select(Coins), 1f, 1f, 1, 1, false, 0f, "P", _data.Fish);
        var current = new CurrentCatch("cast", "player", false,
            new UserCatchRecord("a", "player", "fish_pike", baseRewards?.Select(Coins), 1f, 1f, 1, 1, false, 0f, "P", _data.Fish),
            boosted, null, null);

        Assert.Equal(expected, current.CatchRewards?.Select(reward => reward.Amount));
    }

    [Fact]
    public void Caught_fish_is_looked_up_when_read_and_a_missing_one_fails()
    {
        var pike = _data.FishConfig("fish_pike");
        var current = new CurrentCatch("cast", "player", false, Catch("fish_pike", 1, 1, 1f, "P"), Catch("fish_pike", 2, 1, 1f, "P"), null, null);
        var unknown = Catch("fish_ghost", 1, 1, 1f, "P");

        Assert.Same(pike, current.CaughtFish);
        Assert.Same(pike, current.BaseCatch!.CaughtFish);
        // Building the catch with an unknown fish id succeeded above; the lookup fails only when
        // the property is read.
        Assert.ThrowsAny<KeyNotFoundException>(() => unknown.CaughtFish);
    }

    [Fact]
    public void Rewards_and_perks_are_copied_into_lists_of_their_own()
    {
        var rewards = new List<VirtualItemReference> { Coins(1) };
        var current = new CurrentCatch("cast", "player", false, Catch("fish_pike", 1, 1, 1f, "P"), null, rewards, null);
        // Adding to the source list after construction must not reach the catch, so its count
        // stays at one. The null passed for perks reads as an empty list.
        rewards.Add(Coins(2));

        Assert.Single(current.Rewards);
        Assert.Empty(current.AppliedPerks);
    }
}
