namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>An item holder of a grouped view that can show a group's header.</summary>
public interface IGroupedListItemViewHolder<THeader>
{
    /// <summary>Shows a group's header model.</summary>
    void SetHeader(THeader header);

    /// <summary>Sets the function that turns a header model into the text the holder prints.</summary>
    void ConfigureHeaderTextGenerator(Func<THeader, string>? headerTextGenerator);
}
