/*
 * Covers the refresh of the stored duel and the three matchmaking calls, with a recording backend
 * and a real record store from the fixture. The refresh tests first store a duel or none, then set
 * the backend's answers, run the action and compare the function called with the duel left in the
 * store. The matchmaking actions receive only the backend, so their test looks at the calls and at
 * a store that stays empty.
 */
using Kavel.Actions;
using SharedContracts.DTOs;
using SharedContracts.Requests;
using SharedContracts.Responses;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Tests.Actions;

public sealed class DuelActionsTests : IDisposable
{
    private static readonly Guid Player = Guid.Parse("00000000-0000-0000-0000-0000000000aa");
    private readonly ActionFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Tests steer only the id and the state; the remaining values merely complete the record.
    /// </summary>
    private static DuelDto DuelOf(Guid id, DuelDto.State state) => new(id, Player, Guid.NewGuid(), 1000f, state, null, true, true, DateTime.UnixEpoch, null, null, null,
        new Dictionary<Guid, IReadOnlyList<CatchTopInfoDataDto>>(), "meadow_millpond", new Dictionary<string, DuelDto.DuelDisplayInfoData>(),
        new Dictionary<string, DuelDto.DuelTotalRewardInfoData>());

    /// <summary>
    /// Built anew for each use, so everything that lasts between steps is in the fixture's store.
    /// </summary>
    private GetActiveDuelAction Refresh() => new(_fixture.Backend, _fixture.Factory, _fixture.Conversion);

    /// <summary>
    /// Without a stored duel, a running one is stored but a negotiating one is not. With a stored
    /// duel, its state follows the answer even to Finished, and an empty answer leaves it
    /// InProgress.
    /// </summary>
    public static TheoryData<bool, DuelDto.State?, string, Duel.State?> Refreshes => new()
    {
        // a duel stored, what the backend reports (null: no duel), the function asked, the stored state after (null: none)
        { false, DuelDto.State.Negotiating, "GetActiveDuel", null },
        { false, DuelDto.State.InProgress, "GetActiveDuel", Duel.State.InProgress },
        { false, null, "GetActiveDuel", null },
        { true, DuelDto.State.Finished, "GetDuelById", Duel.State.Finished },
        { true, null, "GetDuelById", Duel.State.InProgress },
    };

    [Theory]
    [MemberData(nameof(Refreshes))]
    public async Task The_refresh_asks_for_the_stored_duel_or_the_active_one_and_stores_only_a_known_or_running_duel(
        bool stored, DuelDto.State? reported, string function, Duel.State? after)
    {
        var id = Guid.NewGuid();
        if (stored)
        {
            _fixture.Put(_fixture.Conversion.Convert(DuelOf(id, DuelDto.State.InProgress))!);
        }
        var answer = reported is { } state ? DuelOf(id, state) : null;
        // Both functions get an answer, so a refresh that asks the wrong one is caught by the name
        // check below and not by a missing answer.
        _fixture.Backend.Answer<GetActiveDuelRequest>("GetActiveDuel", _ => new GetActiveDuelResponse(answer));
        // Answers only for the stored id. In the Finished row a request with any other id would
        // get no duel, the state would stay InProgress and the row would fail.
        _fixture.Backend.Answer<GetDuelByIdRequest>("GetDuelById", request => new GetDuelByIdResponse(request.DuelId == id ? answer : null));

        await Refresh().ExecuteAsync();

        Assert.Equal(function, Assert.Single(_fixture.Backend.Calls).Function);
        // No duel gives null, matching the null in the data, while two stored duels would throw.
        Assert.Equal(after, _fixture.All<Duel>().SingleOrDefault()?.CurrentState);
    }

    [Fact]
    public async Task An_answer_by_id_about_another_duel_is_refused_and_the_stored_duel_stays_the_only_one()
    {
        var id = Guid.NewGuid();
        _fixture.Put(_fixture.Conversion.Convert(DuelOf(id, DuelDto.State.InProgress))!);
        // Ignores the id asked for and reports a running duel under a fresh one, so only the id
        // can be the reason for the refusal.
        _fixture.Backend.Answer<GetDuelByIdRequest>("GetDuelById", _ => new GetDuelByIdResponse(DuelOf(Guid.NewGuid(), DuelDto.State.InProgress)));

        var refused = await Assert.ThrowsAsync<BackendAPI.Infrastructure.Http.InvalidResponseException>(() => Refresh().ExecuteAsync());

        Assert.Equal("GetDuelById", refused.FunctionName);
        // Ids are compared as text here, and the letter case of the hexadecimal digits must not
        // matter.
        Assert.Equal(id.ToString(), Assert.Single(_fixture.All<Duel>()).Id, ignoreCase: true);
    }

    [Fact]
    public async Task A_stored_duel_whose_id_is_no_guid_fails_the_refresh_before_anything_is_sent()
    {
        // Only the id is set, as parsing it is the step that must fail. The empty call list below
        // shows that this happens before the request.
        _fixture.Put(new Duel { Id = "not-a-guid" });

        await Assert.ThrowsAsync<FormatException>(() => Refresh().ExecuteAsync());

        Assert.Empty(_fixture.Backend.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Matchmaking_is_entered_confirmed_and_left_through_their_functions(bool cancelled)
    {
        var duel = Guid.NewGuid();
        _fixture.Backend.Answer<RequestDuelRequest>("RequestDuel", _ => new RequestDuelResponse());
        _fixture.Backend.Answer<ConfirmDuelRequest>("ConfirmDuel", _ => new ConfirmDuelResponse());
        // Run with true and false, so an action that returned a constant would fail one of the
        // two.
        _fixture.Backend.Answer<CancelActivePendingDuelRequest>("CancelActivePendingDuel", _ => new CancelActivePendingDuelResponse(cancelled));

        await new RequestDuelAction(_fixture.Backend).ExecuteAsync();
        await new ConfirmDuelAction(_fixture.Backend).ExecuteAsync(duel);
        var result = await new CancelDuelAction(_fixture.Backend).ExecuteAsync();

        Assert.Equal(cancelled, result);
        Assert.Equal(["RequestDuel", "ConfirmDuel", "CancelActivePendingDuel"], _fixture.Backend.Calls.Select(call => call.Function));
        // Index 1 is the confirmation, as the order checked just above guarantees.
        Assert.Equal(duel, ((ConfirmDuelRequest)_fixture.Backend.Calls[1].Request).DuelId);
        Assert.All(_fixture.Backend.Calls, call => Assert.Null(call.TimeoutSeconds));
        Assert.Empty(_fixture.All<Duel>());
    }
}
