/*
 * Pins down equality, cloning and lookup by id for the client's progress records. A theory sends
 * pairs of records through their Equals overrides to show which values take part and which are
 * ignored. Facts then check what a copy carries over, and what a parameterless account contains.
 * The lookup fact links records to in-memory repositories and reads them back through properties,
 * covering a present, an absent and an unknown id.
 */
using Kavel.Repository.Client;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Runtime;
using Tidecall.Client.Tests.Data;
using static TidecallClient.Data.Runtime.ChallengeInfoData;

namespace Tidecall.Client.Tests.Data.Runtime.Progress;

public class ProgressRecordsTests
{
    /// <summary>
    /// Rows that must be equal have to pass this very instance: the free-pack row with a second
    /// reference of the same values expects false.
    /// </summary>
    private static readonly VirtualItemReference Pack = new(null, 1, "pack");
    private static readonly List<long> Stamps = new() { 1, 2 };

    /// <summary>
    /// Each row isolates a rule. Challenges are equal despite different ids, users and reset stamps
    /// (10 against 99), but not when status or IsNew differs. Perk slots stay equal when the third
    /// argument and the fish differ, and become unequal when the first argument goes from 1 to 2.
    /// </summary>
    public static TheoryData<object, object?, bool> Pairs => new()
    {
        { new ChallengeInfoData("a", "u", "daily_1", 2, ChallengeStatus.Active, 10, null), new ChallengeInfoData("b", "v", "daily_1", 2, ChallengeStatus.Active, 99, null), true },
        { new ChallengeInfoData("a", "u", "daily_1", 2, ChallengeStatus.Active, 10, null), new ChallengeInfoData("a", "u", "daily_1", 2, ChallengeStatus.Completed, 10, null), false },
        { new ChallengeInfoData("a", "u", "daily_1", 2, ChallengeStatus.Active, 10, null), new ChallengeInfoData("a", "u", "daily_1", 2, ChallengeStatus.Active, 10, null) { IsNew = true }, false },
        { new ChallengeInfoData("a", "u", "daily_1", 2, ChallengeStatus.Active, 10, null), null, false },
        { new UserAccountInfo("a", "u", "Ana", "PT", "EN"), new UserAccountInfo("a", "u", "Ana", "PT", "EN"), true },
        { new UserAccountInfo("a", "u", "Ana", "PT", "EN"), new UserAccountInfo("a", "u", "Ana", "PT", "DE"), false },
        { new UserEventProgress("a", "u", "e", "lake", 5, TimeSpan.FromMinutes(3)), new UserEventProgress("a", "u", "e", "lake", 5, TimeSpan.FromMinutes(3)), true },
        { new UserEventProgress("a", "u", "e", "lake", 5, TimeSpan.FromMinutes(3)), new UserEventProgress("a", "u", "e", "lake", 6, TimeSpan.FromMinutes(3)), false },
        { new UserShopFreePack("u", "a", 1, 100, Pack), new UserShopFreePack("u", "a", 1, 100, Pack), true },
        { new UserShopFreePack("u", "a", 1, 100, Pack), new UserShopFreePack("u", "a", 1, 100, new VirtualItemReference(null, 1, "pack")), false },
        { new UserHomeFreePack("a", "u", Stamps, Pack), new UserHomeFreePack("a", "u", Stamps, Pack), false },
        { new UserStatsProgress { Id = "s" }, new UserStatsProgress { Id = "s" }, true },
        { new LicensePerkSlot(1, true, false, "fish_a", null) { Id = "x" }, new LicensePerkSlot(1, true, true, "fish_b", null) { Id = "x" }, true },
        { new LicensePerkSlot(1, true, false, "fish_a", null) { Id = "x" }, new LicensePerkSlot(2, true, false, "fish_a", null) { Id = "x" }, false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Records_compare_by_their_own_rules(object first, object? second, bool equal)
    {
        // Both values are typed as object, so this calls the virtual Equals(object) and not a
        // typed overload. That also lets one theory serve unrelated record types.
        Assert.Equal(equal, first.Equals(second));
    }

    [Fact]
    public void Home_free_pack_copies_its_stamps_so_two_packs_never_share_them()
    {
        var pack = new UserHomeFreePack("a", "u", Stamps, Pack);

        Assert.NotSame(Stamps, pack.UnlockTimetamps);
        // A clone equals its source, whereas the theory's two packs built separately from the same
        // Stamps and Pack do not.
        Assert.True(pack.Equals(pack.Clone()));
    }

    [Fact]
    public void Challenge_clone_keeps_the_new_flag()
    {
        // IsNew comes from the initializer, not from the constructor, so a clone that only
        // repeated the constructor arguments would lose it.
        var info = new ChallengeInfoData("a", "u", "daily_1", 2, ChallengeStatus.Active, 10, null) { IsNew = true };

        var clone = (ChallengeInfoData)info.Clone();

        Assert.NotSame(info, clone);
        Assert.Equal((true, 10L, "a"), (clone.IsNew, clone.ResetTimestamp, clone.Id));
    }

    [Fact]
    public void Best_catch_and_challenge_keys_are_read_by_id()
    {
        var catches = new InMemoryRepository<UserCatchRecord>();
        var best = new UserCatchRecord("best", "u", "fish_pike", null, 1f, 1f, 1, 1, true, 0f, "P");
        DataFixture.Store(catches, best);
        var assetMap = new InMemoryRepository<AssetMapEntry>();
        DataFixture.Store(assetMap, new AssetMapEntry("daily_1", "icon_daily", "daily_1_name", null, null, null));

        Assert.Same(best, Stats(catches, "best").BestCatchRecord);
        Assert.Null(Stats(catches, null).BestCatchRecord);
        // The property is read inside the lambda, so a failure during that read is caught too. A
        // null id means no best catch and gives null, while an id that the repository lacks
        // throws.
        Assert.ThrowsAny<KeyNotFoundException>(() => Stats(catches, "lost").BestCatchRecord);
        var challenge = new ChallengeData("daily_1", 3, null, Array.Empty<VirtualItemReference>(), assetMap);
        Assert.Equal(("icon_daily", "daily_1_name"), (challenge.ContentKey, challenge.LocalizationKey));
        Assert.ThrowsAny<KeyNotFoundException>(() => new ChallengeData("daily_2", 3, null, Array.Empty<VirtualItemReference>(), assetMap).ContentKey);

        // Only the repository and the best-catch id vary; the numbers are filler that these
        // assertions do not read.
        static UserStatsProgress Stats(IRepository<UserCatchRecord> catches, string? bestId) =>
            new(catches, "s", "u", 1, 2, 3, 4, 5, null, null, 6, 7, bestId);
    }

    [Fact]
    public void Account_built_for_json_is_undefined()
    {
        var account = new UserAccountInfo();

        Assert.Equal(("", "", "Undefined", "Undefined", "Undefined"), (account.Id, account.UserId, account.DisplayName, account.CountryCode, account.LanguageCode));
    }
}
