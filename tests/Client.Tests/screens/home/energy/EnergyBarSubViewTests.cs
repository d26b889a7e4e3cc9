using BackendAPI.Services_Abstraction;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Tests.Data;
using Kavel.Actions;
using Tidecall.Client.Tests.Ui.Framework;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;
using static Tidecall.Client.Screens.Home.EnergyBarSubViewModel;

namespace Tidecall.Client.Tests.Screens.Home.Energy;

/// <summary>
/// The energy bar against a server clock that runs with game time: the full bar, the refill line counting down,
/// the reload at the refill moment and its hold-off, a new value replacing the countdown, and the hidden bar.
/// </summary>
public sealed class EnergyBarSubViewTests : IDisposable
{
    /// <summary>
    /// Both the clock and the stored recharge start are counted from this fixed moment, so the
    /// expected labels do not depend on the real time.
    /// </summary>
    private static readonly DateTime Start = new(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc);

    private readonly HomeFixture _fixture;
    private readonly GameTimeClock _clock = new();
    private readonly JournalReload _reload;
    private readonly EnergyBarSubViewModel _model;

    public EnergyBarSubViewTests()
    {
        // The model needs the fixture's factory and logger, while the fixture's binder needs the
        // model. The lambda captures the variable and not its value, so the binding gets the real
        // model only if it runs after the assignment below.
        EnergyBarSubViewModel? model = null;
        _fixture = new HomeFixture(binder =>
        {
            binder.Bind<EnergyBarSubViewModel>().FromInstance(model!);
        });
        // Set once the fixture exists; until then the clock stands at game time 0.
        _clock.GameTime = () => _fixture.Screen.Host.Runtime.Time.GameTime;
        _reload = new JournalReload(_fixture.Journal);
        model = new EnergyBarSubViewModel(_reload, _fixture.Home.Factory, _clock, _fixture.Screen.Logger);
        _model = model;
        // Showing a bar reads the stored energy, so a record has to exist before any test calls
        // Shown.
        StoreEnergy(3, TimeSpan.FromMinutes(5));
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// The base class gets nulls for all its dependencies, which works because the override never
    /// calls the base method.
    /// </summary>
    private sealed class JournalReload(Journal journal) : LoadAllUserDataAction(null!, null!, null!, null!, null!, null!, null!)
    {
        public override Task ExecuteAsync(bool updateViews)
        {
            journal.Add($"user data {updateViews}");
            return Task.CompletedTask;
        }
    }

    /// <summary>The server clock as the game's runs: it advances in whole seconds, here with game time.</summary>
    private sealed class GameTimeClock : ITimeSynchronizationService
    {
        public Func<double> GameTime { get; set; } = () => 0d;

        /// <summary>
        /// Summed frame times can end just below a whole second. The small addition keeps 2.9999995
        /// from being floored to 2 when the test has stepped three seconds.
        /// </summary>
        public DateTime CurrentDateTimeUtc => Start.AddSeconds(Math.Floor(GameTime() + 1e-6));

        public long CurrentTimeStamp => new DateTimeOffset(CurrentDateTimeUtc).ToUnixTimeMilliseconds();

        public void InitializeTime(long serverTime)
        {
        }

        public Action<long>? OnTimerTick { get; set; }
    }

    /// <summary>The player's energy record and its configuration: a refill of one every <paramref name="refillTime"/>, ten at most.</summary>
    private void StoreEnergy(int amount, TimeSpan refillTime, TimeSpan? sinceRechargeStart = null)
    {
        var items = _fixture.Home.Data.VirtualItems;
        // The configuration is stored only if it is missing, so refillTime takes effect on the
        // first call alone, which is the constructor's. Later calls change just the amount and the
        // recharge start.
        if (!items.Get(item => item.Id == VirtualItemEnergy.DEFAULT_ID).Any())
        {
            DataFixture.Store<VirtualItemBase>(items, new VirtualItemEnergy(VirtualItemEnergy.DEFAULT_ID, 10, refillTime, 1, _fixture.Home.Data.AssetMap));
        }
        var inventory = _fixture.Home.Factory.RepositoryOf<InventoryItemBase>();
        inventory.DeleteAsync(_ => true).AsTask().Wait();
        // The recharge start is counted back from Start: a refill time of 5 minutes and one minute
        // since the recharge start leave "+1 in 04:00".
        DataFixture.Store<InventoryItemBase>(inventory, new InventoryItemEnergy(items, "energy_owned", "player", VirtualItemEnergy.DEFAULT_ID, amount,
            new DateTimeOffset(Start) - (sinceRechargeStart ?? TimeSpan.Zero)));
    }

    /// <summary>A value whose refill comes <paramref name="refillIn"/> after the current server time.</summary>
    private EnergyInfo Info(int current, TimeSpan refillIn, int max = 10, TimeSpan? refillTime = null)
    {
        var every = refillTime ?? TimeSpan.FromMinutes(5);
        // Works backwards from the wanted refill moment, which is the recharge start plus one
        // refill time. For a refill in 2 minutes with 5 minutes each, the start lies 3 minutes
        // back; a negative refillIn gives a refill that is already due.
        return new EnergyInfo(current, max, every, 1, new DateTimeOffset(_clock.CurrentDateTimeUtc) + refillIn - every);
    }

    private EnergyBarSubView Shown()
    {
        var bar = _fixture.Add(new EnergyBarLayout());
        _fixture.OnMain(bar.InstantShow);
        return bar;
    }

    private void Push(EnergyInfo info) => _fixture.OnMain(() => _model.Energy.SetPropertyValue(info));

    /// <summary>
    /// The fixture's journal is shared, so only the lines written by JournalReload are kept.
    /// </summary>
    private List<string> Reloads() => _fixture.Journal.Lines.Where(line => line.StartsWith("user data", StringComparison.Ordinal)).ToList();

    private static string Label(EnergyBarSubView bar) => bar.energyRefillTimer!.Text;

    [Theory]
    [InlineData(10, 10, "10/10", 1f)]
    [InlineData(12, 10, "12/10", 1f)]
    public void A_full_bar_says_so_and_never_counts_or_reloads(int current, int max, string number, float fill)
    {
        var bar = Shown();

        // The refill moment is already 5 seconds past, and 40 seconds is longer than the 30-second
        // hold-off. Only the full bar can explain that no reload comes.
        Push(Info(current, TimeSpan.FromSeconds(-5), max));
        _fixture.Screen.Host.StepSeconds(40f);

        Assert.Equal("Energy full", Label(bar));
        Assert.Equal(number, bar.energyBar!._progressPercentage!.Text);
        Assert.Equal(fill, bar.energyBar._progressFillBar!.FillAmount);
        Assert.Null(bar.RefillRoutine);
        Assert.Empty(Reloads());
    }

    [Theory]
    [InlineData(3903, "+1 in 1:05:03", "+1 in 1:05:02")]
    [InlineData(3600, "+1 in 1:00:00", "+1 in 59:59")]
    [InlineData(299, "+1 in 04:59", "+1 in 04:58")]
    [InlineData(90061, "+1 in 25:01:01", "+1 in 25:01:00")]
    public void The_refill_line_counts_down_once_a_second_and_shows_the_hours_from_an_hour_on(int seconds, string first, string second)
    {
        var bar = Shown();

        // The refill time of 30 hours is longer than the longest row, so the recharge start stays
        // in the past. 90061 seconds are 25 hours, 1 minute and 1 second, and the hours are
        // expected to run past 24 without turning into days.
        Push(Info(3, TimeSpan.FromSeconds(seconds), refillTime: TimeSpan.FromHours(30)));
        Assert.Equal(first, Label(bar));
        _fixture.Screen.Host.StepSeconds(1f);

        Assert.Equal(second, Label(bar));
        Assert.Equal("3/10", bar.energyBar!._progressPercentage!.Text);
        Assert.Empty(Reloads());
    }

    [Fact]
    public void A_passed_refill_shows_zero_once_and_reloads_at_once_and_the_same_recharge_start_waits_thirty_seconds_before_asking_again()
    {
        var bar = Shown();
        // Built once and pushed twice, because the hold-off depends on the recharge start. A
        // second Info call after stepping would give another start, as the clock has moved on.
        var passed = Info(3, TimeSpan.FromSeconds(-20));

        Push(passed);

        Assert.Equal("+1 in 00:00", Label(bar));
        Assert.Equal(["user data True"], Reloads());
        Assert.Null(bar.RefillRoutine);

        // The reload came back with the same recharge start, as when the device clock runs ahead of the backend's.
        _fixture.Screen.Host.StepSeconds(2f);
        Push(passed);
        // This is 28 seconds after the first reload and 26 after the second push. The next step
        // makes it 31 and 29, so the 30 seconds must be counted from the reload and not from the
        // push.
        _fixture.Screen.Host.StepSeconds(26f);
        Assert.Single(Reloads());
        Assert.Equal("+1 in 00:00", Label(bar));
        _fixture.Screen.Host.StepSeconds(3f);
        Assert.Equal(2, Reloads().Count);

        // A new recharge start is asked for at once.
        Push(Info(4, TimeSpan.FromSeconds(-1)));
        Assert.Equal(3, Reloads().Count);
    }

    [Fact]
    public void A_new_value_replaces_the_running_countdown()
    {
        var bar = Shown();
        Push(Info(3, TimeSpan.FromMinutes(5)));
        // The routine is kept so that the old countdown can be seen to have stopped, and not
        // merely to have lost its place in the bar.
        var first = bar.RefillRoutine!;

        _fixture.Screen.Host.StepSeconds(2f);
        Push(Info(6, TimeSpan.FromMinutes(2)));
        _fixture.Screen.Host.StepSeconds(1f);

        Assert.False(first.IsRunning);
        Assert.NotSame(first, bar.RefillRoutine);
        Assert.Equal("+1 in 01:59", Label(bar));
        Assert.Equal("6/10", bar.energyBar!._progressPercentage!.Text);
        Assert.Equal(0.6f, bar.energyBar._progressFillBar!.FillAmount, 3);
    }

    [Fact]
    public void Hiding_the_bar_stops_the_countdown_and_no_reload_follows_while_it_is_hidden()
    {
        var bar = Shown();
        // The refill is due in 2 seconds and the hidden bar is stepped for 10, so a countdown that
        // kept running would have asked for a reload.
        Push(Info(3, TimeSpan.FromSeconds(2)));
        var counting = bar.RefillRoutine!;

        _fixture.OnMain(bar.InstantHide);
        _fixture.Screen.Host.StepSeconds(10f);

        Assert.False(counting.IsRunning);
        Assert.Null(bar.RefillRoutine);
        Assert.Empty(Reloads());
    }

    [Fact]
    public void Showing_the_bar_pushes_the_stored_energy_and_without_an_energy_record_the_bar_keeps_what_it_showed()
    {
        // Has to come before Shown, which pushes the stored value. No Push follows, so the label
        // can only come from the record.
        StoreEnergy(7, TimeSpan.FromMinutes(5), TimeSpan.FromMinutes(1));
        var bar = Shown();
        Assert.Equal("7/10", bar.energyBar!._progressPercentage!.Text);
        Assert.Equal("+1 in 04:00", Label(bar));

        _fixture.Home.Factory.RepositoryOf<InventoryItemBase>().DeleteAsync(_ => true).AsTask().Wait();
        var refresh = _model.UpdateDataAsync();

        // The task is not awaited, so its exception is read directly. Exception is null on an
        // unfinished task, so the assertion also requires the refresh to fail without a delay.
        Assert.IsType<InvalidOperationException>(refresh.Exception?.InnerException);
        Assert.Equal("7/10", bar.energyBar._progressPercentage.Text);
    }

    /// <summary>A cast spends energy: the stored record changes, and nothing refreshes the screen.</summary>
    private void Spend(int left)
    {
        var items = _fixture.Home.Data.VirtualItems;
        var energy = new InventoryItemEnergy(items, "energy_owned", "player", VirtualItemEnergy.DEFAULT_ID, left, new DateTimeOffset(Start));
        // The inventory as a whole and the energy record by itself, as the game's repositories hold them.
        _fixture.OnMain(() =>
        {
            // Updates the record that the constructor stored under the same id.
            _fixture.Home.Factory.RepositoryOf<InventoryItemBase>().UpdateAsync(energy).AsTask().Wait();
            var records = _fixture.Home.Factory.RepositoryOf<InventoryItemEnergy>();
            // The constructor fills only the inventory repository, so the first Spend creates the
            // separate energy record and later ones update it.
            if (records.Get(_ => true).Any())
            {
                records.UpdateAsync(energy).AsTask().Wait();
            }
            else
            {
                records.CreateAsync(energy).AsTask().Wait();
            }
        });
    }

    [Fact]
    public void Every_shown_bar_follows_the_stored_energy_as_it_is_spent_also_after_another_bar_was_hidden()
    {
        // Creates the separate energy record before the bars are shown, so the later calls are
        // updates that the bars have to follow.
        Spend(3);
        // Each bar's screen starts the shared view model's lifecycle as it shows the bar, and ends it as it hides it.
        var first = Shown();
        _fixture.OnMain(() => _model.EnableLifecycleEventsAsync().Wait());
        var second = Shown();
        _fixture.OnMain(() => _model.EnableLifecycleEventsAsync().Wait());
        Assert.Equal(("3/10", "3/10"), (first.energyBar!._progressPercentage!.Text, second.energyBar!._progressPercentage!.Text));

        Spend(2);
        Assert.Equal(("2/10", "2/10"), (first.energyBar._progressPercentage.Text, second.energyBar._progressPercentage.Text));

        // The screen under a fishing screen hides its bar while the fishing screen's own bar stays up.
        _fixture.OnMain(() =>
        {
            // The shared model has been enabled twice and is now disabled once. The remaining bar
            // must still follow the next change, so one disable may not end the updates for both.
            first.InstantHide();
            _model.DisableLifecycleEvents();
        });
        Spend(1);
        Assert.Equal("1/10", second.energyBar._progressPercentage.Text);
    }
}
