using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Services;

namespace TidecallClient.Data.Runtime;

/// <summary>
/// The store product an offer sells. Its picture and title follow the tour in progress: "#REGION#" in the
/// content key becomes the region of the player's tour location, "#VALUE#" in the title its location's name.
/// </summary>
public class OfferProduct : StoreProduct, IEquatable<OfferProduct>
{
    private const string RegionToken = "#REGION#";
    private const string ValueToken = "#VALUE#";
    private const string DefaultRegion = "america";
    private const string GreatDealKey = "Great_Deal";

    private readonly IRepository<LiveOpTour> _tourRepository;
    private readonly IRepository<UserTourRecord> _tourRecordRepository;
    private readonly IRepository<Region> _regionRepository;
    private readonly ILocalizationManager _localizationManager;

    public OfferProduct(
        string id,
        string productId,
        IRepository<AssetMapEntry> assetMapRepository,
        IRepository<LiveOpTour> tourRepository,
        IRepository<UserTourRecord> tourRecordRepository,
        IRepository<Region> regionRepository,
        ILocalizationManager localizationManager,
        CostInformationType? costInformation,
        IEnumerable<VirtualItemReference> virtualItemReferences,
        InAppPurchaseConfig? inAppPurchaseConfig,
        PaymentTypeType paymentType,
        TimeSpan duration,
        bool showInShop,
        IStoreService? storeService)
        : base(id, productId, assetMapRepository, costInformation, virtualItemReferences, inAppPurchaseConfig, paymentType, storeService)
    {
        _tourRepository = tourRepository;
        _tourRecordRepository = tourRecordRepository;
        _regionRepository = regionRepository;
        _localizationManager = localizationManager;
        Duration = duration;
        ShowInShop = showInShop;
    }

    public TimeSpan Duration { get; }

    public bool ShowInShop { get; }

    public int? DiscountPercentage => Entry.DiscountPercentage;

    public bool ShowBadge => Entry.ShowBadge ?? false;

    /// <summary>The offer's content key with "#REGION#" replaced by the region of the running tour, "america" without one.</summary>
    public override string ContentKey
    {
        get
        {
            var key = Entry.AddressableKey ?? string.Empty;
            var record = RecordOfRunningTour();
            var region = record == null
                ? DefaultRegion
                : _regionRepository.GetSingleOrDefault(region => region.Locations.Any(location =>
                    string.Equals(location.Id, record.LocationId, StringComparison.Ordinal)))?.Id ?? string.Empty;
            return key.Replace(RegionToken, region, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The translated title: during a tour the player is in, "#VALUE#" becomes its location's name; otherwise a
    /// title that needs that name becomes the "great deal" text.
    /// </summary>
    public string? Title
    {
        get
        {
            var titleKey = Entry.TitleLocalizationKey;
            var title = string.IsNullOrEmpty(titleKey) ? string.Empty : _localizationManager.GetTranslation(titleKey);
            var record = RecordOfRunningTour();
            if (record != null)
            {
                var locationKey = _assetMapRepository.GetSingleOrDefault("location_" + record.LocationId)?.LocalizationKey;
                var locationName = string.IsNullOrEmpty(locationKey) ? string.Empty : _localizationManager.GetTranslation(locationKey) ?? string.Empty;
                return title?.Replace(ValueToken, locationName, StringComparison.Ordinal);
            }
            return title != null && title.Contains(ValueToken, StringComparison.OrdinalIgnoreCase)
                ? _localizationManager.GetTranslation(GreatDealKey)
                : title;
        }
    }

    private AssetMapEntry Entry => _assetMapRepository.Get(Id);

    public bool Equals(OfferProduct? other) => other is not null && string.Equals(Id, other.Id, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as OfferProduct);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Id);

    /// <summary>The player's record of the tour in progress, or none.</summary>
    private UserTourRecord? RecordOfRunningTour()
    {
        var tour = _tourRepository.GetSingleOrDefault(tour => tour.EventState == LiveOpBase.LiveOpState.InProgress);
        return tour == null
            ? null
            : _tourRecordRepository.GetSingleOrDefault(record => string.Equals(record.TourId, tour.Id, StringComparison.Ordinal));
    }
}
