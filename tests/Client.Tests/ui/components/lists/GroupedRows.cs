using Kavel.Repository.Client;
using Tidecall.Client.Ui.Components.Lists;

namespace Tidecall.Client.Tests.Ui.Components.Lists;

/// <summary>A record of the grouping tests: its group number and the number it is sorted by inside the group.</summary>
internal sealed class Row : Item, IEquatable<Row>
{
    public Row(string id, int group, int? order = null)
    {
        Id = id;
        Group = group;
        Order = order;
    }

    public int Group { get; }

    public int? Order { get; }

    public Row With(int? group = null, int? order = null) => new(Id, group ?? Group, order ?? Order);

    public bool Equals(Row? other) => other is not null && Id == other.Id && Group == other.Group && Order == other.Order;

    public override bool Equals(object? obj) => Equals(obj as Row);

    public override int GetHashCode() => HashCode.Combine(Id, Group, Order);

    public override object Clone() => this;

    public override string ToString() => Id;
}

internal sealed class ByGroup : GroupKey
{
    public ByGroup()
    {
    }

    public ByGroup(int group) => Group = group;

    public int Group { get; }

    public override bool Equals(GroupKey? other) => other is ByGroup key && key.Group == Group;
}

/// <summary>A header model with value equality.</summary>
internal sealed record Header(int Number, string Name);

/// <summary>A collection of <see cref="Row"/>s and the events it raised, each as "+position row", "-position row" or "~position row".</summary>
internal sealed class GroupedRows
{
    public GroupedRows(bool headers = true)
    {
        if (headers)
        {
            Collection.ConfigureHeaderGenerator(row => new Header(row.Group, "G" + row.Group));
        }
        Collection.GroupBy(row => new ByGroup(row.Group));
        Collection.ItemAdded += (position, holder) => Events.Add($"+{position} {Text(holder)}");
        Collection.ItemRemoved += (position, holder) => Events.Add($"-{position} {Text(holder)}");
        Collection.ItemUpdated += (position, holder) => Events.Add($"~{position} {Text(holder)}");
    }

    public GroupedDataCollection<ByGroup, Row, Header> Collection { get; } = new();

    public List<string> Events { get; } = [];

    /// <summary>The rows as "[name]" for headers and "id@original index" for records.</summary>
    public List<string> Rows => Collection.Select(Text).ToList();

    public List<string> TakeEvents()
    {
        var events = Events.ToList();
        Events.Clear();
        return events;
    }

    public static string Text(GroupItemHolder<Row, Header, ByGroup> holder) =>
        holder.Type == GroupItemHolder<Row, Header, ByGroup>.ItemType.Header
            ? $"[{holder.Header!.Name}]"
            : $"{holder.Data!.Id}@{holder.OriginalDataIndex}";
}
