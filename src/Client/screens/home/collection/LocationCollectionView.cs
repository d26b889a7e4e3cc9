using Kavel.Repository.Client;
using TidecallClient.Data.Meta;
using TidecallClient.Ui.ViewModels;
using UI.MVVM;

namespace TidecallClient.Ui.ViewModels
{
    /// <summary>The location collection's view model: the ids of one region's locations, by required licence level.</summary>
    public class LocationsViewModel : ViewModel
    {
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
                throw new ArgumentException("Region ID cannot be null or empty.", nameof(regionId));
            }
            _regionId = regionId;
        }

        public override Task UpdateDataAsync()
        {
            var region = _regions.Get(_regionId ?? string.Empty);
            LocationIds.SetPropertyValue(region.Locations.OrderBy(location => location.UnlocksAtLicenseLevel)
                .Select(location => location.Id).ToList());
            return Task.CompletedTask;
        }
    }
}

namespace TidecallClient.Ui.Views
{
    /// <summary>
    /// The location collection of one region, opened by the region tile after its pre-show setter. Its list,
    /// layout and registration are not built yet, so the router answers a request for it as a screen that is
    /// not registered.
    /// </summary>
    public class LocationCollectionView : View<LocationsViewModel>
    {
        protected override bool SendShowAndHideAnalyticEvents => true;

        /// <summary>The pre-show setter: the region whose locations the screen lists.</summary>
        public void SetRegionId(string regionId) => ViewModel.SetRegionId(regionId);

        protected override void Initialize()
        {
        }

        protected override void ShowView() => NavigationView.EnableSafeButton();

        protected override void HideView()
        {
        }
    }
}
