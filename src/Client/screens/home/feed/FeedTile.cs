using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using Kavel.Localization.Runtime;
using UI.MVVM;

namespace Tidecall.Client.Screens.Home;

/// <summary>
/// The base of every feed tile's view model: a sub-view model that decides by its own rule whether its tile is
/// available. Containers ask it through <see cref="GetActiveStateAsync"/>.
/// </summary>
public abstract class FeedTileSubViewModel : SubViewModel
{
    /// <summary>The tile's own status task, unchanged and asked anew on every call.</summary>
    public Task<bool> GetActiveStateAsync() => GetCurrentLifecycleStatusAsync();
}

/// <summary>A feed tile as its container finds it.</summary>
public interface IFeedTileSubView : ISubView
{
    /// <summary>The tile's view model.</summary>
    ISubViewModel FeedTileViewModel { get; }
}

/// <summary>The base of every feed tile's view.</summary>
public abstract class FeedTileSubView<TViewModel> : SubView<TViewModel>, IFeedTileSubView
    where TViewModel : class, ISubViewModel
{
    /// <summary>What a tile view currently presents.</summary>
    public enum FeedTileStatus
    {
        Uninitialized = 0,
        Active = 1,
        Upcoming = 2,
        Maintenance = 3,
        Ended = 4,
        Locked = 5,
    }

    public virtual ISubViewModel FeedTileViewModel => ViewModel;

    // A tile that is still hidden when its parent sets it up takes no room until it first shows: a tile that is
    // never shown (the last-played one of a player who has not fished yet) would otherwise leave an empty band.
    public override void InitializeSubView(IView parentView)
    {
        base.InitializeSubView(parentView);
        if (!IsVisible())
        {
            SetTakesRoom(false);
        }
    }

    // A tile whose container deactivated it when hiding comes back with its next show, and a hidden tile
    // leaves no gap in the feed's column or row.
    public override void Show()
    {
        Reveal();
        base.Show();
    }

    public override void InstantShow()
    {
        Reveal();
        base.InstantShow();
    }

    public override void Hide()
    {
        base.Hide();
        SetTakesRoom(false);
    }

    public override void InstantHide()
    {
        base.InstantHide();
        SetTakesRoom(false);
    }

    private void Reveal()
    {
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
        }
        SetTakesRoom(true);
    }

    private void SetTakesRoom(bool takesRoom)
    {
        if (GetComponent<LayoutElement>() is { } element)
        {
            element.IgnoreLayout = !takesRoom;
        }
    }
}

/// <summary>The content of the common tile body: title key, background and icon content keys.</summary>
public class FishingTileData
{
    public FishingTileData(string titleKey, string assetKey, string iconAssetKey)
    {
        TitleKey = titleKey;
        BackgroundAssetKey = assetKey;
        IconAssetKey = iconAssetKey;
    }

    public string TitleKey { get; }

    public string BackgroundAssetKey { get; }

    public string IconAssetKey { get; }
}

/// <summary>The common body of a tile: title, background picture, icon, maintenance overlay and a loading indicator.</summary>
public interface IFishingTileViewComponent
{
    /// <summary>Applies title, background and icon; the pictures load asynchronously and the call returns at once.</summary>
    void SetData(FishingTileData data);

    void SetMaintenanceMode(bool state);

    /// <summary>Shows the loading indicator at once, only while no data have been applied.</summary>
    void ActivateLoaderIfUninitialized();

    void HideLoader();

    void ShowLoader();
}

/// <summary>
/// The tile body. A new background key shows the loading indicator until both pictures are set; a failing
/// picture load ends the update there and is not caught, so the indicator stays as it was.
/// </summary>
public class FishingTileViewComponent : ViewComponent, IFishingTileViewComponent
{
    [Authored(Optional = true)]
    internal Image? _background;

    [Authored(Optional = true)]
    internal Image? _icon;

    [Authored(Optional = true)]
    internal TextLabel? _title;

    [Authored]
    internal TileLoaderViewComponent? _tileLoaderViewComponent;

    [Authored(Optional = true)]
    internal GameObject? _maintenanceObj;

    private FishingTileData? _data;

    /// <summary>The last data applied; none before the first <see cref="SetData"/>.</summary>
    internal FishingTileData? Data => _data;

    public void SetData(FishingTileData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Fire and forget, as the tiles call it; a failure reaches the engine's unhandled log.
        SetDataAsync(data).Forget(GameObject.Runtime?.Log, "FishingTileViewComponent.SetDataAsync");
    }

    internal async Task SetDataAsync(FishingTileData data)
    {
        bool useLoader = !string.Equals(_data?.BackgroundAssetKey, data.BackgroundAssetKey, StringComparison.Ordinal);
        SetMaintenanceMode(false);
        _data = data;
        _title.SetLocalizationKey(data.TitleKey);
        if (useLoader)
        {
            _tileLoaderViewComponent?.ShowLoader();
        }
        if (!string.IsNullOrEmpty(data.BackgroundAssetKey))
        {
            var background = await SpriteLoader.LoadSpriteAsync(data.BackgroundAssetKey);
            if (_background != null)
            {
                _background.Sprite = background;
            }
        }
        if (!string.IsNullOrEmpty(data.IconAssetKey))
        {
            var icon = await SpriteLoader.LoadSpriteAsync(data.IconAssetKey);
            if (_icon != null)
            {
                _icon.Sprite = icon;
            }
        }
        if (useLoader && GameObject.ActiveInHierarchy)
        {
            _tileLoaderViewComponent?.HideLoader();
        }
    }

    public void SetMaintenanceMode(bool state)
    {
        _icon?.GameObject.SetActive(!state);
        _title?.GameObject.SetActive(!state);
        _maintenanceObj?.SetActive(state);
    }

    public void ActivateLoaderIfUninitialized()
    {
        if (_data == null)
        {
            ShowLoader();
        }
    }

    public void HideLoader() => _tileLoaderViewComponent?.HideLoader();

    public void ShowLoader() => _tileLoaderViewComponent?.ShowLoader();

    protected override void Initialize()
    {
        if (_tileLoaderViewComponent == null)
        {
            return;
        }
        _tileLoaderViewComponent.GameObject.SetActive(true);
        _tileLoaderViewComponent.InstantHide();
    }
}

/// <summary>The loading indicator of a tile: shown at once, hidden with its animation; it hides itself whenever it is enabled.</summary>
public class TileLoaderViewComponent : ViewComponent
{
    [Authored(Optional = true)]
    internal UIAnimator? _loaderAnimator;

    public void ShowLoader()
    {
        InstantShow();
        if (_loaderAnimator is { IsActiveAndEnabled: true })
        {
            _loaderAnimator.Play();
        }
    }

    public void HideLoader()
    {
        if (_loaderAnimator is { IsActiveAndEnabled: true })
        {
            _loaderAnimator.Stop();
        }
        Hide();
    }

    protected override void Initialize()
    {
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        InstantHide();
    }
}
