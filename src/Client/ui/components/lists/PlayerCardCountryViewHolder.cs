using Player;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>A country of the country picker: its flag and name, and a highlight while it is the selected one.</summary>
public class PlayerCardCountryViewHolder : SelectableItemViewHolder<FlagInfo>
{
    [Authored]
    internal Image? _countryImage;

    [Authored]
    internal TextLabel? _countryNameText;

    [Authored]
    internal GameObject? _selectedBackground;

    public override void SetData(FlagInfo data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _countryImage!.Sprite = data.FlagSprite;
        _countryNameText!.Text = data.FlagName ?? string.Empty;
    }

    public override void Select() => _selectedBackground!.SetActive(true);

    public override void Deselect() => _selectedBackground!.SetActive(false);
}
