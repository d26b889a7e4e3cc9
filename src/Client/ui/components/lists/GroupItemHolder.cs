using Kavel.Repository.Client;

namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>
/// One row of a grouped collection's flat sequence: a group's header or one of its elements. It refers to the
/// element, the key and the header model without owning them, and is changed only through
/// <see cref="SetHeader"/> and <see cref="SetData"/>.
/// </summary>
public sealed class GroupItemHolder<TData, THeader, TGroupKey> : IEquatable<GroupItemHolder<TData, THeader, TGroupKey>>
    where TData : IItem
{
    /// <summary>What a row is.</summary>
    public enum ItemType
    {
        Undefined = 0,
        Data = 1,
        Header = 2,
    }

    private THeader? _header;

    public ItemType Type { get; private set; }

    /// <summary>The element of an element row; absent on header rows.</summary>
    public TData? Data { get; private set; }

    public TGroupKey? ParentGroupKey { get; private set; }

    /// <summary>The caller's index of the element; -1 on header rows.</summary>
    public int OriginalDataIndex { get; private set; }

    /// <summary>The group's header model on header rows; absent on element rows.</summary>
    public THeader? Header => _header;

    /// <summary>Makes this row the header of <paramref name="group"/>.</summary>
    public void SetHeader(DataGroup<TData, TGroupKey, THeader> group)
    {
        ArgumentNullException.ThrowIfNull(group);
        Type = ItemType.Header;
        ParentGroupKey = group.Key;
        _header = group.Header;
        Data = default;
        OriginalDataIndex = -1;
    }

    /// <summary>Makes this row the element <paramref name="data"/> of <paramref name="group"/>.</summary>
    public void SetData(int originalIndex, TData data, DataGroup<TData, TGroupKey, THeader> group)
    {
        ArgumentNullException.ThrowIfNull(group);
        Data = data;
        Type = ItemType.Data;
        ParentGroupKey = group.Key;
        OriginalDataIndex = originalIndex;
        _header = default;
    }

    /// <summary>Moves another element row's content (element and original index) into this element row.</summary>
    internal void TakeContent(TData data, int originalIndex)
    {
        Data = data;
        OriginalDataIndex = originalIndex;
    }

    public bool Equals(GroupItemHolder<TData, THeader, TGroupKey>? other)
    {
        if (other is null || Type != other.Type)
        {
            return false;
        }
        return Type switch
        {
            ItemType.Data => OriginalDataIndex == other.OriginalDataIndex && EqualityComparer<TData?>.Default.Equals(Data, other.Data),
            ItemType.Header => ParentGroupKey is not null && ParentGroupKey.Equals(other.ParentGroupKey) &&
                EqualityComparer<THeader?>.Default.Equals(_header, other._header),
            _ => true,
        };
    }

    public override bool Equals(object? obj) =>
        obj is not null && obj.GetType() == GetType() && Equals((GroupItemHolder<TData, THeader, TGroupKey>)obj);

    public override int GetHashCode()
    {
        unchecked
        {
            int hash = 17 * 31 + (int)Type;
            return Type switch
            {
                ItemType.Data => (hash * 31 + OriginalDataIndex) * 31 + (Data?.GetHashCode() ?? 0),
                ItemType.Header => (hash * 31 + (ParentGroupKey?.GetHashCode() ?? 0)) * 31 + (_header?.GetHashCode() ?? 0),
                _ => hash,
            };
        }
    }

    public override string ToString() => Type switch
    {
        ItemType.Data => $"{OriginalDataIndex}: {Data?.Id}",
        ItemType.Header => $"header {_header}",
        _ => "undefined",
    };
}
