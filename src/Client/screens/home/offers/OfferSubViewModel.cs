using Kavel.Actions;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Store;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using UI.MVVM;

namespace Tidecall.Client.Screens.Home.Offers;

/// <summary>
/// The view model of the feed's offer tile: it picks the offer to show (highest priority, then dearest), keeps
/// the tile active while any offer exists, follows removals and loads the lure-pack details of the info bubble.
/// </summary>
public class OfferSubViewModel : FeedTileSubViewModel
{
    private readonly IRepository<ShopOffer> _shopOfferRepository;
    private readonly GetLurePackProductInfoAction _getLurePackContentInfoAction;

    public OfferSubViewModel(IRepositoryFactory repositoryFactory, GetLurePackProductInfoAction getLurePackContentInfoAction)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        _shopOfferRepository = repositoryFactory.RepositoryOf<ShopOffer>();
        _getLurePackContentInfoAction = getLurePackContentInfoAction ?? throw new ArgumentNullException(nameof(getLurePackContentInfoAction));
    }

    /// <summary>The offer the tile shows; raised only with an offer, on every choice, the same one included.</summary>
    public Bindable<ShopOffer> Offer { get; } = new();

    /// <summary>The details of the lure pack whose info bubble was opened last.</summary>
    public Bindable<LurePackInfoData> LurePackInfoData { get; } = new();

    /// <summary>Raised when a choice finds no offer left.</summary>
    public BindableTrigger HideOfferSubViewTrigger { get; } = new();

    public override void SubscribeToDataChanges()
    {
        base.SubscribeToDataChanges();
        _shopOfferRepository.ItemRemoved += OnOfferRemoved;
    }

    public override void UnsubscribeFromDataChanges()
    {
        base.UnsubscribeFromDataChanges();
        _shopOfferRepository.ItemRemoved -= OnOfferRemoved;
    }

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        await SetNextOfferAsync();
    }

    public override async Task<bool> GetCurrentLifecycleStatusAsync() => await GetNextOfferToShowAsync() != null;

    /// <summary>Raises <see cref="LurePackInfoData"/> with the pack's details; anything but a lure pack, or no details, changes nothing.</summary>
    public async Task GetLurePackInfoDataAsync(VirtualItemReference offerContent)
    {
        if (offerContent?.Config is not VirtualItemLurePack lurePack)
        {
            return;
        }
        var info = await _getLurePackContentInfoAction.ExecuteAsync(lurePack);
        if (info != null)
        {
            LurePackInfoData.SetPropertyValue(info);
        }
    }

    /// <summary>The offer to show: highest <see cref="ShopOffer.Priority"/>, then highest cost, ties in the store's order.</summary>
    internal async Task<ShopOffer?> GetNextOfferToShowAsync()
    {
        var offers = await _shopOfferRepository.GetAsync(_ => true);
        // OrderBy is stable, so equal offers keep the store's order.
        return offers
            .OrderByDescending(offer => offer.Priority)
            .ThenByDescending(offer => offer.OfferProduct?.CostInformation?.Cost ?? 0)
            .FirstOrDefault();
    }

    internal async Task SetNextOfferAsync()
    {
        if (await GetNextOfferToShowAsync() is { } offer)
        {
            Offer.SetPropertyValue(offer);
        }
        else
        {
            HideOfferSubViewTrigger.Trigger();
        }
    }

    protected override void SubscribeActiveStatusListeners()
    {
    }

    protected override void SubscribeInactiveStatusListeners() => _shopOfferRepository.ItemRemoved += CheckForRemainingOffers;

    protected override void UnsubscribeActiveStatusListeners()
    {
    }

    protected override void UnsubscribeInactiveStatusListeners() => _shopOfferRepository.ItemRemoved -= CheckForRemainingOffers;

    private void OnOfferRemoved(ShopOffer offer) => RunLoggedAsync(SetNextOfferAsync).Forget(Logger, "OfferSubViewModel.SetNextOfferAsync");

    private void CheckForRemainingOffers(ShopOffer offer) => RunLoggedAsync(async () =>
    {
        if (await GetNextOfferToShowAsync() == null)
        {
            Deactivate();
        }
    }).Forget(Logger, "OfferSubViewModel.CheckForRemainingOffers");

    private async Task RunLoggedAsync(Func<Task> work)
    {
        try
        {
            await work();
        }
        catch (Exception error)
        {
            Logger?.LogUnhandledException(error);
        }
    }
}
