/*
 * Checks how an offer works out its art key, title, discount and badge. All of them start from the
 * asset map entry stored under the offer's id. Placeholders in the art key and title are then
 * filled from the player's running tour: its record names a location, which leads to a region for
 * the art and a localized name for the title. The fixture stores the entries and texts, and the
 * Tour helper adds a tour with or without a record.
 */
using Kavel.Repository.Client;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using Tidecall.Client.Tests.Data;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Tests.Data.Runtime.Offers;

public class OfferProductTests
{
    private readonly DataFixture _data = new();
    private readonly InMemoryRepository<LiveOpTour> _tours = new();
    private readonly InMemoryRepository<UserTourRecord> _tourRecords = new();
    private readonly InMemoryRepository<LiveOpConfigBase> _liveOpConfigs = new();

    public OfferProductTests()
    {
        _data.Region("asia", 1, _data.Location("lake", 1, "fish_pike"));
        // The first art key holds the region placeholder twice, to show that each occurrence is
        // replaced. The location_lake entry supplies the text key from which the name Mirror Lake
        // is read.
        DataFixture.Store(_data.AssetMap,
            new AssetMapEntry("offer_tour", "offer_#REGION#_#REGION#", null, "offer_title", 25, true),
            new AssetMapEntry("offer_plain", "offer_plain_art", null, "plain_title", null, null),
            new AssetMapEntry("offer_untitled", "offer_art", null, null, null, null),
            new AssetMapEntry("location_lake", "P_lake", "lake_name", null, null, null));
        // The title has the token in lower and upper case, and only the upper-case one is
        // replaced. Great_Deal is the text used when no location can be filled in.
        _data.Localization.Add("offer_title", "Deals at #value#! #VALUE#").Add("plain_title", "Big sale").Add("Great_Deal", "Great deal").Add("lake_name", "Mirror Lake");
    }

    private OfferProduct Offer(string id) => new(
        id, id, _data.AssetMap, _tours, _tourRecords, _data.Regions, _data.Localization, null,
        Array.Empty<VirtualItemReference>(), null, StoreProduct.PaymentTypeType.RealCurrency, TimeSpan.FromHours(1), true, null);

    private void Tour(LiveOpState state, string? recordLocation)
    {
        DataFixture.Store(_tours, new LiveOpTour(_liveOpConfigs, "tour_1", "tour_config", DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch, null, state));
        if (recordLocation != null)
        {
            // The record points to the tour by its id, tour_1, so the two must stay the same.
            DataFixture.Store(_tourRecords, new UserTourRecord("r", "player", "bucket", recordLocation, "tour_1", Array.Empty<UserCatchRecord>()));
        }
    }

    /// <summary>
    /// Without a tour in progress that also has a record, the art falls back to america and the
    /// title to the general text. The location sea belongs to no region and has no name, so both
    /// placeholders become empty, leaving offer__ and a title that ends in a space.
    /// </summary>
    [Theory]
    [InlineData(null, null, "offer_america_america", "Great deal")]
    [InlineData(LiveOpState.Finished, "lake", "offer_america_america", "Great deal")]
    [InlineData(LiveOpState.InProgress, null, "offer_america_america", "Great deal")]
    [InlineData(LiveOpState.InProgress, "lake", "offer_asia_asia", "Deals at #value#! Mirror Lake")]
    [InlineData(LiveOpState.InProgress, "sea", "offer__", "Deals at #value#! ")]
    public void Offer_art_and_title_follow_the_players_running_tour(LiveOpState? state, string? recordLocation, string contentKey, string title)
    {
        if (state is LiveOpState tourState)
        {
            Tour(tourState, recordLocation);
        }

        var offer = Offer("offer_tour");

        Assert.Equal(contentKey, offer.ContentKey);
        Assert.Equal(title, offer.Title);
    }

    [Fact]
    public void Title_without_the_location_token_is_kept_and_an_offer_without_a_title_key_has_an_empty_title()
    {
        // There is no tour here, but the general text replaces only titles that contain the token.
        Assert.Equal("Big sale", Offer("offer_plain").Title);
        Assert.Equal(string.Empty, Offer("offer_untitled").Title);
    }

    [Fact]
    public void Discount_and_badge_come_from_the_offers_entry()
    {
        Assert.Equal((25, true), (Offer("offer_tour").DiscountPercentage, Offer("offer_tour").ShowBadge));
        // A missing discount stays null, while a missing badge value reads as false.
        Assert.Equal((null, false), (Offer("offer_plain").DiscountPercentage, Offer("offer_plain").ShowBadge));
        Assert.ThrowsAny<KeyNotFoundException>(() => Offer("offer_gone").ShowBadge);
        // The two offers are separate objects built from the same values, so this is not a
        // reference comparison.
        Assert.True(Offer("offer_tour").Equals(Offer("offer_tour")));
    }
}
