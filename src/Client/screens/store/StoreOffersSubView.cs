using System.Globalization;
using System.Numerics;
using BackendAPI.Domain.Logging;
using Kavel.Actions;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Home.Offers;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using UI.MVVM;

namespace Tidecall.Client.Screens.Store;

/// <summary>
/// The offers carousel's model, one for the run: the player's offers ordered by priority, then by cost, highest first,
/// published again at every offer added, changed or removed while the store is shown; the section is active while
/// an offer exists and goes when the last one does.
/// </summary>
public class StoreOfferSubViewModel : SubViewModel
{
    private readonly IRepository<ShopOffer> _shopOfferRepository;
    private readonly ILogger _logger;
    private readonly GetLurePackProductInfoAction _getLurePackProductInfoAction;

    public StoreOfferSubViewModel(IRepositoryFactory repositoryFactory, ILogger logger, GetLurePackProductInfoAction getLurePackProductInfoAction)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        _shopOfferRepository = repositoryFactory.RepositoryOf<ShopOffer>();
        _logger = logger ?? throw new ArgumentNullException(nameof(logger));
        _getLurePackProductInfoAction = getLurePackProductInfoAction ?? throw new ArgumentNullException(nameof(getLurePackProductInfoAction));
    }

    public Bindable<IEnumerable<ShopOffer>> ShopOffers { get; } = new();

    public Bindable<LurePackInfoData> LurePackInfoData { get; } = new();

    public override async Task<bool> GetCurrentLifecycleStatusAsync() => (await _shopOfferRepository.GetAsync(_ => true)).Any();

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        await UpdateOffersAsync();
    }

    /// <summary>Publishes every offer, highest priority first, then dearest first; ties keep the stored order.</summary>
    public async Task UpdateOffersAsync()
    {
        var offers = (await _shopOfferRepository.GetAsync(_ => true))
            .OrderByDescending(offer => offer.Priority)
            .ThenByDescending(offer => offer.OfferProduct?.CostInformation?.Cost ?? 0d)
            .ToList();
        ShopOffers.SetPropertyValue(offers);
    }

    public override void SubscribeToDataChanges()
    {
        base.SubscribeToDataChanges();
        _shopOfferRepository.ItemAdded += OnShopOfferChanged;
        _shopOfferRepository.ItemRemoved += OnShopOfferChanged;
        _shopOfferRepository.ItemChanged += OnShopOfferChanged;
    }

    public override void UnsubscribeFromDataChanges()
    {
        base.UnsubscribeFromDataChanges();
        _shopOfferRepository.ItemAdded -= OnShopOfferChanged;
        _shopOfferRepository.ItemRemoved -= OnShopOfferChanged;
        _shopOfferRepository.ItemChanged -= OnShopOfferChanged;
    }

    /// <summary>Publishes the lure-pack details of a reference; anything but a lure pack, or no details, publishes nothing.</summary>
    public async Task GetLurePackInfoDataAsync(VirtualItemReference reference)
    {
        if (reference?.Config is not VirtualItemLurePack lurePack)
        {
            return;
        }
        if (await _getLurePackProductInfoAction.ExecuteAsync(lurePack) is { } info)
        {
            LurePackInfoData.SetPropertyValue(info);
        }
    }

    protected override void SubscribeActiveStatusListeners()
    {
    }

    protected override void UnsubscribeActiveStatusListeners()
    {
    }

    protected override void SubscribeInactiveStatusListeners() => _shopOfferRepository.ItemRemoved += OnUserOfferRemovedInactive;

    protected override void UnsubscribeInactiveStatusListeners() => _shopOfferRepository.ItemRemoved -= OnUserOfferRemovedInactive;

    private void OnShopOfferChanged(ShopOffer offer) => RefreshAsync().Forget(_logger, "StoreOfferSubViewModel.RefreshAsync");

    private async Task RefreshAsync()
    {
        try
        {
            await UpdateOffersAsync();
        }
        catch (Exception error)
        {
            _logger.LogUnhandledException(error);
        }
    }

    private void OnUserOfferRemovedInactive(ShopOffer offer) => OnUserOfferRemovedInactiveAsync(offer).Forget(_logger, "StoreOfferSubViewModel.OnUserOfferRemovedInactive");


    private async Task OnUserOfferRemovedInactiveAsync(ShopOffer offer)
    {
        try
        {
            if (!(await _shopOfferRepository.GetAsync(_ => true)).Any())
            {
                Deactivate();
            }
        }
        catch (Exception error)
        {
            _logger.LogUnhandledException(error);
        }
    }
}

/// <summary>
/// The store's offers: one offer card per offer in a horizontal strip, one in view at a time, with arrows, a swipe and
/// the counter "n/m". Cards follow the offers: a new offer's card joins the end of the strip, a card whose offer went
/// is destroyed and the strip returns to its first card. The section takes no room while it is hidden.
/// </summary>
public class StoreOffersSubView : SubView<StoreOfferSubViewModel>, IProductSubView
{
    [Authored]
    internal UIButton? _leftArrowButton;

    [Authored]
    internal UIButton? _rightArrowButton;

    [Authored]
    internal Image? _leftArrowImage;

    [Authored]
    internal Image? _rightArrowImage;

    /// <summary>The strip that moves.</summary>
    [Authored]
    internal RectTransform? _offersContent;

    /// <summary>Where the cards go.</summary>
    [Authored]
    internal Transform? _cardParent;

    /// <summary>The rectangle one card takes in the strip; its width is one step less the gap.</summary>
    [Authored]
    internal RectTransform? _templateRect;

    [Authored]
    internal FadeOverlay? _fadeOverlay;

    [Authored]
    internal Loader? _loader;

    [Authored]
    internal TextLabel? _counterLabel;

    internal SceneObjectTemplate? _cardTemplate;
    internal float _speed = 6000f;
    internal Color _disabledArrowColor = new(1f, 1f, 1f, 0.35f);
    internal Color _defaultArrowColor = Color.White;
    internal float _offersGroupSize = 1534f;
    internal float _arrowUpPosition = 20f;
    internal int _dragThreshold = 200;
    internal int _offset = 30;
    internal float _cardScale = 0.925f;
    internal float _popupDistance = 0.001f;
    internal float _resetContentToStartPosition;
    internal int _currentOffer = 1;
    internal string _currentOfferId = string.Empty;
    internal float _thresholdForMatchWidthOrHight = 2f;
    internal bool _aspectRatioSmall;
    internal bool _dragEnabled = true;

    /// <summary>Makes a card under the card parent; the injected factory's card unless a test gives its own.</summary>
    internal Func<IOfferViewComponent>? _createCard;

    internal readonly List<IOfferViewComponent> _cards = [];

    private Func<StoreProduct, ProductType, Task>? _purchaseHandler;
    private OfferViewComponent.Factory? _offerFactory;
    private RectTransform? _ownRect;

    /// <summary>The reconciliation in progress, for tests that follow it to its end.</summary>
    internal Task? LastReconciliation { get; private set; }

    /// <summary>The strip's move in progress, for tests that follow it to its end.</summary>
    internal Task? LastMove { get; private set; }

    public void Construct(OfferViewComponent.Factory offerFactory) => _offerFactory = offerFactory;

    public void SetPurchaseInitializedCallback(Func<StoreProduct, ProductType, Task>? callback) => _purchaseHandler = callback;

    public void SetProductId(string productId)
    {
    }

    /// <summary>One step of the strip: a card's width and the gap after it.</summary>
    internal float Step => _templateRect!.Width + _offset;

    /// <summary>Destroys the card of the offer; the strip goes back to its first card.</summary>
    public void RemoveOffer(ShopOffer offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        var card = _cards.FirstOrDefault(candidate => candidate.Offer?.Id == offer.Id);
        if (card != null && _cards.Remove(card))
        {
            (card as IDisposable)?.Dispose();
            ResetPositionAfterDeleteOffer();
            LayOutCards();
            ShowCounter();
        }
        if (_cards.Count <= 1)
        {
            SetArrowsActive(false);
        }
    }

    /// <summary>Switches the lure-pack loader of every card of that offer product.</summary>
    public void SetLurePackInfoLoader(bool showLoader, string offerId)
    {
        foreach (var card in _cards.Where(candidate => candidate.Offer?.OfferProduct?.ProductId == offerId))
        {
            card.SetLurePackInfoLoader(showLoader);
        }
    }

    /// <summary>On a screen less than twice as tall as wide the cards take their compact size and the carousel its compact height.</summary>
    public void CheckAspectRatio()
    {
        var screen = Runtime.Screen;
        if (screen.Width > 0 && (float)screen.Height / screen.Width < _thresholdForMatchWidthOrHight)
        {
            _aspectRatioSmall = true;
            foreach (var arrow in new[] { _leftArrowButton, _rightArrowButton })
            {
                var rect = arrow!.GameObject.GetRectTransform();
                rect.AnchoredPosition = rect.AnchoredPosition with { Y = _arrowUpPosition };
            }
            var own = GameObject.GetRectTransform();
            own.SizeDelta = own.SizeDelta with { Y = _offersGroupSize };
            if (GetComponent<LayoutElement>() is { } element)
            {
                element.PreferredHeight = _offersGroupSize;
            }
        }
        else
        {
            _aspectRatioSmall = false;
        }
    }

    // The section takes room in the store's column only while it is on display.
    public override void Show()
    {
        GameObject.SetActive(true);
        base.Show();
    }

    public override void InstantShow()
    {
        GameObject.SetActive(true);
        base.InstantShow();
    }

    public override void Hide()
    {
        base.Hide();
        GameObject.SetActive(false);
    }

    public override void InstantHide()
    {
        base.InstantHide();
        GameObject.SetActive(false);
    }

    protected override bool SendShowAndHideAnalyticEvents => false;

    protected override void Initialize()
    {
        _leftArrowButton!.OnClickBehaviour.Event.AddListener(OnLeftArrowButtonClicked);
        _rightArrowButton!.OnClickBehaviour.Event.AddListener(OnRightArrowButtonClicked);
        _ownRect = GameObject.GetRectTransform();
        CheckAspectRatio();
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.LurePackInfoData.BindTo(OnLurePackInfoDataChanged);
        ViewModel.ShopOffers.BindTo(offers => (LastReconciliation = OnShopOffersChangedAsync(offers)).Forget(Logger, "StoreOffersSubView.OnShopOffersChangedAsync"));
    }

    protected override void ShowView()
    {
        foreach (var card in _cards)
        {
            (card as IDisplayable)?.InstantShow();
        }
        TouchDetector.OnDragEnded += OnDragEnded;
    }

    protected override void HideView()
    {
        foreach (var card in _cards)
        {
            (card as IDisplayable)?.InstantHide();
        }
        TouchDetector.OnDragEnded -= OnDragEnded;
    }

    internal async Task OnShopOffersChangedAsync(IEnumerable<ShopOffer> offers)
    {
        var list = offers.ToList();
        RemoveOffers(list);
        try
        {
            await AddOffersAsync(list);
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }

    internal void OnLeftArrowButtonClicked()
    {
        var position = _offersContent!.AnchoredPosition;
        if (position.X >= 0f)
        {
            return;
        }
        TakeStep(position with { X = position.X + Step }, -1);
        LeftArrowButtonColorChecker();
        ShowCounter();
    }

    internal void OnRightArrowButtonClicked()
    {
        var position = _offersContent!.AnchoredPosition;
        if (position.X <= -(_offersContent.Width - _templateRect!.Width - _offset))
        {
            return;
        }
        TakeStep(position with { X = position.X - Step }, 1);
        RightArrowButtonColorChecker();
        ShowCounter();
    }

    /// <summary>A swipe of more than the threshold that began on the carousel steps to the next or the previous card.</summary>
    internal void OnDragEnded(DragInfoData drag)
    {
        if (!_dragEnabled || !GameObject.ActiveInHierarchy || !IsVisible())
        {
            return;
        }
        var area = (_ownRect ?? GameObject.GetRectTransform()).WorldRectNew();
        var press = drag.Position;
        if (press.X < area.X || press.X >= area.X + area.Width || press.Y < area.Y || press.Y >= area.Y + area.Height || drag.DragDelta <= _dragThreshold)
        {
            return;
        }
        switch (drag.Direction)
        {
            case DragDirection.Right:
                OnLeftArrowButtonClicked();
                break;
            case DragDirection.Left:
                OnRightArrowButtonClicked();
                break;
        }
    }

    private void RemoveOffers(List<ShopOffer> offers)
    {
        for (int i = _cards.Count - 1; i >= 0; i--)
        {
            if (i < _cards.Count && _cards[i].Offer is { } offer && offers.All(candidate => candidate.Id != offer.Id))
            {
                RemoveOffer(offer);
            }
        }
    }

    private Task AddOffersAsync(List<ShopOffer> offers) =>
        Task.WhenAll(offers.Where(offer => _cards.All(card => card.Offer?.Id != offer.Id)).Select(AddOfferAsync).ToList());

    private async Task AddOfferAsync(ShopOffer offer)
    {
        if (_cards.Count > 0)
        {
            await InstantiateOfferViewComponentAsync(offer);
            return;
        }
        _fadeOverlay!.InstantShow();
        _loader!.EnableLoader();
        try
        {
            await InstantiateOfferViewComponentAsync(offer);
        }
        finally
        {
            _fadeOverlay.InstantHide();
            _loader.DisableLoader();
        }
    }

    private async Task InstantiateOfferViewComponentAsync(ShopOffer offer)
    {
        var card = _createCard?.Invoke() ?? _offerFactory!.Create(_cardTemplate!, _cardParent!, new Vector2(_cardScale, _cardScale));
        // In the list before it is filled, so a list that arrives meanwhile finds it, and always at the end of the strip.
        _cards.Add(card);
        LayOutCards();
        card.SetActionCallbacksInStore((product, productType) => OnProductClickedAsync(product, productType).Forget(Logger, "StoreOffersSubView.OnProductClickedAsync"), OnLurePackInfoClickedAsync);
        await card.SetOfferDataAsync(offer, _aspectRatioSmall);
        ShowCounter();
        if (_cards.Count > 1)
        {
            SetArrowsActive(true);
            LeftArrowButtonColorChecker();
        }
        else
        {
            SetArrowsActive(false);
        }
    }

    /// <summary>Puts the cards one step apart from the strip's start and makes the strip as long as they are.</summary>
    private void LayOutCards()
    {
        for (int i = 0; i < _cards.Count; i++)
        {
            if (_cards[i] is Component { IsDestroyed: false } card)
            {
                var rect = card.GameObject.GetRectTransform();
                rect.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(i * Step, 0f), rect.SizeDelta);
            }
        }
        _offersContent!.SizeDelta = _offersContent.SizeDelta with { X = Math.Max(0, _cards.Count * Step - _offset) };
    }

    private void TakeStep(Vector2 target, int change)
    {
        _dragEnabled = false;
        SetArrowsInteractable(false);
        LastMove = MoveOffersContentAsync(target);
        _currentOffer += change;
    }

    private async Task MoveOffersContentAsync(Vector2 target)
    {
        try
        {
            while (Vector2.Distance(_offersContent!.AnchoredPosition, target) > _popupDistance)
            {
                float step = _speed * Time.DeltaTime;
                var position = _offersContent.AnchoredPosition;
                var remaining = target - position;
                _offersContent.AnchoredPosition = remaining.Length() <= step ? target : position + Vector2.Normalize(remaining) * step;
                await Runtime.Frames.NextFrame(DestroyCancellationToken);
            }
        }
        catch (OperationCanceledException)
        {
            return;
        }
        _dragEnabled = true;
        _offersContent.AnchoredPosition = target;
        SetArrowsInteractable(true);
    }

    private void LeftArrowButtonColorChecker()
    {
        if (_currentOffer == 1 && _leftArrowImage!.Color != _disabledArrowColor)
        {
            _leftArrowImage.Color = _disabledArrowColor;
        }
        if (_rightArrowImage!.Color != _defaultArrowColor)
        {
            _rightArrowImage.Color = _defaultArrowColor;
        }
    }

    private void RightArrowButtonColorChecker()
    {
        if (_currentOffer == _cards.Count)
        {
            _rightArrowImage!.Color = _disabledArrowColor;
        }
        if (_leftArrowImage!.Color != _defaultArrowColor)
        {
            _leftArrowImage.Color = _defaultArrowColor;
        }
    }

    private void ResetPositionAfterDeleteOffer()
    {
        _offersContent!.AnchoredPosition = _offersContent.AnchoredPosition with { X = _resetContentToStartPosition };
        _currentOffer = 1;
        LeftArrowButtonColorChecker();
    }

    private void ShowCounter() =>
        _counterLabel!.Text = _currentOffer.ToString(CultureInfo.InvariantCulture) + "/" + _cards.Count.ToString(CultureInfo.InvariantCulture);

    private void SetArrowsActive(bool active)
    {
        _leftArrowButton!.GameObject.SetActive(active);
        _rightArrowButton!.GameObject.SetActive(active);
    }

    private void SetArrowsInteractable(bool interactable)
    {
        _leftArrowButton!.Interactable = interactable;
        _rightArrowButton!.Interactable = interactable;
    }

    private async Task OnLurePackInfoClickedAsync(VirtualItemReference reference, string offerProductId)
    {
        _currentOfferId = offerProductId;
        SetLurePackInfoLoader(true, offerProductId);
        await ViewModel.GetLurePackInfoDataAsync(reference);
        SetLurePackInfoLoader(false, offerProductId);
    }

    /// <summary>The card of the last information request shows the details; with two offers of one product, the first of them.</summary>
    private void OnLurePackInfoDataChanged(LurePackInfoData data) =>
        _cards.FirstOrDefault(card => card.Offer?.OfferProduct?.ProductId == _currentOfferId)?.SetGuaranteedLures(data);

    private async Task OnProductClickedAsync(StoreProduct product, ProductType productType)
    {
        try
        {
            if (_purchaseHandler != null)
            {
                await _purchaseHandler(product, productType);
            }
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }
}
