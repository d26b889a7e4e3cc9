/*
 * Checks how a group orders its rows, looks them up and guards its calls. Sort keys are first
 * registered with OrderBy and ThenBy, and ExecuteOrdering then applies them to the rows in place.
 */
using Tidecall.Client.Ui.Components.Lists;

namespace Tidecall.Client.Tests.Ui.Components.Lists;

public sealed class DataGroupTests
{
    private static DataGroup<Row, ByGroup, Header> GroupOf(params Row[] rows)
    {
        var group = new DataGroup<Row, ByGroup, Header>();
        foreach (var row in rows)
        {
            group.Add(row);
        }
        return group;
    }

    [Fact]
    public void Ordering_is_stable_ascending_with_absent_keys_first_and_subordinate_keys_breaking_ties()
    {
        var group = GroupOf(new Row("x", 1, 2), new Row("y", 1, 1), new Row("z", 1, 2), new Row("none", 1));

        group.OrderBy(row => row.Order);
        group.ExecuteOrdering();
        Assert.Equal(["none", "y", "x", "z"], group.Select(row => row.Id));

        // In the first ordering x stays before z because both have order 2 and x was added first.
        // The extra key gives z 0 and x 1, which swaps them.
        group.OrderBy(row => row.Order).ToList();
        group.ThenBy(row => row.Id == "z" ? 0 : 1);
        Assert.Same(group, group.ExecuteOrdering());
        Assert.Equal(["none", "y", "z", "x"], group.Select(row => row.Id));
        Assert.True(group.IsReadOnly);
    }

    [Fact]
    public void ThenBy_needs_an_OrderBy_first_on_groups_and_on_key_lists()
    {
        var group = GroupOf(new Row("x", 1, 2), new Row("y", 1, 1));
        var error = Assert.Throws<InvalidOperationException>(() => group.ThenBy(row => row.Order));
        Assert.Equal("You can't call ThenBy before calling OrderBy", error.Message);
        // The rejected ThenBy left no key behind, so x with order 2 stays ahead of y with order 1.
        group.ExecuteOrdering();
        Assert.Equal(["x", "y"], group.Select(row => row.Id));

        var keys = new OrderedKeySelectors<Row>();
        Assert.Equal("You can't call ThenBy before calling OrderBy",
            Assert.Throws<InvalidOperationException>(() => keys.ThenBy(row => row.Id)).Message);
        Assert.Empty(keys);
        Assert.Equal(2, keys.OrderBy(row => row.Order).ThenBy(row => row.Id).Count);
        // A new OrderBy starts over: the result has one selector, not three.
        Assert.Single(keys.OrderBy(row => row.Group));
    }

    [Fact]
    public void IndexOf_finds_the_element_of_the_same_id_and_fails_on_none_or_several()
    {
        var group = GroupOf(new Row("x", 1, 2), new Row("y", 1, 1));

        // Group and order differ from the stored row; the id alone decides the match.
        Assert.Equal(1, group.IndexOf(new Row("y", 9, 9)));
        Assert.Throws<InvalidOperationException>(() => group.IndexOf(new Row("missing", 1)));
        // A second y makes the id ambiguous, and the lookup throws instead of returning the first
        // match.
        group.Add(new Row("y", 2, 2));
        Assert.Throws<InvalidOperationException>(() => group.IndexOf(new Row("y", 1)));
        Assert.Equal(3, group.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => group.Insert(5, new Row("z", 1)));
    }
}
