using System.Numerics;
using System.Runtime.CompilerServices;
using BackendAPI.Infrastructure;
using Kavel.Actions;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Store.Purchase;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta;
using UI.MVVM;

namespace Tidecall.Client.Screens.Store;

/// <summary>One section of the store page and its rectangle inside the page's scroll content.</summary>
public sealed class StoreSectionData
{
    public StoreSectionData(StoreContentSection storeSection, RectTransform section)
    {
        StoreSection = storeSection;
        Section = section ?? throw new ArgumentNullException(nameof(section));
    }

    public StoreContentSection StoreSection { get; }

    public RectTransform Section { get; }
}

/// <summary>
/// The crate-information page of the game's web site: the path "/crate-info/" under the environment's site
/// address. Only an http or https site without a query gives a page, so nothing else is ever opened.
/// </summary>
public sealed class CrateInfoPage
{
    public const string Path = "crate-info/";

    private readonly Tidecall.Engine.Device.Application _application;

    public CrateInfoPage(Tidecall.Engine.Device.Application application, EnvironmentConfiguration environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        _application = application ?? throw new ArgumentNullException(nameof(application));
        Address = AddressOf(environment.GameSiteAddress);
    }

    /// <summary>The page; none when the configured site is not an http(s) address.</summary>
    public Uri? Address { get; }

    /// <summary>Opens the page in the browser; without a page nothing opens.</summary>
    public void Open()
    {
        if (Address != null)
        {
            _application.OpenUrl(Address.AbsoluteUri);
        }
    }

    internal static Uri? AddressOf(string? site) =>
        Uri.TryCreate(site, UriKind.Absolute, out var address) && (address.Scheme == Uri.UriSchemeHttps || address.Scheme == Uri.UriSchemeHttp)
        && string.IsNullOrEmpty(address.Query) && string.IsNullOrEmpty(address.UserInfo)
            ? new Uri(new Uri(address.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/"), Path)
            : null;
}

/// <summary>
/// The store screen's model, one for the run: it publishes the single navigation record, at every load and at
/// every change while the screen is shown, and puts it back to <see cref="StoreContentSection.Offers"/>.
/// </summary>
public class StoreViewModel : ViewModel
{
    private readonly IRepository<StoreNavigationData> _storeNavigationDataRepository;
    private readonly BackendAPI.Domain.Logging.ILogger _logger;
    private readonly ResetStoreNavigationDataAction _resetStoreNavigationDataAction;
    private CrateInfoPage? _crateInfoPage;

    public StoreViewModel(IRepositoryFactory repositoryFactory, BackendAPI.Domain.Logging.ILogger logger,
        ResetStoreNavigationDataAction resetStoreNavigationDataAction)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        _logger = logger ?? throw new ArgumentNullException(nameof(logger));
        _storeNavigationDataRepository = repositoryFactory.RepositoryOf<StoreNavigationData>();
        _resetStoreNavigationDataAction = resetStoreNavigationDataAction ?? throw new ArgumentNullException(nameof(resetStoreNavigationDataAction));
    }

    public Bindable<StoreNavigationData> StoreNavigationData { get; } = new();

    /// <summary>The page the pack-information link opens.</summary>
    public void Construct(CrateInfoPage crateInfoPage) => _crateInfoPage = crateInfoPage;

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        StoreNavigationData.SetPropertyValue((await _storeNavigationDataRepository.GetAsync(_ => true)).Single());
    }

    public override void SubscribeToDataChanges()
    {
        base.SubscribeToDataChanges();
        _storeNavigationDataRepository.ItemChanged += OnStoreNavigationDataChanged;
    }

    public override void UnsubscribeFromDataChanges()
    {
        base.UnsubscribeFromDataChanges();
        _storeNavigationDataRepository.ItemChanged -= OnStoreNavigationDataChanged;
    }

    /// <summary>Opens the crate-information page; a site that gives no page is logged and nothing opens.</summary>
    public void OpenPackInfoWebsite()
    {
        if (_crateInfoPage?.Address == null)
        {
            _logger.LogWarning($"[{nameof(StoreViewModel)}] The game's site is not an http(s) address: there is no crate-information page to open.");
            return;
        }
        _crateInfoPage.Open();
    }

    public Task ResetStoreNavigationData() => _resetStoreNavigationDataAction.ExecuteAsync();

    private void OnStoreNavigationDataChanged(StoreNavigationData record) => StoreNavigationData.SetPropertyValue(record);
}

/// <summary>
/// The store: one vertically scrolling page of every way to buy. It hands one purchase dispatch to every product
/// part, opens at the section the navigation record names (and names the offers again whenever it hides), and
/// holds the page still while a finger drags sideways, so the offers carousel can be swiped.
/// </summary>
public class StoreView : View<StoreViewModel>, IStoreView
{
    [Authored]
    internal ScrollView? _scrollView;

    internal List<StoreSectionData> _storeSections = [];

    internal List<IProductSubView> _productSubViews = [];
    internal IProcessPurchaseView? _processPurchaseView;

    protected override bool SendShowAndHideAnalyticEvents => true;

    public void Construct(IProcessPurchaseView processPurchaseView, List<IProductSubView> productSubViews)
    {
        _processPurchaseView = processPurchaseView;
        _productSubViews = productSubViews;
    }

    /// <summary>The purchase dispatch: the free pack is claimed, the season pass bought without the reward screen, the rest with it.</summary>
    public Task OnPurchaseInitialized(StoreProduct product, ProductType productType) => productType switch
    {
        ProductType.FreePack => _processPurchaseView!.ProcessFreePackAsync(product),
        ProductType.SeasonPass => _processPurchaseView!.ProcessPaidPurchaseAsync(product, ProductType.SeasonPass, false),
        _ => _processPurchaseView!.ProcessPaidPurchaseAsync(product, productType, true),
    };

    /// <summary>Scrolls the page at once to the record's section, kept within the page's scrollable range.</summary>
    public void NavigateToSection(StoreNavigationData navigationData)
    {
        ArgumentNullException.ThrowIfNull(navigationData);
        var entry = _storeSections.FirstOrDefault(section => section.StoreSection == navigationData.ActiveStoreContentSection);
        var content = _scrollView!.Content;
        if (entry == null || content == null)
        {
            return;
        }
        // Sections that came or went since the last frame (the offers) move the ones below them.
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        float target = -entry.Section.AnchoredPosition.Y;
        float scrollable = content.Height - _scrollView.GameObject.GetRectTransform().Height;
        if (target < 0f)
        {
            target = 0f;
        }
        else if (target > scrollable)
        {
            target = scrollable;
        }
        _scrollView.StopMovement();
        content.AnchoredPosition = new Vector2(0f, target);
    }

    protected override void Initialize() => NavigationView.RegisterNavigationScreen(this);

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.StoreNavigationData.BindTo(NavigateToSection);
    }

    protected override void SetupActionCallbacks()
    {
        base.SetupActionCallbacks();
        foreach (var productSubView in _productSubViews)
        {
            productSubView.SetPurchaseInitializedCallback(OnPurchaseInitialized);
        }
    }

    protected override void ShowView()
    {
        TouchDetector.OnDragStarted += OnDragStarted;
        TouchDetector.OnDragEnded += OnDragEnded;
        NavigationView.DisableSafeButton(typeof(IStoreView));
    }

    protected override void HideView()
    {
        TouchDetector.OnDragStarted -= OnDragStarted;
        TouchDetector.OnDragEnded -= OnDragEnded;
        _scrollView!.Enabled = true;
        foreach (var productSubView in _productSubViews)
        {
            (productSubView as IDisplayable)?.InstantHide();
        }
        ResetNavigationAsync().Forget(Logger, "StoreView.ResetNavigationAsync");
    }

    protected override void OnSubViewActivated(ISubView subView)
    {
        if (subView is not IProductSubView)
        {
            return;
        }
        base.OnSubViewActivated(subView);
        if (!subView.IsVisible())
        {
            subView.InstantShow();
        }
    }

    protected override void OnSubViewDeactivated(ISubView subView)
    {
        if (subView is IProductSubView)
        {
            base.OnSubViewDeactivated(subView);
        }
    }

    /// <summary>A sideways drag holds the page still until the finger lifts.</summary>
    internal void OnDragStarted(DragInfoData drag)
    {
        if (drag.Direction is DragDirection.Left or DragDirection.Right)
        {
            _scrollView!.Enabled = false;
        }
    }

    internal void OnDragEnded(DragInfoData drag) => _scrollView!.Enabled = true;

    private async Task ResetNavigationAsync()
    {
        try
        {
            await ViewModel.ResetStoreNavigationData();
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }
}

/// <summary>
/// Glides the store page to a target rectangle at <see cref="MOVING_SPEED"/> units per second, straight, setting all
/// three coordinates of the content. A newer glide of the same page takes over from one still under way.
/// </summary>
public class StoreScrollNavigationButtons : Behaviour
{
    public const float MOVING_SPEED = 5000f;
    public const float MINIMUM_DISTANCE = 0.01f;

    // The glide that owns each page: a newer one takes over, and the older one stops at its next frame.
    private static readonly ConditionalWeakTable<ScrollView, StoreScrollNavigationButtons> s_glides = new();

    internal ScrollView? _scrollView;
    internal RectTransform? _targetRect;
    internal Vector3 _targetPosition;

    /// <summary>Whether a glide is under way.</summary>
    public bool IsGliding => _targetRect != null;

    /// <summary>Starts a glide of the page towards <paramref name="target"/>.</summary>
    public void GoToPosition(RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var scroll = _scrollView ?? throw new InvalidOperationException($"{nameof(StoreScrollNavigationButtons)} \"{Name}\" has no scroll view.");
        _targetRect = target;
        s_glides.AddOrUpdate(scroll, this);
        if (scroll.Content is { } content)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        }
        _targetPosition = new Vector3(0f, -(scroll.Viewport.LocalPosition.Y + target.LocalPosition.Y), 0f);
    }

    protected override void Update()
    {
        if (_targetRect == null || _scrollView?.Content is not { } content)
        {
            return;
        }
        if (!s_glides.TryGetValue(_scrollView, out var owner) || owner != this)
        {
            _targetRect = null;
            return;
        }
        float step = MOVING_SPEED * Time.DeltaTime;
        var position = content.LocalPosition;
        var remaining = _targetPosition - position;
        content.LocalPosition = remaining.Length() <= step ? _targetPosition : position + Vector3.Normalize(remaining) * step;
        if (Vector3.Distance(content.LocalPosition, _targetPosition) <= MINIMUM_DISTANCE)
        {
            _targetRect = null;
            s_glides.Remove(_scrollView);
        }
    }
}

/// <summary>A button of the store page that glides the page to its own target.</summary>
public class StoreScrollNavigationButton : StoreScrollNavigationButtons
{
    internal UIButton? _button;
    internal RectTransform? _target;

    protected override void Awake() => _button?.OnClickBehaviour.Event.AddListener(() => GoToPosition(_target!));
}
