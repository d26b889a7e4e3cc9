/*
 * Tests the modal layer through the router: confirmations, custom popup interactions, short
 * messages and the loader. Confirmations, interactions and messages share the layer's queue, which
 * runs them one after another in the order they were asked for. Request posts a call to the main
 * thread and steps one frame; the returned task stays pending until that request has had its turn.
 * Until steps frames up to a limit, and Answer waits for a popup to be ready before it clicks.
 * Several tests put a second request behind the one under test, to show that the queue goes on
 * afterwards.
 */
using Tidecall.Engine;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.Client.Tests.Ui.Framework;

/// <summary>The modal layer as its layout builds it, in a headless scene, reached through the router.</summary>
public sealed class ModalPopupsViewTests : IDisposable
{
    private readonly ScreenFixture _fixture = new(bind => bind.Bind<ModalPopupsViewModel>().AsSingle());
    private readonly ModalPopupsView _layer;

    public ModalPopupsViewTests()
    {
        Tidecall.Client.Art.ArtContent.Register(_fixture.Content);
        _layer = _fixture.Add(new ModalPopupsLayout());
        _fixture.Host.Step();
    }

    public void Dispose() => _fixture.Dispose();

    private ViewManager Router => _fixture.Router;

    /// <summary>
    /// Single also checks the layout: a missing or repeated tag throws here.
    /// </summary>
    private ConfirmationPopupViewComponent Popup(string tag) =>
        _layer._viewComponentsList.OfType<ConfirmationPopupViewComponent>().Single(popup => popup.Tag == tag);

    private ConfirmationPopupViewComponent DefaultPopup => Popup(ModalPopupsView.DefaultConfirmationTag);

    /// <summary>
    /// Reads the localization key instead of the translated text, so the checks do not depend on a
    /// language.
    /// </summary>
    private string HeaderKey => DefaultPopup._headerLabel!.GetComponent<Kavel.Localization.Runtime.LocalizedText>()!.LocalizationKey;

    private LoaderViewComponent LoaderWidget => _layer._viewComponentsList.OfType<LoaderViewComponent>().Single();

    private ContextualMessageViewComponent Message => _layer._viewComponentsList.OfType<ContextualMessageViewComponent>().Single();

    /// <summary>Starts a request on the main thread at the next frame; the test steps frames to let it run.</summary>
    private Task<T> Request<T>(Func<Task<T>> request)
    {
        var task = _fixture.Host.Runtime.RunOnMainThread(request);
        _fixture.Host.Step();
        return task;
    }

    private Task<bool> Ask(string header, ConfirmPopupStyle style = ConfirmPopupStyle.Default) =>
        Request(() => Router.ConfirmWithPopupAsync(header, "Body", null, null, style));

    private void Until(Func<bool> condition) => _fixture.Host.RunUntil(condition, 30);

    private void Answer(ConfirmationPopupViewComponent popup, bool confirm)
    {
        // A tap during the show animation is ignored, so clicking before this wait would leave the
        // question unanswered.
        Until(() => popup.IsWaitingForAnswer);
        (confirm ? popup._okButton : popup._cancelButton)!.Raise(ButtonBehaviourType.PointerClick);
    }

    [Fact]
    public void Two_confirmations_of_one_frame_run_one_after_the_other_and_each_answer_reaches_its_own_requester()
    {
        var runtime = _fixture.Host.Runtime;
        // Both questions are asked in one main-thread callback, so they enter the queue in the
        // same frame. Wrapping the two tasks in a finished one lets the outer task complete
        // without waiting for the answers, so reading both.Result below does not block.
        var both = runtime.RunOnMainThread(() => Task.FromResult((Router.ConfirmWithPopupAsync("First", "Body"), Router.ConfirmWithPopupAsync("Second", "Body"))));
        _fixture.Host.Step();
        var (first, second) = both.Result;

        Until(() => DefaultPopup.IsWaitingForAnswer);
        Assert.Equal("First", HeaderKey);
        // The running request is still counted: one on screen plus one waiting makes 2.
        Assert.Equal(2, _layer.QueuedCount);
        Answer(DefaultPopup, confirm: true);
        Until(() => first.IsCompleted);
        Assert.True(first.Result);
        Assert.False(second.IsCompleted);

        // The same popup serves both questions, so it has to become ready again before its header
        // is read.
        Until(() => DefaultPopup.IsWaitingForAnswer);
        Assert.Equal("Second", HeaderKey);
        Answer(DefaultPopup, confirm: false);
        Until(() => second.IsCompleted);

        Assert.False(second.Result);
        Until(() => !_layer.IsProcessingQueue);
        Assert.Equal(0, _layer.QueuedCount);
        // Open and close lines must alternate. Two opens in a row would mean that the questions
        // overlapped.
        Assert.Equal(["ui_screen_open DefaultConfirmationPopup False", "ui_screen_close DefaultConfirmationPopup False",
            "ui_screen_open DefaultConfirmationPopup False", "ui_screen_close DefaultConfirmationPopup False"],
            _fixture.Journal.Take().Where(line => line.StartsWith("ui_screen", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_dangerous_style_uses_its_own_popup_and_an_unknown_style_fails_only_its_requester()
    {
        // The cast yields a value that the layer has no popup for. The error has to arrive through
        // this request's task, while the dangerous question queued after it still gets its answer.
        var unknown = Ask("Odd", (ConfirmPopupStyle)5);
        var dangerous = Ask("Delete", ConfirmPopupStyle.Dangerous);

        Until(() => unknown.IsCompleted);
        Assert.Equal("Unknown style: 5", Assert.IsType<InvalidOperationException>(unknown.Exception!.InnerException).Message);
        Answer(Popup(ModalPopupsView.DangerousConfirmationTag), confirm: true);
        Until(() => dangerous.IsCompleted);

        Assert.True(dangerous.Result);
        Assert.False(DefaultPopup.IsVisible());
    }

    [Fact]
    public void A_throwing_popup_interaction_fails_its_requester_the_next_one_runs_and_the_popup_returns_to_its_parent()
    {
        var home = new ScreenObject(_fixture);
        var popup = DefaultPopup;
        var formerParent = popup.Transform.Parent;
        // Puts the popup under a foreign parent, as if a screen owned it. The layer must take it
        // over for the interaction and give it back even though the interaction throws.
        popup.Transform.SetParent(home.Transform, worldPositionStays: false);
        Transform? parentDuring = null;

        var failing = Request(() => Router.ShowModalPopupAsync<int>(popup, async () =>
        {
            // Recorded inside the interaction, the only time at which the popup should hang below
            // the layer.
            parentDuring = popup.Transform.Parent;
            // Waiting a frame makes the exception come from a resumed interaction rather than from
            // the initial call.
            await _fixture.Host.Runtime.Frames.NextFrame();
            throw new InvalidOperationException("purchase failed");
        }));
        // Queued behind the failing request; its result of 7 shows that the exception did not stop
        // the queue.
        var next = Request(() => Router.ShowModalPopupAsync(popup, () => Task.FromResult(7)));
        Until(() => next.IsCompleted);

        Assert.Equal("purchase failed", failing.Exception!.InnerException!.Message);
        Assert.Same(_layer.Transform, parentDuring);
        Assert.Equal(7, next.Result);
        Assert.Same(home.Transform, popup.Transform.Parent);
        popup.Transform.SetParent(formerParent, worldPositionStays: false);
    }

    /// <summary>A screen object a popup belongs to.</summary>
    private sealed class ScreenObject
    {
        public ScreenObject(ScreenFixture fixture)
        {
            var obj = Tidecall.Engine.UI.UIObject.Create("Home");
            fixture.Scene.Add(obj);
            Transform = obj.Transform;
        }

        public Transform Transform { get; }
    }

    [Fact]
    public void The_loader_covers_an_action_and_is_hidden_again_when_it_throws()
    {
        bool shownDuring = false, spinningDuring = false;
        var run = Request(async () =>
        {
            await Router.UsingLoaderAsync(async () =>
            {
                // Recorded here and asserted after the run, so a failed check cannot be mistaken
                // for the action's own exception.
                shownDuring = LoaderWidget.IsVisible();
                spinningDuring = LoaderWidget._loader!.IsEnabled;
                await _fixture.Host.Runtime.Frames.NextFrame();
                throw new TimeoutException("backend slow");
            });
            // Not reached, because the action throws; it only gives the lambda the bool result
            // that Request needs.
            return true;
        });
        Until(() => run.IsCompleted);

        Assert.IsType<TimeoutException>(run.Exception!.InnerException);
        Assert.True(shownDuring && spinningDuring);
        Assert.False(LoaderWidget.IsVisible());
        Assert.False(LoaderWidget._loader!.IsEnabled);
        Assert.False(LoaderWidget._loader.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_message_asked_for_while_a_confirmation_is_open_shows_once_it_has_closed()
    {
        var question = Ask("First");
        var message = Request(async () =>
        {
            await Router.ShowContextualMessageAsync("Copied");
            return true;
        });
        Until(() => DefaultPopup.IsWaitingForAnswer);
        // The message was asked for after the question, so it stays hidden even when the popup is
        // fully open.
        Assert.False(Message.IsVisible());

        Answer(DefaultPopup, confirm: true);
        Until(() => Message.IsVisible());
        Assert.True(question.IsCompleted);
        Assert.Equal("Copied", Message._insufficientLabel!.Text);
        Until(() => message.IsCompleted);

        Assert.False(Message.IsVisible());
        Assert.DoesNotContain(_fixture.Logger.Lines, line => line.StartsWith("Warning", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_message_gets_its_text_only_once_the_first_has_finished_hiding()
    {
        var texts = new List<string>();
        var first = Request(async () =>
        {
            await Router.ShowContextualMessageAsync("First");
            return true;
        });
        var second = Request(async () =>
        {
            await Router.ShowContextualMessageAsync("Second");
            return true;
        });
        // Samples every frame, since a text that changes too early might be visible for a single
        // frame only.
        while (!second.IsCompleted)
        {
            // Yields samples such as "First shown" and later "Second shown first done". Trim
            // removes the trailing space while the first message is still running.
            texts.Add($"{Message._insufficientLabel!.Text} {(Message.IsVisible() ? "shown" : "hidden")} {(first.IsCompleted ? "first done" : "")}".Trim());
            _fixture.Host.Step();
        }

        var distinct = texts.Distinct().ToList();
        Assert.Equal("First shown", distinct[0]);
        // A sample with the second text but without "first done" would mean that the text was
        // replaced under a message still in use.
        Assert.DoesNotContain(distinct, text => text.StartsWith("Second", StringComparison.Ordinal) && !text.EndsWith("first done", StringComparison.Ordinal));
        Assert.Contains("Second shown first done", distinct);
    }

    [Fact]
    public void A_message_whose_animation_never_ends_is_ended_after_its_length_and_a_margin_with_a_warning()
    {
        // With its animator disabled the message never reaches its end, which leaves the time
        // limit as the way out.
        Message._uiAnimator!.Enabled = false;
        var message = Request(async () =>
        {
            await Router.ShowContextualMessageAsync("Stuck");
            return true;
        });
        // Waits behind the stuck message, so answering it later proves that the queue was
        // released.
        var after = Ask("After");
        float limit = Message._uiAnimator.Duration + ContextualMessageViewComponent.FinishMarginSeconds;

        // Stops 0.2 seconds short of the limit, where the message must still be running; the wait
        // below then crosses the limit.
        _fixture.Host.StepSeconds(limit - 0.2f);
        Assert.False(message.IsCompleted);
        Until(() => message.IsCompleted);

        Assert.Contains(_fixture.Logger.Lines, line => line.StartsWith("Warning", StringComparison.Ordinal) && line.Contains("ContextualMessage"));
        Answer(DefaultPopup, confirm: true);
        Until(() => after.IsCompleted);
        Assert.True(after.Result);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_question_still_waiting_when_its_popup_is_disabled_or_destroyed_answers_false_and_the_queue_goes_on(bool destroy)
    {
        var question = Ask("Leaving");
        // Queued behind the question, so it can complete only if the abandoned question releases
        // the queue.
        var message = Request(async () =>
        {
            await Router.ShowContextualMessageAsync("Next");
            return true;
        });
        Until(() => DefaultPopup.IsWaitingForAnswer);

        if (destroy)
        {
            DefaultPopup.GameObject.Destroy();
        }
        else
        {
            // Disabling keeps the object and destroying removes it. Either way nobody can tap any
            // more, so the open question has to end with false or block the requests behind it.
            DefaultPopup.GameObject.SetActive(false);
        }
        Until(() => question.IsCompleted);

        Assert.False(question.Result);
        Until(() => message.IsCompleted);
    }

    [Fact]
    public void A_request_from_inside_the_running_interaction_fails_at_once_instead_of_waiting_behind_it()
    {
        Task<bool>? inner = null;
        var outer = Request(() => Router.ShowModalPopupAsync(DefaultPopup, async () =>
        {
            await _fixture.Host.Runtime.Frames.NextFrame();
            // Deliberately not awaited: reading IsFaulted on the next line shows that the refusal
            // is immediate. Queued normally, the nested question would wait for an interaction
            // that may itself be waiting for the answer.
            inner = Router.ConfirmWithPopupAsync("Nested", "Body");
            return inner.IsFaulted;
        }));
        Until(() => outer.IsCompleted);

        Assert.True(outer.Result);
        var error = Assert.IsType<InvalidOperationException>(inner!.Exception!.InnerException);
        Assert.Contains("wait behind itself", error.Message);
        Until(() => !_layer.IsProcessingQueue);

        // A request from outside the interaction, once it has finished, runs as usual.
        var later = Ask("Later");
        Answer(DefaultPopup, confirm: true);
        Until(() => later.IsCompleted);
        Assert.True(later.Result);
    }

    [Fact]
    public void A_message_asked_for_from_inside_the_running_interaction_without_waiting_shows_once_that_interaction_has_ended()
    {
        // Starts as true, so the check for false passes only if the interaction really reached its
        // assignment.
        bool shownInside = true;
        var outer = Request(() => Router.ShowModalPopupAsync(DefaultPopup, async () =>
        {
            await _fixture.Host.Runtime.Frames.NextFrame();
            Router.ShowContextualMessageLater("Copied");
            // Ten frames give the message ample chance to appear too early, while the interaction
            // still holds the queue.
            for (int frame = 0; frame < 10; frame++)
            {
                await _fixture.Host.Runtime.Frames.NextFrame();
            }
            shownInside = Message.IsVisible();
            return true;
        }));
        Until(() => outer.IsCompleted);
        Assert.True(outer.Result);
        Assert.False(shownInside);

        Until(() => Message.IsVisible());
        Assert.Equal("Copied", Message._insufficientLabel!.Text);
        Until(() => !_layer.IsProcessingQueue);
        // The caller got no task to await for this message, so the logger is checked for an
        // exception nobody caught.
        Assert.Empty(_fixture.Logger.UnhandledExceptions);
    }
}
