/*
 * Pins down equality, hashing and reuse of the holder that stands for one row of a grouped list,
 * either a group's header or a record. Small factories build holders of both kinds, and a table of
 * named pairs drives the equality theory. Separate tests fix the exact hash formula, the switch
 * from header to element and the behaviour of the group key itself.
 */
using Tidecall.Client.Ui.Components.Lists;

namespace Tidecall.Client.Tests.Ui.Components.Lists;

public sealed class GroupItemHolderTests
{
    /// <summary>
    /// Has to stay above Pairs: static fields are initialised in textual order, and the table would
    /// otherwise be built with null here.
    /// </summary>
    private static readonly Row Record = new("a", 1, 3);

    private static DataGroup<Row, ByGroup, Header> Group(int key, Header? header) => new() { Key = new ByGroup(key), Header = header! };

    private static GroupItemHolder<Row, Header, ByGroup> Element(int originalIndex, Row? record)
    {
        var holder = new GroupItemHolder<Row, Header, ByGroup>();
        holder.SetData(originalIndex, record!, Group(1, null));
        return holder;
    }

    private static GroupItemHolder<Row, Header, ByGroup> HeaderOf(DataGroup<Row, ByGroup, Header> group)
    {
        var holder = new GroupItemHolder<Row, Header, ByGroup>();
        holder.SetHeader(group);
        return holder;
    }

    /// <summary>
    /// Each pair differs in one respect where possible. A header reports index -1 and no record, so
    /// Element(-1, null) differs from it in kind alone. Two headers that both lack a key are
    /// unequal even with equal models, whereas two holders that were never filled are equal.
    /// </summary>
    private static readonly Dictionary<string, (GroupItemHolder<Row, Header, ByGroup> First, GroupItemHolder<Row, Header, ByGroup>? Second, bool Equal)> Pairs = new()
    {
        ["same element, same index"] = (Element(2, Record), Element(2, new Row("a", 1, 3)), true),
        ["same element, other index"] = (Element(2, Record), Element(3, Record), false),
        ["other element"] = (Element(2, Record), Element(2, Record.With(order: 4)), false),
        ["two absent elements"] = (Element(2, null), Element(2, null), true),
        ["absent and present element"] = (Element(2, null), Element(2, Record), false),
        ["headers of equal key and model"] = (HeaderOf(Group(1, new Header(1, "G"))), HeaderOf(Group(1, new Header(1, "G"))), true),
        ["headers of other keys"] = (HeaderOf(Group(1, new Header(1, "G"))), HeaderOf(Group(2, new Header(1, "G"))), false),
        ["headers of other models"] = (HeaderOf(Group(1, new Header(1, "G"))), HeaderOf(Group(1, new Header(2, "G"))), false),
        ["headers without models"] = (HeaderOf(Group(1, null)), HeaderOf(Group(1, null)), true),
        ["header with and without a model"] = (HeaderOf(Group(1, null)), HeaderOf(Group(1, new Header(1, "G"))), false),
        ["header without a key"] = (HeaderOf(new DataGroup<Row, ByGroup, Header> { Header = new Header(1, "G") }),
            HeaderOf(new DataGroup<Row, ByGroup, Header> { Header = new Header(1, "G") }), false),
        ["header and element"] = (HeaderOf(Group(1, null)), Element(-1, null), false),
        ["two undefined"] = (new GroupItemHolder<Row, Header, ByGroup>(), new GroupItemHolder<Row, Header, ByGroup>(), true),
        ["no holder"] = (Element(2, Record), null, false),
    };

    /// <summary>
    /// Hands only names to the theory, so a case is identified by a plain string; the holders are
    /// looked up in Pairs.
    /// </summary>
    public static TheoryData<string> PairNames => new(Pairs.Keys);

    [Theory]
    [MemberData(nameof(PairNames))]
    public void Equality(string name)
    {
        var (first, second, equal) = Pairs[name];
        Assert.True(equal == first.Equals(second), name);
        Assert.True(equal == first.Equals((object?)second), name);
        // Unequal holders may share a hash, so only equal pairs are compared.
        if (equal)
        {
            Assert.Equal(first.GetHashCode(), second!.GetHashCode());
        }
    }

    [Fact]
    public void The_hash_mixes_the_kind_with_the_index_and_element_or_the_key_and_model()
    {
        // A record's hash can push the sum past the int range; it has to wrap and not throw.
        unchecked
        {
            // The kind adds 1 for an element, then the index follows: (528 * 31 + 4) * 31 =
            // 507532, plus the record's hash.
            Assert.Equal(((527 + 1) * 31 + 4) * 31 + Record.GetHashCode(), Element(4, Record).GetHashCode());
            var header = new Header(1, "G");
            // A header adds 2 and uses the key's hash, 13, in place of the index: (529 * 31 + 13)
            // * 31 = 508772, plus the model's hash.
            Assert.Equal(((527 + 2) * 31 + 13) * 31 + header.GetHashCode(), HeaderOf(Group(1, header)).GetHashCode());
            Assert.Equal(527, new GroupItemHolder<Row, Header, ByGroup>().GetHashCode());
        }
        Assert.False(Element(1, Record).Equals((object)"a string"));
    }

    [Fact]
    public void A_holder_turned_from_header_into_element_keeps_nothing_of_the_header()
    {
        var holder = HeaderOf(Group(5, new Header(5, "G5")));
        Assert.Equal((-1, null, 5), (holder.OriginalDataIndex, holder.Data, holder.ParentGroupKey!.Group));

        // The same holder is refilled, and its parent key must change from 5 to 1 along with the
        // rest.
        holder.SetData(3, Record, Group(1, new Header(1, "G1")));

        Assert.Equal(GroupItemHolder<Row, Header, ByGroup>.ItemType.Data, holder.Type);
        Assert.Null(holder.Header);
        Assert.Equal((3, Record, 1), (holder.OriginalDataIndex, holder.Data, holder.ParentGroupKey!.Group));
    }

    [Fact]
    public void Keys_with_equal_properties_are_one_key_and_every_key_hashes_to_13()
    {
        Assert.Equal(new ByGroup(2), new ByGroup(2));
        Assert.NotEqual(new ByGroup(2), new ByGroup(3));
        Assert.Equal([13, 13], new[] { new ByGroup(2).GetHashCode(), new ByGroup(3).GetHashCode() });
    }
}
