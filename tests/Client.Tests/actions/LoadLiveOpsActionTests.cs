/*
 * Checks that loading live ops makes the local store match the backend's latest reply, and that
 * confirming notifications forwards the ids as passed. A shared ActionFixture supplies the
 * scripted backend, the store, the log and the view counter. Each load test queues one reply per
 * run, so the order of the ExecuteAsync calls decides which reply a run gets. The result is then
 * read back through the fixture's store, its recorded calls and its refresh hook.
 */
using Kavel.Actions;
using SharedContracts.DTOs.LiveOps;
using SharedContracts.Requests;
using SharedContracts.Responses;
using TidecallClient.Data.Runtime.LiveOpEvents;

namespace Tidecall.Client.Tests.Actions;

public sealed class LoadLiveOpsActionTests : IDisposable
{
    private readonly ActionFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Only the live op list varies between replies; the other constructor arguments are fixed as
    /// empty, null or zero.
    /// </summary>
    private static GetAnonymousDataResponse Reply(params LiveOpBaseDto[] liveOps) =>
        new([], [.. liveOps], null!, null!, 0, null!, null!, null!, [], [], [], [], [], [], [], []);

    private static LiveOpEventDto Event(Guid id, LiveOpBaseDto.State state) => new(id, "event_config", DateTimeOffset.UnixEpoch, DateTimeOffset.MaxValue, null, state);

    private LoadLiveOpsAction Action() => new(_fixture.Backend, _fixture.ClientInfo, _fixture.Factory, _fixture.Conversion, _fixture.Views, _fixture.Store.Runtime.Log);

    [Fact]
    public async Task The_live_op_store_ends_holding_exactly_the_received_live_ops_and_each_is_logged()
    {
        Guid kept = Guid.NewGuid(), dropped = Guid.NewGuid(), added = Guid.NewGuid();
        // Between the first and second reply one event changes state, one disappears and a tour
        // arrives, which covers update, removal and insertion. The empty third reply must clear
        // the store.
        var replies = new Queue<GetAnonymousDataResponse>([
            Reply(Event(kept, LiveOpBaseDto.State.Upcoming), Event(dropped, LiveOpBaseDto.State.InProgress)),
            Reply(Event(kept, LiveOpBaseDto.State.InProgress), new LiveOpTourDto(added, "tour_config", DateTimeOffset.UnixEpoch, DateTimeOffset.MaxValue, null, LiveOpBaseDto.State.Awaiting)),
            Reply()]);
        _fixture.Backend.Answer<GetAnonymousDataRequest>("GetAnonymousData", _ => replies.Dequeue());
        var lines = new List<string>();
        _fixture.Store.Runtime.Log.LineLogged += entry => lines.Add(entry.Message);

        await Action().ExecuteAsync(false);
        await Action().ExecuteAsync(true);
        // Copied out before the third run empties the store. ToDictionary throws on a repeated id,
        // so a kept event stored twice would fail here.
        var second = _fixture.All<LiveOpBase>().ToDictionary(liveOp => liveOp.Id, liveOp => liveOp.EventState);
        await Action().ExecuteAsync(false);

        Assert.Equal(new Dictionary<string, LiveOpBase.LiveOpState> { [kept.ToString()] = LiveOpBase.LiveOpState.InProgress, [added.ToString()] = LiveOpBase.LiveOpState.Awaiting }, second);
        Assert.Empty(_fixture.All<LiveOpBase>());
        // Three runs but one refresh: only the run given true refreshes the views.
        Assert.Equal(1, _fixture.Views.Refreshes);
        Assert.Contains($"LiveOp ID: {added}, Name: LiveOpTour, State: Awaiting", lines);
        var request = (GetAnonymousDataRequest)_fixture.Backend.Calls[0].Request;
        Assert.Equal(("Desktop", "1.0.0"), (request.Platform, request.AppVersion));
    }

    [Fact]
    public async Task The_screens_refresh_once_the_live_op_store_holds_what_was_received()
    {
        Guid dropped = Guid.NewGuid(), added = Guid.NewGuid();
        var replies = new Queue<GetAnonymousDataResponse>([Reply(Event(dropped, LiveOpBaseDto.State.InProgress)), Reply(Event(added, LiveOpBaseDto.State.Upcoming))]);
        _fixture.Backend.Answer<GetAnonymousDataRequest>("GetAnonymousData", _ => replies.Dequeue());
        await Action().ExecuteAsync(false);
        List<string>? seen = null;
        // Captures the store's ids at the moment of the refresh. If the refresh ran before the
        // store was updated, this would hold the dropped id instead of the added one.
        _fixture.Views.Refreshing = () => seen = _fixture.All<LiveOpBase>().Select(liveOp => liveOp.Id).ToList();

        await Action().ExecuteAsync(true);

        Assert.Equal([added.ToString()], seen);
    }

    [Fact]
    public async Task Confirming_sends_the_ids_as_given_an_empty_list_included()
    {
        _fixture.Backend.Answer<ConfirmNotificationDeliveryRequest>("ConfirmNotificationDelivery", _ => new ConfirmNotificationDeliveryResponse());
        var id = Guid.NewGuid();

        await new ConfirmNotificationsAction(_fixture.Backend).ExecuteAsync([]);
        await new ConfirmNotificationsAction(_fixture.Backend).ExecuteAsync([id, id]);

        // One call is recorded per execution: the empty list is still sent, and the repeated id is
        // not collapsed to one.
        Assert.Equal([[], [id, id]], _fixture.Backend.Calls.Select(call => ((ConfirmNotificationDeliveryRequest)call.Request).NotificationIds!));
    }
}
