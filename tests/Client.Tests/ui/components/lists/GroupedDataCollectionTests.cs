/*
 * Tests a collection that keeps records in groups and shows them as one flat sequence, each
 * group's header followed by its records. Records are named by the original index given at
 * insertion, while events and the indexer use positions in the flat sequence. A table of edge
 * cases checks the exact events of one action, further tests cover failures, re-grouping and
 * enumeration, and a randomised test replays the events into a mirror. In the expected texts + is
 * an addition, - a removal and ~ an update, followed by the position and then a header in brackets
 * or a record as id@index.
 */
using Tidecall.Client.Ui.Components.Lists;

namespace Tidecall.Client.Tests.Ui.Components.Lists;

public sealed class GroupedDataCollectionTests
{
    /// <summary>
    /// Arrange prepares the collection and its events are dropped; Act is what the expected Events
    /// describe. An empty Rows array means that the final rows are not compared.
    /// </summary>
    private sealed record EdgeCase(Action<GroupedRows> Arrange, Action<GroupedRows> Act, string[] Events, string[] Rows);

    private static void OrderByOrder(GroupedRows rows) => rows.Collection.OrderGroupElementsBy(row => row.Order);

    private static void OrderGroupsByNumber(GroupedRows rows) => rows.Collection.OrderGroupsBy(header => header.Number);

    /// <summary>
    /// Gives [G1], A@0, B@1, C@2 at positions 0 to 3, with orders 1 to 3. Raising A's order to 9
    /// then shifts B and C up, and the collection reports updates at 1, 2 and 3 instead of a
    /// removal and an addition.
    /// </summary>
    private static void Abc(GroupedRows rows)
    {
        OrderByOrder(rows);
        rows.Collection.InsertElement(0, new Row("A", 1, 1));
        rows.Collection.InsertElement(1, new Row("B", 1, 2));
        rows.Collection.InsertElement(2, new Row("C", 1, 3));
    }

    private static readonly Dictionary<string, EdgeCase> EdgeCases = new()
    {
        ["one record into an empty collection"] = new(_ => { }, r => r.Collection.InsertElement(0, new Row("a", 1)),
            ["+0 [G1]", "+1 a@0"], ["[G1]", "a@0"]),
        ["a group ordered before an earlier one"] = new(OrderGroupsByNumber, r =>
            {
                r.Collection.InsertElement(0, new Row("a", 2));
                // Group 1 sorts before group 2, so its header goes in at 0 and pushes the two
                // existing rows to 2 and 3 without events of their own.
                r.Collection.InsertElement(1, new Row("b", 1));
            },
            ["+0 [G2]", "+1 a@0", "+0 [G1]", "+1 b@1"], ["[G1]", "b@1", "[G2]", "a@0"]),
        ["groups with equal order numbers keep their order of creation"] = new(r =>
            {
                OrderGroupsByNumber(r);
                // Number 0 for each header makes the groups tie, so G1 goes behind G3 although its
                // key is lower.
                r.Collection.ConfigureHeaderGenerator(row => new Header(0, "G" + row.Group));
            },
            r =>
            {
                r.Collection.InsertElement(0, new Row("a", 3));
                r.Collection.InsertElement(1, new Row("b", 1));
            },
            ["+0 [G3]", "+1 a@0", "+2 [G1]", "+3 b@1"], ["[G3]", "a@0", "[G1]", "b@1"]),
        ["groups with equal header models keep their order of creation"] = new(r =>
            {
                OrderGroupsByNumber(r);
                // Even the whole header models are equal here; the three groups stay apart because
                // their keys differ.
                r.Collection.ConfigureHeaderGenerator(_ => new Header(0, "Same"));
            },
            r =>
            {
                r.Collection.InsertElement(0, new Row("a", 1));
                r.Collection.InsertElement(1, new Row("b", 2));
                r.Collection.InsertElement(2, new Row("c", 3));
            },
            ["+0 [Same]", "+1 a@0", "+2 [Same]", "+3 b@1", "+4 [Same]", "+5 c@2"],
            ["[Same]", "a@0", "[Same]", "b@1", "[Same]", "c@2"]),
        ["removing the only record of a group at position 5"] = new(r =>
            {
                // The flat rows are [G1], a, b, c, [G2], x, [G3], z. Index 3 names x at position
                // 5; x is removed first, and the header at 4 follows because its group is then
                // empty.
                r.Collection.InsertElements([(0, new Row("a", 1)), (1, new Row("b", 1)), (2, new Row("c", 1)), (3, new Row("x", 2)), (4, new Row("z", 3))]);
            },
            r => r.Collection.RemoveElement(3),
            ["-5 x@3", "-4 [G2]"], ["[G1]", "a@0", "b@1", "c@2", "[G3]", "z@4"]),
        ["the first record moved to the end of its group"] = new(Abc, r => r.Collection.UpdateElement(0, new Row("A", 1, 9)),
            ["~1 B@1", "~2 C@2", "~3 A@0"], ["[G1]", "B@1", "C@2", "A@0"]),
        ["the last record moved to the start of its group"] = new(Abc, r => r.Collection.UpdateElement(2, new Row("C", 1, 0)),
            ["~1 C@2", "~2 A@0", "~3 B@1"], ["[G1]", "C@2", "A@0", "B@1"]),
        ["an update that keeps the place"] = new(Abc, r => r.Collection.UpdateElement(1, new Row("B", 1, 2)),
            ["~2 B@1"], ["[G1]", "A@0", "B@1", "C@2"]),
        ["an update that changes the group"] = new(Abc, r => r.Collection.UpdateElement(1, new Row("B", 4, 2)),
            ["-2 B@1", "+3 [G4]", "+4 B@1"], ["[G1]", "A@0", "C@2", "[G4]", "B@1"]),
        ["equal element keys keep the order of insertion"] = new(OrderByOrder, r =>
            {
                r.Collection.InsertElement(0, new Row("first", 1, 5));
                r.Collection.InsertElement(1, new Row("second", 1, 5));
                // Order 1 puts this record at position 1, ahead of the two that tie on 5.
                r.Collection.InsertElement(2, new Row("lower", 1, 1));
            },
            ["+0 [G1]", "+1 first@0", "+2 second@1", "+1 lower@2"], ["[G1]", "lower@2", "first@0", "second@1"]),
        ["absent element keys sort first"] = new(OrderByOrder, r =>
            {
                r.Collection.InsertElement(0, new Row("valued", 1, -5));
                // No order is given, and that sorts even before -5.
                r.Collection.InsertElement(1, new Row("absent", 1));
            },
            ["+0 [G1]", "+1 valued@0", "+1 absent@1"], ["[G1]", "absent@1", "valued@0"]),
        ["many records of keys A, B, A"] = new(_ => { }, r => r.Collection.InsertElements([(0, new Row("a1", 1)), (1, new Row("b", 2)), (2, new Row("a2", 1))]),
            ["+0 [G1]", "+1 a1@0", "+2 a2@2", "+3 [G2]", "+4 b@1"], ["[G1]", "a1@0", "a2@2", "[G2]", "b@1"]),
        ["many records into an existing and a new group"] = new(r => r.Collection.InsertElement(0, new Row("old", 2)),
            r => r.Collection.InsertElements(new Dictionary<int, Row> { [1] = new Row("new", 3), [2] = new Row("more", 2) }),
            ["+2 more@2", "+3 [G3]", "+4 new@1"], ["[G2]", "old@0", "more@2", "[G3]", "new@1"]),
        ["clear raises nothing and keeps the configuration"] = new(r =>
            {
                OrderByOrder(r);
                r.Collection.InsertElement(0, new Row("gone", 1, 1));
            },
            r =>
            {
                r.Collection.Clear();
                Assert.Empty(r.Collection);
                // Sorting a before b shows that the element order set before Clear still holds.
                r.Collection.InsertElement(0, new Row("b", 7, 2));
                r.Collection.InsertElement(1, new Row("a", 7, 1));
            },
            ["+0 [G7]", "+1 b@0", "+1 a@1"], ["[G7]", "a@1", "b@0"]),
        ["a re-group inserts every record again without removals"] = new(r =>
            {
                // The re-group moves c from group 1 to group 2. The five events are additions
                // only, so a listener that keeps its own copy must empty it before asking for a
                // re-group.
                r.Collection.InsertElements([(0, new Row("a", 1)), (1, new Row("b", 2)), (2, new Row("c", 1))]);
            },
            r => r.Collection.GroupBy(row => new ByGroup(row.Id == "c" ? 2 : row.Group)),
            ["+0 [G1]", "+1 a@0", "+2 [G2]", "+3 b@1", "+4 c@2"], ["[G1]", "a@0", "[G2]", "b@1", "c@2"]),
        ["without a key function every record gets the default key"] = new(_ => { }, r =>
            {
                // A separate collection that never gets a GroupBy call: both records fall under
                // one key, and the first one supplies the header, G1. Its events go to the shared
                // list, but its rows are not those of r, hence the empty Rows.
                var collection = new GroupedDataCollection<ByGroup, Row, Header>();
                collection.ConfigureHeaderGenerator(row => new Header(row.Group, "G" + row.Group));
                collection.ItemAdded += (position, holder) => r.Events.Add($"+{position} {GroupedRows.Text(holder)}");
                collection.InsertElement(0, new Row("a", 1));
                collection.InsertElement(1, new Row("b", 2));
            },
            ["+0 [G1]", "+1 a@0", "+2 b@1"], []),
    };

    public static TheoryData<string> EdgeCaseNames => new(EdgeCases.Keys);

    [Theory]
    [MemberData(nameof(EdgeCaseNames))]
    public void Edge_cases(string name)
    {
        var edgeCase = EdgeCases[name];
        var rows = new GroupedRows();
        edgeCase.Arrange(rows);
        // Takes the events of the arrangement out of the list, so that the next call returns only
        // those of the action.
        rows.TakeEvents();

        edgeCase.Act(rows);

        Assert.Equal(edgeCase.Events, rows.TakeEvents());
        if (edgeCase.Rows.Length > 0)
        {
            Assert.Equal(edgeCase.Rows, rows.Rows);
        }
    }

    [Fact]
    public void A_new_group_without_a_header_generator_fails_and_changes_nothing()
    {
        var rows = new GroupedRows(headers: false);

        var error = Assert.Throws<InvalidOperationException>(() => rows.Collection.InsertElement(0, new Row("a", 1)));

        Assert.Equal("You can't use collection without configuring header generator.\nPlease call ConfigureHeaderGenerator first", error.Message);
        // The failure comes before the group or the record is stored, so neither rows nor events
        // are left behind.
        Assert.Empty(rows.Collection);
        Assert.Empty(rows.Events);

        // Into an existing group a record goes in without one; many records keep the buckets done before the failure.
        rows.Collection.ConfigureHeaderGenerator(row => new Header(row.Group, "G" + row.Group));
        rows.Collection.InsertElement(0, new Row("a", 1));
        // Has a key function but no header generator, so its first record fails: there is no group
        // yet and a header would be needed.
        var bare = new GroupedDataCollection<ByGroup, Row, Header>();
        bare.GroupBy(row => new ByGroup(row.Group));
        Assert.Throws<InvalidOperationException>(() => bare.InsertElement(0, new Row("x", 1)));
        Assert.Equal(["[G1]", "a@0"], rows.Rows);

        var shared = new GroupedRows();
        shared.Collection.InsertElement(0, new Row("a", 1));
        // Setting the private field to null gives a collection that has a group but no header
        // generator. The field is found by name, so renaming it makes this test fail.
        var noHeaders = typeof(GroupedDataCollection<ByGroup, Row, Header>)
            .GetField("_headerSelector", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        noHeaders.SetValue(shared.Collection, null);
        shared.TakeEvents();
        // The record for the new key 5 comes first in the batch, yet b goes into the existing
        // group 1 before the failure. The call is therefore not all or nothing: b and its event
        // stay.
        Assert.Throws<InvalidOperationException>(() => shared.Collection.InsertElements([(1, new Row("new", 5)), (2, new Row("b", 1))]));
        Assert.Equal(["+2 b@2"], shared.TakeEvents());
        Assert.Equal(["[G1]", "a@0", "b@2"], shared.Rows);
    }

    [Fact]
    public void Naming_a_record_by_an_unknown_or_shared_index_or_id_fails_and_changes_nothing()
    {
        var rows = new GroupedRows();
        OrderByOrder(rows);
        // Index 1 is given to both b and twin. Insertion accepts that; only naming a record by the
        // shared index fails.
        rows.Collection.InsertElements([(0, new Row("a", 1, 1)), (1, new Row("b", 1, 2)), (1, new Row("twin", 2))]);
        var before = rows.Rows;
        rows.TakeEvents();

        Assert.Throws<InvalidOperationException>(() => rows.Collection.RemoveElement(9));
        Assert.Throws<InvalidOperationException>(() => rows.Collection.RemoveElement(1));
        Assert.Throws<InvalidOperationException>(() => rows.Collection.UpdateElement(9, new Row("a", 1)));
        // Index 0 exists but holds the id a; an update must carry the id of the record it
        // replaces.
        Assert.Throws<InvalidOperationException>(() => rows.Collection.UpdateElement(0, new Row("other id", 1, 0)));
        // The row count is the first position past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => rows.Collection[before.Count]);

        Assert.Equal(before, rows.Rows);
        Assert.Empty(rows.Events);
    }

    [Fact]
    public void A_re_group_over_shared_indices_fails_before_anything_changes()
    {
        var rows = new GroupedRows();
        rows.Collection.InsertElement(0, new Row("a", 1));
        // Repeats index 0 in another group, which a later re-group can't accept.
        rows.Collection.InsertElement(0, new Row("b", 2));
        var before = rows.Rows;
        rows.TakeEvents();

        Assert.Throws<ArgumentException>(() => rows.Collection.GroupBy(_ => new ByGroup(0)));

        // Had the rows been cleared before the indices were checked, this comparison would fail.
        Assert.Equal(before, rows.Rows);
        Assert.Empty(rows.Events);
        // The key function is still the one before the failed call.
        rows.Collection.InsertElement(5, new Row("c", 2));
        Assert.Equal(["[G1]", "a@0", "[G2]", "b@0", "c@5"], rows.Rows);
    }

    [Fact]
    public void A_re_group_keeps_every_record_whatever_its_original_indices()
    {
        var rows = new GroupedRows();
        // The indices have gaps and don't start at 0, so a re-group that counted up from 0 to the
        // number of records would lose some.
        rows.Collection.InsertElements([(3, new Row("a", 1)), (7, new Row("b", 2)), (10, new Row("c", 1)), (12, new Row("d", 2))]);
        rows.Collection.RemoveElement(3);
        rows.TakeEvents();

        rows.Collection.GroupBy(row => new ByGroup(row.Id == "c" ? 2 : row.Group));

        // Before the call c stood ahead of b, as group 1 came first. Afterwards the records follow
        // their original indices: 7, 10, 12.
        Assert.Equal(["+0 [G2]", "+1 b@7", "+2 c@10", "+3 d@12"], rows.TakeEvents());
        Assert.Equal(["[G2]", "b@7", "c@10", "d@12"], rows.Rows);
    }

    [Fact]
    public void Enumeration_follows_the_rows_and_can_not_be_restarted_or_outlive_a_change()
    {
        var rows = new GroupedRows();
        rows.Collection.InsertElements([(0, new Row("a", 1)), (1, new Row("b", 2))]);

        Assert.Equal(["[G1]", "a@0", "[G2]", "b@1"], rows.Collection.Select(GroupedRows.Text));
        // Held as the non-generic interface, through which Reset can be called.
        System.Collections.IEnumerator enumerator = rows.Collection.GetEnumerator();
        Assert.True(enumerator.MoveNext());
        Assert.Throws<NotSupportedException>(enumerator.Reset);
        // The enumerator is in mid-sequence; the change makes its next MoveNext throw instead of
        // going on over altered rows.
        rows.Collection.RemoveElement(1);
        Assert.Throws<InvalidOperationException>(() => enumerator.MoveNext());
    }

    /// <summary>
    /// Random inserts, many-inserts, removals, updates and re-groups, applied both to the collection and, through its
    /// events, to a mirror: after every step the mirror is the flat sequence, and the sequence is laid out as promised
    /// (groups by their number, each header before its records in their order, no empty group, every record held once).
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(2024)]
    [InlineData(31337)]
    public void A_mirror_fed_by_the_events_stays_equal_to_the_rows(int seed)
    {
        // A fixed seed repeats the same run of operations, so a failing case can be replayed.
        var random = new Random(seed);
        bool byParity = false;
        // Reads byParity at the time of each call, and both the key function and the header
        // generator go through it. The flag may therefore flip only right before a re-group, or
        // new records would be keyed differently from those already held. With parity on, group 5
        // becomes 1 and group 4 becomes 0.
        int GroupOf(Row row) => byParity ? row.Group % 2 : row.Group;
        var collection = new GroupedDataCollection<ByGroup, Row, Header>();
        collection.ConfigureHeaderGenerator(row => new Header(GroupOf(row), "G" + GroupOf(row)));
        collection.OrderGroupsBy(header => header.Number);
        // Ids are unique, so the second key settles each tie and leaves one correct order to
        // compare with.
        collection.OrderGroupElementsBy(row => row.Order).ThenBy(row => row.Id);
        collection.GroupBy(row => new ByGroup(GroupOf(row)));
        var mirror = new List<string>();
        // Stores text and not the holder, so a holder that changes later without an event shows up
        // as a difference.
        collection.ItemAdded += (position, holder) => mirror.Insert(position, Snapshot(holder));
        collection.ItemRemoved += (position, holder) =>
        {
            // The event must carry the row that really stood at that position, not only a valid
            // number.
            Assert.Equal(Snapshot(holder), mirror[position]);
            mirror.RemoveAt(position);
        };
        collection.ItemUpdated += (position, holder) => mirror[position] = Snapshot(holder);

        // The expected records by original index, kept apart from the collection to check it
        // against.
        var held = new Dictionary<int, Row>();
        int nextIndex = 0;
        // Uses nextIndex for the id but doesn't advance it; the caller does so when it stores the
        // row. About one row in four gets no order.
        Row NewRow() => new($"r{nextIndex}", random.Next(6), random.Next(4) == 0 ? null : random.Next(10));

        for (int step = 0; step < 300; step++)
        {
            int operation = random.Next(10);
            // With nothing held an insert is forced, because the other branches would pick from an
            // empty dictionary.
            if (operation < 3 || held.Count == 0)
            {
                var row = NewRow();
                held[nextIndex] = row;
                collection.InsertElement(nextIndex++, row);
            }
            else if (operation < 5)
            {
                var batch = new List<(int, Row)>();
                for (int n = random.Next(1, 12); n > 0; n--)
                {
                    var row = NewRow();
                    held[nextIndex] = row;
                    batch.Add((nextIndex++, row));
                }
                collection.InsertElements(batch);
            }
            else if (operation < 7)
            {
                int index = held.Keys.ElementAt(random.Next(held.Count));
                held.Remove(index);
                collection.RemoveElement(index);
            }
            else if (operation < 9)
            {
                int index = held.Keys.ElementAt(random.Next(held.Count));
                // About one update in three draws a new group, which may equal the old one. The
                // order is drawn from 0 to 9, so ties are frequent.
                var row = held[index].With(group: random.Next(3) == 0 ? random.Next(6) : null, order: random.Next(10));
                held[index] = row;
                collection.UpdateElement(index, row);
            }
            else
            {
                // A re-group clears the rows without events, as a view that asks for one knows.
                byParity = !byParity;
                mirror.Clear();
                collection.GroupBy(row => new ByGroup(GroupOf(row)));
            }

            // Checked after each step, so a failure points to the operation that caused it.
            Assert.Equal(collection.Select(Snapshot), mirror);
            AssertLaidOut(collection, held, GroupOf);
        }
    }

    /// <summary>
    /// Covers kind, key, header, record and index, so a wrong value in one of them breaks the
    /// comparison; absent parts print as nothing.
    /// </summary>
    private static string Snapshot(GroupItemHolder<Row, Header, ByGroup> holder) =>
        $"{holder.Type} {((ByGroup?)holder.ParentGroupKey)?.Group} {holder.Header} {holder.Data?.Id}/{holder.Data?.Group}/{holder.Data?.Order} {holder.OriginalDataIndex}";

    private static void AssertLaidOut(GroupedDataCollection<ByGroup, Row, Header> collection, Dictionary<int, Row> held, Func<Row, int> groupOf)
    {
        var seen = new Dictionary<int, Row>();
        int? lastGroup = null;
        int position = 0;
        // Each round takes one header and then its records, so a record without a header fails the
        // type check.
        while (position < collection.Count)
        {
            var header = collection[position++];
            Assert.Equal(GroupItemHolder<Row, Header, ByGroup>.ItemType.Header, header.Type);
            int group = header.ParentGroupKey!.Group;
            // Strictly ascending, which also rules out a second header for the same group.
            Assert.True(lastGroup == null || lastGroup < group, $"Group {group} after group {lastGroup}.");
            lastGroup = group;
            var records = new List<Row>();
            while (position < collection.Count && collection[position].Type == GroupItemHolder<Row, Header, ByGroup>.ItemType.Data)
            {
                var row = collection[position++];
                Assert.Equal(group, groupOf(row.Data!));
                Assert.Equal(group, row.ParentGroupKey!.Group);
                // Add throws on an index seen before, so a record listed twice fails here.
                seen.Add(row.OriginalDataIndex, row.Data!);
                records.Add(row.Data!);
            }
            Assert.NotEmpty(records);
            // LINQ puts null orders first and keeps the sort stable; ids compare by character
            // code, so r10 comes before r2.
            Assert.Equal(records.OrderBy(r => r.Order).ThenBy(r => r.Id, StringComparer.Ordinal), records);
        }
        // Sorted by index on both sides, as dictionaries promise no order.
        Assert.Equal(held.OrderBy(p => p.Key), seen.OrderBy(p => p.Key));
        // What is not a record is a header: five rows with three records mean two groups.
        Assert.Equal(collection.Count - held.Count, collection.GroupCount);
    }
}
