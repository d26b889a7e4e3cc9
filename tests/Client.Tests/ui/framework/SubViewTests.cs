/*
 * Drives a Screen with two Parts through showing, hiding and status changes, and checks which
 * sub-views end up visible and which listeners they hold. Tests mostly begin with StartedScreen,
 * set the part models' status or failure, then compare the lines the fakes wrote to the fixture's
 * journal. That journal is shared and emptied by each read, so earlier lines must be taken before
 * the step under test.
 */
using UI.MVVM;

namespace Tidecall.Client.Tests.Ui.Framework;

public sealed class SubViewTests : IDisposable
{
    private readonly ScreenFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// The frame step must come before Take, so that the lines written while starting are dropped
    /// with the rest. The casts rely on the layout placing Part0 before Part1.
    /// </summary>
    private (Screen Screen, Part First, Part Second) StartedScreen()
    {
        var screen = _fixture.Add(new ScreenLayout(parts: 2, widgets: false));
        _fixture.Host.Step();
        _fixture.Journal.Take();
        return (screen, (Part)screen.Parts[0], (Part)screen.Parts[1]);
    }

    /// <summary>
    /// Empties the whole journal, not just this part's lines, so a second call sees only what came
    /// later. The trailing space keeps "Part0" from also matching "Part0Widget".
    /// </summary>
    private List<string> LinesOf(string part) =>
        _fixture.Journal.Take().Where(line => line.StartsWith(part + " ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_status_at_enabling_shows_an_active_sub_view_and_hides_an_inactive_one_each_with_the_opposite_listeners()
    {
        var (screen, first, second) = StartedScreen();
        second.Model.Status = false;
        // Part1 is made visible first, so that its inactive status causes a real hide and a "Part1
        // HideView" line.
        second.InstantShow();
        _fixture.Journal.Take();

        screen.Show();

        var lines = _fixture.Journal.Take();
        // An active part drops its active listeners and listens for becoming inactive. Only this
        // part loads data; the inactive one below has no load line.
        Assert.Equal(["Part0 status", "Part0 -active listeners", "Part0 +inactive listeners", "Part0 ShowView", "Part0 load"],
            lines.Where(line => line.StartsWith("Part0 ", StringComparison.Ordinal)));
        Assert.Equal(["Part1 status", "Part1 -inactive listeners", "Part1 +active listeners", "Part1 HideView"],
            lines.Where(line => line.StartsWith("Part1 ", StringComparison.Ordinal)));
        Assert.True(first.IsVisible());
        Assert.False(second.IsVisible());
    }

    [Fact]
    public void A_status_change_while_the_screen_is_visible_shows_and_hides_the_sub_view_and_it_keeps_listening()
    {
        var (screen, first, _) = StartedScreen();
        screen.InstantShow();

        first.Model.BecomeInactive();
        Assert.False(first.IsVisible());
        first.Model.BecomeActive();
        Assert.True(first.IsVisible());

        // Enabling again while registered evaluates nothing.
        _fixture.Journal.Take();
        Assert.True(first.EnableLifecycleEventsAsync().IsCompletedSuccessfully);
        Assert.Empty(LinesOf("Part0"));
    }

    [Fact]
    public void Deactivating_keeps_the_sub_view_registered_while_its_parent_is_visible_and_unregisters_it_once_hidden()
    {
        var (screen, first, _) = StartedScreen();
        screen.InstantShow();

        first.DeactivateSubView();
        // A handler still attached to the model is what lets BecomeInactive hide the part
        // afterwards.
        Assert.NotNull(first.Model.Activated);
        first.Model.BecomeInactive();
        Assert.False(first.IsVisible());

        _fixture.Journal.Take();
        screen.Hide();
        Assert.Null(first.Model.Activated);
        Assert.Null(first.Model.Deactivated);
        // There is no "Part0 HideView" here, because BecomeInactive had already hidden the part
        // before the screen was.
        Assert.Equal(["Part0 -active listeners", "Part0 -inactive listeners"], LinesOf("Part0"));

        // The parent's next show registers it again and evaluates the status afresh.
        screen.InstantShow();
        Assert.Contains("Part0 status", LinesOf("Part0"));
    }

    [Fact]
    public void A_sub_view_without_a_parent_never_unregisters()
    {
        var loose = _fixture.Add(new PartLayout("Loose", withWidget: false));
        _fixture.Host.Step();
        _ = loose.EnableLifecycleEventsAsync();

        loose.DeactivateSubView();

        Assert.NotNull(loose.Model.Activated);
        Assert.False(loose.IsInitialized);
    }

    [Fact]
    public void A_view_model_activated_twice_is_warned_about_and_shown_once()
    {
        var (screen, first, _) = StartedScreen();
        screen.InstantShow();
        _fixture.Journal.Take();

        first.Model.BecomeActive();

        // The message carries the class names Part and Screen, not the object names Part0 and
        // TestScreen.
        Assert.Equal(["Warning SubView Part is already active in View Screen"], _fixture.Logger.Lines);
        Assert.DoesNotContain("Part0 ShowView", LinesOf("Part0"));
    }

    [Fact]
    public void A_deactivation_reported_for_a_sub_view_outside_the_active_set_still_hides_it()
    {
        var (screen, _, second) = StartedScreen();
        // The inactive status keeps Part1 out of the active set when the screen shows; InstantShow
        // then makes it visible without activating its model.
        second.Model.Status = false;
        screen.InstantShow();
        second.InstantShow();

        screen.DeactivateReported(second);

        Assert.False(second.IsVisible());
    }

    [Fact]
    public void A_failing_status_query_is_logged_by_the_screen_s_show_and_the_screen_stays_shown()
    {
        var (screen, first, _) = StartedScreen();
        var failure = new InvalidOperationException("status unknown");
        first.Model.StatusFailure = failure;

        screen.InstantShow();

        Assert.Equal([failure], _fixture.Logger.UnhandledExceptions);
        Assert.True(screen.IsVisible());
        // The failed query ends the show sequence before the screen's model subscribes to its data
        // changes.
        Assert.DoesNotContain("subscribe", _fixture.Journal.Lines);
    }

    [Fact]
    public void A_sub_view_sends_screen_events_only_when_its_class_says_so()
    {
        var (screen, first, second) = StartedScreen();
        second.SendsScreenEvents = true;

        screen.InstantShow();
        screen.InstantHide();

        // Part1 reports its opening but no closing, since hiding the screen does not hide its
        // sub-views, as the last assertion shows for Part0.
        Assert.Equal(["ui_screen_open Part1 False", "ui_screen_open TestScreen False", "ui_screen_close TestScreen False"],
            _fixture.Journal.Lines.Where(line => line.StartsWith("ui_", StringComparison.Ordinal)));
        Assert.True(first.IsVisible());
    }
}
