namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>
/// The base of every group key of a <see cref="GroupedDataCollection{TGroupKey, TData, TGroupHeader}"/>: each
/// subclass compares its own properties in <see cref="Equals(GroupKey?)"/>, and every key hashes alike, so groups
/// are told apart by equality alone.
/// </summary>
public abstract class GroupKey : IEquatable<GroupKey>
{
    protected GroupKey()
    {
    }

    /// <summary>Equality over the subclass's own properties.</summary>
    public abstract bool Equals(GroupKey? other);

    public sealed override bool Equals(object? obj) => obj is GroupKey other && Equals(other);

    /// <summary>The same for every key.</summary>
    public sealed override int GetHashCode() => 13;
}
