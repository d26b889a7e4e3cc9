using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Content;

namespace Tidecall.Client.Screens.Ranked.SeasonPass;

/// <summary>
/// Places the season pass in the menu scene: its screen, and the one pass purchase popup over the bars that the
/// header, the reward rows and the store's season pass tile open.
/// </summary>
public static class SeasonPassScreens
{
    public static void Place(MenuChrome chrome, ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(chrome);
        ArgumentNullException.ThrowIfNull(content);
        var screen = new SeasonPassLayout().Build(content);
        screen.Transform.SetParent(chrome.Screens, worldPositionStays: false);
        var popup = new SeasonPassProductInfoPopupLayout().Build(content);
        popup.Transform.SetParent(chrome.SafeArea, worldPositionStays: false);
        foreach (var header in screen.GameObject.GetComponentsInChildren<SeasonInfoSubView>(includeInactive: true))
        {
            header.seasonPassProductInfoPopup = popup;
        }
        foreach (var list in screen.GameObject.GetComponentsInChildren<SeasonPassRewardListView>(includeInactive: true))
        {
            list.seasonPassRewardProductInfoPopup = popup;
        }
        foreach (var tile in chrome.Screens.GameObject.GetComponentsInChildren<SeasonPassProductSubView>(includeInactive: true))
        {
            tile.seasonPassProductInfoPopup = popup;
        }
    }
}
