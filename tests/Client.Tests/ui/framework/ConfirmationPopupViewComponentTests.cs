/*
 * Drives one confirmation popup of the modal layer directly, without going through the router, and
 * checks its labels, answers and journal lines. The constructor builds and shows the layer, picks
 * its first confirmation popup and empties the journal. Each test starts a question with Ask,
 * steps frames until the popup waits for an answer, raises a click on a button and steps again
 * until the task completes. xUnit creates a new instance for each test, so popup state and journal
 * lines do not carry over.
 */
using Kavel.Localization.Runtime;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.Client.Tests.Ui.Framework;

/// <summary>The confirmation popup of the modal layer's layout, asked directly.</summary>
public sealed class ConfirmationPopupViewComponentTests : IDisposable
{
    private readonly ScreenFixture _fixture = new(bind => bind.Bind<ModalPopupsViewModel>().AsSingle());
    private readonly ConfirmationPopupViewComponent _popup;

    public ConfirmationPopupViewComponentTests()
    {
        Tidecall.Client.Art.ArtContent.Register(_fixture.Content);
        var layer = _fixture.Add(new ModalPopupsLayout());
        _fixture.Host.Step();
        // The layer shows itself before it runs a popup.
        layer.InstantShow();
        _popup = layer._viewComponentsList.OfType<ConfirmationPopupViewComponent>().First();
        // Discards whatever setup journaled, so that a test can compare the journal with an exact
        // list.
        _fixture.Journal.Take();
    }

    public void Dispose() => _fixture.Dispose();

    private static string KeyOf(Tidecall.Engine.UI.TextLabel? label) => label!.GetComponent<LocalizedText>()!.LocalizationKey;

    private Task<bool> Ask(Func<Task<bool>> question)
    {
        var task = _fixture.Host.Runtime.RunOnMainThread(question);
        _fixture.Host.Step();
        return task;
    }

    private void Tap(UIButton? button) => button!.Raise(ButtonBehaviourType.PointerClick);

    [Fact]
    public void A_question_without_keys_keeps_title_and_body_and_reads_yes_and_no_on_its_buttons()
    {
        var first = Ask(() => _popup.ConfirmAsync("Delete_Profile", "Are_You_Sure_Delete_Profile", "Go_To_Store", "Cancel"));
        _fixture.Host.RunUntil(() => _popup.IsWaitingForAnswer, 30);
        Tap(_popup._okButton);
        _fixture.Host.RunUntil(() => first.IsCompleted, 30);

        var second = Ask(() => _popup.ConfirmAsync());
        _fixture.Host.RunUntil(() => _popup.IsWaitingForAnswer, 30);

        // The second question passed no keys. Title and body still carry the first question's
        // keys, while the buttons went from Go_To_Store and Cancel to Yes and No.
        Assert.Equal(["Delete_Profile", "Are_You_Sure_Delete_Profile", "Yes", "No"],
            new[] { _popup._headerLabel, _popup._popupInfoLabel, _popup._okButtonLabel, _popup._cancelButtonLabel }.Select(KeyOf));
        Tap(_popup._cancelButton);
        _fixture.Host.RunUntil(() => second.IsCompleted, 30);
        Assert.False(second.Result);
    }

    [Fact]
    public void Taps_while_it_shows_are_ignored_and_the_close_event_comes_once_it_has_hidden()
    {
        var question = Ask(() => _popup.ConfirmAsync("Confirm_Sign_Out", "Are_You_Sure_Sign_Out", null, null));
        // Lands before the popup waits for an answer, so it must not count: the question is still
        // open once the popup is ready.
        Tap(_popup._okButton);
        _fixture.Host.RunUntil(() => _popup.IsWaitingForAnswer, 30);
        Assert.False(question.IsCompleted);
        Assert.Equal(["ui_screen_open DefaultConfirmationPopup False"], _fixture.Journal.Take());

        Tap(_popup._cancelButton);
        // The earlier tap decides: Cancel, then OK without a step between them, ends in false.
        // Neither the result nor the close line may appear until the popup has hidden.
        Tap(_popup._okButton);
        _fixture.Host.Step();
        Assert.False(question.IsCompleted);
        Assert.Empty(_fixture.Journal.Take());
        _fixture.Host.RunUntil(() => question.IsCompleted, 30);

        Assert.False(question.Result);
        Assert.False(_popup.IsVisible());
        Assert.Equal(["ui_screen_close DefaultConfirmationPopup False"], _fixture.Journal.Take());
    }

    [Fact]
    public void A_popup_without_a_decline_button_answers_only_true()
    {
        _popup._cancelButton!.GameObject.Destroy();
        // Clears the reference too, so the popup finds no decline button at all instead of a
        // destroyed one.
        _popup._cancelButton = null;
        var question = Ask(() => _popup.ConfirmAsync("Confirm_Sign_Out", "Are_You_Sure_Sign_Out", null, null));
        _fixture.Host.RunUntil(() => _popup.IsWaitingForAnswer, 30);

        Tap(_popup._okButton);
        _fixture.Host.RunUntil(() => question.IsCompleted, 30);

        Assert.True(question.Result);
    }
}
