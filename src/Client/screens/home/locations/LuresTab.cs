using System.Globalization;
using Kavel.Repository.Client;
using TidecallClient.Data.Meta;
using UI.MVVM;
using UI.MVVM.CollectionFilter;
using UI.MVVM.Common.LureCollection;
using UI.MVVM.InventoryView.SubViews;

namespace Tidecall.Client.Screens.Home.Locations;

/// <summary>The home screen's lures tab.</summary>
public interface ILuresTabSubView
{
}

/// <summary>
/// The lures tab (tab 1 of the home screen): the player's lure collection grouped by region under "Region N - Name"
/// headers, with a row of filter tags over it, one for all lures and one per region.
/// </summary>
public class LuresTabSubView : TabSubView<LuresTabSubViewModel>, ILuresTabSubView
{
    private ILureCollectionFilterViewComponent _collectionFilterViewComponent = null!;
    private ILureCollectionSubView _lureCollectionSubView = null!;
    private List<int>? _regionNumbers;
    private LureCollectionFilter? _activeFilter;
    private Kavel.Localization.Runtime.LocalizationManager? _languages;

    public override int TabIndex => 1;

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.RegionNumbers.BindTo(OnRegionNumbersChanged);
    }

    protected override void Initialize()
    {
        base.Initialize();
        _collectionFilterViewComponent = GetViewComponent<ILureCollectionFilterViewComponent>();
        _lureCollectionSubView = GetSubView<ILureCollectionSubView>();
        _lureCollectionSubView.FilterBy(_ => true);
        _lureCollectionSubView.OrderGroupsBy(header => header.RegionNumber);
        _lureCollectionSubView.GroupCardsBy(card => new LureCardsGroupKey { RegionNumber = card.RegionNumber });
        _lureCollectionSubView.ConfigureHeaderTextGenerator(HeaderText);
        _languages = LocalizationManager as Kavel.Localization.Runtime.LocalizationManager ?? Kavel.Localization.Runtime.LocalizationManager.InstanceIn(Runtime);
        _languages.OnLanguageChanged += OnLanguageChanged;
    }

    protected override void OnDestroy()
    {
        if (_languages != null)
        {
            _languages.OnLanguageChanged -= OnLanguageChanged;
            _languages = null;
        }
        base.OnDestroy();
    }

    /// <summary>The tags and the region headers are texts of their own: they are written again in the new language, the chosen tag kept.</summary>
    private void OnLanguageChanged()
    {
        if (_regionNumbers == null)
        {
            return;
        }
        _collectionFilterViewComponent.ConfigureFilters(Filters(_regionNumbers));
        if (_activeFilter != null)
        {
            _lureCollectionSubView.LoadCardsForFilter(_activeFilter);
        }
    }

    protected override void HideView()
    {
        base.HideView();
        _lureCollectionSubView?.InstantHide();
    }

    protected override void SetupActionCallbacks()
    {
        base.SetupActionCallbacks();
        _collectionFilterViewComponent.SetActionCallbacks(filter =>
        {
            _activeFilter = filter;
            _lureCollectionSubView.LoadCardsForFilter(filter);
        });
    }

    /// <summary>"Region N - Name": the region's number text and its translated name.</summary>
    internal string HeaderText(LureCardsHeader header) =>
        RegionNumberText(header.RegionNumber) + " - " + LocalizationManager.GetTranslation(header.RegionLocalizationKey);

    private string RegionNumberText(int regionNumber) =>
        LocalizationManager.GetTranslation("Region_Number").Replace("#NUMBER#", regionNumber.ToString(CultureInfo.InvariantCulture),
            StringComparison.Ordinal);

    private List<Filter<LureCollectionFilter>> Filters(List<int> regionNumbers)
    {
        var filters = new List<Filter<LureCollectionFilter>> { new(LocalizationManager.GetTranslation("All_Lures"), new LureCollectionFilter(0)) };
        filters.AddRange(regionNumbers.Order().Select(number => new Filter<LureCollectionFilter>(RegionNumberText(number), new LureCollectionFilter(number))));
        return filters;
    }

    private void OnRegionNumbersChanged(List<int> regionNumbers)
    {
        _regionNumbers = regionNumbers;
        var allLures = new LureCollectionFilter(0);
        _collectionFilterViewComponent.ConfigureFilters(Filters(regionNumbers));
        // The row reports the active filter through the tag-press callback, which loads the cards of all regions.
        _collectionFilterViewComponent.SetActiveFilter(allLures);
        _collectionFilterViewComponent.InstantShow();
    }
}

/// <summary>The lures tab's view model: the numbers of all regions, ascending.</summary>
public class LuresTabSubViewModel : SubViewModel
{
    private readonly IRepository<Region> _regionRepository;

    public LuresTabSubViewModel(IRepositoryFactory repositoryFactory) => _regionRepository = repositoryFactory.RepositoryOf<Region>();

    public Bindable<List<int>> RegionNumbers { get; } = new();

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        RegionNumbers.SetPropertyValue(_regionRepository.Get(_ => true).Select(region => region.GetRegionNumber()).Order().ToList());
    }

    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(false);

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
