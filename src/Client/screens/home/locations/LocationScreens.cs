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
    /// <summary>The two screens are built when they are first needed; the popup, bound into the scene's container, with the scene.</summary>
    public static void Place(MenuChrome chrome, ContentStore content, Tidecall.Client.App.MenuScreensBuiltLater parts)
    {
        ArgumentNullException.ThrowIfNull(chrome);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(parts);
        parts.Later(chrome.Screens, () => new LocationCollectionLayout().Build(content));
        parts.Later(chrome.Screens, () => new Tidecall.Client.Screens.Locations.LocationInfoLayout().Build(content));
        parts.Now(chrome.Screens, () => new LureAndLocationLockedPopupLayout().Build(content));
    }
}
