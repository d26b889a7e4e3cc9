using Player;

namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>The country picker of the player's settings: the build's flags, one of them selected.</summary>
public class SelectCountryListView : SelectionListView<FlagInfo>
{
}
