using Kavel.Repository.Client;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Tests.Data.Runtime;

public class CurrentCatchTests
{
    private static readonly InMemoryRepository<VirtualItemBase> Items = new();

    private static List<VirtualItemReference> Rewards(params int[] amounts) =>
        amounts.Select(amount => new VirtualItemReference(Items, amount, "currency_coins")).ToList();

    private static UserCatchRecord Catch(int level, int points, string contentKey, List<VirtualItemReference>? rewards) =>
        new(Guid.NewGuid().ToString(), "player", "fish_bass", rewards, 1.5f * level, 10f * level, level, points,
            newRecord: level > 2, 0.3f, contentKey);

    public static TheoryData<string, int, int, int[]> Cases => new()
    {
        // boosted catch: "none", "no rewards", "empty rewards" or "rewards"; expected level, points, reward amounts
        { "none", 2, 20, [5] },
        { "no rewards", 4, 40, [5] },
        { "empty rewards", 4, 40, [] },
        { "rewards", 4, 40, [9, 1] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Queries_prefer_the_boosted_catch_but_the_model_is_always_the_base_one(
        string boosted, int level, int points, int[] rewards)
    {
        var baseCatch = Catch(2, 20, "fish_bass", Rewards(5));
        var boostedCatch = boosted switch
        {
            "none" => null,
            "no rewards" => Catch(4, 40, "fish_bass_gold", null),
            "empty rewards" => Catch(4, 40, "fish_bass_gold", []),
            _ => Catch(4, 40, "fish_bass_gold", Rewards(9, 1)),
        };

        var current = new CurrentCatch("cast", "player", false, baseCatch, boostedCatch, Rewards(3), []);

        Assert.Equal(level, current.Level);
        Assert.Equal(points, current.Points);
        Assert.Equal(1.5f * level, current.Weight);
        Assert.Equal(10f * level, current.Length);
        Assert.Equal(level > 2, current.NewRecord);
        Assert.Equal(rewards, current.CatchRewards!.Select(r => r.Amount));
        Assert.Equal("fish_bass", current.AssetContentKey);
        Assert.Same(current, current.Clone());
    }
}
