using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Content;
using Tidecall.Engine.Injection;
using TidecallClient.Ui.SubViews;

namespace Tidecall.Client.Screens.Home.Locations;

/// <summary>
/// Puts the location collection among the menu scene's screens and the locked popup beside them, where the modal
/// layer takes it while it runs; the scene binds the popup for every tile that opens it.
/// </summary>
public static class LocationScreens
{
    public static void Place(MenuChrome chrome, ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(chrome);
        ArgumentNullException.ThrowIfNull(content);
        new LocationCollectionLayout().Build(content).Transform.SetParent(chrome.Screens, worldPositionStays: false);
        new Tidecall.Client.Screens.Locations.LocationInfoLayout().Build(content).Transform.SetParent(chrome.Screens, worldPositionStays: false);
        new LureAndLocationLockedPopupLayout().Build(content).Transform.SetParent(chrome.Screens, worldPositionStays: false);
    }
}
