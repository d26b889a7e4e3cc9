/*
 * Drives the event panels and two smaller view components through a stepped host and checks when
 * they show, hide and complete the tasks their callers await. EventPanelsFixture builds a world
 * with a running event, binds one view model for the tile and one for the panels, and opens a host
 * screen into which each test class places its layout. Tests then change points, press buttons or
 * hide a view inside a frame, run the clock on, and read the task, the visibility or the journal
 * of shown modals. The fish and out-of-time components need no event world, so their classes wire
 * the fields by hand on a bare ScreenFixture.
 */
using System.Numerics;
using Tidecall.Client.Tests.Screens.Gameplay;
using Tidecall.Client.Tests.Ui.Framework;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Runtime.LiveOpEvents;
using UI.MVVM;
using UI.MVVM.Gameplay.Events;
using UI.MVVM.Layout;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Tests.Screens.Events;

/// <summary>
/// The events world with a running event at the millpond, and a host screen holding event panels, each with its own
/// view model of the world; the router runs popups in place and journals them.
/// </summary>
internal sealed class EventPanelsFixture : IDisposable
{
    /// <summary>
    /// The world comes from a property initializer and so exists before this body runs. The event,
    /// its points and both view models must be ready before the parts are built, because the binder
    /// hands out these very instances. The place callback is passed to Open, and the test classes
    /// use it to keep the view they placed.
    /// </summary>
    public EventPanelsFixture(Action<LayoutBuilder, HostScreen> place, int points = 300)
    {
        Event = World.Event(LiveOpState.InProgress, startsIn: -TimeSpan.FromHours(1));
        World.Progress(Event, points);
        Tile = World.Tile();
        Panel = World.Screen();
        Parts = new GameplayPartsFixture(binder =>
        {
            // The resolver type argument is what tells the two view models apart, so a view gets
            // the one whose type it asks for.
            binder.Bind<EventsViewModel<DefaultTrueLifeCycleStatusResolver>>().FromInstance(Tile);
            binder.Bind<EventsViewModel<DefaultFalseLifeCycleStatusResolver>>().FromInstance(Panel);
        }, screens => new EventScreenRouter(screens.Logger, screens.Host.Runtime, World.Journal), null);
        Parts.Open(place);
        Parts.Run(0.5f);
    }

    public EventsFixture World { get; } = new();

    public LiveOpEvent Event { get; }

    public EventsViewModel<DefaultTrueLifeCycleStatusResolver> Tile { get; }

    public EventsViewModel<DefaultFalseLifeCycleStatusResolver> Panel { get; }

    public GameplayPartsFixture Parts { get; }

    /// <summary>
    /// The click is raised inside a frame, and the extra run gives a closing animation time to end
    /// before the caller asserts.
    /// </summary>
    public void Press(UIButton button)
    {
        Parts.InFrame(() => button.Raise(ButtonBehaviourType.PointerClick));
        Parts.Run(0.5f);
    }

    /// <summary>
    /// Empties the whole journal, not only the matching lines, so lines with other prefixes are
    /// lost as well. Tests also call it just to discard what was logged before the step they check.
    /// </summary>
    public List<string> Take(string prefix) => World.Take().Where(line => line.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        // The parts hold view models that belong to the world, so they go first.
        Parts.Dispose();
        World.Dispose();
    }
}

[Collection(nameof(Tidecall.Client.Tests.Ui.Components.SpriteLoaderTests))]
public sealed class EventTileGameplaySubViewTests : IDisposable
{
    private readonly EventPanelsFixture _panels;
    private EventTileGameplaySubView _tile = null!;

    /// <summary>
    /// The callback has run by the time the fixture's constructor returns, so the field is set
    /// before a test starts.
    /// </summary>
    public EventTileGameplaySubViewTests() => _panels = new EventPanelsFixture((ui, host) => _tile = ui.Place(new EventTileGameplayLayout(), host));

    public void Dispose() => _panels.Dispose();

    /// <summary>
    /// Starts the wait inside a frame and hands back the task still pending. It has to be called
    /// before Catch, whose update is what lets the wait complete.
    /// </summary>
    private Task Await()
    {
        Task waiting = null!;
        _panels.Parts.InFrame(() => waiting = _tile.ShowAndAwaitLevelProgressionAsync());
        return waiting;
    }

    /// <summary>
    /// The number is the new total, not a gain. The world is changed first, so that the update of
    /// the tile's view model finds the new points.
    /// </summary>
    private void Catch(int points)
    {
        _panels.World.Progress(_panels.Event, points);
        _panels.Parts.InFrame(() => _ = _panels.Tile.UpdateDataAsync());
    }

    [Fact]
    public void The_tile_shows_its_region_and_completes_after_the_animation_when_a_level_was_reached_and_at_once_otherwise()
    {
        Assert.Equal("Region_Number", _tile._regionNumberLabel!.GetComponent<Kavel.Localization.Runtime.LocalizedText>()!.LocalizationKey);
        Assert.Equal("Region_Meadow", _tile._regionNameLabel!.GetComponent<Kavel.Localization.Runtime.LocalizedText>()!.LocalizationKey);

        // The event starts at 300 points, in the level from 250 to 450, so 480 reaches a new
        // level. The task is still open after 1.5 seconds of animation and done after 3.
        var levelUp = Await();
        Catch(480);
        _panels.Parts.Run(1.5f);
        Assert.False(levelUp.IsCompleted);
        _panels.Parts.Run(1.5f);
        Assert.True(levelUp.IsCompletedSuccessfully);

        // 480 to 490 stays within one level, so there is no animation to wait for and the task is
        // complete without running the clock.
        var noLevel = Await();
        Catch(490);
        Assert.True(noLevel.IsCompletedSuccessfully);
    }

    /// <summary>
    /// The view keeps a single waiting request: a newer one takes its place, and the older task
    /// stays pending even after the update. Callers therefore must not rely on an earlier task once
    /// they ask again.
    /// </summary>
    [Fact]
    public void Of_two_quick_requests_only_the_second_is_completed_and_the_event_end_completes_a_waiting_one()
    {
        var first = Await();
        var second = Await();
        Catch(320);
        Assert.True(second.IsCompletedSuccessfully);
        Assert.False(first.IsCompleted);

        // No points change here; the end of the event alone must release the waiting caller.
        var waiting = Await();
        _panels.Parts.InFrame(() => _panels.Tile.EventEnded.Trigger());
        Assert.True(waiting.IsCompletedSuccessfully);
    }
}

[Collection(nameof(Tidecall.Client.Tests.Ui.Components.SpriteLoaderTests))]
public sealed class EventWelcomeInfoSubViewTests : IDisposable
{
    private readonly EventPanelsFixture _panels;
    private EventWelcomeInfoSubView _welcome = null!;

    public EventWelcomeInfoSubViewTests() => _panels = new EventPanelsFixture((ui, host) => _welcome = ui.Place(new EventWelcomeInfoLayout(), host));

    public void Dispose() => _panels.Dispose();

    [Theory]
    [InlineData("continue")]
    [InlineData("close")]
    [InlineData("hidden from outside")]
    public void The_panel_shows_the_players_bar_and_time_and_closes_on_continue_close_or_a_hide(string closing)
    {
        // The task is caught from inside the frame and not awaited, since it completes only once
        // the panel is closed below.
        Task shown = null!;
        _panels.Parts.InFrame(() => shown = _welcome.ShowAsync("Info"));
        _panels.Parts.Run(0.5f);
        Assert.True(_welcome.IsVisible());
        Assert.True(_welcome.IsWaiting);
        Assert.Equal(["modal EventWelcomeInfo"], _panels.Take("modal"));
        var bar = _welcome._viewComponentsList.OfType<EventBarViewComponent>().Single();
        // The bar counts within the level: 300 points in the level from 250 to 450 are 300 - 250 =
        // 50 of 450 - 250 = 200.
        Assert.Equal("50 <color=#FFFFFF>/ 200</color>", bar._pointsText!.Text);
        Assert.Equal("20:00", _welcome._viewComponentsList.OfType<TimeToFishTimerViewComponent>().Single()._remainingTimeLabel!.Text);

        switch (closing)
        {
            case "continue": _panels.Press(_welcome._continueButton!); break;
            case "close": _panels.Press(_welcome._closeButton!); break;
            // Hiding the view directly goes past both buttons, yet must still complete the task,
            // or the caller would wait forever.
            default:
                _panels.Parts.InFrame(_welcome.Hide);
                _panels.Parts.Run(0.5f);
                break;
        }

        Assert.True(shown.IsCompletedSuccessfully);
        Assert.False(_welcome.IsVisible());
        Assert.False(_welcome.IsWaiting);
    }
}

[Collection(nameof(Tidecall.Client.Tests.Ui.Components.SpriteLoaderTests))]
public sealed class EventEndedPopupViewComponentTests : IDisposable
{
    private readonly EventPanelsFixture _panels;
    private EventEndedPopupViewComponent _popup = null!;

    public EventEndedPopupViewComponentTests() => _panels = new EventPanelsFixture((ui, host) => _popup = ui.Place(new EventEndedPopupLayout(), host));

    public void Dispose() => _panels.Dispose();

    /// <summary>
    /// Returns the task without waiting for it, after running the popup long enough to be visible.
    /// It is pending if the popup opened and already complete if the call was turned away.
    /// </summary>
    private Task Show()
    {
        Task shown = null!;
        _panels.Parts.InFrame(() => shown = _popup.ShowAndAwaitConfirmAsync());
        _panels.Parts.Run(0.5f);
        return shown;
    }

    [Theory]
    [InlineData("confirm")]
    [InlineData("close")]
    [InlineData("hidden from outside")]
    public void The_popup_closes_on_confirm_close_or_a_hide_and_can_show_again(string closing)
    {
        var shown = Show();
        Assert.True(_popup.IsVisible());

        switch (closing)
        {
            case "confirm": _panels.Press(_popup._confirmButton!); break;
            case "close": _panels.Press(_popup._closeButton!); break;
            default:
                _panels.Parts.InFrame(_popup.Hide);
                _panels.Parts.Run(0.5f);
                break;
        }

        Assert.True(shown.IsCompletedSuccessfully);
        Assert.False(_popup.IsVisible() || _popup.IsWaiting);
        // Drops the modal line of the first showing, so the check below counts only the second
        // one.
        _panels.Take("modal");
        var again = Show();
        Assert.False(again.IsCompleted);
        Assert.Equal(["modal EventEndedPopup"], _panels.Take("modal"));
    }

    /// <summary>
    /// Unlike the tile, where a new request replaces the old one, the popup turns the newcomer
    /// away: its task completes at once, the first stays pending, and no second modal is journaled.
    /// </summary>
    [Fact]
    public void A_second_call_while_one_waits_returns_at_once_without_showing_anything()
    {
        var first = Show();
        _panels.Take("modal");

        var second = Show();

        Assert.True(second.IsCompletedSuccessfully);
        Assert.False(first.IsCompleted);
        Assert.Empty(_panels.Take("modal"));
    }
}

[Collection(nameof(Tidecall.Client.Tests.Ui.Components.SpriteLoaderTests))]
public sealed class AnimatedFishViewComponentTests : IDisposable
{
    private readonly ScreenFixture _screens = new();
    private readonly AnimatedFishViewComponent _fish;

    public AnimatedFishViewComponentTests()
    {
        // The loader is static, so it is reset before the fake goes in. The fake returns a
        // finished task with a sprite named after the requested key, which lets the tests tell
        // pictures apart by key without loading any content.
        SpriteLoader.ResetForTests();
        SpriteLoader.ContentLoader = key => Task.FromResult(new Sprite(key, new Vector2(8f)));
        var root = UIObject.Create("Banner");
        var ui = new LayoutBuilder(_screens.Content);
        _fish = ui.Widget<AnimatedFishViewComponent>("Fish", root.GetRectTransform(), startVisibility: VisibilityState.Hidden);
        _fish._fishOneImage = UIObject.Create<Image>("One", _fish.Transform);
        _fish._fishTwoImage = UIObject.Create<Image>("Two", _fish.Transform);
        _fish._animator = _fish.AddComponent<Animator>();
        _screens.Scene.Add(root);
        _screens.Host.Step(1f / 60f);
        // Comes last, once the images and the animator are assigned and the object is in the
        // scene.
        _fish.InitializeViewComponent();
    }

    public void Dispose()
    {
        SpriteLoader.ResetForTests();
        _screens.Dispose();
    }

    private (bool, bool) Shown => (_fish._fishOneImage!.GameObject.ActiveSelf, _fish._fishTwoImage!.GameObject.ActiveSelf);

    /// <summary>
    /// Post only queues the action, so the host has to step before its effects can be asserted. The
    /// first step adds no time and the second adds one sixtieth of a second.
    /// </summary>
    private void InFrame(Action action)
    {
        _screens.Host.Runtime.MainThread.Post(_ => action(), null);
        _screens.Host.Step(0f);
        _screens.Host.Step(1f / 60f);
    }

    [Fact]
    public void Two_keys_fill_both_pictures_with_different_fish_and_a_swap_never_repeats_the_last_one()
    {
        Assert.Equal((false, false), Shown);

        InFrame(() => _ = _fish.SetData(["pike", "carp"]));

        Assert.Equal((true, true), Shown);
        Assert.NotEqual(_fish._fishOneImage!.Sprite!.Key, _fish._fishTwoImage!.Sprite!.Key);
        // Each swap is compared with the fish in the other picture, which was the last one shown.
        // Six rounds make twelve swaps, so a pick that ignored the last fish would have many
        // chances to be caught.
        for (int i = 0; i < 6; i++)
        {
            string last = _fish._fishTwoImage.Sprite!.Key;
            InFrame(_fish.SwapFirstFishSpriteAnimationEvent);
            Assert.NotEqual(last, _fish._fishOneImage.Sprite!.Key);
            last = _fish._fishOneImage.Sprite!.Key;
            InFrame(_fish.SwapSecondFishSpriteAnimationEvent);
            Assert.NotEqual(last, _fish._fishTwoImage.Sprite!.Key);
        }
    }

    /// <summary>
    /// With a single key a repeat cannot be avoided, so both pictures show it. The component asks
    /// for the key with "_M" added.
    /// </summary>
    [Fact]
    public void One_key_shows_the_same_fish_again_and_none_only_switches_the_animator()
    {
        InFrame(() => _ = _fish.SetData(["pike"]));
        InFrame(_fish.SwapFirstFishSpriteAnimationEvent);
        Assert.Equal(("pike_M", "pike_M"), (_fish._fishOneImage!.Sprite!.Key, _fish._fishTwoImage!.Sprite!.Key));

        InFrame(_fish.InstantShow);
        Assert.True(_fish._animator!.Enabled);
        InFrame(_fish.InstantHide);
        Assert.False(_fish._animator.Enabled);
        // Hiding also drops the keys, so the fish have to be set again before the next showing.
        Assert.Empty(_fish.FishContentKeys);

        // Switched off by hand, so that a swap without keys would be noticed if it turned the
        // picture on or changed its sprite.
        _fish._fishOneImage.GameObject.SetActive(false);
        InFrame(() => _ = _fish.SetData([]));
        InFrame(_fish.SwapFirstFishSpriteAnimationEvent);
        Assert.False(_fish._fishOneImage.GameObject.ActiveSelf);
        Assert.Equal("pike_M", _fish._fishOneImage.Sprite!.Key);
    }
}

public sealed class InsufficientTimeToFishViewComponentTests : IDisposable
{
    private readonly ScreenFixture _screens = new();
    private readonly InsufficientTimeToFishViewComponent _panel;

    public InsufficientTimeToFishViewComponentTests()
    {
        var root = UIObject.Create("Panels");
        var ui = new LayoutBuilder(_screens.Content);
        // Starts visible, so that the hide at the end of the test is a real change.
        _panel = ui.Widget<InsufficientTimeToFishViewComponent>("OutOfTime", root.GetRectTransform(), startVisibility: VisibilityState.Visible);
        _panel._timeLabel = UIObject.Create<TextLabel>("Time", _panel.Transform);
        _panel._buyButton = UIObject.Create<Image>("Buy", _panel.Transform).AddComponent<UIButton>();
        _panel._backButton = UIObject.Create<Image>("Back", _panel.Transform).AddComponent<UIButton>();
        _screens.Scene.Add(root);
        _screens.Host.Step(1f / 60f);
        _panel.InitializeViewComponent();
    }

    public void Dispose() => _screens.Dispose();

    [Fact]
    public void The_panel_shows_whole_minutes_runs_one_purchase_at_a_time_and_hides_on_back()
    {
        // 330 seconds are 5.5 minutes, and the label shows 5, so a started minute is cut off and
        // not rounded up.
        _panel.SetData(330);
        Assert.Equal("+ <b>5</b> minutes", _panel._timeLabel!.Text);

        // Keeps the purchase open until the test ends it, so the second click arrives while the
        // first is still running.
        var purchase = new TaskCompletionSource();
        int purchases = 0;
        _panel.SetupActionCallback(() =>
        {
            purchases++;
            return purchase.Task;
        });
        _panel._buyButton!.Raise(ButtonBehaviourType.PointerClick);
        _panel._buyButton.Raise(ButtonBehaviourType.PointerClick);
        Assert.Equal((1, false), (purchases, _panel._buyButton.Interactable));
        // A failed purchase must give the button back too, otherwise the player could not try
        // again. The step lets the code waiting on the task run.
        purchase.SetException(new InvalidOperationException("store closed"));
        _screens.Host.Step(1f / 60f);
        Assert.True(_panel._buyButton.Interactable);

        _panel._backButton!.Raise(ButtonBehaviourType.PointerClick);
        _screens.Host.Step(0.5f);
        Assert.False(_panel.IsVisible());
    }
}
