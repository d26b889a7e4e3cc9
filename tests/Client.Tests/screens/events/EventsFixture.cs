/*
 * Builds the data and services an events view model needs, and records what the model does as
 * lines of text. The constructor seeds the store with regions, a player level and one
 * configuration; tests then add events and progress and ask for a model over the same store and
 * clock. The model's bindables, the two reloads, the analytics and the backend's timer call write
 * into one shared journal, so their relative order can be checked. Seeding methods block until the
 * store has finished, so a record is in place when they return.
 */
using System.Globalization;
using Kavel.Actions;
using Microsoft.Extensions.Time.Testing;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Meta;
using Tidecall.Client.Tests.Actions;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Ui.Components;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Services;
using UI.MVVM;
using UI.MVVM.Gameplay.Events;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Tests.Screens.Events;

/// <summary>The live-ops reload as a step of a journal.</summary>
internal sealed class ScriptedLiveOpsReload(List<string> journal, Kavel.Repository.Client.IRepositoryFactory factory)
    : LoadLiveOpsAction(null!, null!, factory, null!, null!, null!)
{
    /// <summary>
    /// When set, each later reload returns a task failed with this exception; null lets it succeed.
    /// </summary>
    public Exception? Failure { get; set; }

    /// <summary>
    /// Overrides the loading entirely without calling the base, which is why the base can be given
    /// nulls for all but the factory.
    /// </summary>
    public override Task ExecuteAsync(bool updateViews)
    {
        // Written before the outcome is chosen, so a failing reload is journalled too, for example
        // as "live-ops reload True".
        journal.Add($"live-ops reload {updateViews}");
        return Failure != null ? Task.FromException(Failure) : Task.CompletedTask;
    }
}

/// <summary>The analytics events a view sends through its model, journalled by name and screen.</summary>
internal sealed class JournalAnalytics(List<string> journal) : Tidecall.Client.Services.Analytics.IAnalyticService
{
    /// <summary>
    /// Throws, so a test that reaches for the data service fails visibly.
    /// </summary>
    public Tidecall.Client.Services.Analytics.IAnalyticsDataService AnalyticsDataService => throw new NotSupportedException();

    /// <summary>
    /// Only the event's name and its "screen_name" entry are kept; whether user properties go along
    /// is not recorded.
    /// </summary>
    public void SendEvent(Tidecall.Client.Services.Analytics.AnalyticEvent eventToSend, bool sendUserProperties) =>
        journal.Add($"analytics {eventToSend.EventName} {eventToSend.GetEventData()["screen_name"]}");
}

/// <summary>
/// A world for the event view model: two regions (meadow holds "meadow_millpond", coast holds "coast_bay"),
/// a player at level 7, the shipped unlock rules (events open at 7), one event configuration of a 20-minute
/// budget refilled for 20 gems over the ladder 100 … 1500, and a device clock at 12:00 that tests move. Every
/// bindable of a model it makes writes into <see cref="Journal"/>, as do the two reloads.
/// </summary>
internal sealed class EventsFixture : IDisposable
{
    /// <summary>
    /// The one configuration's id; Event and Configure both use it, which is how an event finds its
    /// levels and price.
    /// </summary>
    public const string Config = "event_weekend";
    public const string Millpond = "meadow_millpond";
    public static readonly Guid Player = Guid.Parse("00000000-0000-0000-0000-0000000000aa");
    /// <summary>
    /// The origin of all times here: the clock starts at it, and event dates are given as offsets
    /// from it. It is in UTC, so results do not depend on the machine's time zone.
    /// </summary>
    public static readonly DateTimeOffset Noon = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Serves both as the configuration's default budget and as the default fishing time left, so a
    /// progress record made without a time is a full one.
    /// </summary>
    public static readonly TimeSpan Budget = TimeSpan.FromMinutes(20);

    public EventsFixture()
    {
        // Comes first because it puts the asset map and reward items into the store, and the
        // levels configured below refer to those items. It also installs the static sprite loader
        // that Dispose resets.
        Records = new EventRecords(Store);
        // The journal already exists here, as property initializers run before the constructor's
        // body.
        Reload = new ScriptedReload(Journal);
        LiveOpsReload = new ScriptedLiveOpsReload(Journal, Store.Factory);
        Store.Put(Store.Conversion.Convert(new RegionDto("meadow", 1, [new LocationDto(Millpond, 1, [])]))!,
            Store.Conversion.Convert(new RegionDto("coast", 6, [new LocationDto("coast_bay", 1, [])]))!);
        Store.Put(new AssetMapEntry("region_meadow", "region_meadow", "Region_Meadow", null, null, null));
        // Level 7 is just enough for events to be open; a test of the lock lowers it.
        PlayerLevel(7);
        // Six levels rewarding 10, 20, 30, 40, 50 and 60 coins.
        Configure(Records.Levels([100, 250, 450, 700, 1000, 1500]));
        // The backend call is answered with an empty object and leaves its name in the journal, in
        // order with the reloads.
        Store.Backend.Answer<object>("EventReloadTimer", _ =>
        {
            Journal.Add("EventReloadTimer");
            return new object();
        });
    }

    public ActionFixture Store { get; } = new();

    public EventRecords Records { get; }

    /// <summary>
    /// Stands still until a test advances it, so time-dependent states are reached exactly.
    /// </summary>
    public FakeTimeProvider Clock { get; } = new(Noon);

    /// <summary>
    /// One list instance is handed to every recorder, so it is emptied in place and never replaced.
    /// </summary>
    public List<string> Journal { get; } = [];

    public ScriptedReload Reload { get; }

    public ScriptedLiveOpsReload LiveOpsReload { get; }

    public RecordingLogger Logger { get; } = new();

    public void PlayerLevel(int level)
    {
        // Existing progress is removed first, so the store holds one record for the player however
        // often the level is changed.
        Store.Of<UserProgress>().DeleteAsync(_ => true).AsTask().Wait();
        Store.Put(Store.Conversion.Convert(new UserProgressDto(Guid.NewGuid(), Player, 0, level, 100, 0, 0))!);
    }

    /// <summary>Replaces the event configuration: its levels, budget and refill price (none for a configuration without one).</summary>
    public void Configure(List<LiveOpConfigEvent.EventLevelDefinition> levels, TimeSpan? budget = null, int? price = 20)
    {
        // Old configurations go first; the new one reuses the same id, so events already stored
        // resolve to it.
        Store.Of<LiveOpConfigBase>().DeleteAsync(_ => true).AsTask().Wait();
        // Stored under the base type, the repository from which events look up their
        // configuration. A null price leaves the refill reward null, for the case of an event
        // whose time cannot be bought.
        Store.Put<LiveOpConfigBase>(new LiveOpConfigEvent(Config, budget ?? Budget,
            price is { } amount ? Records.Reward(EventRecords.Gems, amount) : null!, levels));
    }

    /// <summary>A live event starting <paramref name="startsIn"/> from noon and lasting <paramref name="lasts"/> (a day when not given).</summary>
    public LiveOpEvent Event(LiveOpState state, TimeSpan startsIn = default, TimeSpan? lasts = null, TimeSpan? announcedIn = null, string? id = null,
        string configId = Config)
    {
        // With startsIn of minus one hour the event runs from 11:00 to 11:00 the next day. The
        // state is taken as given and not worked out from these dates, so a caller must choose the
        // two to fit.
        var start = Noon + startsIn;
        // The announcement is counted from noon as well, not from the start; without one the
        // upcoming date is null.
        var liveOpEvent = new LiveOpEvent(Store.Of<LiveOpConfigBase>(), id ?? Guid.NewGuid().ToString(), configId, start, start + (lasts ?? TimeSpan.FromDays(1)),
            announcedIn is { } announced ? Noon + announced : null, state);
        Store.Put<LiveOpBase>(liveOpEvent);
        return liveOpEvent;
    }

    /// <summary>Puts the event's record in the live-ops again with another state (same id).</summary>
    public void Change(LiveOpEvent liveOpEvent, LiveOpState state)
    {
        // Makes a new record with the old id and dates. The object the caller holds keeps its
        // former state, so read the new one from the store.
        var changed = new LiveOpEvent(Store.Of<LiveOpConfigBase>(), liveOpEvent.Id, Config, liveOpEvent.StartDate, liveOpEvent.EndDate,
            liveOpEvent.UpcomingStartDate, state);
        Store.Of<LiveOpBase>().UpdateAsync(changed).AsTask().Wait();
    }

    /// <summary>
    /// Matches by id, so it also removes an event whose state was changed since the caller got it.
    /// </summary>
    public void Remove(LiveOpEvent liveOpEvent) => Store.Of<LiveOpBase>().DeleteAsync(item => item.Id == liveOpEvent.Id).AsTask().Wait();

    /// <summary>
    /// Earlier progress for the same event is replaced, while progress in other events stays.
    /// </summary>
    public UserEventProgress Progress(LiveOpEvent liveOpEvent, int points, TimeSpan? fishingTime = null, string location = Millpond)
    {
        Store.Of<UserEventProgress>().DeleteAsync(record => record.EventId == liveOpEvent.Id).AsTask().Wait();
        var progress = new UserEventProgress(Guid.NewGuid().ToString(), Player.ToString(), liveOpEvent.Id, location, points, fishingTime ?? Budget);
        Store.Put(progress);
        return progress;
    }

    /// <summary>A view model of the given variant, its bindables journalled.</summary>
    public EventsViewModel<T> Model<T>(T resolver) where T : IViewLifeCyclestatusResolver
    {
        // Every call makes a separate model over the same repositories, clock and reloads. The
        // journal lines do not name their model, so with two models alive their lines cannot be
        // told apart.
        var model = new EventsViewModel<T>(resolver, Store.Of<UserEventProgress>(), Store.Of<LiveOpEvent>(), Store.Of<Region>(), Store.Of<AssetMapEntry>(),
            Store.Of<GameModeUnlockConfiguration>(), Store.Of<UserProgress>(), Logger, new EventLevelProgressionService(),
            new GetLurePackProductInfoAction(Store.Factory), new UpdatePlayModeInfoDataAction(Store.Factory), new UpdateUiToSceneAnimationDataAction(Store.Factory),
            Store.Backend, Reload, LiveOpsReload, Clock);
        // Hands over the analytics and logger after construction and before the bindings.
        model.Construct(new JournalAnalytics(Journal), Logger);
        // Each binding below writes the bindable's name and then its value. The names start with a
        // capital, which keeps them apart from navigation lines such as "event " under ordinal
        // matching.
        void Note(string line) => Journal.Add(line);
        model.RegionNumber.BindTo(value => Note($"RegionNumber {value}"));
        model.RegionNameLocalizationKey.BindTo(value => Note($"RegionName {value}"));
        // The pair's second item is written first, then the time in the form of Clocked: 11:00 on
        // the day after noon's date gives "+1 11:00".
        model.EndDate.BindTo(value => Note($"EndDate {value.Item2} {Clocked(value.Item1)}"));
        // Writes the thresholds alone, joined by commas; an empty list leaves just the name and a
        // space.
        model.NextEventLevels.BindTo(value => Note($"NextEventLevels {string.Join(", ", value.Select(level => level.NextLevelPoints))}"));
        model.LastEventLevel.BindTo(value => Note($"LastEventLevel {value}"));
        // Null is written as "none", so a cleared selection can be seen in the journal.
        model.EventModeSelected.BindTo(value => Note($"EventModeSelected {value?.ToString() ?? "none"}"));
        model.MaintenanceModeEnabled.BindTo(() => Note("MaintenanceModeEnabled"));
        model.MaintenanceModeDisabled.BindTo(() => Note("MaintenanceModeDisabled"));
        model.UpcomingEventEnabled.BindTo(() => Note("UpcomingEventEnabled"));
        model.UpcomingEventDisabled.BindTo(() => Note("UpcomingEventDisabled"));
        model.EventEnded.BindTo(() => Note("EventEnded"));
        model.GrandPrizeInfoSelected.BindTo(value => Note($"GrandPrize {value.TotalCards}"));
        model.EventEntered.BindTo(value => Note($"EventEntered {value ?? "none"}"));
        model.LevelProgression.BindTo(value => Note($"LevelProgression {string.Join("; ", value.ProgressionSteps)}"));
        model.TimeToFishFull.BindTo(value => Note($"TimeToFishFull {value}"));
        model.TimeToFishRemaining.BindTo(value => Note($"TimeToFishRemaining {value}"));
        model.TimeToFishWarning.BindTo(value => Note($"TimeToFishWarning {value}"));
        model.TimeToFishEmpty.BindTo(value => Note($"TimeToFishEmpty {value}"));
        model.PurchaseTimeCost.BindTo(value => Note($"PurchaseTimeCost {value}"));
        model.PurchaseTimeAmount.BindTo(value => Note($"PurchaseTimeAmount {value}"));
        model.EventEndReached.BindTo(value => Note($"EventEndReached {value}"));
        model.IsGameModeLocked.BindTo(value => Note($"IsGameModeLocked {value}"));
        return model;
    }

    /// <summary>
    /// The two variants differ only in the resolver they are given.
    /// </summary>
    public EventsViewModel<DefaultTrueLifeCycleStatusResolver> Tile() => Model(new DefaultTrueLifeCycleStatusResolver());

    public EventsViewModel<DefaultFalseLifeCycleStatusResolver> Screen() => Model(new DefaultFalseLifeCycleStatusResolver());

    /// <summary>The journal since the last call, emptied.</summary>
    public List<string> Take()
    {
        // Copied before the clear, since the caller's lines would otherwise vanish with the
        // journal's.
        var lines = Journal.ToList();
        Journal.Clear();
        return lines;
    }

    /// <summary>A time as the day after noon's date and its clock time, e.g. "+0 14:00".</summary>
    public static string Clocked(DateTimeOffset at) =>
        string.Create(CultureInfo.InvariantCulture, $"+{(at.UtcDateTime.Date - Noon.UtcDateTime.Date).Days} {at.UtcDateTime:HH:mm}");

    public void Dispose()
    {
        // Undoes the static loader set up through the event records, which would otherwise outlive
        // this world and reach later tests.
        SpriteLoader.ResetForTests();
        Store.Dispose();
    }
}
