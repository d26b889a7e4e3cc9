/*
 * Covers the actions that record where the player is in the menus and the lookups that find the
 * running event and the player's progress in it. Each test seeds or reads records through
 * ActionFixture, runs an action built on the fixture's factory, and compares what was returned or
 * stored. Selections live in single records, so they are read back with Single, which also fails
 * if an action adds a second one.
 */
using BackendAPI.Domain.Entities;
using BackendAPI.Services;
using Configs.Region;
using Kavel.Actions;
using SharedContracts.DTOs.LiveOps;
using Tidecall.Client.Screens.Store;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using UI.MVVM.Common.LureCollection;

namespace Tidecall.Client.Tests.Actions;

public sealed class NavigationActionsTests : IDisposable
{
    private readonly ActionFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Goes through the fixture's conversion, so the store receives the runtime form of the event.
    /// Without an id each call makes a distinct event, so repeated calls add up.
    /// </summary>
    private void PutEvent(LiveOpBaseDto.State state, Guid? id = null) =>
        _fixture.Put(_fixture.Conversion.Convert(new LiveOpEventDto(id ?? Guid.NewGuid(), "event_config", DateTimeOffset.UnixEpoch, DateTimeOffset.MaxValue, null, state))!);

    [Fact]
    public async Task The_gem_button_opens_the_gems_section_and_hiding_the_store_sets_it_back_to_the_offers()
    {
        await new NavigateToStoreSectionAction(_fixture.Factory).ExecuteAsync(StoreContentSection.Gems);
        // Read before the reset runs, because the reset changes the section to Offers.
        var afterGems = _fixture.All<StoreNavigationData>().Single().ActiveStoreContentSection;
        await new ResetStoreNavigationDataAction(_fixture.Factory).ExecuteAsync();

        Assert.Equal(StoreContentSection.Gems, afterGems);
        Assert.Equal(StoreContentSection.Offers, _fixture.All<StoreNavigationData>().Single().ActiveStoreContentSection);
    }

    [Fact]
    public async Task The_selections_are_stored_and_a_map_selection_of_an_unknown_record_fails()
    {
        await new SetLureCollectionFilterAction(_fixture.Factory).ExecuteAsync(3);
        // Taken from the store so that it carries an id the update can find; the record with the
        // id "unknown" further down fails for lack of one.
        var map = _fixture.All<MapSelectionData>().Single();
        map.SelectedRegionNumber = 2;
        await new UpdateRegionSelectionAction(_fixture.Factory).ExecuteAsync(map);

        await Assert.ThrowsAnyAsync<KeyNotFoundException>(() => new UpdateRegionSelectionAction(_fixture.Factory).ExecuteAsync(new MapSelectionData { Id = "unknown" }));

        Assert.Equal(3, _fixture.All<LureCollectionFilter>().Single().RegionNumber);
        Assert.Equal(2, _fixture.All<MapSelectionData>().Single().SelectedRegionNumber);
    }

    [Fact]
    public async Task The_active_event_is_the_one_in_progress_whatever_type_is_asked_and_two_in_progress_fail()
    {
        var lookup = new GetActiveEventByEventTypeAction(_fixture.Factory);
        // An upcoming event alone does not count as active, so the first lookup gives null.
        PutEvent(LiveOpBaseDto.State.Upcoming);
        var none = await lookup.ExecuteAsync(EventType.Global);
        var running = Guid.NewGuid();
        PutEvent(LiveOpBaseDto.State.InProgress, running);
        var found = await lookup.ExecuteAsync((EventType)7);
        // A second event in progress makes the answer ambiguous, and the lookup then throws rather
        // than picking one.
        PutEvent(LiveOpBaseDto.State.InProgress);

        await Assert.ThrowsAsync<InvalidOperationException>(() => lookup.ExecuteAsync(EventType.Global));

        Assert.Null(none);
        Assert.Equal(running.ToString(), found.Id);
    }

    [Fact]
    public async Task The_progress_lookup_returns_the_current_players_progress_only()
    {
        var users = new UserService { CurrentUser = new User { UserId = "me" } };
        // For "event_1" and user "me", p1 fails on the user and p3 on the letter case of the event
        // id, leaving p2 as the one match.
        _fixture.Put(
            new UserEventProgress("p1", "someone", "event_1", "lake", 5, TimeSpan.Zero),
            new UserEventProgress("p2", "me", "event_1", "pond", 7, TimeSpan.Zero),
            new UserEventProgress("p3", "me", "EVENT_1", "pond", 9, TimeSpan.Zero));
        var lookup = new GetEventProgressByEventIdAction(_fixture.Factory, users);

        Assert.Equal("p2", (await lookup.ExecuteAsync("event_1")).Id);
        Assert.Null(await lookup.ExecuteAsync("event_2"));
    }

    [Fact]
    public async Task Creating_event_progress_with_a_random_region_completes_at_once_and_changes_nothing()
    {
        var action = new CreateEventProgressWithRandomRegion(_fixture.Backend, _fixture.Factory);

        // The task is held without awaiting so that its completion can be checked first. The null
        // argument must not make it fail.
        var run = action.ExecuteAsync(null!);

        Assert.True(run.IsCompletedSuccessfully);
        await run;
        Assert.Empty(_fixture.Backend.Calls);
        Assert.Empty(_fixture.All<UserEventProgress>());
    }
}
