using Assets.Scripts.Helpers.Timers;
using Kavel.Localization.Runtime;
using Kavel.Utilities.UI;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Services;
using Translation;

namespace UI.MVVM.Gameplay.Events;

/// <summary>
/// The event's time-left panel: "Ends in …" (or "Starts in …", "Fixed in …") counting down every second to the
/// date its view model publishes, and an info button that opens the event's welcome panel.
/// </summary>
public class EventInfoSubView : SubView<EventsViewModel<DefaultTrueLifeCycleStatusResolver>>
{
    /// <summary>The header key of the welcome panel when the info button opens it.</summary>
    public const string InfoHeaderKey = "Info";

    [Authored]
    internal TextLabel? _timeLabel;

    [Authored(Optional = true)]
    internal UIButton? _infoButton;

    [Authored]
    internal EventWelcomeInfoSubView? _eventWelcomeInfoSubView;

    private ITimerService _timerService = null!;
    private ICountdownTimer? _countdown;

    public void Construct(ITimerService timerService) => _timerService = timerService;

    /// <summary>The running countdown to the published date, if any.</summary>
    internal ICountdownTimer? Countdown => _countdown;

    protected override void Initialize()
    {
        if (_infoButton != null)
        {
            ButtonUtils.OnButtonPressed(_infoButton, () => WelcomePanel.ShowAsync(InfoHeaderKey));
        }
    }

    protected override void SetupDataBindings() => ViewModel.EndDate.BindTo(OnEndDate);

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }

    public override void Dispose()
    {
        _countdown?.Dispose();
        _countdown = null;
        base.Dispose();
    }

    protected override void OnDestroy()
    {
        _countdown?.Dispose();
        _countdown = null;
        base.OnDestroy();
    }

    private IEventWelcomeInfoSubView WelcomePanel => _eventWelcomeInfoSubView!;

    private void OnEndDate((DateTimeOffset Date, string LabelKey) endDate)
    {
        _timeLabel.SetLocalizationKey(endDate.LabelKey);
        _countdown?.Dispose();
        var label = _timeLabel;
        _countdown = _timerService.CreateCountdown(endDate.Date.UtcDateTime, TimeSpan.FromSeconds(1),
            remaining => label.ReplacePlaceholderValue(TranslationKeys.PlaceHolderTokens.Time, TimerHelper.FormatTime(remaining)));
        _countdown.Start();
    }
}
