/*
 * Drives the popup that sells fishing time on a simulated screen and checks what happens after it
 * is closed or bought from. PopupRouter and JournalledInsufficientResourcesPopup write to the same
 * journal as the view model's fixture, so one list gives the order across router, backend, reloads
 * and analytics. The constructor builds the world, binds the model, places the popup and sets its
 * gems popup, in that order. Open and Press then act inside a frame and run half a second of
 * frames, since the tests are synchronous and nothing moves unless frames are stepped.
 */
using SharedContracts.Exceptions;
using Tidecall.Client.Tests.Screens.Gameplay;
using Tidecall.Client.Tests.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Runtime.LiveOpEvents;
using UI.MVVM;
using UI.MVVM.Gameplay.Events;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Tests.Screens.Events;

/// <summary>The router as the popup uses it: the modal layer runs the popup's action, the loader and the result popups are journalled.</summary>
internal sealed class PopupRouter(EngineRuntime runtime, List<string> journal)
    : ViewManager(new Tidecall.Client.Tests.Backend.RecordingLogger(), new Tidecall.Client.Tests.Data.TableLocalizationManager(), runtime.Scenes, BackKey.Get(runtime))
{
    /// <summary>
    /// Hands back the action's own task, so the modal lasts exactly as long as the popup's wait and
    /// passes on its result or exception.
    /// </summary>
    public override Task<T> ShowModalPopupAsync<T>(IPopupSubView subView, Func<Task<T>> action)
    {
        journal.Add("modal");
        return action();
    }

    public override async Task UsingLoaderAsync(Func<Task> action)
    {
        journal.Add("loader on");
        // The finally block journals "loader off" when the purchase throws too, and the exception
        // goes on to the popup. The failing rows rely on this: they expect the loader to be gone
        // before the error is shown.
        try
        {
            await action();
        }
        finally
        {
            journal.Add("loader off");
        }
    }

    public override Task<bool> ConfirmWithPopupAsync(string headerLocalizationKey, string bodyLocalizationKey, string? confirmButtonLocalizationKey = null,
        string? declineButtonLocalizationKey = null, ConfirmPopupStyle style = ConfirmPopupStyle.Default)
    {
        // A decline key left out is written as "-", as in "popup Error/Purchase_Failed/Ok/-". The
        // result is true at once, so the popup's code continues without a further press.
        journal.Add($"popup {headerLocalizationKey}/{bodyLocalizationKey}/{confirmButtonLocalizationKey}/{declineButtonLocalizationKey ?? "-"}");
        return Task.FromResult(true);
    }

    public override void GoBack() => journal.Add("back");
}

/// <summary>The shared gems popup, journalled and closed at once.</summary>
internal sealed class JournalledInsufficientResourcesPopup : InsufficientResourcesPopupView
{
    /// <summary>
    /// Set after AddComponent, because the engine creates the component and no constructor argument
    /// can be passed. It must be set before the popup is shown, as ShowPopupAsync uses it without a
    /// check.
    /// </summary>
    public List<string>? Journal { get; set; }

    public override Task ShowPopupAsync(InsufficientResourcesPopupViewModel.ResourceType resourceType)
    {
        Journal!.Add("insufficient " + resourceType);
        return Task.CompletedTask;
    }
}

[Collection(nameof(SpriteLoaderTests))]
public sealed class PurchaseFishingTimePopupSubViewTests : IDisposable
{
    private readonly EventsFixture _world = new();
    private readonly LiveOpEvent _event;
    private readonly GameplayPartsFixture _parts;
    private PurchaseFishingTimePopupSubView _popup = null!;

    public PurchaseFishingTimePopupSubViewTests()
    {
        // A running event with no fishing time left, the situation in which a refill is sold. The
        // field is kept so that the inactive row can remove this very event.
        _event = _world.Event(LiveOpState.InProgress, startsIn: -TimeSpan.FromHours(1));
        _world.Progress(_event, 0, TimeSpan.Zero);
        var model = _world.Screen();
        // The popup receives the model through the binding, so it has to be bound under the closed
        // type that the screen variant uses.
        _parts = new GameplayPartsFixture(binder => binder.Bind<EventsViewModel<DefaultFalseLifeCycleStatusResolver>>().FromInstance(model),
            screens => new PopupRouter(screens.Host.Runtime, _world.Journal), null);
        // The popup exists once this callback has run, so the field is null until here and the
        // gems popup can be attached to it just below.
        _parts.Open((ui, host) => _popup = ui.Place(new PurchaseFishingTimePopupLayout(), host));
        var insufficient = new GameObject("InsufficientResources").AddComponent<JournalledInsufficientResourcesPopup>();
        insufficient.Journal = _world.Journal;
        _popup._insufficientResourcesPopupView = insufficient;
        _parts.Run(0.5f);
    }

    public void Dispose()
    {
        // The screen parts hold the model and journal made by the world, so they are released
        // before it.
        _parts.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// Returns the task while it is still pending. It completes after a later press or hide, so the
    /// tests step frames and inspect it instead of awaiting it.
    /// </summary>
    private Task Open()
    {
        Task shown = null!;
        _parts.InFrame(() => shown = _popup.ShowAndAwaitPurchaseAsync());
        _parts.Run(0.5f);
        return shown;
    }

    private void Press(UIButton button)
    {
        _parts.InFrame(() => button.Raise(ButtonBehaviourType.PointerClick));
        _parts.Run(0.5f);
    }

    /// <summary>The router's, the backend's and the reloads' lines; the view model's bindables are left out.</summary>
    private static readonly string[] Steps = ["modal", "loader", "EventReloadTimer", "reload", "live-ops", "popup", "back", "insufficient", "analytics"];

    /// <summary>The popup shown and hidden again, as every outcome begins.</summary>
    private static readonly string[] Shown = ["modal", "analytics ui_screen_open PurchaseFishingTimePopup", "analytics ui_screen_close PurchaseFishingTimePopup"];

    /// <summary>
    /// Unlike a success, a failure goes back and runs the full reload, which adds the live-ops
    /// line, after its message was confirmed.
    /// </summary>
    private static readonly string[] Failed = [.. Shown, "loader on", "loader off", "popup Error/Purchase_Failed/Ok/-", "back", "reload True", "live-ops reload True"];

    /// <summary>
    /// In each row the popup's close line stands before "loader on": the popup is hidden first and
    /// the purchase runs afterwards. Closing and being hidden from outside give the same lines,
    /// with no purchase. An inactive event and an unexpected failure look the same to the player
    /// and differ in how they are logged.
    /// </summary>
    public static TheoryData<string, string[], string> Outcomes => new()
    {
        // outcome, what follows the press in order, what is logged
        { "close", Shown, "" },
        { "hidden from outside", Shown, "" },
        { "success", [.. Shown, "loader on", "EventReloadTimer", "reload True", "loader off", "popup Success/Purchase_Successfull/Ok/-"], "" },
        { "insufficient gems", [.. Shown, "loader on", "loader off", "insufficient Gems"], "handled InsufficientFundsException" },
        { "event inactive", Failed, "handled EventIsInactiveException" },
        { "other failure", Failed, "unhandled TimeoutException" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_outcome_is_told_inside_and_the_showing_completes(string outcome, string[] journal, string logged)
    {
        // Outcomes without an arm need no preparation, since the backend's usual answer lets the
        // purchase succeed.
        switch (outcome)
        {
            case "insufficient gems":
                _world.Store.Backend.Answer<object>("EventReloadTimer", _ => throw new InsufficientFundsException());
                break;
            case "other failure":
                _world.Store.Backend.Answer<object>("EventReloadTimer", _ => throw new TimeoutException("EventReloadTimer"));
                break;
            case "event inactive":
                _world.Remove(_event);
                break;
        }
        // Drops what building and opening the screen wrote, so the comparison starts at the popup.
        _world.Take();

        var shown = Open();
        Assert.True(_popup.IsVisible());
        Assert.False(shown.IsCompleted);
        if (outcome == "hidden from outside")
        {
            _parts.InFrame(() => _popup.Hide());
            _parts.Run(0.5f);
        }
        else
        {
            Press(outcome == "close" ? _popup._closeButton! : _popup._buyButton!);
        }

        // Holds for the failing rows as well: the popup deals with the exception itself, so
        // whoever awaits the showing does not see it.
        Assert.True(shown.IsCompletedSuccessfully);
        Assert.False(_popup.IsVisible());
        // The model's own lines share this journal, so the list is cut down to those that start
        // with one of the Steps before the order is compared.
        Assert.Equal(journal, _world.Take().Where(line => Steps.Any(step => line.StartsWith(step, StringComparison.Ordinal))));
        var logger = _parts.Screens.Logger;
        Assert.Equal(logged, string.Join(" ", logger.HandledExceptions.Select(e => "handled " + e.GetType().Name)
            .Concat(logger.UnhandledExceptions.Select(e => "unhandled " + e.GetType().Name))));
    }

    [Fact]
    public void The_popup_shows_the_price_and_opening_it_again_ends_the_earlier_wait_without_a_purchase()
    {
        var first = Open();
        Assert.Equal("20", _popup._priceLabel!.Text);

        // Shown again while the first wait is still open. Both tasks must end successfully, the
        // first without having bought anything, or its awaiting caller would hang.
        Task second = null!;
        _parts.InFrame(() => second = _popup.ShowAndAwaitPurchaseAsync());
        _parts.Run(0.5f);
        Press(_popup._closeButton!);

        Assert.True(first.IsCompletedSuccessfully);
        Assert.True(second.IsCompletedSuccessfully);
        Assert.Empty(_world.Store.Backend.Calls);
    }

    [Fact]
    public void The_layout_is_a_popup_panel_with_the_minutes_text_the_price_and_two_buttons()
    {
        var built = new PurchaseFishingTimePopupLayout().Build(_parts.Screens.Content);

        // Compares localization keys instead of texts, so the check does not depend on a language.
        // The price label has no such component, because its number is set by the popup.
        string KeyOf(Tidecall.Engine.UI.TextLabel label) => label.GetComponent<Kavel.Localization.Runtime.LocalizedText>()!.LocalizationKey;
        Assert.Equal("Purchase_Fishing_Time_Amount", KeyOf(built._timeAmountLabel!));
        Assert.Null(built._priceLabel!.GetComponent<Kavel.Localization.Runtime.LocalizedText>());
        // Single throws unless a button holds exactly one label, so this also checks the structure
        // of the buttons.
        Assert.Equal(["Close", "Purchase_Fishing_Time_Buy"], new[] { built._closeButton!, built._buyButton! }
            .Select(button => KeyOf(button.GameObject.GetComponentsInChildren<Tidecall.Engine.UI.TextLabel>().Single())));
        Assert.NotNull(built.Transform.Find("Scrim"));
        Assert.Same(built.Transform, built.GetMovableTransform());
    }
}
