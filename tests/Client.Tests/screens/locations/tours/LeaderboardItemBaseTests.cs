/*
 * Pins down how a tour bucket is turned into leaderboard rows and how those rows compare and copy.
 * Most tests configure the tour on the fixture, build a tab view model and call
 * BuildLeaderboardItems directly; Describe then shortens each row to a token, so a whole list
 * reads as one line. The equality test builds rows by hand and matters for the last test, where a
 * bindable list gets a rebuild of unchanged standings. Configuration must be in place before
 * building, which otherwise throws.
 */
using Player;
using Tidecall.Client.Screens.Locations.Tours;
using UI.MVVM;

namespace Tidecall.Client.Tests.Screens.Locations.Tours;

/// <summary>The rows of the tour tab built from one bucket, and the rows' equality and copies.</summary>
public sealed class LeaderboardItemBaseTests : IDisposable
{
    private readonly TourFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Prize segments as first and last place, both inclusive.
    /// </summary>
    private static readonly (int, int)[] Segments = [(1, 1), (2, 3), (4, 10)];

    /// <summary>
    /// One underscore per free place, both ends included: Places(5, 10) gives six. The tokens carry
    /// no place number, so just their count is checked.
    /// </summary>
    private static string Places(int from, int to) => string.Join(" ", Enumerable.Repeat("_", to - from + 1));

    /// <summary>
    /// In the expected text H is the header, P4/4_10 the prize for places 4 to 10, and an
    /// underscore a placeholder. R2:80:r3 is place 2 with 80 points for the score at index 3 of the
    /// input; O marks the player's own row, which ends with the catches. A score written "own:80"
    /// belongs to the player.
    /// </summary>
    public static TheoryData<string, int, (int, int)[], bool, string[], string> Buckets => new()
    {
        { "empty bucket, placeholders to the bucket size", 10, Segments, false, [], "H P1/1 P2/2_3 P4/4_10 " + Places(1, 10) },
        { "trailing prizes in configuration order", 10, [(4, 10), (1, 1), (2, 3)], false, [], "H P4/4_10 P1/1 P2/2_3 " + Places(1, 10) },
        { "50 80 0 80 10", 10, Segments, false, ["50", "80", "0", "80", "10"],
            "H P1/1 R1:80:r1 P2/2_3 R2:80:r3 R3:50:r0 P4/4_10 R4:10:r4 " + Places(5, 10) },
        { "the player ranked, with the catches of the tour record", 10, Segments, true, ["30", "own:80"],
            "H P1/1 O1:80:Bucket Name:40,90 P2/2_3 R2:30:r0 P4/4_10 " + Places(3, 10) },
        { "the player ranked without a tour record is a plain row", 10, Segments, false, ["30", "own:80"],
            "H P1/1 R1:80:Bucket Name P2/2_3 R2:30:r0 P4/4_10 " + Places(3, 10) },
        { "the player's zero score after the trailing prizes, with the local name", 10, Segments, true, ["own:0", "50"],
            "H P1/1 R1:50:r1 P2/2_3 P4/4_10 O2:0:Local Angler:40,90 " + Places(3, 10) },
        { "a zero score without a tour record is left out", 10, Segments, false, ["own:0", "50"],
            "H P1/1 R1:50:r1 P2/2_3 P4/4_10 " + Places(2, 10) },
        { "negative scores rank below the positive ones", 10, Segments, false, ["-5", "30"],
            "H P1/1 R1:30:r1 P2/2_3 R2:-5:r0 P4/4_10 " + Places(3, 10) },
        { "equal starts in the ranked range: the first only", 4, [(1, 1), (2, 2), (2, 4)], false, ["9", "8", "7"],
            "H P1/1 R1:9:r0 P2/2 R2:8:r1 R3:7:r2 _" },
        { "equal starts beyond the ranked range: both", 4, [(1, 1), (2, 2), (2, 4)], false, ["9"], "H P1/1 R1:9:r0 P2/2 P2/2_4 _ _ _" },
        { "a start at 0 or below never gets a prize", 3, [(0, 0), (-1, 2), (1, 1)], false, ["9"], "H P1/1 R1:9:r0 _ _" },
        { "more entries than the bucket", 3, [(1, 1)], false, ["5", "4", "3", "2", "1"], "H P1/1 R1:5:r0 R2:4:r1 R3:3:r2 R4:2:r3 R5:1:r4" },
    };

    /// <summary>
    /// For 50 80 0 80 10 the zero drops out and the rest sort downwards, equal scores in input
    /// order: r1, r3, r0, r4. Each prize goes before its first place, so P4/4_10 precedes R4, and
    /// places 5 to 10 are padded. Prizes starting beyond the last ranked player follow that player
    /// at once, ahead of the placeholders.
    /// </summary>
    [Theory]
    [MemberData(nameof(Buckets))]
    public void A_bucket_becomes_header_prizes_players_own_row_and_placeholders(string situation, int bucketSize, (int, int)[] segments, bool ownRecord,
        string[] scores, string expected)
    {
        _fixture.Configure(bucketSize, segments);
        // The record decides the player's row: with it, a ranked player gets an O row and a zero
        // score is still listed; without it, the row is a plain R or is left out.
        if (ownRecord)
        {
            _fixture.OwnRecord();
        }
        var model = new TourTabSubViewModel<TourTabViewLifecycleResolver>(_fixture.Store.Factory, _fixture.Backend, _fixture.Flags);

        var rows = model.BuildLeaderboardItems(TourFixture.Bucket(scores)).Select(TourFixture.Describe);

        // A plain equality check would not name the case, so the message carries the situation and
        // the rows actually built.
        Assert.True(expected == string.Join(" ", rows), situation + ": " + string.Join(" ", rows));
    }

    [Fact]
    public void Building_fails_on_a_missing_configuration_and_on_a_tour_record_whose_user_id_is_no_guid()
    {
        var model = new TourTabSubViewModel<TourTabViewLifecycleResolver>(_fixture.Store.Factory, _fixture.Backend, _fixture.Flags);
        // ToList enumerates the rows inside the assertion, so the exception is caught there even
        // if they are built lazily.
        Assert.Throws<InvalidOperationException>(() => model.BuildLeaderboardItems(TourFixture.Bucket("5")).ToList());

        // A valid configuration is needed first, or the missing one would throw before the user id
        // is parsed.
        _fixture.Configure(3, (1, 1));
        _fixture.OwnRecord("not-a-guid");
        Assert.Throws<FormatException>(() => model.BuildLeaderboardItems(TourFixture.Bucket("5")).ToList());
    }

    [Fact]
    public void Rows_compare_by_kind_and_values_and_copies_get_another_id()
    {
        var flag = new FlagInfo("Sweden", null, "SE");
        var reward = new LeaderboardItemPrize.RewardItem("currency_coins", "Currency_Coins", 5);
        var catches = new[] { new LeaderboardItemRecordOwn.TopCatchRecord("P", TidecallClient.Data.Common.FishRarity.Rare, 3) };
        // The three records share place, name, flag object and scores, so differences in the
        // results come from their kind and catches.
        var record = new LeaderboardItemRecord(2, "Mara", flag, 7, 40);
        var shortOwn = new LeaderboardItemRecordOwnShort(2, "Mara", flag, 7, 40);
        var own = new LeaderboardItemRecordOwn(2, "Mara", flag, 7, 40, catches);
        var header = new LeaderboardItemHeader();

        Assert.True(shortOwn.Equals(record));
        // Equality is not symmetric here: a plain record accepts an own record with the same
        // values, while the own record does not accept the plain one.
        Assert.True(record.Equals(own));
        Assert.False(own.Equals(record));
        Assert.True(own.Equals(new LeaderboardItemRecordOwn(2, "Mara", flag, 7, 40, catches)));
        Assert.False(own.Equals(new LeaderboardItemRecordOwn(2, "Mara", flag, 7, 40, catches.ToList().Append(catches[0]))));
        // Flags compare by reference: a new FlagInfo with the same values makes the rows differ.
        // The same holds for reward items further down.
        Assert.False(record.Equals(new LeaderboardItemRecord(2, "Mara", new FlagInfo("Sweden", null, "SE"), 7, 40)));
        // A header is not equal even to itself, and two placeholders differ as well, so a
        // comparison by Equals finds them changed.
        Assert.False(header.Equals(header));
        Assert.False(new LeaderboardItemPlaceholder().Equals((LeaderboardItemBase)new LeaderboardItemPlaceholder()));
        Assert.False(new LeaderboardItemPrize("T", "D", [reward]).Equals(new LeaderboardItemPrize("T", "D", [reward, reward])));
        Assert.True(new LeaderboardItemPrize("T", "D", [reward]).Equals(new LeaderboardItemPrize("T", "D", [reward])));
        Assert.False(new LeaderboardItemPrize("T", "D", [reward]).Equals(new LeaderboardItemPrize("T", "D", [new LeaderboardItemPrize.RewardItem("currency_coins", "Currency_Coins", 5)])));
        Assert.True(new LeaderboardItemPrize("T", "D", []).Equals(new LeaderboardItemPrize("T", "D", [])));
        Assert.True(new LeaderboardItemPrize("T", "D", null).Equals(new LeaderboardItemPrize("T", "D", null)));
        // Missing rewards and an empty reward list are different values, though each equals its
        // own kind.
        Assert.False(new LeaderboardItemPrize("T", "D", null).Equals(new LeaderboardItemPrize("T", "D", [])));

        var copy = (LeaderboardItemBase)shortOwn.Clone();
        // The copy of a short own row is a plain record, not the same type. It still equals its
        // source, which shows that the id takes no part in equality.
        Assert.Equal(typeof(LeaderboardItemRecord), copy.GetType());
        Assert.NotEqual(shortOwn.Id, copy.Id);
        Assert.True(copy.Equals(shortOwn));
        Assert.All(new LeaderboardItemBase[] { own, header, new LeaderboardItemPlaceholder(), new LeaderboardItemPrize("T", "D", [reward]) }, row =>
        {
            var cloned = (LeaderboardItemBase)row.Clone();
            Assert.Equal(row.GetType(), cloned.GetType());
            Assert.NotEqual(row.Id, cloned.Id);
        });
    }

    [Fact]
    public void A_rebuild_of_the_same_standings_replaces_every_row_of_the_list()
    {
        _fixture.Configure(3, (1, 1));
        var model = new TourTabSubViewModel<TourTabViewLifecycleResolver>(_fixture.Store.Factory, _fixture.Backend, _fixture.Flags);
        var list = new BindableList<LeaderboardItemBase>();
        var bucket = TourFixture.Bucket("5", "4");
        list.UpdateList(model.BuildLeaderboardItems(bucket).ToList());
        var before = list.ToList();
        // Bound after the first fill, so the list records the changes of the rebuild alone.
        var changes = new List<CollectionChangeKind>();
        list.BindTo(change => changes.Add(change.Kind));

        list.UpdateList(model.BuildLeaderboardItems(bucket).ToList());

        // Five rows: the header, one prize, two players and one placeholder up to the bucket size
        // of 3.
        Assert.Equal(5, list.Count);
        // Each position gives a Remove followed by an Add, even for players whose values did not
        // change.
        Assert.Equal(Enumerable.Repeat(new[] { CollectionChangeKind.Remove, CollectionChangeKind.Add }, 5).SelectMany(pair => pair), changes);
        // Compares references, because a rebuilt player row could equal the old one by value.
        Assert.DoesNotContain(list, row => before.Any(old => ReferenceEquals(old, row)));
    }
}
