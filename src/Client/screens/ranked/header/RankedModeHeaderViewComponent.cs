using System.Collections;
using Assets.Scripts.Helpers.Timers;
using Kavel.Localization.Runtime;
using Kavel.Utilities.UI;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Tasks;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using Translation;
using TidecallClient.Data.Runtime.LiveOpEvents;

namespace UI.MVVM.RankedModeScreen.Header;

/// <summary>The ranked screen's header: the league's countdown and the info tooltip.</summary>
public interface IRankedModeHeaderViewComponent : IViewComponent
{
    /// <summary>Keeps the league and counts down to its end.</summary>
    void SetData(LiveOpLeague leagueActive);
}

/// <summary>The info tooltip of the ranked header; its text is part of its layout.</summary>
public class RankedModeInfoTooltipViewComponent : ViewComponent
{
    protected override void Initialize()
    {
    }
}

/// <summary>
/// The league's "ends in" countdown, refreshed every frame on the server clock (the device clock may run ahead or
/// behind), and the info button that shows and hides the tooltip; a press anywhere else hides it again.
/// </summary>
public class RankedModeHeaderViewComponent : ViewComponent, IRankedModeHeaderViewComponent
{
    [Authored] internal TextLabel? _endsInLabel;
    [Authored] internal UIButton? _infoButton;
    [Authored] internal RankedModeInfoTooltipViewComponent? _infoTooltipViewComponent;

    internal LiveOpLeague? leagueActive;
    internal bool showTooltip = true;

    private Routine? _countdown;
    private bool _listeningToPresses;

    public void SetData(LiveOpLeague leagueActive)
    {
        ArgumentNullException.ThrowIfNull(leagueActive);
        this.leagueActive = leagueActive;
        // One countdown at a time: an earlier league's would otherwise write over this one's text.
        StopRoutine(_countdown);
        _countdown = StartRoutine(Countdown(leagueActive.EndDate.UtcDateTime));
    }

    protected override void Initialize()
    {
        ButtonUtils.OnButtonPressed(_infoButton!, ToggleTooltipAsync);
        _infoTooltipViewComponent!.InstantHide();
        ListenToPresses();
    }

    protected override void OnShowEnded()
    {
        base.OnShowEnded();
        ListenToPresses();
    }

    protected override void OnHideEnded()
    {
        base.OnHideEnded();
        StopListeningToPresses();
    }

    protected override void Dispose(bool disposing)
    {
        StopListeningToPresses();
        base.Dispose(disposing);
    }

    private IEnumerator Countdown(DateTime end)
    {
        while (true)
        {
            var remaining = end - TimeSynchronizationService.CurrentDateTimeUtc;
            if (remaining <= TimeSpan.Zero)
            {
                yield break;
            }
            _endsInLabel.ReplacePlaceholderValue(TranslationKeys.PlaceHolderTokens.Time, TimerHelper.FormatTime(remaining));
            yield return null;
        }
    }

    private Task ToggleTooltipAsync()
    {
        if (showTooltip)
        {
            _infoTooltipViewComponent!.Show();
        }
        else
        {
            _infoTooltipViewComponent!.Hide();
        }
        showTooltip = !showTooltip;
        return Task.CompletedTask;
    }

    private void OnScreenClicked(bool pressed)
    {
        if (pressed && _infoTooltipViewComponent!.IsVisible())
        {
            showTooltip = true;
            _infoTooltipViewComponent.Hide();
        }
    }

    private void ListenToPresses()
    {
        if (!_listeningToPresses)
        {
            TouchDetector.OnScreenClicked += OnScreenClicked;
            _listeningToPresses = true;
        }
    }

    private void StopListeningToPresses()
    {
        if (_listeningToPresses)
        {
            TouchDetector.OnScreenClicked -= OnScreenClicked;
            _listeningToPresses = false;
        }
    }
}
