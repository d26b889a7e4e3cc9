/*
 * Tests how the offer tile's view model picks one offer from the store and reacts when offers go.
 * Bindings and lifecycle callbacks all write to the single list _events, so a test can check their
 * order across both kinds. Nothing is drawn until UpdateDataAsync runs or a subscribed removal
 * arrives, while EnableLifecycleEventsAsync reports activation separately.
 */
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Home.Offers;
using Tidecall.Client.Tests.Fishing.Machine;
using TidecallClient.Data.Runtime;
using UI.MVVM;
using static Tidecall.Client.Tests.Screens.Home.Offers.OfferFixture;

namespace Tidecall.Client.Tests.Screens.Home.Offers;

/// <summary>The offer tile's choice (priority, then cost, then the store's order) and how it follows removals.</summary>
public sealed class OfferSubViewModelTests
{
    private readonly MemoryRepositories _repositories = new();
    private readonly OfferSubViewModel _viewModel;
    private readonly List<string> _events = [];

    public OfferSubViewModelTests()
    {
        _viewModel = new OfferSubViewModel(_repositories, new RecordingLurePackInfoAction());
        _viewModel.Offer.BindTo(offer => _events.Add("offer " + offer.Id));
        _viewModel.HideOfferSubViewTrigger.BindTo(() => _events.Add("hide"));
        _viewModel.Deactivated = _ => _events.Add("deactivated");
        _viewModel.Activated = _ => _events.Add("activated");
    }

    private IRepository<ShopOffer> Offers => _repositories.RepositoryOf<ShopOffer>();

    /// <summary>
    /// The first two cases separate the rules: priority 2 wins at 4.99 over 19.99, and cost decides
    /// only between equal priorities. The third is a full tie, which must leave the stored order
    /// intact. A null id means that the tile hides.
    /// </summary>
    public static TheoryData<string, (string Id, int Priority, double Cost)[], string?> Choices => new()
    {
        { "priority 2 beats a dearer priority 1", [("cheap", 2, 4.99), ("dear", 1, 19.99)], "cheap" },
        { "the dearer of equal priorities", [("low", 1, 4.99), ("high", 1, 9.99)], "high" },
        { "equal on both keeps the store's order", [("first", 1, 4.99), ("second", 1, 4.99)], "first" },
        { "no offer", [], null },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public async Task The_tile_shows_the_offer_of_highest_priority_then_cost(string name, (string Id, int Priority, double Cost)[] offers, string? shown)
    {
        _repositories.Store(offers.Select(offer => Offer(offer.Id, offer.Priority, offer.Cost)).ToArray());

        await _viewModel.UpdateDataAsync();

        // The whole list must match, so a second event, such as showing one offer and then a
        // better one, fails the case.
        Assert.True(_events.SequenceEqual([shown == null ? "hide" : "offer " + shown]), name + ": " + string.Join(", ", _events));
        Assert.Equal(shown != null, await _viewModel.GetCurrentLifecycleStatusAsync());
    }

    /// <summary>
    /// Storing both offers first lets the lifecycle check report "activated" before anything is
    /// drawn. Deleting "best" moves the tile to "next", and deleting that leaves none, so "hide"
    /// comes before "deactivated".
    /// </summary>
    [Fact]
    public async Task Removals_move_to_the_next_offer_and_the_last_one_hides_and_deactivates_the_tile()
    {
        _repositories.Store(Offer("best", 2, 4.99), Offer("next", 1, 9.99));
        _viewModel.SubscribeToDataChanges();
        await _viewModel.EnableLifecycleEventsAsync();
        await _viewModel.UpdateDataAsync();

        await Offers.DeleteAsync("best");
        await Offers.DeleteAsync("next");

        Assert.Equal(["activated", "offer best", "offer next", "hide", "deactivated"], _events);

        // Inactive now: no listener of the active state re-checks, and an added offer waits for the next evaluation.
        _events.Clear();
        _repositories.Store(Offer("late", 1, 1));
        Assert.Empty(_events);
        // The new evaluation reports activation alone; the late offer is not drawn, as that would
        // take a refresh of the data.
        await _viewModel.EnableLifecycleEventsAsync();
        Assert.Equal(["activated"], _events);
    }

    /// <summary>
    /// UpdateDataAsync is not called, so any event in the list could come only from a subscription
    /// left behind.
    /// </summary>
    [Fact]
    public async Task Unsubscribed_the_tile_no_longer_follows_removals()
    {
        _repositories.Store(Offer("only", 1, 1));
        _viewModel.SubscribeToDataChanges();
        _viewModel.UnsubscribeFromDataChanges();

        await Offers.DeleteAsync("only");

        Assert.Empty(_events);
    }
}
