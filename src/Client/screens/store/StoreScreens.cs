using Tidecall.Client.Screens.Store.Purchase;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Content;
using Tidecall.Engine.Injection;

namespace Tidecall.Client.Screens.Store;

/// <summary>
/// Puts the store among the menu scene's screens and, over both bars, its information popups and the buy
/// confirmation; the scene binds the popups under their identifiers and the confirmation for every product tile.
/// </summary>
public static class StoreScreens
{
    /// <summary>
    /// The store is built when it is first needed; its popups are bound into the scene's container, which the home
    /// screen's product tiles are injected from, so they are built with the scene.
    /// </summary>
    public static void Place(MenuChrome chrome, ContentStore content, Tidecall.Client.App.MenuScreensBuiltLater parts)
    {
        ArgumentNullException.ThrowIfNull(chrome);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(parts);
        parts.Later(chrome.Screens, () => new StoreLayout().Build(content));
        parts.Now(chrome.SafeArea, () => PlacePopups(chrome, content));
    }

    private static void PlacePopups(MenuChrome chrome, ContentStore content)
    {
        var crateInfo = new CrateInfoPopupLayout().Build(content);
        var powerUpPack = new StorePowerUpPackLayout().Build(content);
        var powerUp = new PowerUpProductInfoPopupLayout().Build(content);
        var confirmation = new PurchaseConfirmationPopupLayout().Build(content);
        foreach (var popup in new UI.MVVM.Displayable[] { crateInfo, powerUpPack, powerUp, confirmation })
        {
            popup.Transform.SetParent(chrome.SafeArea, worldPositionStays: false);
        }
        chrome.Context.Installers.Add(new StorePopupsInstaller(confirmation,
        [
            new(IdentifiedStoreProductInfoPopup.CrateInfoPopup, crateInfo),
            new(IdentifiedStoreProductInfoPopup.PowerUpPackInfoPopup, powerUpPack),
            new(IdentifiedStoreProductInfoPopup.PowerUpProductInfoPopup, powerUp),
        ]));
    }
}

/// <summary>Binds the menu scene's buy confirmation and the store's information popups for the product tiles.</summary>
public sealed class StorePopupsInstaller(IPurchaseConfirmationPopupViewComponent confirmation, IReadOnlyList<IdentifiedStoreProductInfoPopup> popups)
    : Installer
{
    public override void InstallBindings()
    {
        Container.Bind<IPurchaseConfirmationPopupViewComponent>().FromInstance(confirmation);
        foreach (var popup in popups)
        {
            Container.Bind<IdentifiedStoreProductInfoPopup>().FromInstance(popup);
        }
    }
}
