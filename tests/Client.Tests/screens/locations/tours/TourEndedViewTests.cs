/*
 * Takes the laid-out tour-ended screen through one whole visit: records and a bucket go into the
 * fixture, the view is shown for TourFixture.TourId, continue is clicked, and the texts and the
 * navigation are compared. The view model is given a ResultsRouter, which writes navigation calls
 * to the screen fixture's journal instead of carrying them out. Showing and clicking run on the
 * host's main thread, with frames stepped after each so that the load and the click handling can
 * finish before the next step.
 */
using Kavel.Localization.Runtime;
using SharedContracts.Requests;
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Screens.Locations.Tours;
using Tidecall.Client.Tests.Data;
using Tidecall.Client.Tests.Ui.Framework;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;

namespace Tidecall.Client.Tests.Screens.Locations.Tours;

/// <summary>The tour-ended screen's texts and where continue leads.</summary>
public sealed class TourEndedViewTests : IDisposable
{
    private readonly TourFixture _tours = new();

    // A manager of the screen's own, in English: the process-wide one follows whichever game set it last.
    private readonly Tidecall.Engine.Hosting.HeadlessHost _languageHost = new();

    public void Dispose()
    {
        _tours.Dispose();
        _languageHost.Dispose();
    }

    /// <summary>
    /// A rival's 90 above the player's 60 makes place 2, hence 2nd and the congratulations. A score
    /// of 0 counts as no place, so the other text key is used and continue goes back and then to
    /// the home tab.
    /// </summary>
    public static TheoryData<string, string[], string, string, string> Results => new()
    {
        { "placed second", ["90", "own:60"], "YouveReached", "<b>2nd</b>", "prepare and show TourCongratsView SingleInstance hide=True" },
        { "no score", ["90", "own:0"], "NoPlaceReached", "", "back, show IHomeScreenView tab 0 SingleInstance hide=True" },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void Continue_leads_a_placed_player_to_the_congratulations_and_anyone_else_home(string situation, string[] scores, string bodyKey, string place,
        string route)
    {
        _tours.FinishedTours(Guid.NewGuid());
        _tours.Backend.Answer<GetTourBucketRequest>("GetTourBucket", _ => TourFixture.Bucket(scores));
        // The model needs the router that the screen fixture creates, while the fixture's binding
        // needs the model. The lambda captures the variable rather than its value, so the binding
        // must not run before the assignment below.
        TourEndedViewModel model = null!;
        using var screens = new ScreenFixture(bind: container => container.Bind<TourEndedViewModel>().FromInstance(model),
            router: fixture => new ResultsRouter(fixture),
            localization: new LocalizationManager(_languageHost.Runtime.Content, _languageHost.Runtime.Preferences, _languageHost.Runtime.Log));
        var store = _tours.Store;
        model = new TourEndedViewModel(store.Of<UserAccountInfo>(), store.Of<AssetMapEntry>(), store.Of<LiveOpTour>(), store.Of<Region>(), _tours.Backend,
            screens.Router);
        model.Construct(new SilentAnalytics(), screens.Logger);
        Tidecall.Client.Art.ArtContent.Register(screens.Content);
        LocalizationManager.UseEngine(screens.Host.Runtime);
        var view = screens.Add(new TourEndedLayout());
        screens.Host.Step(0.02f, 3);

        screens.Host.Runtime.RunOnMainThread(() =>
        {
            view.SetLiveOpTourId(TourFixture.TourId.ToString());
            view.InstantShow();
            return Task.CompletedTask;
        });
        screens.Host.Step(0.02f, 5);
        screens.Journal.Take();
        screens.Host.Runtime.RunOnMainThread(() =>
        {
            view._continueButton!.Raise(ButtonBehaviourType.PointerClick);
            return Task.CompletedTask;
        });
        screens.Host.Step(0.02f, 5);

        Assert.Equal(bodyKey, view._bodyText!.GetComponent<LocalizedText>()!.LocalizationKey);
        Assert.True(view._bodyText.Text.Contains(place, StringComparison.Ordinal), situation + ": " + view._bodyText.Text);
        Assert.Equal("Millpond_Name", view._locationName!.GetComponent<LocalizedText>()!.LocalizationKey);
        // Keeps just the navigation lines, in journal order: back or show at the start of a line,
        // and show in the middle of one for the prepared view. Any other journal entry would break
        // the comparison.
        Assert.Equal(route, string.Join(", ", screens.Journal.Lines.Where(line => line.StartsWith("back", StringComparison.Ordinal)
            || line.Contains(" show ", StringComparison.Ordinal) || line.StartsWith("show", StringComparison.Ordinal))));
    }

    /// <summary>The router with where continue leads journaled and nothing opened.</summary>
    private sealed class ResultsRouter(ScreenFixture fixture) : UI.MVVM.ViewManager(fixture.Logger, new TableLocalizationManager(), fixture.Host.Runtime.Scenes, UI.MVVM.BackKey.Get(fixture.Host.Runtime))
    {
        public override void GoBack() => fixture.Journal.Add("back");

        /// <summary>
        /// Completes at once with no view, so code awaiting it has to cope with null.
        /// </summary>
        public override Task<TView?> ShowTabViewAsync<TView>(UI.MVVM.BackstackRequestType type, int tabIndex, bool hidePreviousView = true) where TView : class
        {
            fixture.Journal.Add($"show {typeof(TView).Name} tab {tabIndex} {type} hide={hidePreviousView}");
            return Task.FromResult<TView?>(null);
        }

        /// <summary>
        /// The pre-show action is not run, so the journal tells that the congratulations were
        /// requested, not what they were prepared with.
        /// </summary>
        public override Task<TView?> ExecuteThenShowAsync<TView>(UI.MVVM.BackstackRequestType type, Func<TView, Task>? preShowAction, bool hidePreviousView = true)
            where TView : class
        {
            fixture.Journal.Add($"prepare and show {typeof(TView).Name} {type} hide={hidePreviousView}");
            return Task.FromResult<TView?>(null);
        }
    }
}
