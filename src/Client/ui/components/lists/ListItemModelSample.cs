/*
 * Holds one demonstration record whose properties are set only in the constructor, so a change of
 * lock state is made by building another record through Unlocked.
 */
using Kavel.Repository.Client;

namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>A record of the grouped-list demonstration: a title in a category, locked or not.</summary>
public sealed class ListItemModelSample : Item, IEquatable<ListItemModelSample>
{
    public ListItemModelSample(string title, string categoryTitle, bool isLocked)
    {
        // The title doubles as the identity, so records with equal titles share an Id even across
        // categories.
        Id = title;
        Title = title;
        CategoryTitle = categoryTitle;
        IsLocked = isLocked;
    }

    public string Title { get; }

    public string CategoryTitle { get; }

    public bool IsLocked { get; }

    /// <summary>The same record, unlocked.</summary>
    public ListItemModelSample Unlocked() => new(Title, CategoryTitle, isLocked: false);

    /// <summary>
    /// Includes the lock state, so a record and its unlocked counterpart differ although their Id
    /// matches.
    /// </summary>
    public bool Equals(ListItemModelSample? other) =>
        other is not null && Id == other.Id && Title == other.Title && CategoryTitle == other.CategoryTitle && IsLocked == other.IsLocked;

    public override bool Equals(object? obj) => Equals(obj as ListItemModelSample);

    public override int GetHashCode() => HashCode.Combine(Id, Title, CategoryTitle, IsLocked);

    public override object Clone() => this;

    public override string ToString() => IsLocked ? Title + " (locked)" : Title;
}
