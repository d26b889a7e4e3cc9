namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>The group of a demonstration record: its category's title.</summary>
public sealed class SampleGroupKey : GroupKey
{
    public SampleGroupKey()
    {
    }

    public SampleGroupKey(string categoryTitle) => CategoryTitle = categoryTitle;

    public string? CategoryTitle { get; }

    public override bool Equals(GroupKey? other) => other is SampleGroupKey key && key.CategoryTitle == CategoryTitle;
}
