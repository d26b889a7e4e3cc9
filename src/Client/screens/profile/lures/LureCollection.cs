using System.Globalization;
using BackendAPI.Domain.Logging;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Kavel.Utilities.UI;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Engine;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Ui.SubViews;
using UI.MVVM.Common.LurePopup;
using UI.MVVM.InventoryView.SubViews;

namespace UI.MVVM.Common.LureCollection;

/// <summary>
/// The cards of the lure collection: one per fish and region, built from the player's records and merged into
/// <see cref="LureCards"/> by card id. One region replaces the list's content; all regions merge into it.
/// </summary>
public class LureCollectionSubViewModel : SubViewModel
{
    private readonly IRepository<InventoryItemFish> _inventoryFishRepository;
    private readonly IRepository<InventoryItemFishCurrency> _fishCurrencyRepository;
    private readonly IRepository<Region> _regionRepository;
    private readonly IRepository<AssetMapEntry> _assetMapRepository;
    private readonly IRepository<VirtualItemFish> _fishConfigRepository;
    private readonly IRepository<InventoryItemLicense> _licenseRepository;
    private readonly IRepository<UserProgress> _userProgressRepository;
    private Func<VirtualItemFish, bool>? _fishFilter;
    private int? _lastLoadedRegionNumber;

    public LureCollectionSubViewModel(IRepositoryFactory repositoryFactory)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        _inventoryFishRepository = repositoryFactory.RepositoryOf<InventoryItemFish>();
        _fishCurrencyRepository = repositoryFactory.RepositoryOf<InventoryItemFishCurrency>();
        _regionRepository = repositoryFactory.RepositoryOf<Region>();
        _assetMapRepository = repositoryFactory.RepositoryOf<AssetMapEntry>();
        _fishConfigRepository = repositoryFactory.RepositoryOf<VirtualItemFish>();
        _licenseRepository = repositoryFactory.RepositoryOf<InventoryItemLicense>();
        _userProgressRepository = repositoryFactory.RepositoryOf<UserProgress>();
    }

    /// <summary>The cards shown, merged by card id.</summary>
    public BindableList<LureCardData> LureCards { get; } = new();

    /// <summary>Which fish may have a card; none means every fish. It takes effect at the next load.</summary>
    public void SetFishFilter(Func<VirtualItemFish, bool>? fishFilter) => _fishFilter = fishFilter;

    /// <summary>All regions below 1, merged into the list; else the list is cleared and holds that one region.</summary>
    public void LoadCardsForRegion(int regionNumber)
    {
        _lastLoadedRegionNumber = regionNumber;
        if (regionNumber < 1)
        {
            LoadAllRegions();
            return;
        }
        LureCards.Clear();
        LoadRegion(regionNumber);
    }

    public override void SubscribeToDataChanges()
    {
        base.SubscribeToDataChanges();
        _fishCurrencyRepository.ItemsChanged -= OnFishCurrenciesChanged;
        _fishCurrencyRepository.ItemsChanged += OnFishCurrenciesChanged;
    }

    public override void UnsubscribeFromDataChanges()
    {
        base.UnsubscribeFromDataChanges();
        _fishCurrencyRepository.ItemsChanged -= OnFishCurrenciesChanged;
    }

    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(true);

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

    /// <summary>
    /// The cards held change with the player's fish cards: the selection shown last is loaded again in place, so a
    /// list of one region stays that region and only the all-regions selection shows every region.
    /// </summary>
    private void OnFishCurrenciesChanged(IEnumerable<InventoryItemFishCurrency> _)
    {
        switch (_lastLoadedRegionNumber)
        {
            case null:
                return;
            case < 1:
                LoadAllRegions();
                break;
            case { } regionNumber:
                LoadRegion(regionNumber);
                break;
        }
    }

    private void LoadAllRegions()
    {
        int regionCount = _regionRepository.Get(_ => true).Count();
        for (int number = 1; number <= regionCount; number++)
        {
            LoadRegion(number);
        }
    }

    private void LoadRegion(int regionNumber)
    {
        var region = _regionRepository.Get(candidate => candidate.GetRegionNumber() == regionNumber).SingleOrDefault();
        if (region == null)
        {
            return;
        }
        var fishIds = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var location in region.Locations)
        {
            foreach (var fishId in location.Fishes)
            {
                if (seen.Add(fishId))
                {
                    fishIds.Add(fishId);
                }
            }
        }
        var licence = _licenseRepository.Get(owned => string.Equals(owned.Config?.RegionId, region.Id, StringComparison.Ordinal)).FirstOrDefault();
        int playerLevel = _userProgressRepository.Get(_ => true).FirstOrDefault()?.CurrentLevel ?? 0;
        foreach (var fishId in fishIds)
        {
            var inventoryFish = _inventoryFishRepository.Get(owned => string.Equals(owned.Config?.Id, fishId, StringComparison.Ordinal)).FirstOrDefault();
            var fish = inventoryFish?.Config ?? _fishConfigRepository.Get(config => string.Equals(config.Id, fishId, StringComparison.Ordinal)).FirstOrDefault();
            if (fish == null || (_fishFilter != null && !_fishFilter(fish)))
            {
                continue;
            }
            var currencyId = fish.FishCurrencyConfigId;
            var fishCurrency = _fishCurrencyRepository.Get(cards => string.Equals(cards.ConfigId, currencyId, StringComparison.Ordinal)).FirstOrDefault();
            var card = LureCardData.Create(fish, inventoryFish, fishCurrency, region, _assetMapRepository, licence, playerLevel);
            if (LureCards.Any(held => string.Equals(held.Id, card.Id, StringComparison.Ordinal)))
            {
                LureCards.UpdateElement(card);
            }
            else
            {
                LureCards.Add(card);
            }
        }
    }
}

/// <summary>
/// The grouped grid of lure cards that the lures tab and the fish tab embed. The embedding screen decides the
/// groups, their order, their headers and which fish appear; the collection orders the cards inside a group
/// (unlocked first; unlocked by rarity, highest first, locked by licence requirement; then by level, highest
/// first) and opens the lure popup or the locked-lure view for a touched card.
/// </summary>
public class LureCollectionSubView : SubView<LureCollectionSubViewModel>, ILureCollectionSubView
{
    [Authored]
    internal LureCardsGridView? _gridView;

    private ILureAndLocationLockedSubView _lureAndLocationLockedPopupSubView = null!;

    public void Construct(ILureAndLocationLockedSubView lureAndLocationLockedPopupSubView) =>
        _lureAndLocationLockedPopupSubView = lureAndLocationLockedPopupSubView;

    protected override bool SendShowAndHideAnalyticEvents => false;

    /// <summary>The grid the cards go to.</summary>
    internal LureCardsGridView Grid => _gridView!;

    /// <summary>The view model's cards, as shown.</summary>
    internal BindableList<LureCardData> Cards => ViewModel.LureCards;

    /// <summary>The order of the cards inside a group, as the collection sets it up.</summary>
    public static OrderedKeySelectors<LureCardData> OrderCards(OrderedKeySelectors<LureCardData> keys) =>
        keys.ThenBy(card => card.IsUnlocked ? -(int)card.FishRarity : card.UnlocksAtLicenseLevel)
            .ThenBy(card => -card.CurrentLevel);

    public void FilterBy(Func<VirtualItemFish, bool> fishFilter) => ViewModel.SetFishFilter(fishFilter);

    public void GroupCardsBy(Func<LureCardData, LureCardsGroupKey> keySelector) => Grid.GroupBy(keySelector);

    public void OrderGroupsBy(Func<LureCardsHeader, IComparable> keySelector) => Grid.OrderGroupsBy(keySelector);

    public void ConfigureHeaderTextGenerator(Func<LureCardsHeader, string> configureHeaderText) => Grid.ConfigureHeaderTextGenerator(configureHeaderText);

    public OrderedKeySelectors<LureCardData> OrderGroupElementsBy(Func<LureCardData, IComparable> keySelector) => Grid.OrderGroupElementsBy(keySelector);

    public void LoadCardsForFilter(LureCollectionFilter filter)
    {
        ArgumentNullException.ThrowIfNull(filter);
        ViewModel.LoadCardsForRegion(filter.RegionNumber);
    }

    protected override void Initialize()
    {
        var grid = Grid;
        grid.ConfigureHeaderModelGenerator(card => new LureCardsHeader
        {
            RegionNumber = card.RegionNumber,
            RegionLocalizationKey = card.RegionLocalizationKey,
            Unlocked = card.IsUnlocked,
        });
        OrderCards(grid.OrderGroupElementsBy(card => card.IsUnlocked ? 0 : 1));
        grid.OnLureCardClicked = (inventoryId, configId, unlocked) => OnLureCardClickedAsync(inventoryId, configId, unlocked).Forget(Logger, "LureCollectionSubView.OnLureCardClickedAsync");
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.LureCards.BindTo(Grid.UpdateContent);
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }

    /// <summary>An unlocked card opens the lure popup over the screen; a locked one waits for the locked-lure view.</summary>
    internal async Task OnLureCardClickedAsync(string? inventoryId, string configId, bool unlocked)
    {
        try
        {
            if (unlocked)
            {
                await ViewManager.ExecuteThenShowAsync<ILurePopupView>(BackstackRequestType.SingleInstance, popup =>
                {
                    popup.SetLureId(inventoryId, configId);
                    return Task.CompletedTask;
                }, hidePreviousView: false);
                return;
            }
            await _lureAndLocationLockedPopupSubView.ShowLockedLureAsync(configId);
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }
}

/// <summary>The grouped grid of lure cards; every row it makes reports card touches to <see cref="OnLureCardClicked"/>.</summary>
public class LureCardsGridView : GroupedGridView<LureCardsGroupKey, LureCardData, LureCardsHeader>
{
    /// <summary>A touched card: its inventory id (none when not owned), its configuration id and its unlock state.</summary>
    public Action<string?, string, bool>? OnLureCardClicked { get; set; }

    protected override GroupedGridRowViewHolder<LureCardData, LureCardsHeader> CreateViewsHolder(int itemIndex)
    {
        var holder = base.CreateViewsHolder(itemIndex);
        if (holder is LureCardsRowViewHolder row)
        {
            row.SetClickAction((inventoryId, configId, unlocked) => OnLureCardClicked?.Invoke(inventoryId, configId, unlocked));
        }
        return holder;
    }
}

/// <summary>A row of the lure grid: the header text of a group, or a row of lure cells.</summary>
public class LureCardsRowViewHolder : GroupedGridRowViewHolder<LureCardData, LureCardsHeader>
{
    [Authored]
    internal TextLabel? _headerText;

    private ISceneObjectInstantiationService? _instantiationService;
    private Action<string?, string, bool>? _onLureCardClicked;

    public void Construct(ISceneObjectInstantiationService instantiationService) => _instantiationService = instantiationService;

    /// <summary>What a touch on any of the row's cells reports, for the cells made so far and those to come.</summary>
    public void SetClickAction(Action<string?, string, bool>? onLureCardClicked)
    {
        _onLureCardClicked = onLureCardClicked;
        foreach (var cell in RowCells.OfType<LureCardViewHolder>())
        {
            cell.SetClickAction(onLureCardClicked);
        }
    }

    public override void SetHeader(LureCardsHeader header)
    {
        base.SetHeader(header);
        _headerText!.Text = HeaderTextGenerator?.Invoke(header) ?? string.Empty;
    }

    protected override GridCellViewHolder<LureCardData> CreateCell()
    {
        if (_instantiationService == null || _cellTemplate == null || _cellRow == null)
        {
            return base.CreateCell();
        }
        var cell = _instantiationService.Instantiate<LureCardViewHolder>(_cellTemplate, _cellRow.Transform);
        cell.SetClickAction(_onLureCardClicked);
        return cell;
    }
}

/// <summary>
/// One lure card of the grid: name, picture, level and the cards held against the next level, in the rarity's
/// look; a locked card is grey at reduced opacity, a card at its highest level shows the max-level marker, and an
/// unlocked card with the cards for its next level shows the upgrade marker.
/// </summary>
public class LureCardViewHolder : GridCellViewHolder<LureCardData>
{
    internal const string MissingReferenceWarning = "LureCardViewHolder->LoadLureImageSpriteAsync: Missing reference for ";

    [Authored]
    internal UIButton? _lureInfoButton;

    [Authored]
    internal TextLabel? _lureNameText;

    [Authored]
    internal TextLabel? _currentLureLevelText;

    [Authored]
    internal TextLabel? _lureCardsAmountText;

    [Authored]
    internal Image? _lureBackground;

    [Authored]
    internal Image? _lureCardsAmountFill;

    [Authored]
    internal Image? _lureImage;

    [Authored]
    internal Image? _levelBackground;

    [Authored]
    internal Image? _headerNameBackground;

    [Authored]
    internal RarityColorData? _rarityColorData;

    [Authored]
    internal GameObject? _lockedLureGo;

    [Authored]
    internal GameObject? _maxLevelGo;

    [Authored(Optional = true)]
    internal Sprite? _lockedLureBackground;

    internal Color _lockedNameColor = Color.White;

    internal Color _lockedNameBackgroundColor = Color.White;

    /// <summary>The name colour of unlocked cards.</summary>
    internal Color _lockedTextColor = Color.White;

    internal string _grayscaleMaterial = UIMaterials.Greyscale;

    internal float _minOpacity = 0.5f;

    internal float _maxOpacity = 1f;

    private ILogger? _logger;
    private IUpgradeLureViewComponent? _upgradeMarker;
    private Action<string?, string, bool>? _onLureCardClicked;
    private CancellationTokenSource? _imageLoadSource;
    private bool _prepared;

    public void Construct(ILogger logger) => _logger = logger;

    /// <summary>The card shown last.</summary>
    public LureCardData? Card { get; private set; }

    /// <summary>The picture load in progress or done last, for tests that wait for it.</summary>
    internal Task ImageLoad { get; private set; } = Task.CompletedTask;

    internal IUpgradeLureViewComponent UpgradeMarker => _upgradeMarker ??= GameObject.GetComponentInChildren<UpgradeLureViewComponent>(includeInactive: true)
        ?? throw new InvalidOperationException($"The lure card \"{Name}\" has no upgrade marker.");

    public void SetClickAction(Action<string?, string, bool>? onLureCardClicked) => _onLureCardClicked = onLureCardClicked;

    public override void SetData(LureCardData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Prepare();
        Card = data;
        _lureNameText.SetLocalizationKey(data.NameLocalizationKey);
        if (data.IsUnlocked)
        {
            ShowUnlocked(data);
        }
        else
        {
            ShowLocked();
        }
        (ImageLoad = LoadLureImageSpriteAsync(data.IconAddressableKey)).Forget(_logger, "LureCardViewHolder.LoadLureImageSpriteAsync");
    }

    public override void OnBeforeRecycleOrDisable(int newItemIndex)
    {
        base.OnBeforeRecycleOrDisable(newItemIndex);
        CancelImageLoad();
    }

    protected override void Awake()
    {
        base.Awake();
        Prepare();
    }

    protected override void OnDestroy()
    {
        CancelImageLoad();
        base.OnDestroy();
    }

    /// <summary>Once: the button goes to the cell's handler and both markers start hidden.</summary>
    private void Prepare()
    {
        if (_prepared)
        {
            return;
        }
        _prepared = true;
        ButtonUtils.OnButtonPressed(_lureInfoButton!, OnLureInfoButtonPressed);
        _lockedLureGo!.SetActive(false);
        _maxLevelGo!.SetActive(false);
    }

    private void ShowLocked()
    {
        _lockedLureGo!.SetActive(true);
        _lureImage!.Color = Color.White.WithAlpha(_minOpacity);
        _lureImage.Material = _grayscaleMaterial;
        _lureBackground!.Sprite = _lockedLureBackground ?? _lureBackground.Sprite;
        _lureBackground.Material = _grayscaleMaterial;
        _lureNameText!.Color = _lockedNameColor;
        _headerNameBackground!.Color = _lockedNameBackgroundColor;
        // A locked fish has no level of the player's yet.
        _levelBackground!.GameObject.SetActive(false);
        UpgradeMarker.ActivateUpgrade(false);
        _maxLevelGo!.SetActive(false);
    }

    private void ShowUnlocked(LureCardData card)
    {
        _lockedLureGo!.SetActive(false);
        _lureInfoButton!.Enabled = true;
        _lureImage!.Color = Color.White.WithAlpha(_maxOpacity);
        _lureImage.Material = null;
        _lureBackground!.Material = null;
        _lureNameText!.Color = _lockedTextColor;
        if (_rarityColorData != null)
        {
            _lureBackground.Sprite = _rarityColorData.GetBackgroundSpriteRarity(card.FishRarity) ?? _lureBackground.Sprite;
            _headerNameBackground!.Color = _rarityColorData.GetSingleColor(card.FishRarity);
        }
        _levelBackground!.GameObject.SetActive(true);
        _currentLureLevelText!.Text = card.CurrentLevel.ToString(CultureInfo.InvariantCulture);
        if (card.CurrentLevel < card.MaxLevel)
        {
            _maxLevelGo!.SetActive(false);
            _levelBackground.Enabled = true;
            _lureCardsAmountText!.Text = "<b>" + card.CurrencyAmountOwned.ToString(CultureInfo.InvariantCulture) + "</b>/"
                + card.NrCardsToNextLevel.ToString(CultureInfo.InvariantCulture);
            _lureCardsAmountFill!.FillAmount = card.NrCardsToNextLevel <= 0 ? 1f : (float)card.CurrencyAmountOwned / card.NrCardsToNextLevel;
            UpgradeMarker.ActivateUpgrade(card.CurrencyAmountOwned >= card.NrCardsToNextLevel);
        }
        else
        {
            _maxLevelGo!.SetActive(true);
            // A recycled cell must not keep another fish's count under the badge.
            _lureCardsAmountText!.Text = string.Empty;
            UpgradeMarker.ActivateUpgrade(false);
        }
    }

    private Task OnLureInfoButtonPressed()
    {
        if (Card is { } card)
        {
            _onLureCardClicked?.Invoke(card.InventoryItemId, card.FishConfigId, card.IsUnlocked);
        }
        return Task.CompletedTask;
    }

    private void CancelImageLoad()
    {
        if (_imageLoadSource == null)
        {
            return;
        }
        _imageLoadSource.Cancel();
        _imageLoadSource.Dispose();
        _imageLoadSource = null;
    }

    private async Task LoadLureImageSpriteAsync(string addressableKey)
    {
        CancelImageLoad();
        var source = new CancellationTokenSource();
        _imageLoadSource = source;
        // The source is disposed when the load is cancelled; its token stays readable.
        var token = source.Token;
        try
        {
            var sprite = await SpriteLoader.LoadSizedSpriteAsync(addressableKey, SpriteSizes.M, token);
            token.ThrowIfCancellationRequested();
            var image = _lureImage;
            if (image == null || image.IsDestroyed || IsDestroyed)
            {
                _logger?.LogWarning(MissingReferenceWarning + addressableKey);
                _logger?.LogHandledException(new ObjectDisposedException(nameof(LureCardViewHolder), MissingReferenceWarning + addressableKey));
                return;
            }
            if (sprite != null)
            {
                image.Sprite = sprite;
            }
            image.Enabled = true;
        }
        catch (OperationCanceledException)
        {
            // The cell shows another card now; this picture is not wanted any more.
        }
        catch (Exception error)
        {
            _logger?.LogUnhandledException(error);
        }
    }
}
