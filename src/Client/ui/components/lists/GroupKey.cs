namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>
/// The base of every group key of a <see cref="GroupedDataCollection{TGroupKey, TData, TGroupHeader}"/>: each
/// subclass compares its own properties, and every key hashes alike, so groups are told apart by equality alone.
/// </summary>
public abstract class GroupKey
{
    protected GroupKey()
    {
    }

    /// <summary>Equality over the subclass's own properties.</summary>
    public abstract override bool Equals(object? obj);

    /// <summary>The same for every key.</summary>
    public sealed override int GetHashCode() => 13;
}
