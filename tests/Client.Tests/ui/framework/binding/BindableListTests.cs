/*
 * Checks which change records a BindableList raises and what it holds afterwards. Bound fills a
 * list and binds a recorder that keeps each change as text. The merge cases compare that text with
 * the expected sequence, then the list with the incoming rows, which Rows reads from a short
 * string such as "A B'".
 */
using Kavel.Repository.Client;
using UI.MVVM;

namespace Tidecall.Client.Tests.Ui.Framework.Binding;

public sealed class BindableListTests
{
    /// <summary>A record equal to another with the same id and the same text.</summary>
    private sealed class Row : Item, IEquatable<Row>
    {
        public Row(string id, string text = "")
        {
            Id = id;
            Text = text;
        }

        public string Text { get; }

        public override object Clone() => this;

        /// <summary>
        /// Compares content, so a separately built row with the same id and text counts as
        /// unchanged and an update with it raises nothing.
        /// </summary>
        public bool Equals(Row? other) => other != null && other.Id == Id && other.Text == Text;

        public override bool Equals(object? obj) => Equals(obj as Row);

        public override int GetHashCode() => HashCode.Combine(Id, Text);

        public override string ToString() => Text.Length == 0 ? Id : Id + "'";
    }

    private static (BindableList<Row> List, List<string> Changes) Bound(params string[] ids)
    {
        var list = new BindableList<Row>();
        foreach (var id in ids)
        {
            list.Add(new Row(id));
        }
        var changes = new List<string>();
        // Bound after the adds, so the recorded changes begin with the test's own operations.
        list.BindTo(change => changes.Add(change.ToString()));
        return (list, changes);
    }

    private static Row[] Rows(string ids) =>
        ids.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(id => id.EndsWith('\'') ? new Row(id.TrimEnd('\''), "changed") : new Row(id))
            .ToArray();

    /// <summary>
    /// Rows at the same position are compared: equal ones stay, the same id with other text is
    /// replaced, and a different id is removed and added. From A B C D to A X, B gives way to X at
    /// 1, then the surplus goes from the end, D at 3 before C at 2. A null update resets a filled
    /// list in one change, while an empty one removes row by row.
    /// </summary>
    [Theory]
    [InlineData("", null, "")]
    [InlineData("A B C", null, "Reset")]
    [InlineData("A B C", "", "Remove C at 2|Remove B at 1|Remove A at 0")]
    [InlineData("A B", "A B'", "Replace B by B' at 1")]
    [InlineData("A B", "A B", "")]
    [InlineData("A B", "B A", "Remove A at 0|Add B at 0|Remove B at 1|Add A at 1")]
    [InlineData("A", "A C D", "Add C at 1|Add D at 2")]
    [InlineData("A B C D", "A X", "Remove B at 1|Add X at 1|Remove D at 3|Remove C at 2")]
    public void UpdateList_merges_position_by_position(string old, string? updated, string expected)
    {
        var (list, changes) = Bound(Rows(old).Select(row => row.Id).ToArray());
        var incoming = updated == null ? null : Rows(updated);

        list.UpdateList(incoming);

        Assert.Equal(expected, string.Join("|", changes));
        Assert.Equal(incoming ?? [], list);
    }

    [Fact]
    public void UpdateElement_replaces_the_record_with_its_id_only_when_it_differs_and_fails_for_an_unknown_id()
    {
        var (list, changes) = Bound("A", "B");

        list.UpdateElement(new Row("B"));
        list.UpdateElement(new Row("B", "changed"));
        var error = Assert.Throws<ArgumentException>(() => list.UpdateElement(new Row("Z")));

        Assert.Equal(["Replace B by B' at 1"], changes);
        Assert.Equal("Element with ID Z not found", error.Message);
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void List_operations_raise_their_change_records_with_the_items_and_positions()
    {
        var list = new BindableList<Row>();
        var changes = new List<CollectionChange<Row>>();
        list.BindTo(changes.Add);
        var a = new Row("A");
        var b = new Row("B");

        list.Add(a);
        list.Insert(0, b);
        // The insert at 0 moved a to position 1, so this replaces a by b, and the record carries 1
        // as both its old and new index.
        list[1] = b;
        list.RemoveAt(0);
        list.Clear();

        Assert.Equal([CollectionChangeKind.Add, CollectionChangeKind.Add, CollectionChangeKind.Replace, CollectionChangeKind.Remove, CollectionChangeKind.Reset],
            changes.Select(change => change.Kind));
        Assert.Equal((0, -1), (changes[1].NewIndex, changes[1].OldIndex));
        Assert.Equal((b, a, 1, 1), (Assert.Single(changes[2].NewItems), Assert.Single(changes[2].OldItems), changes[2].NewIndex, changes[2].OldIndex));
        Assert.Equal((-1, 0, b), (changes[3].NewIndex, changes[3].OldIndex, changes[3].OldItems[0]));
        Assert.Empty(changes[4].NewItems);
        Assert.Equal((-1, -1), (changes[4].NewIndex, changes[4].OldIndex));
    }
}
