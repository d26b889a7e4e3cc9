/*
 * Checks how a screen sets up, shows, hides and refreshes by comparing the lines it writes to a
 * journal with an expected sequence. A test adds a screen to the fixture, lets the host step or
 * calls the screen directly, and then takes the journal, which also empties it. Exceptions from
 * set-up and data load don't reach the caller here; the tests read them from the fixture's logger.
 */
using UI.MVVM;

namespace Tidecall.Client.Tests.Ui.Framework;

public sealed class ViewTests : IDisposable
{
    /// <summary>
    /// A complete show. The subscription waits for the data load, while the open event is sent even
    /// when the load is pending or has failed.
    /// </summary>
    private static readonly string[] Shown = ["ShowView", "load", "subscribe", "ui_screen_open TestScreen False"];
    private static readonly string[] Hidden = ["HideView", "unsubscribe", "ui_screen_close TestScreen False"];
    private static readonly string[] SetUp = ["Initialize", "SetupDataBindings", "SetupActionCallbacks"];

    private readonly ScreenFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>A screen without sub-views or widgets, started (and so set up) unless the case says otherwise.</summary>
    private Screen StartedScreen(Action<Screen>? beforeAdding = null)
    {
        var screen = _fixture.Add(new ScreenLayout(parts: 0, widgets: false), beforeAdding);
        _fixture.Host.Step();
        // Drops the lines that the first start wrote, so that a case's expected list begins with
        // its own calls.
        _fixture.Journal.Take();
        return screen;
    }

    private void Settle() => _fixture.Host.Step(40);

    /// <summary>
    /// Only the names travel as theory data, and the test looks the delegate up by name. The keys
    /// are read on access, after the dictionary below has been initialised.
    /// </summary>
    public static TheoryData<string> ShowAndHideCases => new(ShowAndHide.Keys);

    private static readonly Dictionary<string, Func<ViewTests, (string[] Expected, List<string> Actual)>> ShowAndHide = new()
    {
        ["a show on a visible or showing screen does nothing"] = test =>
        {
            var screen = test.StartedScreen();
            screen.Show();
            screen.Show();
            test.Settle();
            // The second Show met a screen that was still showing, and this call meets a visible
            // one; a single Shown list means neither ran.
            screen.InstantShow();
            return (Shown, test._fixture.Journal.Take());
        },
        ["a hide on a hidden or hiding screen does nothing"] = test =>
        {
            var screen = test.StartedScreen();
            // The started screen is hidden, so this adds no line. Further down, the repeated Hide
            // meets a hiding screen and InstantHide a hidden one.
            screen.Hide();
            screen.Show();
            test.Settle();
            screen.Hide();
            screen.Hide();
            test.Settle();
            screen.InstantHide();
            return ([.. Shown, .. Hidden], test._fixture.Journal.Take());
        },
        ["a show before the first start sets up once, and the start registers with the router"] = test =>
        {
            var screen = test._fixture.Add(new ScreenLayout(parts: 0, widgets: false));
            screen.Show();
            test._fixture.Host.Step();
            // Refreshes the screens the router knows; the extra load and top bar lines in the
            // expected list show that the start registered this one.
            test._fixture.Router.UpdateActiveViews();
            return ([.. SetUp, .. Shown, "load", "top bar refreshed"], test._fixture.Journal.Take());
        },
        ["a hide before the data load ends leaves no subscription and logs nothing"] = test =>
        {
            var load = new TaskCompletionSource();
            var screen = test.StartedScreen();
            screen.Model.Load = () => load.Task;
            screen.Show();
            screen.Hide();
            // The load ends only after the hide, so the show resumes on a screen that is being
            // hidden and must not subscribe any more.
            load.SetResult();
            test.Settle();
            Assert.Empty(test._fixture.Logger.UnhandledExceptions);
            return (["ShowView", "load", "ui_screen_open TestScreen False", .. Hidden], test._fixture.Journal.Take());
        },
        ["a failing data load is logged twice and leaves no subscription"] = test =>
        {
            var failure = new InvalidOperationException("no data");
            var screen = test.StartedScreen();
            screen.Model.Load = () => Task.FromException(failure);
            screen.Show();
            test.Settle();
            Assert.Equal([failure, failure], test._fixture.Logger.UnhandledExceptions);
            return (["ShowView", "load", "ui_screen_open TestScreen False"], test._fixture.Journal.Take());
        },
        ["a failed set-up sends no close event and the next show completes it without binding twice"] = test =>
        {
            var screen = test._fixture.Add(new ScreenLayout(parts: 0, widgets: false), s => s.FailOnce = "SetupActionCallbacks");
            screen.Show();
            Assert.False(screen.IsInitialized);
            screen.Hide();
            screen.Show();
            Assert.True(screen.IsInitialized);
            Assert.Single(test._fixture.Logger.UnhandledExceptions);
            // The failing step writes its line before it throws, so the first attempt lists all
            // three. The retry runs Initialize again but skips SetupDataBindings, which had
            // succeeded. The hide between them has no close line because set-up was incomplete.
            return ([.. SetUp, .. Shown, "HideView", "unsubscribe", "Initialize", "SetupActionCallbacks", .. Shown],
                test._fixture.Journal.Take());
        },
    };

    [Theory]
    [MemberData(nameof(ShowAndHideCases))]
    public void Show_and_hide_sequences(string name)
    {
        var (expected, actual) = ShowAndHide[name](this);

        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Sub-views are set up before the screen's own data bindings, so a failure there leaves them
    /// ready while the screen is not, and the retry has only the rest to do.
    /// </summary>
    [Fact]
    public void A_set_up_that_failed_after_its_sub_views_were_set_up_finishes_at_the_next_show()
    {
        var screen = _fixture.Add(new ScreenLayout(parts: 2, widgets: false), s => s.FailOnce = "SetupDataBindings");
        _fixture.Host.Step();
        Assert.False(screen.IsInitialized);

        screen.Show();

        Assert.True(screen.IsInitialized);
        Assert.Single(_fixture.Logger.UnhandledExceptions);
        // Nothing was taken earlier, so these lines cover both attempts: one Initialize per part
        // against two runs of SetupDataBindings.
        var lines = _fixture.Journal.Take();
        Assert.Equal(["Part0 Initialize", "Part0Widget Initialize", "Part1 Initialize"], lines.Where(line => line.StartsWith("Part", StringComparison.Ordinal) && line.EndsWith(" Initialize", StringComparison.Ordinal)));
        Assert.Equal(2, lines.Count(line => line == "SetupDataBindings"));
        var part = screen.Parts[0];
        // Setting up a part a second time throws, which is why the retry has to pass over parts
        // that are ready.
        Assert.Throws<SubViewAlreadyInitializedException>(() => part.InitializeSubView(screen));
    }

    [Fact]
    public void A_refresh_reloads_the_data_then_the_visible_and_the_badge_sub_views_even_hidden_then_the_top_bar()
    {
        var screen = _fixture.Add(new ScreenLayout(parts: 1, badge: true, widgets: false));
        _fixture.Host.Step();
        screen.Part<Part>().Model.Status = false;
        screen.InstantShow();
        Assert.False(screen.Part<Part>().IsVisible());
        Assert.False(screen.Part<Badge>().IsVisible());
        _fixture.Journal.Take();

        screen.UpdateView();

        // The badge's own refresh is a view's refresh: its data, then the top bar.
        Assert.Equal(["load", "badge load", "top bar refreshed", "top bar refreshed"], _fixture.Journal.Take());
        // Makes the part visible, so the next refresh reaches it before the badge. The three top
        // bar lines then come from the part, the badge and the screen.
        screen.Part<Part>().Model.BecomeActive();
        _fixture.Journal.Take();
        screen.UpdateView();
        Assert.Equal(["load", "Part0 refreshed", "Part0 load", "top bar refreshed", "badge load", "top bar refreshed", "top bar refreshed"],
            _fixture.Journal.Take());
    }

    [Fact]
    public void Widget_lookups_match_type_and_tag_exactly_once_and_name_the_type_when_they_fail()
    {
        var screen = _fixture.Add(new ScreenLayout(parts: 2));
        _fixture.Host.Step();

        // Without a tag the lookup passes over the tagged OtherWidget; otherwise two would match
        // and it would throw.
        Assert.Equal("Other", screen.Widget<OtherWidget>().Name);
        Assert.Equal("OtherTagged", screen.Widget<OtherWidget>("close").Name);
        var several = Assert.Throws<ViewComponentNotFoundException>(() => screen.Widget<Widget>());
        Assert.Contains(typeof(Widget).FullName!, several.Message);
        var none = Assert.Throws<ViewComponentNotFoundException>(() => screen.Widget<OtherWidget>("open"));
        Assert.Equal("Could not find component of type " + typeof(OtherWidget).FullName + " registered to this view", none.Message);

        // With the untagged widget destroyed, the tagged one doesn't stand in for it, so the same
        // lookup now fails.
        screen.Widget<OtherWidget>().GameObject.Destroy();
        _fixture.Host.Step();
        Assert.Throws<ViewComponentNotFoundException>(() => screen.Widget<OtherWidget>());

        var twoParts = Assert.Throws<SubViewNotFoundException>(() => screen.Part<Part>());
        Assert.Contains(typeof(Part).FullName!, twoParts.Message);
        var noBadge = Assert.Throws<SubViewNotFoundException>(() => screen.Part<Badge>());
        Assert.Equal("Could not find SubView of type " + typeof(Badge).FullName + " registered to this view", noBadge.Message);
    }
}
