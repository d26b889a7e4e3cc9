/*
 * Tests the search screen from its request for a duel to each way out of it: a duel that starts, a
 * cancel, or a failure. The real view runs over the matchmaking helper's view model; the backend
 * gives scripted answers, the hub pushes the server's messages, and the router writes down where
 * the screen wants to go. A test usually sets its answers, calls Show, which sends the duel
 * request, empties the journal and then pushes a message or presses cancel. The last test covers
 * the smaller panel form, whose cancel action is supplied by its owner.
 */
using SharedContracts.DTOs;
using SharedContracts.Exceptions;
using SharedContracts.Messaging;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Data;
using Tidecall.Client.Tests.Ui.Framework;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using TidecallClient.Data.Runtime;
using TidecallClient.Ui.Views;
using UI.MVVM;
using UI.MVVM.Gameplay;
using UI.MVVM.RankedModeScreen.PlayModeTab;
using UI.MVVM.RankedModeScreen.SubViewModels;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Tests.Screens.Ranked;

/// <summary>The router as the search view drives it: popups answered at once, the duel screen prepared, going back.</summary>
internal sealed class SearchRouter(ScreenFixture fixture) : ViewManager(fixture.Logger, new TableLocalizationManager(), fixture.Host.Runtime.Scenes, BackKey.Get(fixture.Host.Runtime))
{
    /// <summary>
    /// Handed to the opening code in place of a real duel screen, and kept public so that tests can
    /// read what it was given.
    /// </summary>
    public RecordingDuelScreen DuelScreen { get; } = new();

    public override Task<bool> ConfirmWithPopupAsync(string headerLocalizationKey, string bodyLocalizationKey,
        string? confirmButtonLocalizationKey = null, string? declineButtonLocalizationKey = null, ConfirmPopupStyle style = ConfirmPopupStyle.Default)
    {
        fixture.Journal.Add($"popup {headerLocalizationKey}/{bodyLocalizationKey}/{confirmButtonLocalizationKey}/{declineButtonLocalizationKey ?? "-"}/{style}");
        return Task.FromResult(true);
    }

    public override async Task<TView?> ExecuteThenShowAsync<TView>(BackstackRequestType type, Func<TView, Task>? preShowAction,
        bool hidePreviousView = true) where TView : class
    {
        fixture.Journal.Add($"open {typeof(TView).Name} {type} hide={hidePreviousView}");
        // Runs the preparation only when the requested view is one this recorder can stand for, as
        // with IDuelGamelayView. For other views just the journal line is written. It is awaited,
        // so the location has been recorded by the time the call completes.
        if (DuelScreen is TView view && preShowAction != null)
        {
            await preShowAction(view);
        }
        // No view is really shown, so the caller gets null even after a successful preparation.
        return null;
    }

    public override void GoBack() => fixture.Journal.Add("back");
}

/// <summary>The duel screen's hand-over, recorded.</summary>
internal sealed class RecordingDuelScreen : IDuelGamelayView
{
    /// <summary>
    /// A list and not a single value, so that handing over the location twice would show.
    /// </summary>
    public List<string> Locations { get; } = [];

    /// <summary>
    /// The one member with an effect; the rest of the interface is inert and the screen reports
    /// itself as not visible.
    /// </summary>
    public void SetLocationId(string locationId) => Locations.Add(locationId);

    public bool IsVisible() => false;

    public Tidecall.Engine.Injection.ObjectContext? LocalContext => null;

    public Task ShowAsync() => Task.CompletedTask;

    public Task HideAsync() => Task.CompletedTask;

    public void AddViewComponent(IViewComponent viewComponent)
    {
    }

    public void RemoveViewComponent(IViewComponent viewComponent)
    {
    }

    public void Show()
    {
    }

    public void Hide()
    {
    }

    public void InstantShow()
    {
    }

    public void InstantHide()
    {
    }

    public void UpdateView()
    {
    }
}

/// <summary>The search screen over its own ranked view model, with a recorded router, bars and backend.</summary>
public sealed class SearchForOpponentViewTests : IDisposable
{
    private readonly Matchmaking _m = new();
    private readonly ScreenFixture _screens;
    private readonly SearchRouter _router;
    private readonly SearchForOpponentView _view;

    public SearchForOpponentViewTests()
    {
        SearchRouter? router = null;
        // The container and router come from callbacks. The router is caught in a local because
        // its factory needs the fixture being built; the factory has to run within the constructor
        // call, as the field is assigned right after it.
        _screens = new ScreenFixture(binder => binder.Bind<RankedModeViewModel>().FromInstance(_m.ViewModel),
            screens => router = new SearchRouter(screens));
        _router = router!;
        ArtContent.Register(_screens.Content);
        _view = _screens.Add(new SearchForOpponentLayout());
        _screens.Host.Step(2);
        // Default answers for a search that is accepted and a cancel that succeeds. Tests needing
        // another outcome register their own answer under the same name before they call Show, and
        // rely on it taking the place of this one.
        _m.Backend.Answer<RequestDuelRequest>("RequestDuel", _ => new RequestDuelResponse());
        _m.Backend.Answer<CancelActivePendingDuelRequest>("CancelActivePendingDuel", _ => new CancelActivePendingDuelResponse(true));
    }

    public void Dispose()
    {
        // The view goes before the matchmaking objects whose view model it is bound to.
        _screens.Dispose();
        _m.Dispose();
    }

    /// <summary>
    /// Empties the journal and drops the screen analytics, so each call returns only what happened
    /// since the one before.
    /// </summary>
    private List<string> Steps() => _screens.Journal.Take().Where(line => !line.StartsWith("ui_screen_", StringComparison.Ordinal)).ToList();

    private void Show()
    {
        // As the router does it: inside the frame loop, where the pictures are reachable.
        _screens.Host.Run(() =>
        {
            _view.InstantShow();
            return Task.CompletedTask;
        });
        _screens.Host.Step(2);
    }

    private void PressCancel()
    {
        // Raises the button's click event directly, then steps the host so that the cancel request
        // and its answer are worked through.
        _view._cancelButton!.OnClickBehaviour.Event.Invoke();
        _screens.Host.Step(2);
    }

    /// <summary>
    /// Cancel counts as offered only when the button both reacts and looks active. A false value
    /// can come from either half, so a test that cares about the grey look checks it separately.
    /// </summary>
    private bool CancelOffered => _view._cancelButton!.Interactable && !UIMaterials.IsGreyscale(_view._cancelButtonImage!);

    [Fact]
    public void The_player_s_rank_shows_its_large_badge_and_its_title()
    {
        // The record's single 3 is the rank, and it has to come out both in the badge's key and in
        // the title's.
        _m.Fixture.Put(new UserLeagueRecord("record", "u1", "Angler", 1, 100, 3, 1, 0, 1, 1000, 10, 5, 0, 0, false, [], 12, "DE"));

        Show();
        // The badge changes some time after the show, so the host is stepped until the sprite is
        // no longer that of rank 1. Reading it straight away could catch the earlier picture.
        _screens.Host.RunUntil(() => _view._badge!.Sprite?.Key != "SP_Rank_1_L");

        Assert.Equal("SP_Rank_3_L", _view._badge!.Sprite!.Key);
        Assert.Equal("Rank_3", _view._rankName!.GetComponent<Kavel.Localization.Runtime.LocalizedText>()!.LocalizationKey);
    }

    [Fact]
    public void A_confirmation_request_greys_the_cancel_and_says_the_opponent_is_found_until_the_next_search()
    {
        _m.Backend.Answer<ConfirmDuelRequest>("ConfirmDuel", _ => new ConfirmDuelResponse());
        Show();
        Assert.True(CancelOffered);
        Assert.Equal("Searching_For_Opponent", Title);

        // The push plays the server's part: it asks for confirmation of the helper's duel, which
        // the answer registered above accepts.
        _m.Hub.Push("channel_requestDuelConfirmation", new CloudMessageRequestDuelConfirmationMessage(Matchmaking.DuelId));
        _screens.Host.Step(2);
        Assert.False(CancelOffered);
        Assert.True(UIMaterials.IsGreyscale(_view._cancelButtonImage!));
        Assert.Equal("Opponent_Found", Title);

        // Hiding already restores the cancel button and stops the animator, whereas the title is
        // checked only after the next show.
        _view.InstantHide();
        _screens.Host.Step(2);
        Assert.True(CancelOffered);
        Assert.False(_view._animator!.Enabled);

        Show();
        Assert.Equal("Searching_For_Opponent", Title);
    }

    /// <summary>
    /// Reads the localisation key and not the displayed text, so the checks do not depend on a
    /// translation.
    /// </summary>
    private string? Title => _view._title!.GetComponent<Kavel.Localization.Runtime.LocalizedText>()!.LocalizationKey;

    [Fact]
    public void A_started_duel_opens_the_duel_screen_at_its_location_hiding_this_one()
    {
        _m.League("lg", LiveOpState.InProgress);
        // The pushed message below carries no duel, so the screen has to fetch the active one, and
        // the location it hands over comes from this answer.
        _m.Backend.Answer<GetActiveDuelRequest>("GetActiveDuel", _ => new GetActiveDuelResponse(Matchmaking.DuelOf(DuelDto.State.InProgress)));
        Show();
        Steps();

        _m.Hub.Push("channel_userDuelStateUpdated", new CloudMessageUserDuelStateUpdated());
        _screens.Host.Step(2);

        // The exact list shows that the duel screen is opened once, with this one to be hidden,
        // and without any other navigation.
        Assert.Equal(["open IDuelGamelayView SingleInstance hide=True"], Steps());
        Assert.Equal(["meadow_millpond"], _router.DuelScreen.Locations);
    }

    [Fact]
    public void Every_show_sends_its_own_request()
    {
        Show();
        _view.InstantHide();
        _screens.Host.Step(2);
        Show();

        // Two shows give two requests, and the exact list also shows that hiding in between sends
        // no cancel to the backend.
        Assert.Equal(["RequestDuel", "RequestDuel"], _m.Functions);
        Assert.True(_view._animator!.Enabled);
    }

    /// <summary>
    /// A timeout is expected trouble: it names the connection and is logged as handled. An
    /// InvalidRequestException gets the general text and is logged as unhandled. Both end on the
    /// home feed.
    /// </summary>
    [Theory]
    [InlineData(true, "popup Error/Check_Internet_Connection/Ok/-/Default")]
    [InlineData(false, "popup Error/Unknown_Error_Description/Ok/-/Default")]
    public void A_failed_request_shows_its_popup_then_the_home_feed(bool timesOut, string popup)
    {
        _m.Backend.Answer<RequestDuelRequest>("RequestDuel", _ => timesOut ? throw new TimeoutException() : throw new InvalidRequestException());

        Show();

        Assert.Equal([popup, "navigation NavigateToFeedScreen"], Steps());
        Assert.True(CancelOffered);
        // The pair is (handled, unhandled), so (1, 0) for the timeout and (0, 1) for the refused
        // request; neither may be logged twice or in both places.
        Assert.Equal(timesOut ? (1, 0) : (0, 1), (_screens.Logger.HandledExceptions.Count, _screens.Logger.UnhandledExceptions.Count));
    }

    [Fact]
    public void A_confirmation_that_runs_out_of_retries_is_told_and_leads_back_to_the_ranked_screen()
    {
        // Fails on every call, so however often the confirmation is retried it runs out in the
        // end.
        _m.Backend.Answer<ConfirmDuelRequest>("ConfirmDuel", _ => throw new TimeoutException());
        Show();
        Steps();

        _m.Hub.Push("channel_requestDuelConfirmation", new CloudMessageRequestDuelConfirmationMessage(Matchmaking.DuelId));
        _screens.Host.Step(2);

        // Unlike a failed search request, which leads home, a failed confirmation goes back one
        // screen after its popup.
        Assert.Equal(["popup Error/Check_Internet_Connection/Ok/-/Default", "back"], Steps());
        Assert.True(CancelOffered);
    }

    [Theory]
    [InlineData(true, "back")]
    [InlineData(false, "navigation NavigateToFeedScreen")]
    public void A_cancel_leads_back_to_the_ranked_screen_or_home_once_the_league_has_ended(bool league, string next)
    {
        // Only the running league differs between the two cases, so it alone decides between going
        // back to the ranked screen and going home.
        if (league)
        {
            _m.League("lg", LiveOpState.InProgress);
        }
        Show();
        Steps();

        PressCancel();

        Assert.Equal([next], Steps());
        // The cancel reaches the backend in both cases, after the request it withdraws.
        Assert.Equal(["RequestDuel", "CancelActivePendingDuel"], _m.Functions);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cancel_that_fails_or_is_refused_offers_cancel_again(bool throws)
    {
        // Two kinds of failure: an exception, and a regular answer of false. Both must leave the
        // player on the screen with a working cancel button, but only the exception is logged.
        _m.Backend.Answer<CancelActivePendingDuelRequest>("CancelActivePendingDuel",
            _ => throws ? throw new TimeoutException() : new CancelActivePendingDuelResponse(false));
        Show();
        Steps();

        PressCancel();

        // No popup and no navigation: the search simply goes on.
        Assert.Empty(Steps());
        Assert.True(CancelOffered);
        Assert.Equal(throws ? 1 : 0, _screens.Logger.HandledExceptions.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_widget_form_offers_cancel_again_once_its_owner_s_action_ends(bool fails)
    {
        var panel = _screens.Add(new SearchForOpponentComponentLayout());
        _screens.Host.Step(2);
        panel.InitializeViewComponent();
        // Holds the owner's action open for as long as the test wants, so the state during the
        // action can be observed.
        var release = new TaskCompletionSource();
        panel.SetActionCallback(async () =>
        {
            await release.Task;
            if (fails)
            {
                throw new InvalidOperationException("The owner's cancel failed.");
            }
        });

        // Started but not awaited, because the button has to be seen disabled while the action is
        // pending. Awaiting here would never return, as release is completed only further down.
        var click = panel.OnCancelButtonClickedAsync();
        Assert.False(panel._cancelButton!.Interactable);
        release.SetResult();
        if (fails)
        {
            // The owner's exception passes through to whoever awaits the click, and the button
            // still has to be given back afterwards.
            await Assert.ThrowsAsync<InvalidOperationException>(() => click);
        }
        else
        {
            await click;
        }

        Assert.True(panel._cancelButton.Interactable);
        Assert.False(UIMaterials.IsGreyscale(panel._cancelButtonImage!));
    }
}
