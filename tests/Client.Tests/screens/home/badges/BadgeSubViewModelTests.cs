/*
 * Tests the badge view model with three recording conditions whose answers and failures a test
 * sets by hand. Badge registers them in the order first, second, third, binds the published
 * results to a list, and initialises the model with the types to keep. The journal then shows
 * which conditions were asked and in what order, and the published list shows what reached the
 * dot. Refreshes, condition signals, disposal and new configuration are each driven through this
 * one set-up.
 */
using Tidecall.Client.Screens.Home.Badges;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Fishing.Machine;

namespace Tidecall.Client.Tests.Screens.Home.Badges;

/// <summary>
/// A badge keeps the conditions it names in registration order, asks them up to the first that holds, publishes
/// every result, and owns its conditions: the dropped ones end at once, the kept ones with the badge.
/// </summary>
public sealed class BadgeSubViewModelTests
{
    private readonly List<string> _journal = [];
    private readonly List<bool> _published = [];

    /// <summary>
    /// The model chooses conditions by their type, so the shared behaviour sits in this base and
    /// three small sealed classes give it distinct types.
    /// </summary>
    private abstract class Recording(string name, List<string> journal) : BadgeConditionBase
    {
        public bool Answer { get; set; }

        public bool Fails { get; set; }

        public bool Disposed { get; private set; }

        public IReadOnlyDictionary<string, object?>? Applied { get; private set; }

        public override Task<bool> IsConditionMetAsync()
        {
            // Written before the answer is chosen, so a condition that fails is journaled as asked
            // too.
            journal.Add("ask " + name);
            // A failure comes back as a faulted task and is not thrown by the call itself, as with
            // a real asynchronous query.
            return Fails ? Task.FromException<bool>(new InvalidDataException(name + " failed")) : Task.FromResult(Answer);
        }

        public override void ApplyConfiguration(IReadOnlyDictionary<string, object?> configuration) => Applied = configuration;

        public override void Dispose()
        {
            Disposed = true;
            // The flag records the call, and the base must still run: a disposed condition is
            // expected to have lost its OnConditionChanged handler.
            base.Dispose();
        }
    }

    private sealed class First(List<string> journal) : Recording("first", journal);

    private sealed class Second(List<string> journal) : Recording("second", journal);

    private sealed class Third(List<string> journal) : Recording("third", journal);

    private (BadgeSubViewModel Model, First A, Second B, Third C) Badge(params Type[] kept)
    {
        var conditions = (new First(_journal), new Second(_journal), new Third(_journal));
        var model = new BadgeSubViewModel([conditions.Item1, conditions.Item2, conditions.Item3]);
        // Bound before Initialize, so a result published during set-up would land in the list and
        // break the counts in the tests.
        model.BadgeConditionChanged.BindTo(_published.Add);
        model.Initialize(kept, null);
        return (model, conditions.Item1, conditions.Item2, conditions.Item3);
    }

    /// <summary>Named types, which conditions answer true, what is asked and what is published.</summary>
    public static TheoryData<string, Type[], string[], string[], bool> Evaluations => new()
    {
        { "registration order, not the badge's", [typeof(Third), typeof(First)], [], ["ask first", "ask third"], false },
        { "the same name twice keeps it once", [typeof(Second), typeof(Second)], [], ["ask second"], false },
        { "the first true ends the evaluation", [typeof(First), typeof(Second), typeof(Third)], ["second"], ["ask first", "ask second"], true },
        { "no condition kept", [], ["first"], [], false },
    };

    [Theory]
    [MemberData(nameof(Evaluations))]
    public async Task A_refresh_asks_the_kept_conditions_in_registration_order_up_to_the_first_that_holds(string name, Type[] named,
        string[] holding, string[] asked, bool result)
    {
        var (model, a, b, c) = Badge(named);
        a.Answer = holding.Contains("first");
        b.Answer = holding.Contains("second");
        c.Answer = holding.Contains("third");

        await model.UpdateDataAsync();

        // Compared before the status is queried below, so anything that query asks does not count.
        // The message adds the row's name and the real order.
        Assert.True(asked.SequenceEqual(_journal), name + ": " + string.Join(", ", _journal));
        Assert.Equal([result], _published);
        // The status query gives the same result as the refresh but publishes nothing, so the list
        // still holds one entry.
        Assert.Equal(result, await model.GetCurrentLifecycleStatusAsync());
        Assert.Single(_published);
    }

    [Fact]
    public async Task Every_result_is_published_and_a_condition_turning_true_shows_at_the_next_refresh()
    {
        var (model, a, _, _) = Badge(typeof(First));
        await model.UpdateDataAsync();
        await model.UpdateDataAsync();
        a.Answer = true;
        await model.UpdateDataAsync();

        // The second false is published although nothing changed: results are not compared with
        // the previous one, so a listener must accept repeats.
        Assert.Equal([false, false, true], _published);
    }

    [Fact]
    public void A_condition_signal_evaluates_and_publishes_and_a_failing_one_publishes_nothing()
    {
        var (model, a, _, _) = Badge(typeof(First));
        var logger = new RecordingLogger();
        // Gives the model the logger that receives a failure from the signal path, where no caller
        // awaits the evaluation.
        model.Construct(new RecordingAnalytics(), logger);
        a.Answer = true;
        // The recorded conditions answer with completed tasks, so the evaluation has finished by
        // the time Invoke returns and the test need not wait.
        a.OnConditionChanged!.Invoke();
        a.Fails = true;
        a.OnConditionChanged!.Invoke();

        Assert.Equal([true], _published);
        // The second signal ended in the logger, and the published list kept the single true from
        // the first.
        Assert.IsType<InvalidDataException>(Assert.Single(logger.UnhandledExceptions));
    }

    [Fact]
    public async Task A_failing_condition_fails_the_refresh_without_publishing()
    {
        var (model, a, _, _) = Badge(typeof(First));
        a.Fails = true;

        // Unlike a signal, a refresh has a caller, so the condition's exception goes to that
        // caller.
        await Assert.ThrowsAsync<InvalidDataException>(model.UpdateDataAsync);
        Assert.Empty(_published);
    }

    [Fact]
    public void Dropped_conditions_end_at_set_up_and_kept_ones_with_the_badge()
    {
        var (model, a, b, c) = Badge(typeof(Second));
        // First and third were not named, so Initialize disposed of them at once; second lives on
        // with its change handler attached.
        Assert.Equal([true, false, true], [a.Disposed, b.Disposed, c.Disposed]);
        Assert.NotNull(b.OnConditionChanged);

        model.Dispose();

        Assert.True(b.Disposed);
        // Disposing of the badge also detaches the handler, so a late signal from the condition
        // cannot reach a badge that has ended.
        Assert.Null(b.OnConditionChanged);
    }

    [Fact]
    public void A_new_configuration_reaches_the_first_kept_condition_of_its_type_only()
    {
        var (model, a, b, _) = Badge(typeof(First));
        var configuration = new Dictionary<string, object?> { ["TargetRegion"] = "fjord" };

        // Second was dropped at set-up. Configuring it is silently ignored: no exception, and
        // nothing is applied to the dropped instance.
        model.UpdateConditionConfiguration<Second>(configuration);
        Assert.Null(b.Applied);
        model.UpdateConditionConfiguration<First>(configuration);
        // The condition receives the very dictionary that was passed, not a copy, so later changes
        // to it by the caller would be seen by the condition.
        Assert.Same(configuration, a.Applied);
        // New configuration does not ask the conditions again; a refresh or a signal has to follow
        // before the dot can change.
        Assert.Empty(_journal);
    }
}
