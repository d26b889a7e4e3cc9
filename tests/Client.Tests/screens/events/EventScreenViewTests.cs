using System.Numerics;
using Gameplay.Domain.Model;
using TidecallClient.Data.Common;
using Kavel.Localization.Runtime;
using Tidecall.Engine.UI;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Ui.Transit;
using UI.MVVM.Gameplay.Events;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Tests.Screens.Events;

/// <summary>
/// The sprite loader is static and the event records replace its content loader, so these tests
/// share a collection with the loader's own tests; xUnit does not run tests of one collection in
/// parallel.
/// </summary>
[Collection(nameof(Tidecall.Client.Tests.Ui.Components.SpriteLoaderTests))]
public sealed class EventScreenViewTests : IDisposable
{
    private static readonly string[] Steps = ["modal", "popup", "event ", "home ", "scene", "loader", "back"];

    /// <summary>
    /// Set by Running, which a test calls before anything else here; the widget properties below
    /// read it.
    /// </summary>
    private EventScreenFixture _screen = null!;
    /// <summary>
    /// The event the world was seeded with, kept so that a test can change its state later.
    /// </summary>
    private LiveOpEvent _event = null!;

    /// <summary>
    /// The null check covers a test that fails before Running has stored a fixture.
    /// </summary>
    public void Dispose() => _screen?.Dispose();

    /// <summary>A running event at the millpond with the player's points and fishing time left.</summary>
    private EventScreenFixture Running(int points, TimeSpan? fishingTime = null, bool withProgress = true)
    {
        // The callback runs inside the fixture's constructor, before the screen is built, so the
        // records are in the store when the view models are made. It also sets _event, which is
        // therefore ready once Running returns.
        _screen = new EventScreenFixture(world =>
        {
            // The world's clock stands at noon and an event lasts a day by default, so this one
            // began at 11:00 and ends at 11:00 the next day.
            _event = world.Event(LiveOpState.InProgress, startsIn: -TimeSpan.FromHours(1));
            // Without a progress record the player has no location in the event, which is what the
            // entering test relies on.
            if (withProgress)
            {
                world.Progress(_event, points, fishingTime ?? TimeSpan.FromMinutes(5));
            }
            // Casual play at another location and a plain wind-down differ from what the screen
            // writes on opening, so a test can tell a write from no write.
            world.Store.Put(new PlayModeInfoData { GameMode = GameMode.Casual, LocationId = "coast_bay" });
            world.Store.Put(new UiToSceneTransitionData { AnimationType = AnimationType.WindDown });
        });
        return _screen;
    }

    /// <summary>
    /// Reads the key rather than the text, so the button checks hold whatever the wording.
    /// </summary>
    private static string KeyOf(TextLabel label) => label.GetComponent<LocalizedText>()!.LocalizationKey;

    /// <summary>
    /// Searched anew on each use and with inactive objects included, so a hidden widget still keeps
    /// its place in the order.
    /// </summary>
    private IReadOnlyList<EventScreenRewardLockedViewComponent> Rewards => _screen.FindAll<EventScreenRewardLockedViewComponent>();

    private TimeToFishButtonViewComponent Button => _screen.Find<TimeToFishButtonViewComponent>();

    private TimeToFishTimerViewComponent Label => _screen.Find<TimeToFishTimerViewComponent>();

    /// <summary>
    /// Only the next threshold, amount, lock, name key and sprite matter to these tests; a null
    /// amount or key stands for a reward that lacks it.
    /// </summary>
    private static EventLevelProgress Level(int next, int? amount, bool locked = true, string? key = null, string sprite = "coins") =>
        new(0, next, amount, locked, new Sprite(sprite, new Vector2(8f)), key, 0);

    /// <summary>
    /// Follows one opening from the seeded records to the widgets, the store and the scene loader,
    /// with no value pushed in by hand.
    /// </summary>
    [Fact]
    public void Shown_mid_event_it_fills_bar_rewards_grand_prize_and_time_then_writes_the_play_mode_and_loads_the_location()
    {
        var screen = Running(300);
        // Drops what building the fixture journalled, so the later check sees only the opening.
        screen.World.Take();

        screen.Open();

        var bar = screen.Find<EventBarViewComponent>();
        // 300 points lie between the thresholds 250 and 450: 300 - 250 = 50 earned of 450 - 250 =
        // 200.
        Assert.Equal("50 <color=#FFFFFF>/ 200</color>", bar._pointsText!.Text);
        // Level index n pays 10 * (n + 1) coins. The next thresholds 450, 700 and 1000 have
        // indexes 2, 3 and 4, hence 30, 40 and 50, all still locked.
        Assert.Equal([("30", true), ("40", true), ("50", true)], Rewards.Select(reward => (reward._rewardAmout!.Text, reward._lockedIcon!.ActiveSelf)));
        var grandPrize = screen.Find<EventScreenGrandPrizeViewComponent>();
        // The last level, 1500 at index 5, pays 60 coins. Plain coins show an amount, so the info
        // button stays hidden.
        Assert.Equal(("60", false), (grandPrize._rewardText!.Text, grandPrize._rewardInfoButton!.GameObject.ActiveSelf));
        Assert.Equal("05:00", Label._remainingTimeLabel!.Text);
        Assert.Equal("Play", KeyOf(Button._buttonLabel!));
        Assert.Contains("navigation EnableSafeButton", screen.Screens.Journal.Lines);
        // The location is loaded while the screen is merely open; no popup, loader or move to
        // another screen goes with it.
        Assert.Equal(["scene meadow_millpond"], screen.Take(Steps));
        var store = screen.World.Store;
        // Single also proves that the seeded record was replaced and no second one added.
        Assert.Equal((GameMode.Event, EventsFixture.Millpond), store.Of<PlayModeInfoData>().Get(_ => true).Select(r => (r.GameMode, r.LocationId)).Single());
        Assert.Equal(AnimationType.InstantWindDown, store.Of<UiToSceneTransitionData>().Get(_ => true).Single().AnimationType);
        Assert.Equal([("1 pts", "Common"), ("3 pts", "Rare"), ("6 pts", "Epic"), ("18 pts", "Legendary")],
            LegendOf(screen.Find<EventScoringRarityViewComponent>()));
    }

    private static IEnumerable<(string, string)> LegendOf(EventScoringRarityViewComponent legend) =>
        new[]
        {
            (legend._commonPointsText!, legend._commonRarityText!), (legend._rarePointsText!, legend._rareRarityText!),
            (legend._epicPointsText!, legend._epicRarityText!), (legend._legendaryPointsText!, legend._legendaryRarityText!),
        }.Select(pair => (pair.Item1.Text, pair.Item2.Text));

    /// <summary>
    /// With four levels the fourth has no widget and is dropped; with fewer, the widgets left over
    /// are hidden.
    /// </summary>
    public static TheoryData<int, string[]> UpcomingLevels => new()
    {
        // levels published, the widgets' amounts (null: hidden)
        { 4, ["1", "2", "3"] },
        { 3, ["1", "2", "3"] },
        { 2, ["1", "2", "-"] },
        { 0, ["-", "-", "-"] },
    };

    [Theory]
    [MemberData(nameof(UpcomingLevels))]
    public void Upcoming_levels_fill_the_widgets_in_order_and_a_widget_without_a_level_is_hidden(int count, string[] shown)
    {
        var screen = Running(300);
        screen.Open();

        // Replaces the 30, 40 and 50 shown on opening, so a hidden widget is one that was visible
        // before. Only the first level is unlocked.
        screen.InFrame(() => screen.Model.NextEventLevels.SetPropertyValue(
            Enumerable.Range(1, count).Select(i => Level(100 * i, i, locked: i > 1)).ToList()));

        Assert.Equal(shown, Rewards.Select(reward => reward.GameObject.ActiveSelf ? reward._rewardAmout!.Text : "-"));
        // The icons are compared on the first two widgets, which both hold a level only when at
        // least two were published.
        if (count > 1)
        {
            Assert.Equal([false, true], Rewards.Take(2).Select(reward => reward._lockedIcon!.ActiveSelf));
            Assert.Equal([true, false], Rewards.Take(2).Select(reward => reward._checkedIcon!.ActiveSelf));
        }
    }

    /// <summary>
    /// A name key brings the localized name and the info button; without one the amount is shown,
    /// and with neither the text is empty.
    /// </summary>
    public static TheoryData<int?, string?, string, bool> GrandPrizes => new()
    {
        // amount, name key, the text shown, info button
        { null, "Event_Grand_Prize", "Grand prize", true },
        { 500, null, "500", false },
        { null, null, "", false },
    };

    [Theory]
    [MemberData(nameof(GrandPrizes))]
    public void The_grand_prize_shows_its_name_with_the_info_button_or_its_amount_without(int? amount, string? key, string text, bool info)
    {
        var screen = Running(300);
        screen.Open();

        // The "grand" sprite differs from the coins shown on opening, so the picture check proves
        // that this value arrived.
        screen.InFrame(() => screen.Model.LastEventLevel.SetPropertyValue(Level(1500, amount, key: key, sprite: "grand")));

        var grandPrize = screen.Find<EventScreenGrandPrizeViewComponent>();
        Assert.Equal((text, info, "grand"), (grandPrize._rewardText!.Text, grandPrize._rewardInfoButton!.GameObject.ActiveSelf, grandPrize._rewardImage!.Sprite!.Key));
    }

    /// <summary>
    /// Both "warning" and "empty" use the warning colours, but only "empty" turns the press into a
    /// refill offer.
    /// </summary>
    public static TheoryData<string, string, bool, string, string> FishingTimes => new()
    {
        // state, label, warning colours, button key, what a press does
        { "full", "20:00", false, "EnterEvent", "event meadow_millpond" },
        { "remaining", "05:30", false, "Play", "event meadow_millpond" },
        { "warning", "12:00", true, "EventAboutToEnd", "event meadow_millpond" },
        { "empty", "00:00", true, "EnterEvent", "modal PurchaseFishingTimePopup" },
    };

    [Theory]
    [MemberData(nameof(FishingTimes))]
    public void Each_fishing_time_state_sets_label_and_button_and_the_button_enters_or_offers_the_refill(string state, string label, bool warning,
        string key, string pressed)
    {
        var screen = Running(300);
        screen.Open();
        var model = screen.Model;

        screen.InFrame(() =>
        {
            // Each state has its own bindable, and setting it directly spares the test from
            // arranging matching records and clock times.
            switch (state)
            {
                case "full": model.TimeToFishFull.SetPropertyValue(TimeSpan.FromMinutes(20)); break;
                // The label shows only minutes and seconds: 1 h 5 min 30 s reads "05:30".
                case "remaining": model.TimeToFishRemaining.SetPropertyValue(new TimeSpan(1, 5, 30)); break;
                case "warning": model.TimeToFishWarning.SetPropertyValue(TimeSpan.FromMinutes(12)); break;
                // Here the value is the refill price, not a time; it comes back as "20" on the
                // button's price label.
                default: model.TimeToFishEmpty.SetPropertyValue(20); break;
            }
        });

        Assert.Equal(label, Label._remainingTimeLabel!.Text);
        Assert.Equal(warning ? Label._warningTextColor : Label._defaultTextColor, Label._remainingTimeLabel.Color);
        Assert.Equal(warning ? Label._warningBackgroundColor : Label._defaultBackgroundColor, Label._backgroundImage!.Color);
        Assert.Equal(key, KeyOf(Button._buttonLabel!));
        Assert.Equal(state == "empty", Button._priceIconObject!.ActiveSelf);
        Assert.Equal(state == "empty" ? "20" : "", Button._priceAmountLabel!.Text);
        // Clears the opening's own steps, such as the scene load, so that the first step found
        // next belongs to the press.
        screen.Take();

        screen.Press(Button._button!);

        // Only the first step is pinned; what follows once the fishing screen or the popup opens
        // is left open.
        Assert.Equal(pressed, screen.Take(Steps).First());
    }

    /// <summary>
    /// Covers the model noticing the end by itself, then an end signalled twice in a row.
    /// </summary>
    [Fact]
    public void The_event_ending_shows_the_ended_popup_once_then_the_home_feed()
    {
        var screen = Running(300);
        screen.Open();
        // Changes only the stored record; the model learns of it when it updates its data below.
        screen.World.Change(_event, LiveOpState.Finished);
        screen.Take();

        // The task is not awaited because the popup waits for the player; the frames run
        // afterwards carry it forward.
        screen.InFrame(() => _ = screen.Model.UpdateDataAsync());
        screen.Run(0.5f);
        var popup = screen.Find<EventEndedPopupViewComponent>();
        Assert.True(popup.IsVisible());
        Assert.Equal(["modal EventEndedPopup"], screen.Take(Steps));
        screen.Press(popup._confirmButton!);
        Assert.False(popup.IsVisible());
        // Confirming is what releases the step to the home screen; until then only the modal line
        // is in the journal.
        Assert.Equal(["home tab 0"], screen.Take(Steps));

        // An end while the popup still waits goes on to the home screen at once, without a second popup.
        screen.InFrame(() => screen.Model.EventEnded.Trigger());
        screen.Run(0.5f);
        screen.InFrame(() => screen.Model.EventEnded.Trigger());
        screen.Run(0.1f);
        Assert.Equal(["modal EventEndedPopup", "home tab 0"], screen.Take(Steps));
        Assert.True(popup.IsVisible());
    }

    /// <summary>
    /// 1600 points exceed the last threshold of 1500, so no level is left to play for.
    /// </summary>
    [Fact]
    public void With_every_level_cleared_the_button_turns_grey_and_stops_and_the_bar_shows_complete()
    {
        var screen = Running(1600);
        screen.Open();
        screen.Run(0.5f);

        Assert.True(Button._greyscaleUIController!.IsGreyscale);
        Assert.False(Button._button!.Interactable);
        var bar = screen.Find<EventBarViewComponent>();
        Assert.True(bar._eventCompleteObject!.ActiveSelf);
        Assert.All(bar._objectsToDisableOnComplete, item => Assert.False(item.ActiveSelf));
        screen.Take();

        // The click is raised on the button regardless of its state, so an empty journal shows
        // that the disabled button ignores it.
        screen.Press(Button._button);
        Assert.Empty(screen.Take(Steps));
    }

    [Fact]
    public void Entering_without_a_location_tells_the_player_and_stays_without_play_mode_or_scene()
    {
        var screen = Running(300, withProgress: false);
        screen.Open();

        // No location means no scene load on opening, unlike the first test.
        Assert.Empty(screen.Take(Steps));
        Assert.Equal(GameMode.Casual, screen.World.Store.Of<PlayModeInfoData>().Get(_ => true).Single().GameMode);

        // Calls the model directly, so the result does not depend on what state the button is in.
        screen.InFrame(() => _ = screen.Model.OnEnterEvent());
        screen.Run(0.3f);

        // The router's journal writes header, body and confirm keys in that order and answers yes
        // at once.
        Assert.Equal(["popup Error/Unknown_Error_Description/Ok"], screen.Take(Steps));
        Assert.True(screen.Screen.IsVisible());
        Assert.Contains(screen.Screens.Logger.Lines, line => line.Contains("cannot be entered", StringComparison.Ordinal));
    }

    /// <summary>
    /// Also checks that a caller waiting on the panel is released when the screen goes away.
    /// </summary>
    [Fact]
    public void Hiding_the_screen_hides_its_open_panels()
    {
        var screen = Running(300);
        screen.Open();
        var welcome = screen.Find<EventWelcomeInfoSubView>();
        Task shown = null!;
        // The task is kept, not awaited: it is still pending while the panel is open, and its
        // completion is checked after the hide.
        screen.InFrame(() => shown = welcome.ShowAsync("Info"));
        screen.Run(0.5f);
        Assert.True(welcome.IsVisible());

        screen.InFrame(() => screen.Screen.Hide());
        screen.Run(0.5f);

        Assert.False(welcome.IsVisible());
        Assert.True(shown.IsCompletedSuccessfully);
    }

    [Fact]
    public void The_layout_registers_the_widgets_the_screen_finds()
    {
        // Builds a second layout apart from the fixture's screen, so the registration lists are
        // checked as built, without being opened.
        var built = new EventScreenLayout().Build(_screenContent());

        Assert.Equal(EventScreenLayout.RewardWidgets, built._viewComponentsList.OfType<EventScreenRewardLockedViewComponent>().Count());
        Assert.Equal(EventScreenView.GrandPrizeTag, built._viewComponentsList.OfType<EventScreenGrandPrizeViewComponent>().Single().Tag);
        Assert.Single(built._viewComponentsList.OfType<EventBarViewComponent>());
        Assert.Single(built._viewComponentsList.OfType<Tidecall.Client.Ui.Components.LurePackInfoViewComponent>());
        Assert.Single(built.GameObject.GetComponentsInChildren<EventInfoSubView>(includeInactive: true));
        Assert.NotNull(built._purchaseFishingTimePopupSubView);
        Assert.NotNull(built._eventEndedPopupViewComponent);
    }

    /// <summary>
    /// Starts a whole fixture for its content store alone; Running keeps it in _screen, so Dispose
    /// releases it after the test.
    /// </summary>
    private Tidecall.Engine.Content.ContentStore _screenContent() => Running(0).Screens.Content;
}
