using Tidecall.Engine;
using Tidecall.Engine.UI;
using UI.MVVM;
using ThemeStyle = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>
/// The demonstration's item: a category header in black on its own band, or a record's title on a card, in red
/// when the item showed another title before (it was refreshed with a different record) and in black when not.
/// </summary>
public sealed class GroupedListItemViewHolderSample : TileViewHolder<ListItemModelSample, string>
{
    /// <summary>The colour of a title that changed.</summary>
    public static readonly Color ChangedColor = new(0.82f, 0.16f, 0.13f, 1f);

    [Authored]
    internal TextLabel? _text;

    [Authored]
    internal GameObject? _headerLook;

    [Authored]
    internal GameObject? _recordLook;

    private string? _shownTitle;

    /// <summary>The text the item prints now.</summary>
    public string Text => _text!.Text;

    /// <summary>True while the item prints a title that changed.</summary>
    public bool ShowsChange => _text!.Color == ChangedColor;

    public override void SetData(ListItemModelSample data)
    {
        ArgumentNullException.ThrowIfNull(data);
        bool changed = _shownTitle != null && _shownTitle != data.Title;
        _shownTitle = data.Title;
        ShowLook(header: false);
        _text!.Text = data.Title;
        _text.FontSize = ThemeStyle.Type.Body;
        _text.Color = changed ? ChangedColor : Color.Black;
    }

    public override void SetHeader(string header)
    {
        _shownTitle = null;
        ShowLook(header: true);
        _text!.Text = header;
        _text.FontSize = ThemeStyle.Type.Heading;
        _text.Color = Color.Black;
    }

    private void ShowLook(bool header)
    {
        _headerLook!.SetActive(header);
        _recordLook!.SetActive(!header);
    }
}
