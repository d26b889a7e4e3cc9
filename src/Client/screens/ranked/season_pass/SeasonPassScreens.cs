using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Content;

namespace Tidecall.Client.Screens.Ranked.SeasonPass;

/// <summary>
/// Places the season pass in the menu scene: its screen, and the one pass purchase popup over the bars that the
/// header, the reward rows and the store's season pass tile open.
/// </summary>
public static class SeasonPassScreens
{
    /// <summary>
    /// The screen is built when it is first needed; the popup, bound into the scene's container, with the scene. The
    /// product tiles among the screens built before the season pass screen (the store's, the home screen's) open it.
    /// </summary>
    public static void Place(MenuChrome chrome, ContentStore content, Tidecall.Client.App.MenuScreensBuiltLater parts)
    {
        ArgumentNullException.ThrowIfNull(chrome);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(parts);
        SeasonPassProductInfoPopupSubView? popup = null;
        parts.Later(chrome.Screens, () =>
        {
            var screen = new SeasonPassLayout().Build(content);
            screen.Transform.SetParent(chrome.Screens, worldPositionStays: false);
            foreach (var header in screen.GameObject.GetComponentsInChildren<SeasonInfoSubView>(includeInactive: true))
            {
                header.seasonPassProductInfoPopup = popup;
            }
            foreach (var list in screen.GameObject.GetComponentsInChildren<SeasonPassRewardListView>(includeInactive: true))
            {
                list.seasonPassRewardProductInfoPopup = popup;
            }
            OpenFromTiles(chrome, popup!);
        });
        parts.Now(chrome.SafeArea, () =>
        {
            popup = new SeasonPassProductInfoPopupLayout().Build(content);
            popup.Transform.SetParent(chrome.SafeArea, worldPositionStays: false);
            OpenFromTiles(chrome, popup);
        });
    }

    private static void OpenFromTiles(MenuChrome chrome, SeasonPassProductInfoPopupSubView popup)
    {
        foreach (var tile in chrome.Screens.GameObject.GetComponentsInChildren<SeasonPassProductSubView>(includeInactive: true))
        {
            tile.seasonPassProductInfoPopup = popup;
        }
    }
}
