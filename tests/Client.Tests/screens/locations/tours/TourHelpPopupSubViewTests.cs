/*
 * Runs the help popup on a headless screen with a router that starts each modal showing
 * immediately and records its task. The constructor stores three prize segments, constructs the
 * view model and adds the popup, then steps a few frames. The tests of showings call Show, click
 * or hide inside a frame, step on, and read the outcome from the recorded task: completed for a
 * button, cancelled for a replacement or an early hide. Two tests stay outside that cycle, one
 * reading the model's prize list and one the countdown target.
 */
using Kavel.Localization.Runtime;
using Tidecall.Client.Screens.Locations.Tours;
using Tidecall.Client.Tests.Data;
using Tidecall.Client.Tests.Ui.Framework;
using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.Client.Tests.Screens.Locations.Tours;

/// <summary>The help popup's prizes and its showings on the modal layer: closed by either button, replaced by a new showing, cancelled when hidden first.</summary>
public sealed class TourHelpPopupSubViewTests : IDisposable
{
    private readonly TourFixture _tours = new();
    private readonly ScreenFixture _screens;
    private readonly TourHelpPopupSubView _popup;
    /// <summary>
    /// One task per showing, in the order of the Show calls; DirectModalRouter adds to this same
    /// list.
    /// </summary>
    private readonly List<Task> _showings = [];

    public TourHelpPopupSubViewTests()
    {
        _tours.Configure(20, (1, 1), (2, 3), (4, 10));
        var model = new TourHelpPopupSubViewModel(_tours.Store.Factory);
        model.Construct(new SilentAnalytics(), new Tidecall.Client.Tests.Backend.RecordingLogger());
        _screens = new ScreenFixture(bind: container =>
        {
            container.Bind<TourHelpPopupSubViewModel>().FromInstance(model);
            container.Bind<Tidecall.Engine.Injection.ISceneObjectInstantiationService>().To<Tidecall.Client.Tests.Screens.Home.Locations.ProjectWideInstantiation>().AsSingle();
        }, router: fixture => new DirectModalRouter(fixture, _showings));
        Tidecall.Client.Art.ArtContent.Register(_screens.Content);
        LocalizationManager.UseEngine(_screens.Host.Runtime);
        _popup = _screens.Add(new TourHelpPopupLayout());
        _screens.Host.Step(0.02f, 3);
    }

    public void Dispose()
    {
        // The screen goes first, since its model was built on the repository factory that _tours
        // owns.
        _screens.Dispose();
        _tours.Dispose();
    }

    private ITourHelpPopupSubView Popup => _popup;

    private void Step() => _screens.Host.Step(0.05f, 20);

    /// <summary>Runs a step of the test in a frame, as a player's input arrives, so the popup's awaits resume on the main thread.</summary>
    private void InFrame(Action act) => _screens.Host.Runtime.RunOnMainThread(() =>
    {
        act();
        return Task.CompletedTask;
    });

    [Fact]
    public async Task The_prize_list_holds_every_segment_in_configuration_order()
    {
        var model = new TourHelpPopupSubViewModel(_tours.Store.Factory);

        await model.UpdateDataAsync();

        // Describe keeps the part of each key after its prefix: the title carries the lower bound,
        // the description the range. Segment (2, 3) becomes P2/2_3, while (1, 1) collapses to
        // P1/1.
        Assert.Equal(["P1/1", "P2/2_3", "P4/4_10"], model.RewardItems.Select(TourFixture.Describe));
        Assert.False(await model.GetCurrentLifecycleStatusAsync());
    }

    [Theory]
    [InlineData("close")]
    [InlineData("continue")]
    public void Either_button_ends_the_showing_with_its_hide(string button)
    {
        InFrame(Popup.Show);
        Step();
        Assert.True(_popup.IsVisible() && _popup.IsWaitingForButton);

        InFrame(() => (button == "close" ? _popup._closeButton! : _popup._continueButton!).Raise(ButtonBehaviourType.PointerClick));
        Step();

        // A cancelled task would also count as completed, so the successful state is what proves
        // that the button ended the wait.
        Assert.True(_showings.Single().IsCompletedSuccessfully);
        Assert.False(_popup.IsVisible());
    }

    [Fact]
    public void A_new_showing_cancels_the_wait_of_the_one_before()
    {
        InFrame(Popup.Show);
        Step();
        InFrame(Popup.Show);
        Step();

        Assert.True(_showings[0].IsCanceled);
        Assert.True(_popup.IsVisible() && _popup.IsWaitingForButton);
        InFrame(() => _popup._continueButton!.Raise(ButtonBehaviourType.PointerClick));
        Step();
        Assert.True(_showings[1].IsCompletedSuccessfully);
    }

    [Fact]
    public void A_popup_hidden_before_its_wait_began_ends_its_showing_as_cancelled()
    {
        // Show and hide share one callback with no frame between them, so the popup is gone before
        // it starts to wait for a button.
        InFrame(() =>
        {
            Popup.Show();
            _popup.InstantHide();
        });
        Step();

        Assert.True(_showings.Single().IsCanceled);
        Assert.False(_popup.IsWaitingForButton);
    }

    [Fact]
    public void A_header_without_a_tour_end_leaves_the_countdown_as_it_was()
    {
        var end = DateTime.Now.AddHours(3);
        // A countdown out of sight keeps its target for when it is enabled.
        _popup._tourCountdown!.GameObject.SetActive(false);
        Popup.OnLocationInfoUpdate(new UI.MVVM.Common.DTOs.LocationViewInfo("Flag_GB", "Location_MeadowMillpond", "Millpond_Name", 1, "Meadow", end));
        var target = _popup._tourCountdown.countTillDelayed;

        Popup.OnLocationInfoUpdate(new UI.MVVM.Common.DTOs.LocationViewInfo("Flag_GB", "Location_MeadowMillpond", "Millpond_Name", 1, "Meadow"));

        // Proves that the first header did set a target; without it, two untouched values would
        // compare equal below. The end is given in local time and kept in UTC.
        Assert.Equal(end.ToUniversalTime(), target);
        Assert.Equal(target, _popup._tourCountdown.countTillDelayed);
    }

    /// <summary>The router with the modal layer's queue reduced to running each step at once; the tests keep the step's task.</summary>
    private sealed class DirectModalRouter(ScreenFixture fixture, List<Task> showings)
        : ViewManager(fixture.Logger, new TableLocalizationManager(), fixture.Host.Runtime.Scenes, BackKey.Get(fixture.Host.Runtime))
    {
        /// <summary>
        /// Calling the action at once lets a second showing start while the first still waits,
        /// which the replacement test relies on.
        /// </summary>
        public override Task<T> ShowModalPopupAsync<T>(IPopupSubView subView, Func<Task<T>> action)
        {
            var step = action();
            showings.Add(step);
            return step;
        }
    }
}
