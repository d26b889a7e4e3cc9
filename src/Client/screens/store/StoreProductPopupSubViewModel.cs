using Kavel.Repository.Client;
using TidecallClient.Data.Meta;
using UI.MVVM;

namespace Tidecall.Client.Screens.Store;

/// <summary>
/// What the models of the store's product popups share: the id of the opening tile's product, its lookup in the
/// store, its picture's key, and no lifecycle of their own (the tile that opens a popup shows it).
/// </summary>
public abstract class StoreProductPopupSubViewModel : SubViewModel
{
    private readonly IRepository<TidecallClient.Data.Meta.Store> _storeRepository;
    private string? _productId;

    protected StoreProductPopupSubViewModel(IRepository<TidecallClient.Data.Meta.Store> storeRepository)
    {
        _storeRepository = storeRepository ?? throw new ArgumentNullException(nameof(storeRepository));
    }

    /// <summary>The content key of the product's picture.</summary>
    public Bindable<string> IconAddressableKey { get; } = new();

    public string? ProductId => _productId;

    public void SetProductId(string? productId) => _productId = productId;

    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(false);

    /// <summary>The product of the opening tile; none when there is no store or no such product.</summary>
    protected async Task<StoreProduct?> FindProductAsync()
    {
        var store = (await _storeRepository.GetAsync(_ => true)).FirstOrDefault();
        return store?.Products.FirstOrDefault(candidate => candidate.Id == _productId);
    }

    protected override void SubscribeActiveStatusListeners()
    {
    }

    protected override void SubscribeInactiveStatusListeners()
    {
    }

    protected override void UnsubscribeActiveStatusListeners()
    {
    }

    protected override void UnsubscribeInactiveStatusListeners()
    {
    }
}
