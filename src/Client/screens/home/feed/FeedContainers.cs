using UI.MVVM;

namespace Tidecall.Client.Screens.Home;

/// <summary>
/// A block of feed tiles: active while at least one of its tiles is. While inactive it listens to its tiles'
/// <c>Activated</c>, while active to their <c>Deactivated</c>, after which it asks its tiles again in order.
/// </summary>
public class FeedContainerSubViewModel : SubViewModel
{
    private IList<FeedTileSubViewModel> _feedTileSubViewModels = new List<FeedTileSubViewModel>();

    /// <summary>The tiles, in the order they are asked.</summary>
    internal IList<FeedTileSubViewModel> FeedTileSubViewModels => _feedTileSubViewModels;

    /// <summary>Replaces the list of tiles; nothing is evaluated again.</summary>
    public void SetFeedTileSubViewModels(IList<FeedTileSubViewModel> feedTileSubViewModels)
    {
        ArgumentNullException.ThrowIfNull(feedTileSubViewModels);
        _feedTileSubViewModels = feedTileSubViewModels;
    }

    /// <summary>True at the first tile that answers true; the tiles are asked one after another.</summary>
    public override async Task<bool> GetCurrentLifecycleStatusAsync()
    {
        foreach (var tile in _feedTileSubViewModels)
        {
            if (await tile.GetActiveStateAsync())
            {
                return true;
            }
        }
        return false;
    }

    protected override void SubscribeActiveStatusListeners()
    {
        foreach (var tile in _feedTileSubViewModels)
        {
            tile.Activated += ActivateInternal;
        }
    }

    protected override void SubscribeInactiveStatusListeners()
    {
        foreach (var tile in _feedTileSubViewModels)
        {
            tile.Deactivated += DeactivateInternal;
        }
    }

    protected override void UnsubscribeActiveStatusListeners()
    {
        foreach (var tile in _feedTileSubViewModels)
        {
            tile.Activated -= ActivateInternal;
        }
    }

    protected override void UnsubscribeInactiveStatusListeners()
    {
        foreach (var tile in _feedTileSubViewModels)
        {
            tile.Deactivated -= DeactivateInternal;
        }
    }

    private void ActivateInternal(ISubViewModel tile) => Activate();

    // Raised synchronously by the tile; the re-check runs on and nobody waits for it.
    private void DeactivateInternal(ISubViewModel tile) => DeactivateInternalAsync(tile).Forget(Logger, "FeedContainerSubViewModel.DeactivateInternal");

    private async Task DeactivateInternalAsync(ISubViewModel tile)
    {
        try
        {
            if (!await GetCurrentLifecycleStatusAsync())
            {
                Deactivate();
            }
        }
        catch (Exception error)
        {
            Logger?.LogUnhandledException(error);
        }
    }
}

/// <summary>The view of a feed container: it hands its tiles to its view model and hides them all when it hides.</summary>
public abstract class FeedContainerSubView<TViewModel> : SubView<TViewModel>
    where TViewModel : FeedContainerSubViewModel
{
    protected override void Initialize() =>
        ViewModel.SetFeedTileSubViewModels(SubViews.OfType<IFeedTileSubView>()
            .Select(tile => tile.FeedTileViewModel)
            .OfType<FeedTileSubViewModel>()
            .ToList());

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
        foreach (var tile in SubViews.OfType<IFeedTileSubView>())
        {
            tile.InstantHide();
            tile.SetSceneObjectActive(false);
        }
    }
}

/// <summary>The plain container of the feed.</summary>
public class FeedContainerSubView : FeedContainerSubView<FeedContainerSubViewModel>
{
}
