using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using TidecallClient.Data.Meta;
using TidecallClient.Ui.SubViews;
using TidecallClient.Ui.ViewModels;
using UI.MVVM;

namespace TidecallClient.Ui.ViewModels
{
    /// <summary>The location collection's view model: the ids of one region's locations, by required licence level.</summary>
    public class LocationsViewModel : ViewModel
    {
        internal const string EmptyIdMessage = "Region ID cannot be null or empty.";

        private readonly IRepository<Region> _regions;
        private string? _regionId;

        public LocationsViewModel(IRepository<Region> regions) => _regions = regions;

        /// <summary>The region's location ids in publishing order.</summary>
        public Bindable<IReadOnlyList<string>> LocationIds { get; } = new();

        /// <summary>The region the screen lists; kept from one opening to the next.</summary>
        public string? RegionId => _regionId;

        /// <summary>Stores the region; the next show refreshes.</summary>
        public void SetRegionId(string regionId)
        {
            if (string.IsNullOrEmpty(regionId))
            {
                throw new ArgumentException(EmptyIdMessage, nameof(regionId));
            }
            _regionId = regionId;
        }

        public override Task UpdateDataAsync()
        {
            var region = _regions.Get(_regionId ?? string.Empty);
            // OrderBy is stable: locations of one licence level keep the region's order.
            LocationIds.SetPropertyValue(region.Locations.OrderBy(location => location.UnlocksAtLicenseLevel)
                .Select(location => location.Id).ToList());
            return Task.CompletedTask;
        }
    }
}

namespace TidecallClient.Ui.Views
{
    /// <summary>
    /// The location collection of one region, opened by the region tile after its pre-show setter: the unlocked
    /// locations under "Unlocked", then the locked ones under "Locked", each group in the region's order.
    /// </summary>
    public class LocationCollectionView : View<LocationsViewModel>
    {
        [Authored]
        internal LocationCollectionGroupedListView? _locationCollectionGroupedListView;

        private LocationTileSubViewModel.Factory _tileFactory = null!;

        public void Construct(LocationTileSubViewModel.Factory tileFactory) => _tileFactory = tileFactory;

        protected override bool SendShowAndHideAnalyticEvents => true;

        /// <summary>The list of tiles the screen fills.</summary>
        internal LocationCollectionGroupedListView List => _locationCollectionGroupedListView!;

        /// <summary>The pre-show setter: the region whose locations the screen lists.</summary>
        public void SetRegionId(string regionId) => ViewModel.SetRegionId(regionId);

        protected override void Initialize()
        {
            var list = List;
            list.Init();
            list.ConfigureHeaderGenerator(tile => new LocationTileHeader(tile.IsUnlocked, tile.IsUnlocked ? 0 : 1));
            list.OrderGroupsBy(header => header.GroupOrderNumber);
            list.OrderGroupElementsBy(tile => tile.LocationNumber);
            list.GroupBy(tile => new LocationTileGroupKey(tile.IsUnlocked));
        }

        protected override void SetupDataBindings()
        {
            base.SetupDataBindings();
            ViewModel.LocationIds.BindTo(OnLocationIdsChanged);
        }

        protected override void ShowView() => NavigationView.EnableSafeButton();

        protected override void HideView()
        {
        }

        private void OnLocationIdsChanged(IReadOnlyList<string> locationIds) =>
            List.SetModels(locationIds.Select(_tileFactory.Create).ToList());
    }
}

namespace TidecallClient.Ui.SubViews
{
    /// <summary>The group of a location tile: unlocked or locked.</summary>
    public class LocationTileGroupKey : GroupKey
    {
        public LocationTileGroupKey()
        {
        }

        public LocationTileGroupKey(bool unlocked) => Unlocked = unlocked;

        public bool Unlocked { get; set; }

        public override bool Equals(GroupKey? other) => other is LocationTileGroupKey key && key.Unlocked == Unlocked;
    }

    /// <summary>The header of a group of location tiles; the unlocked group (0) comes before the locked one (1).</summary>
    public class LocationTileHeader
    {
        public LocationTileHeader()
        {
        }

        public LocationTileHeader(bool isUnlocked, int groupOrderNumber)
        {
            IsUnlocked = isUnlocked;
            GroupOrderNumber = groupOrderNumber;
        }

        public bool IsUnlocked { get; set; }

        public int GroupOrderNumber { get; set; }
    }

    /// <summary>A row of the location collection: the "Unlocked" or "Locked" header, or one location tile.</summary>
    public class LocationTileViewHolder : TileViewHolder<LocationTileSubViewModel, LocationTileHeader>
    {
        [Authored]
        internal LocationTileSubView? _locationTileSubView;

        [Authored]
        internal TextLabel? _headerLabel;

        [Authored]
        internal GameObject? _headerContainer;

        /// <summary>The row's height as a header and as a tile (the template's).</summary>
        internal float _headerHeight = 110f, _tileHeight = 300f;

        /// <summary>The tile the row draws.</summary>
        internal LocationTileSubView Tile => _locationTileSubView!;

        public override void SetData(LocationTileSubViewModel data) => SetViewModel(data);

        public override void SetHeader(LocationTileHeader header)
        {
            _headerLabel.SetLocalizationKey(header.IsUnlocked ? "Unlocked" : "Locked");
            _headerContainer!.SetActive(true);
            // Disabling the tile unbinds it.
            _locationTileSubView!.GameObject.SetActive(false);
            NotifyHeightChanged();
        }

        private void SetViewModel(LocationTileSubViewModel? viewModel)
        {
            if (viewModel == null)
            {
                return;
            }
            var tile = _locationTileSubView!;
            tile.GameObject.SetActive(true);
            _headerContainer!.SetActive(false);
            tile.UnbindDataBindings();
            tile.ViewModel = viewModel;
            tile.SetupDataBindings();
            tile.UpdateViewModel().Forget(GameObject.Runtime?.Log, "LocationTileViewHolder.UpdateViewModel");
            NotifyHeightChanged();
        }

        /// <summary>The list measures the row: it takes the height of what it now shows.</summary>
        public override void MarkForRebuild()
        {
            base.MarkForRebuild();
            Root.SetSizeWithCurrentAnchors(1, _headerContainer!.ActiveSelf ? _headerHeight : _tileHeight);
        }
    }

    /// <summary>The grouped, recycling list of location tiles under their two headers.</summary>
    public class LocationCollectionGroupedListView : GroupedListView<LocationTileGroupKey, LocationTileSubViewModel, LocationTileHeader>
    {
        /// <summary>Replaces the whole content: each tile goes in with its position in <paramref name="models"/>.</summary>
        public void SetModels(List<LocationTileSubViewModel> models)
        {
            ArgumentNullException.ThrowIfNull(models);
            Clear();
            DataCollection.InsertElements(models.Select((model, index) => (index, model)));
        }

        protected override ListItemViewHolder<LocationTileSubViewModel> CreateViewsHolder(int itemIndex) =>
            base.CreateViewsHolder(itemIndex) as LocationTileViewHolder
            ?? throw new InvalidOperationException($"The item template of {nameof(LocationCollectionGroupedListView)} must make a {nameof(LocationTileViewHolder)}.");
    }
}
