using Kavel.Localization.Runtime;
using Kavel.Utilities.UI;
using Tidecall.Client.App;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Ui.Transit;
using TidecallClient.Ui.ViewModels;
using UI.MVVM;

namespace TidecallClient.Ui.SubViews;

/// <summary>The tile that brings the player back to the location of the casual game played last.</summary>
public interface ICasualModeLastPlayedTile : IFeedTileSubView
{
    /// <summary>Sets the location and shows the tile, which fills it for that location.</summary>
    void Show(string locationId);
}

/// <summary>
/// The location of the last casual game on the feed: its name, picture, flag and licence line as on a location
/// tile, always in colour; a tap opens the location screen on its fish tab and loads the location's scene, for a
/// location that counts as locked too.
/// </summary>
public class CasualModeLastPlayedTile : FeedTileSubView<LocationTileSubViewModel>, ICasualModeLastPlayedTile
{
    /// <summary>The location screen's fish tab.</summary>
    internal const int FishTabIndex = 1;

    [Authored] internal UIButton? _tileButton;
    [Authored] internal TextLabel? _locationNameLabel;
    [Authored] internal TextLabel? _licenseLabel;
    [Authored] internal BackgroundImage? _backgroundImage;
    [Authored] internal Image? _flagImage;
    [Authored(Optional = true)] internal TileLoaderViewComponent? _loader;

    private IGameSceneManager _gameSceneManager = null!;
    private string _lastPictureKey = string.Empty;

    public void Construct(IGameSceneManager gameSceneManager) => _gameSceneManager = gameSceneManager;

    public virtual void Show(string locationId)
    {
        ViewModel.Id = locationId;
        Show();
    }

    protected override void Initialize()
    {
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }

    protected override void SetupActionCallbacks()
    {
        base.SetupActionCallbacks();
        ButtonUtils.OnButtonPressed(_tileButton!, ViewModel.OnLocationSelected, "ButtonClick");
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.LocationSelected.BindTo(OnLocationSelected);
        ViewModel.LocationNameLocalizationKey.BindTo(key => _locationNameLabel.SetLocalizationKey(key));
        ViewModel.LocationBackgroundAddressableKey.BindTo(key => LoadPictureAsync(key).Forget(Logger, "CasualModeLastPlayedTile.LoadPictureAsync"));
        ViewModel.LocationFlagAddressableKey.BindTo(key => LoadFlagAsync(key).Forget(Logger, "CasualModeLastPlayedTile.LoadFlagAsync"));
        ViewModel.LicenseInfo.BindTo(OnLicenseInfoChanged);
    }

    /// <summary>Opens the location screen on the fish tab with the location, then loads its scene; not awaited by the binding.</summary>
    public void OnLocationSelected(LocationData locationData) => OpenLocationAsync(locationData).Forget(Logger, "CasualModeLastPlayedTile.OpenLocationAsync");

    private async Task OpenLocationAsync(LocationData locationData)
    {
        var screen = await ViewManager.ExecuteThenShowTabViewAsync<ILocationInfoView>(BackstackRequestType.SingleInstance, FishTabIndex, view =>
        {
            view.SetLocationData(locationData);
            return Task.CompletedTask;
        }, true);
        if (screen == null)
        {
            // The router logged why the location screen did not open; the scene stays unloaded.
            return;
        }
        await _gameSceneManager.LoadLocationSceneAsync(locationData.LocationId);
    }

    private async Task LoadPictureAsync(string key)
    {
        if (string.Equals(key, _lastPictureKey, StringComparison.Ordinal))
        {
            return;
        }
        _lastPictureKey = key;
        _loader?.ShowLoader();
        var sprite = await SpriteLoader.LoadSpriteAsync(key);
        if (sprite == null)
        {
            // The loader stays up: the picture did not come.
            return;
        }
        _backgroundImage!.SetSprite(sprite);
        _loader?.HideLoader();
    }

    private async Task LoadFlagAsync(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            // No flag for this location: the previous location's flag must not stay behind.
            _flagImage!.Sprite = null;
            return;
        }
        if (await SpriteLoader.LoadSpriteAsync(key) is { } flag)
        {
            _flagImage!.Sprite = flag;
        }
    }

    private void OnLicenseInfoChanged(LicenseInfo licenseInfo)
    {
        // The way back to a played location is never greyed, whatever its unlock state says.
        _backgroundImage!.SetGrayscale(false);
        LocationTileSubView.ShowLicenseLine(_licenseLabel, licenseInfo, LocalizationManager);
    }
}
